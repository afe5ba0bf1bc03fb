using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public class RectMathTests
{
    static readonly Rect Parent = new(0, 0, 1000, 500);

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // centred, fixed size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(400, 200, 200, 100) },
        // stretched to fill
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1000, 500) },
        // stretched with 20 px inset on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 960, 460) },
        // top-left anchor, pivot centre, placed like a grid cell at (x, -y)
        { new(0, 1), new(0, 1), new(0.5f, 0.5f), new(50, -52.5f), new(100, 105), new Rect(0, 395, 100, 105) },
        // stretched across the top, pivot at its top, moved down one row
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(0, 80), new Rect(0, 320, 1000, 80) },
        // bottom-right corner, pivot bottom-right
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(890, 10, 100, 50) },
        // positive anchored y moves up
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 150), new(100, 100), new Rect(450, 350, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsAndPivotPlaceTheRect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Rect expected)
    {
        var (rect, pivotPoint) = RectMath.Place(Parent, aMin, aMax, pivot, pos, sizeDelta);
        Assert.Equal(expected, rect);
        Assert.Equal(rect.PointAt(pivot), pivotPoint);
    }

    [Fact]
    public void AnchoredPositionForInvertsPlace()
    {
        var aMin = new Vector2(0.2f, 0.1f); var aMax = new Vector2(0.6f, 0.9f); var pivot = new Vector2(0.3f, 0.7f);
        var pos = RectMath.AnchoredPositionFor(Parent, aMin, aMax, pivot, new Vector2(123, 321));
        var (_, pivotPoint) = RectMath.Place(Parent, aMin, aMax, pivot, pos, Vector2.Zero);
        Assert.Equal(123, pivotPoint.X, 3);
        Assert.Equal(321, pivotPoint.Y, 3);
    }
}
