using CustomUtility;
namespace Gameplay;

/// <summary>The fixed shape of a side's board: 5 × 5 cells whose corners are reserved for champions.</summary>
public static class BoardGeometry
{
    public const float Size = 1.62f;
    public const int Width = 5;
    public const int Height = 5;
    public const int ChampionSlotCount = 4;

    // Champion slot -> corner; the order is fixed so saved champion records map back to the same corners.
    private static readonly Vector2Int[] ChampionCorners = [new(0, 4), new(4, 4), new(4, 0), new(0, 0)];

    private static readonly Vector2Int[] AllCoordsInOrder = BuildAllCoords();
    private static readonly Vector2Int[] CardCoordsInOrder = AllCoordsInOrder.Where(c => !IsCorner(c)).ToArray();
    private static readonly Vector2Int[][] NeighboursOnBoard = AllCoordsInOrder.Select(c =>
        CellUtility.GetNeighborIndices(c, 1).Where(IsOnBoard).ToArray()).ToArray();

    /// <summary>The 25 cells, x = 0..4 outer, y = 0..4 inner (the cell creation order).</summary>
    public static IReadOnlyList<Vector2Int> AllCoords => AllCoordsInOrder;

    /// <summary>The 21 card cells in creation order, corners left out.</summary>
    public static IReadOnlyList<Vector2Int> CardCoords => CardCoordsInOrder;

    /// <summary>
    /// The cells next to a board cell (diagonals too) that are on the board, in the order of
    /// <see cref="CellUtility.GetNeighborIndices"/>; null for a cell off the board.
    /// </summary>
    public static Vector2Int[]? NeighboursOf(Vector2Int c) => IsOnBoard(c) ? NeighboursOnBoard[c.x * Height + c.y] : null;

    public static bool IsOnBoard(Vector2Int c) => c.x >= 0 && c.x < Width && c.y >= 0 && c.y < Height;

    public static bool IsCorner(Vector2Int c) => (c.x == 0 || c.x == Width - 1) && (c.y == 0 || c.y == Height - 1);

    /// <summary>The corner of a champion slot; a slot beyond the four corners is a programming error.</summary>
    public static Vector2Int GetChampionCorner(int slot)
    {
        if (slot < 0 || slot >= ChampionCorners.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A board has four champion slots.");
        return ChampionCorners[slot];
    }

    /// <summary>A dealable row number is the board row on grid 0 and mirrored on grid 1.</summary>
    public static int RowForPlayer(int row, int playerIndex) => playerIndex == 0 ? row : Height - 1 - row;

    private static Vector2Int[] BuildAllCoords()
    {
        var coords = new Vector2Int[Width * Height];
        var k = 0;
        for (var x = 0; x < Width; x++)
        for (var y = 0; y < Height; y++)
            coords[k++] = new Vector2Int(x, y);
        return coords;
    }
}
