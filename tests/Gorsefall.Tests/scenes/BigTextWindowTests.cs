using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Text at title sizes in the real window: their glyph atlases hold only the glyphs drawn at them so far and are
/// built again as new ones come, so a text must show in full in the very frame its glyphs are new, and look then as
/// it does once nothing changes.
/// </summary>
public sealed class BigTextWindowTests : IDisposable
{
    private readonly Camera _camera = Camera.Main;

    public BigTextWindowTests() => Camera.Main = new Camera { Position = Vector2.Zero, Background = Color.Black };

    public void Dispose() => Camera.Main = _camera;

    /// <summary>Share of the rows [y0, y1) lit by text (some channel over half).</summary>
    private static double Lit(DrawnFrame f, int y0, int y1) =>
        f.Share(new Rect(0, y0, f.Width, y1 - y0), p => Math.Max(p.R, Math.Max(p.G, p.B)) > 128);

    [WindowFact]
    public void Glyphs_new_to_a_big_size_show_in_their_first_frame_as_they_do_later()
    {
        using var window = new TestWindow();
        var canvas = new Node("Hud").AddBehaviour<Canvas>();
        // Two texts new to the same big size in one frame: the second one's glyphs build the atlas again while the
        // first one's are already queued from the atlas it replaces.
        UiKit.Text(canvas.Node, "Top", "ABC", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900, 300), 200, Color.White);
        var bottom = UiKit.Text(canvas.Node, "Bottom", "XYZ", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(900, 300), 200, Color.White);
        var face = Fonts.Default.Regular;
        int builds = face.AtlasBuilds;

        var first = window.Shot("big-text-first");
        int half = first.Height / 2;
        Assert.True(Lit(first, 0, half) > 0.002, "the first text did not show in its first frame");
        Assert.True(Lit(first, half, first.Height) > 0.002, "the second text did not show in its first frame");
        var steady = window.Shot("big-text-steady");
        // The first frame draws the first text from the atlas being replaced, where its glyphs lie elsewhere: the
        // renderer's sampling may then round a texel one level apart, nothing a missing or stray glyph would be.
        Assert.Equal(0, first.Differing(steady, 1));
        int built = face.AtlasBuilds - builds;
        window.Shot("big-text-again");
        Assert.Equal(built, face.AtlasBuilds - builds); // nothing new drawn: nothing built

        // A new glyph in a text already shown.
        bottom.Text = "QYZ";
        var grown = window.Shot("big-text-grown");
        Assert.NotEqual(0, steady.Differing(grown, 0));
        Assert.Equal(0, grown.Differing(window.Shot("big-text-grown-steady"), 1));
        Assert.Equal(Lit(steady, 0, half), Lit(grown, 0, half)); // the other text is untouched
    }
}
