using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The atlas page starts short and grows when a picture finds no room: pictures drawn across the growth keep
/// showing what they hold, and the atlas stays one page.
/// </summary>
public sealed class AtlasGrowthWindowTests
{
    private static readonly Color[] Fills = [new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.2f), new(0.2f, 0.3f, 0.9f)];

    [WindowFact]
    public void Pictures_too_many_for_a_short_page_grow_it_and_show_their_own_texels()
    {
        using var window = new TestWindow();
        // Three pictures near the largest a page takes: two fit across a row, the third needs a second row,
        // which only a page of full height has.
        var canvas = new Node("Hud").AddBehaviour<Canvas>();
        for (int i = 0; i < Fills.Length; i++)
        {
            var pixels = new PixelImage(1000, 1000);
            for (int y = 0; y < pixels.Height; y++)
                for (int x = 0; x < pixels.Width; x++)
                    pixels.Set(x, y, Fills[i]);
            var image = new Node("Big" + i, canvas.Node)
            {
                AnchorMin = new Vector2((i + 0.5f) / Fills.Length, 0.5f),
                AnchorMax = new Vector2((i + 0.5f) / Fills.Length, 0.5f),
                SizeDelta = new Vector2(100, 100),
            }.AddBehaviour<Image>();
            image.Sprite = new Sprite("growth/" + i, pixels);
        }
        DrawnFrame shot = window.Shot("atlas-growth-first");
        for (int frame = 0; frame < 4; frame++)
        {
            CheckFills(shot, frame);
            shot = window.Shot("atlas-growth-" + frame);
        }
        CheckFills(shot, 4);
        Assert.Equal(AtlasUsage.PageWidth, AtlasUsage.PageHeight);
        Assert.Equal(1, AtlasUsage.Pages);
    }

    private static void CheckFills(DrawnFrame shot, int frame)
    {
        for (int i = 0; i < Fills.Length; i++)
        {
            var at = shot.At((int)(shot.Width * (i + 0.5f) / Fills.Length), shot.Height / 2);
            var want = Fills[i];
            Assert.True(Math.Abs(at.R - want.R * 255) <= 2 && Math.Abs(at.G - want.G * 255) <= 2 && Math.Abs(at.B - want.B * 255) <= 2,
                $"frame {frame}, picture {i}: drew {at.R},{at.G},{at.B}");
        }
    }
}
