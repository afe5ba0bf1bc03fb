namespace CustomUtility;

public static class CellUtility
{
    /// <summary>
    /// The square of side 2 × range + 1 around the cell, diagonals included, the cell itself left out,
    /// ordered by x offset then y offset. No bounds check: callers drop cells off the board.
    /// </summary>
    public static List<Vector2Int> GetNeighborIndices(Vector2Int cell, int range)
    {
        var result = new List<Vector2Int>(range > 0 ? (2 * range + 1) * (2 * range + 1) - 1 : 0);
        FillNeighborIndices(cell, range, result);
        return result;
    }

    /// <summary><see cref="GetNeighborIndices"/> into a list the caller reuses (cleared first).</summary>
    public static void FillNeighborIndices(Vector2Int cell, int range, List<Vector2Int> result)
    {
        result.Clear();
        for (var dx = -range; dx <= range; dx++)
        {
            for (var dy = -range; dy <= range; dy++)
            {
                if (dx == 0 && dy == 0)
                    continue;
                result.Add(new Vector2Int(cell.x + dx, cell.y + dy));
            }
        }
    }
}
