/*
 * Checks how a node's anchors, pivot, anchored position and size delta turn into a world rect on
 * the 1080 x 1920 canvas. A theory feeds placements directly under the canvas node, and a separate
 * test nests a stretched child in a scaled parent.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    // The canvas is y down: anchor (0, 0) is the top-left and a positive anchored y moves a rect down.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 910, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        { Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(50, 52.5f), new(100, 105), new Rect(0, 0, 100, 105) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 100), new(0, 80), new Rect(0, 100, 1080, 80) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(970, 1860, 100, 50) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(30, 0), new(100, 60), new Rect(30, 930, 100, 60) },
    };

    /// <summary>
    /// Size is the anchor span plus SizeDelta, and the pivot point sits at the anchor plus
    /// AnchoredPosition. For the bottom-right row, x = 1080 - 10 - 100 = 970 and y = 1920 - 10 - 50
    /// = 1860.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheRectOnTheCanvas(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Rect expected)
    {
        var n = new Node("n", CanvasNode) { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = sizeDelta };
        var r = n.WorldRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void NestedRectsFollowTheirParentsScale()
    {
        // Scaled by 0.5 about its centre (540, 960), the 400 square covers 200 on the canvas, from
        // (440, 860); the child fills it and inherits the scale.
        var parent = new Node("p", CanvasNode) { SizeDelta = new(400, 400), LocalScale = new(0.5f, 0.5f) };
        var child = new Node("c", parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        Assert.Equal(new Rect(440, 860, 200, 200), child.WorldRect);
    }
}
