/*
 * Tests the pooled scroll lists, which show many entries with few rows by giving rows that leave
 * the view a new index. Grid builds a list with NumberRow as its row; a test then moves Content,
 * lets the list react through a host step or a direct OnScroll, and compares rows with cells. Y
 * grows downward, so scrolling on takes Content to negative Y. NumberRow's static Data is read
 * when a row is initialised, so it must be set first and cover the whole list.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Tests.Interface;

/// <summary>A row that shows "#index" from the list's data, and counts how often rows are made.</summary>
internal sealed class NumberRow : PooledScrollRectItem
{
    public static int Created;
    public static string[] Data = [];
    public Label? label;

    public override void Initialize(int index)
    {
        base.Initialize(index);
        if (label != null) label.Text = Data[index];
    }

    public static Node Template(Vector2 size)
    {
        // Counts rows built, not rows refilled, so a steady value while scrolling proves that rows
        // are reused.
        Created++;
        var n = new Node("Row") { SizeDelta = size };
        var row = n.AddBehaviour<NumberRow>();
        row.label = n.AddBehaviour<Label>();
        return n;
    }
}

public sealed class ScrollListTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns a grid over the texts "#0" to "#(count - 1)". The callback builds the tree and hands
    /// the grid out through the captured variable; Initialize comes last, once the tree is under
    /// the canvas.
    /// </summary>
    private PooledGridScrollRect Grid(Vector2 viewSize, Vector2 rowSize, int columns, int count)
    {
        NumberRow.Data = Enumerable.Range(0, count).Select(i => "#" + i).ToArray();
        NumberRow.Created = 0;
        PooledGridScrollRect grid = null!;
        Node.Instantiate(() =>
        {
            var view = UiKit.Rect(new Node("Screen"), "List", Vector2.Zero, Vector2.Zero, viewSize);
            view.AddBehaviour<Mask>();
            view.AddBehaviour<Image>();
            grid = view.AddBehaviour<PooledGridScrollRect>();
            var content = new Node("Content", view) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0) };
            grid.Content = content;
            grid.itemTemplate = () => NumberRow.Template(rowSize);
            grid.columnCount = columns;
            // Without inertia the content stays where a test puts it while frames pass.
            grid.Inertia = false;
            return view.Parent!;
        }, _f.Ui.PopupCanvas);
        grid.Initialize(count);
        return grid;
    }

    /// <summary>
    /// Checks the pool's rows, in view or not, against their own index. Integer division gives the
    /// row of cells: index 9 in four columns is on row 2, so its centre lies at 2.5 item heights. A
    /// cell that has no row goes unnoticed here; AssertViewportShowsItsCells finds that.
    /// </summary>
    private static void AssertRowsShowTheirCells(PooledGridScrollRect grid)
    {
        foreach (var item in grid.Items)
        {
            var row = (NumberRow)item;
            Assert.Equal(NumberRow.Data[row.Index], row.label!.Text);
            var cellY = grid.ItemHeight * (row.Index / grid.columnCount) + grid.ItemHeight / 2;
            Assert.Equal(cellY, row.Node.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void A_thousand_entries_reuse_a_small_pool_and_every_visible_row_keeps_its_data_while_scrolling()
    {
        var grid = Grid(new Vector2(1000, 1200), new Vector2(240, 300), 4, 1000);
        var pool = grid.Items.ToHashSet();
        Assert.Equal(4 * grid.RowCount, pool.Count);
        var made = NumberRow.Created;
        // Not a whole row, so the offsets fall at changing places within a row. Sixty steps go 42
        // rows on and the thirty longer ones 31.5 back, which stays inside the 250 rows.
        var step = grid.ItemHeight * 0.7f;
        for (int i = 0; i < 60; i++)
        {
            grid.Content!.AnchoredPosition -= new Vector2(0, step);
            _f.Host.Step();
            AssertRowsShowTheirCells(grid);
            var top = -grid.Content.AnchoredPosition.Y;
            var firstVisibleRow = (int)(top / grid.ItemHeight);
            Assert.Contains(grid.Items, r => r.Index == firstVisibleRow * 4);
        }
        for (int i = 0; i < 30; i++)
        {
            grid.Content!.AnchoredPosition += new Vector2(0, step * 1.5f);
            _f.Host.Step();
            AssertRowsShowTheirCells(grid);
        }
        Assert.Equal(made, NumberRow.Created);
        Assert.True(pool.SetEquals(grid.Items));
    }

    /// <summary>Every cell the viewport shows has a row with its index, its data and its place.</summary>
    private static void AssertViewportShowsItsCells(PooledGridScrollRect grid, float viewHeight, int count)
    {
        var top = -grid.Content!.AnchoredPosition.Y;
        // The 0.01 keeps out a row that only touches the lower edge: with rows 105 high, a view of
        // 210 at top 0 gives 209.99 / 105, so the last row is 1, not 2.
        int firstRow = (int)MathF.Floor(top / grid.ItemHeight), lastRow = (int)MathF.Floor((top + viewHeight - 0.01f) / grid.ItemHeight);
        for (var rowIndex = firstRow; rowIndex <= lastRow; rowIndex++)
        for (var column = 0; column < grid.columnCount; column++)
        {
            var cell = rowIndex * grid.columnCount + column;
            // The last row may be partly empty: 100 entries in three columns end with cell 99
            // alone on row 33.
            if (cell < 0 || cell >= count) continue;
            var shown = grid.Items.Where(r => r.Index == cell).Cast<NumberRow>().ToList();
            // Fails both when no row shows the cell and when two do.
            var row = Assert.Single(shown);
            Assert.Equal(NumberRow.Data[cell], row.label!.Text);
            Assert.Equal(grid.ItemHeight * rowIndex + grid.ItemHeight / 2, row.Node.AnchoredPosition.Y, 2);
            Assert.Equal(grid.ItemWidth * column + grid.ItemWidth / 2, row.Node.AnchoredPosition.X, 2);
        }
    }

    [Theory]
    [InlineData(1, 37)]
    [InlineData(3, 100)]
    [InlineData(4, 1000)]
    public void After_any_scroll_up_or_down_every_cell_in_view_is_a_row_with_its_own_data_and_place(int columns, int count)
    {
        var view = new Vector2(1000, 1200);
        var grid = Grid(view, new Vector2(240, 300), columns, count);
        var rows = (int)Math.Ceiling(count / (double)columns);
        var maxScroll = Math.Max(0, rows * grid.ItemHeight - view.Y);
        // The seed comes from the case, so each run visits the same stops.
        var random = new Random(columns * 1000 + count);
        // Small steps, whole rows, and jumps of many rows both ways, ending at both ends.
        var stops = Enumerable.Range(0, 40).Select(_ => (float)(random.NextDouble() * maxScroll))
            .Concat([grid.ItemHeight * 0.5f, grid.ItemHeight, grid.ItemHeight * 2.5f, maxScroll, 0f]);
        foreach (var y in stops)
        {
            grid.Content!.AnchoredPosition = new Vector2(0, -y);
            // Called directly, so each jump is handled at once, without a frame in between.
            grid.OnScroll();
            AssertViewportShowsItsCells(grid, view.Y, count);
        }
    }

    [Fact]
    public void Ten_elements_in_four_columns_make_three_rows_of_cells_and_a_small_scroll_changes_nothing()
    {
        // Ten entries in fours need three rows, 3 × 105 = 315 high, but just ten row nodes, as the
        // two empty cells get none.
        var grid = Grid(new Vector2(400, 210), new Vector2(100, 100), 4, 10);
        Assert.Equal(105, grid.ItemHeight);
        Assert.Equal(3, grid.RowCount);
        Assert.Equal(10, grid.Items.Count);
        Assert.Equal(315, grid.Content!.SizeDelta.Y);

        // At 100 the first row still has 5 left in view; at 106 it is past its height of 105, so
        // its four cells are recycled and the start moves to 4.
        grid.Content.AnchoredPosition = new Vector2(0, -100);
        grid.OnScroll();
        Assert.Equal(0, grid.StartIndex);
        grid.Content.AnchoredPosition = new Vector2(0, -106);
        grid.OnScroll();
        Assert.Equal(4, grid.StartIndex);
        // One row of four cells went to the end; past the list's end they keep their place and data.
        Assert.Equal([4, 5, 6, 7, 8, 9, 0, 1, 2, 3], grid.Items.Select(r => r.Index));
    }

    [Fact]
    public void Adding_an_element_refills_every_row_from_the_top()
    {
        var grid = Grid(new Vector2(400, 210), new Vector2(100, 100), 4, 5);
        // The new texts go in before IndexChanged, which refills the rows from Data. The "n"
        // prefix shows that the old rows were refilled too, not just the added one.
        NumberRow.Data = Enumerable.Range(0, 6).Select(i => "n" + i).ToArray();
        grid.Content!.AnchoredPosition = new Vector2(0, -50);
        grid.IndexChanged(true, 5);
        Assert.Equal(6, grid.Items.Count);
        Assert.Equal(Vector2.Zero, grid.Content.AnchoredPosition);
        Assert.Equal(Enumerable.Range(0, 6), grid.Items.Select(r => r.Index));
        Assert.All(grid.Items, r => Assert.Equal("n" + r.Index, ((NumberRow)r).label!.Text));
    }

    [Fact]
    public void A_single_column_list_of_two_in_a_tall_view_makes_two_rows()
    {
        // Set by hand, because Grid builds only the grid kind. Two rows of 100 leave most of the
        // 1000 high view empty, yet no third row may appear.
        NumberRow.Data = ["a", "b"];
        PooledScrollRect list = null!;
        Node.Instantiate(() =>
        {
            var view = UiKit.Rect(new Node("Screen"), "List", Vector2.Zero, Vector2.Zero, new Vector2(500, 1000));
            list = view.AddBehaviour<PooledScrollRect>();
            list.Content = new Node("Content", view) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0) };
            list.itemTemplate = () => NumberRow.Template(new Vector2(0, 100));
            return view.Parent!;
        }, _f.Ui.PopupCanvas);
        list.Initialize(2);
        Assert.Equal(2, list.Items.Count);
        Assert.Equal(["a", "b"], list.Items.Select(r => ((NumberRow)r).label!.Text));
    }
}
