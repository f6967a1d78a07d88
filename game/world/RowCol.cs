namespace Delve;

/// <summary>A cell of the tile grid: row 0 the surface row, col 0 the left column.</summary>
public struct RowCol : IEquatable<RowCol>
{
    public int row;
    public int col;

    public RowCol(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    /// <summary>The steps to the neighbouring cells: row 0 is the top, so up is a row less.</summary>
    public static readonly RowCol Up = new(-1, 0), Down = new(1, 0), Left = new(0, -1), Right = new(0, 1);

    public static RowCol operator +(RowCol a, RowCol b) => new(a.row + b.row, a.col + b.col);
    public static RowCol operator -(RowCol a, RowCol b) => new(a.row - b.row, a.col - b.col);

    /// <summary>The step of a world direction (x right, y up) of one cell.</summary>
    public static RowCol Step(float dx, float dy) => new(-(int)dy, (int)dx);

    public readonly bool Equals(RowCol other) => row == other.row && col == other.col;
    public override readonly bool Equals(object? obj) => obj is RowCol o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(row, col);
    public static bool operator ==(RowCol a, RowCol b) => a.Equals(b);
    public static bool operator !=(RowCol a, RowCol b) => !a.Equals(b);
    public override readonly string ToString() => $"({row}, {col})";
}
