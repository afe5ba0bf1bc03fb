using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Recipe sprites in the real window let their texels go once the atlas holds them, and paint them again when a new
/// window has to upload them once more: that window shows them exactly as the first one did.
/// </summary>
public sealed class SpritePixelsWindowTests : IDisposable
{
    private readonly Camera _camera = Camera.Main;

    public SpritePixelsWindowTests() => Camera.Main = new Camera { Position = Vector2.Zero, Background = Color.Black };

    public void Dispose() => Camera.Main = _camera;

    // Keys no other test draws, so these sprites are first uploaded here: a coloured sliced panel, a white soft
    // shadow painted with fewer texels than it shows, a glyph, a ring and a gradient with square corners.
    private static readonly string[] Keys =
        ["panel/27/#C04A3AFF/#3A1A40FF/#F0D060FF/5", "shadow/77/41", "glyph/&", "ring/13", "gradient/#20C0A0/#102040"];

    private static (Sprite[] Sprites, Image Disc) Build()
    {
        var canvas = new Node("Hud").AddBehaviour<Canvas>();
        var sprites = Keys.Select(Sprites.Get).ToArray();
        for (int i = 0; i < sprites.Length; i++)
        {
            var image = new Node(Keys[i], canvas.Node)
            {
                AnchorMin = new Vector2(0.5f, (i + 0.5f) / sprites.Length),
                AnchorMax = new Vector2(0.5f, (i + 0.5f) / sprites.Length),
                SizeDelta = new Vector2(300 + 40 * i, 150),
            }.AddBehaviour<Image>();
            image.Sprite = sprites[i];
            image.Color = new Color(1, 1, 1, 0.9f);
        }
        var disc = new Node("Disc", canvas.Node) { AnchorMin = new Vector2(0.15f, 0.5f), AnchorMax = new Vector2(0.15f, 0.5f), SizeDelta = new Vector2(120, 120) }
            .AddBehaviour<Image>();
        disc.Sprite = Sprites.Circle();
        disc.AlphaHitThreshold = 0.5f;
        return (sprites, disc);
    }

    [WindowFact]
    public void Sprites_let_their_texels_go_once_uploaded_and_a_new_window_shows_them_painted_again_the_same()
    {
        DrawnFrame first;
        Sprite[] sprites;
        using (var window = new TestWindow())
        {
            (sprites, var disc) = Build();
            first = window.Shot("sprite-pixels-first");
            Assert.All(sprites, s => Assert.False(s.HoldsPixels, s.Name + " kept its texels once the atlas held them"));
            // Drawing asks every frame whether the texels are opaque: that was kept, nothing is painted again.
            Assert.Equal(0, first.Differing(window.Shot("sprite-pixels-steady"), 0));
            Assert.All(sprites, s => Assert.False(s.HoldsPixels, s.Name + " was painted again for a steady frame"));

            // The pointer still hits a round button only inside its disc.
            var r = disc.Node.Rect;
            Assert.True(disc.HitTest(r.Center));
            Assert.False(disc.HitTest(new Vector2(r.X + 2, r.Y + 2)));
        }

        using (var window = new TestWindow())
        {
            Assert.Equal(sprites, Build().Sprites);
            var again = window.Shot("sprite-pixels-new-window");
            Assert.Equal(0, first.Differing(again, 0));
            Assert.All(sprites, s => Assert.False(s.HoldsPixels, s.Name + " kept its texels in the new window"));
        }
    }
}
