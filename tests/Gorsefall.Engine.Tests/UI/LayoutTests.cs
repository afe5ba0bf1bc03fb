/*
 * Checks where layout groups put their children and what sizes they report. A test builds a
 * container and its children with the fixture's Box, forces a rebuild or steps the host, then
 * compares top-left corners relative to the container, so its own place on the canvas does not
 * matter. Corners have to be read after the rebuild, since the rebuild is what moves the children
 * and may resize the container.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    static Vector2 TopLeft(Node n) => n.WorldRect.Position;

    [Fact]
    public void VerticalGroupStacksWithPaddingAndSpacingAndSkipsIgnored()
    {
        var list = Box(CanvasNode, "list", 540, 960, 600, 1000);
        var g = list.AddBehaviour<VerticalLayoutGroup>();
        // The order is left, right, top, bottom: the first child starts at (10, 20), and the width
        // adds 10 on both sides.
        g.Padding = new Padding(10, 10, 20, 0);
        g.Spacing = 5;
        var a = Box(list, "a", 0, 0, 100, 50);
        var ignored = Box(list, "ignored", 0, 0, 100, 50);
        ignored.AddBehaviour<LayoutElement>().IgnoreLayout = true;
        var b = Box(list, "b", 0, 0, 200, 70);
        var hidden = Box(list, "hidden", 0, 0, 100, 50);
        hidden.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        var origin = TopLeft(list);
        Assert.Equal(origin + new Vector2(10, 20), TopLeft(a));
        // 20 top padding + 50 for a + 5 spacing = 75. Had the ignored or the inactive child taken
        // a slot, b would sit another 55 lower or the preferred height would grow.
        Assert.Equal(origin + new Vector2(10, 75), TopLeft(b));
        // Width is the widest child plus side padding, 200 + 20 = 220; height is 20 + 50 + 5 + 70
        // = 145.
        Assert.Equal(new Vector2(220, 145), g.PreferredSize);
    }

    [Fact]
    public void HorizontalGroupCentresAndExpands()
    {
        var row = Box(CanvasNode, "row", 540, 960, 1000, 200);
        var g = row.AddBehaviour<HorizontalLayoutGroup>();
        g.ChildAlignment = TextAlignment.Center;
        g.Spacing = 20;
        var a = Box(row, "a", 0, 0, 100, 100);
        var b = Box(row, "b", 0, 0, 100, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        var o = TopLeft(row);
        // The row's content is 100 + 20 + 100 = 220 wide, so it starts at (1000 - 220) / 2 = 390
        // and b follows at 390 + 120 = 510. Children are centred vertically one by one: (200 -
        // 100) / 2 = 50 and (200 - 50) / 2 = 75.
        Assert.Equal(o + new Vector2(390, 50), TopLeft(a));
        Assert.Equal(o + new Vector2(510, 75), TopLeft(b));

        g.ChildControlWidth = g.ChildForceExpandWidth = true;
        g.ChildControlHeight = g.ChildForceExpandHeight = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // Controlled and expanded children share the width left after spacing, (1000 - 20) / 2 =
        // 490 each, and take the full height of 200.
        Assert.Equal(new Vector2(490, 200), a.Size);
        Assert.Equal(o + new Vector2(510, 0), TopLeft(b));
    }

    /// <summary>A grid of 200 x 100 cells, 10 apart across and 5 down, <paramref name="columns"/> to a row, hanging from its top centre.</summary>
    private (Node Node, GridLayoutGroup Grid) Grid(float width, float height, int columns)
    {
        var grid = Box(CanvasNode, "grid", 540, 960, width, height);
        grid.Pivot = new Vector2(0.5f, 0);
        var g = grid.AddBehaviour<GridLayoutGroup>();
        g.CellSize = new Vector2(200, 100);
        g.Spacing = new Vector2(10, 5);
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = columns;
        return (grid, g);
    }

    [Fact]
    public void GridFillsRowsThenWrapsAndFitsItsContent()
    {
        var (grid, _) = Grid(1000, 10, 4);
        // The height of 10 passed above is replaced by the preferred height: 10 cells in 4 columns
        // need 3 rows, 3 x 100 + 2 x 5 = 310.
        grid.AddBehaviour<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The cells start at 1 x 1 so that a final size of 200 x 100 can only have come from the
        // grid.
        var cells = Enumerable.Range(0, 10).Select(i => Box(grid, "c" + i, 0, 0, 1, 1)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        var o = TopLeft(grid);
        Assert.Equal(o + new Vector2(0, 0), TopLeft(cells[0]));
        Assert.Equal(o + new Vector2(630, 0), TopLeft(cells[3]));
        Assert.Equal(o + new Vector2(0, 105), TopLeft(cells[4]));
        // Cell 9 is in column 1 of row 2: x = 1 x (200 + 10) = 210 and y = 2 x (100 + 5) = 210.
        Assert.Equal(o + new Vector2(210, 210), TopLeft(cells[9]));
        Assert.Equal(new Vector2(200, 100), cells[9].Size);
        Assert.Equal(310, grid.Size.Y, 3);
    }

    /// <summary>
    /// A full row is 3 x 200 + 2 x 10 = 620 wide, leaving 20 spare, so Top starts it at 10. One
    /// left-over cell centred by itself starts at (640 - 200) / 2 = 220; with two, the pair is 410
    /// wide, starts at 115, and its second cell sits at 325. Six cells leave no short row, so the
    /// last stays at 10 + 420 = 430.
    /// </summary>
    [Theory]
    // cells, alignment, x of the last cell's left edge from the grid's left (cells 200 wide, 10 apart, 3 columns, grid 640 wide)
    [InlineData(4, TextAlignment.Top, false, 10)]
    [InlineData(4, TextAlignment.Top, true, 220)]
    [InlineData(5, TextAlignment.Top, true, 325)]
    [InlineData(6, TextAlignment.Top, true, 430)]
    [InlineData(4, TextAlignment.TopLeft, true, 0)]
    [InlineData(4, TextAlignment.TopRight, true, 440)]
    public void AGridCanPlaceAShortLastRowByItsAlignment(int count, TextAlignment alignment, bool alignLastRow, float lastX)
    {
        var (grid, g) = Grid(640, 400, 3);
        g.ChildAlignment = alignment;
        g.AlignLastRow = alignLastRow;
        var cells = Enumerable.Range(0, count).Select(i => Box(grid, "c" + i, 0, 0, 1, 1)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        var o = TopLeft(grid);
        Assert.Equal(lastX, TopLeft(cells[^1]).X - o.X, 3);
        // Full rows keep their place.
        Assert.Equal(alignment == TextAlignment.TopLeft ? 0 : alignment == TextAlignment.TopRight ? 20 : 10, TopLeft(cells[0]).X - o.X, 3);
    }

    [Fact]
    public void LayoutRunsByItselfAfterLateUpdate()
    {
        var list = Box(CanvasNode, "list", 540, 960, 600, 1000);
        list.AddBehaviour<VerticalLayoutGroup>().Spacing = 10;
        var a = Box(list, "a", 0, 0, 100, 50);
        var b = Box(list, "b", 0, 0, 100, 50);
        // No forced rebuild here: an ordinary host step must lay out the list, putting b 50 + 10 =
        // 60 below a.
        Host.Step();
        Assert.Equal(60, TopLeft(b).Y - TopLeft(a).Y, 3);
    }

    [Fact]
    public void LabelsReportTheirPreferredSizeToLayout()
    {
        var list = Box(CanvasNode, "list", 540, 960, 600, 1000);
        var g = list.AddBehaviour<VerticalLayoutGroup>();
        g.ChildControlHeight = true;
        // The height of 10 is too small on purpose; with ChildControlHeight on, the group must
        // replace it with the label's preferred height.
        var text = Box(list, "text", 0, 0, 600, 10);
        var label = text.AddBehaviour<Label>();
        label.FontSize = 40;
        label.Text = "line one\nline two";
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // Two lines at font size 40 need at least 80; the range leaves room for the font's line
        // spacing.
        Assert.InRange(text.Size.Y, 80, 100);
    }
}
