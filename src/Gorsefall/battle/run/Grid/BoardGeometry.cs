namespace Gameplay;

/// <summary>The fixed shape of a side's board: 5 × 5 cells whose corners are reserved for champions.</summary>
public static class BoardGeometry
{
    public const float Size = 1.62f;
    public const int Width = 5;
    public const int Height = 5;
    public const int ChampionSlotCount = 4;

    // Champion slot -> corner; the order is fixed so saved champion records map back to the same corners.
    private static readonly GridCoord[] ChampionCorners = [new(0, 4), new(4, 4), new(4, 0), new(0, 0)];

    private static readonly GridCoord[] AllCoordsInOrder = BuildAllCoords();
    private static readonly GridCoord[] CardCoordsInOrder = AllCoordsInOrder.Where(c => !IsCorner(c)).ToArray();

    /// <summary>The 25 cells, x = 0..4 outer, y = 0..4 inner (the cell creation order).</summary>
    public static IReadOnlyList<GridCoord> AllCoords => AllCoordsInOrder;

    /// <summary>The 21 card cells in creation order, corners left out.</summary>
    public static IReadOnlyList<GridCoord> CardCoords => CardCoordsInOrder;

    public static bool IsOnBoard(GridCoord c) => c.X >= 0 && c.X < Width && c.Y >= 0 && c.Y < Height;

    public static bool IsCorner(GridCoord c) => (c.X == 0 || c.X == Width - 1) && (c.Y == 0 || c.Y == Height - 1);

    /// <summary>The corner of a champion slot; a slot beyond the four corners is a programming error.</summary>
    public static GridCoord GetChampionCorner(int slot)
    {
        if (slot < 0 || slot >= ChampionCorners.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A board has four champion slots.");
        return ChampionCorners[slot];
    }

    /// <summary>
    /// The cells around <paramref name="cell"/> within <paramref name="range"/>: x offset outer, y offset inner,
    /// the cell itself left out. No bounds check: off-board coordinates are included and callers pass over them.
    /// </summary>
    public static List<GridCoord> GetNeighborIndices(GridCoord cell, int range)
    {
        var result = new List<GridCoord>((2 * range + 1) * (2 * range + 1));
        for (var i = -range; i <= range; i++)
        for (var j = -range; j <= range; j++)
        {
            if (i == 0 && j == 0) continue;
            result.Add(new GridCoord(cell.X + i, cell.Y + j));
        }
        return result;
    }

    /// <summary>A dealable row number is the board row on grid 0 and mirrored on grid 1.</summary>
    public static int RowForPlayer(int row, int playerIndex) => playerIndex == 0 ? row : Height - 1 - row;

    private static GridCoord[] BuildAllCoords()
    {
        var coords = new GridCoord[Width * Height];
        var k = 0;
        for (var x = 0; x < Width; x++)
        for (var y = 0; y < Height; y++)
            coords[k++] = new GridCoord(x, y);
        return coords;
    }
}
