/*
 * Fixes the coordinate rules of the 5 by 5 board: which corners belong to champions, the order of
 * the cells, how neighbours are listed and how rows mirror for the second player. Other code may
 * depend on these orders, so the tests compare positions as well as counts.
 */
using CustomUtility;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(0, 0, 4)]
    [InlineData(1, 4, 4)]
    [InlineData(2, 4, 0)]
    [InlineData(3, 0, 0)]
    public void Champion_slots_map_to_fixed_corners(int slot, int x, int y)
    {
        var corner = BoardGeometry.GetChampionCorner(slot);
        Assert.Equal(new Vector2Int(x, y), corner);
        Assert.True(BoardGeometry.IsCorner(corner));
    }

    [Fact]
    public void A_slot_beyond_the_corners_is_an_error() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardGeometry.GetChampionCorner(4));

    /// <summary>
    /// The index is x * 5 + y, so entry 5 is 1,0. Card cells start at 0,1 because 0,0 is a corner,
    /// and 25 - 4 leaves 21.
    /// </summary>
    [Fact]
    public void Cells_are_created_column_by_column_and_card_cells_skip_the_corners()
    {
        Assert.Equal(25, BoardGeometry.AllCoords.Count);
        Assert.Equal(new Vector2Int(0, 1), BoardGeometry.AllCoords[1]);
        Assert.Equal(new Vector2Int(1, 0), BoardGeometry.AllCoords[5]);
        Assert.Equal(21, BoardGeometry.CardCoords.Count);
        Assert.Equal(new Vector2Int(0, 1), BoardGeometry.CardCoords[0]);
        Assert.DoesNotContain(BoardGeometry.CardCoords, BoardGeometry.IsCorner);
    }

    /// <summary>
    /// Cells off the board are returned too, such as -1,-1 around 0,0, so callers must filter them.
    /// Range 2 gives 5 * 5 - 1 = 24.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 1, 8, "1,1 1,2 1,3 2,1 2,3 3,1 3,2 3,3")]
    [InlineData(0, 0, 1, 8, "-1,-1 -1,0 -1,1 0,-1 0,1 1,-1 1,0 1,1")]
    [InlineData(2, 2, 2, 24, null)]
    public void Neighbours_go_x_outer_y_inner_without_bounds_check(int x, int y, int range, int count, string? expected)
    {
        var cells = CellUtility.GetNeighborIndices(new Vector2Int(x, y), range);
        Assert.Equal(count, cells.Count);
        Assert.DoesNotContain(new Vector2Int(x, y), cells);
        if (expected != null) Assert.Equal(expected, string.Join(' ', cells.Select(c => $"{c.x},{c.y}")));
    }

    /// <summary>
    /// Player 1 gets 4 - row, so row 3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 4)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 1, 1)]
    public void Dealable_rows_mirror_on_the_opponents_board(int row, int player, int boardRow) =>
        Assert.Equal(boardRow, BoardGeometry.RowForPlayer(row, player));
}
