/*
 * Checks what drawing emits by counting quads, first for direct image calls and then for whole UI
 * passes over a small node tree. Quads resets the count, runs a draw and reads it back; the UI
 * tests compare two such counts, so that whatever else the frame draws cancels out. The mask test
 * reads the renderer's clip from inside a child's Draw instead.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tests.UI;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.Graphics;

public sealed class DrawTests : UiFixture
{
    static int Quads(Action draw)
    {
        Renderer.BeginFrame();
        draw();
        return Renderer.QuadCount;
    }

    static readonly Rect R = new(0, 0, 200, 100);

    /// <summary>
    /// A radial fill starts at the top centre and begins a new quad at each corner it passes: 0.1
    /// passes none, 0.5 passes two and makes three quads, and a full turn passes four and makes
    /// five.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 1f, 1)]
    [InlineData(ImageType.Sliced, FillMethod.Horizontal, 1f, 9)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0f, 0)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.5f, 9)]   // a sliced sprite keeps its corners as it fills
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.1f, 1)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.5f, 3)]    // up to the bottom: split at two corners
    [InlineData(ImageType.Filled, FillMethod.Radial360, 1f, 5)]
    public void ImagesEmitTheQuadsTheirTypeNeeds(ImageType type, FillMethod fill, float amount, int quads)
    {
        var sprite = Sprites.RoundedRect(12);
        Assert.Equal(quads, Quads(() => Draw.Image(sprite, Matrix3x2.Identity, R, Color.White, type, fill, amount)));
    }

    [Fact]
    public void ClearColoursAndEmptyRectsDrawNothing()
    {
        Assert.Equal(0, Quads(() => Draw.Image(null, Matrix3x2.Identity, R, Color.Clear)));
        Assert.Equal(0, Quads(() => Draw.Image(null, Matrix3x2.Identity, new Rect(0, 0, 0, 10), Color.White)));
    }

    [Fact]
    public void TheDrawPassSkipsInactiveNodesAndFullyFadedGroups()
    {
        var a = Box(CanvasNode, "a", 100, 100, 50, 50);
        a.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var b = Box(CanvasNode, "b", 300, 100, 50, 50);
        b.AddBehaviour<Gorsefall.Engine.UI.Image>();
        int both = Quads(UISystem.DrawFrame);
        b.SetActive(false);
        int one = Quads(UISystem.DrawFrame);
        Assert.Equal(1, both - one);
        a.AddBehaviour<CanvasGroup>().Alpha = 0;
        // With its sibling already inactive, fading the group to zero must remove this image's one
        // quad.
        Assert.Equal(1, one - Quads(UISystem.DrawFrame));
    }

    [Fact]
    public void LabelsDrawOneQuadPerVisibleGlyphAndHonourMaxVisible()
    {
        var n = Box(CanvasNode, "t", 540, 500, 800, 100);
        var label = n.AddBehaviour<Label>();
        label.Underlay = null;
        label.Text = "<b>Ab</b> c";
        int baseline = Quads(UISystem.DrawFrame);
        label.Text = "";
        int empty = Quads(UISystem.DrawFrame);
        // Tags are not drawn and the space has no quad, which leaves A, b and c. The empty text
        // measures the rest of the frame.
        Assert.Equal(3, baseline - empty);
        label.Text = "<b>Ab</b> c";
        label.MaxVisibleCharacters = 1;
        Assert.Equal(1, Quads(UISystem.DrawFrame) - empty);
    }

    [Fact]
    public void AMaskClipsWhileItsChildrenDraw()
    {
        var mask = Box(CanvasNode, "mask", 540, 960, 200, 100);
        mask.AddBehaviour<Mask>();
        // The clip is in force just while the mask's children draw, so a child has to record it;
        // after the pass it must be null again.
        var probe = Box(mask, "probe", 0, 0, 10, 10).AddBehaviour<ClipProbe>();
        Renderer.BeginFrame();
        UISystem.DrawFrame();
        var clip = Assert.IsType<Rect>(probe.Seen);
        var expected = UISystem.ScreenBounds(mask.Rect, UISystem.NodeToScreen(mask));
        Assert.Equal(expected, clip);
        Assert.Null(Renderer.CurrentClip);
    }

    sealed class ClipProbe : Graphic
    {
        /// <summary>
        /// Stays null if the probe is not drawn or no clip is set, and the type check fails in
        /// either case.
        /// </summary>
        public Rect? Seen;
        public override void Draw(in DrawContext context) => Seen = Renderer.CurrentClip;
    }
}
