namespace Gameplay;

/// <summary>A board cell: X is the column, Y the row, both 0..4 on the board.</summary>
public readonly record struct GridCoord(int X, int Y)
{
    public static GridCoord operator +(GridCoord a, GridCoord b) => new(a.X + b.X, a.Y + b.Y);

    public override string ToString() => $"({X}, {Y})";
}
