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

    public readonly bool Equals(RowCol other) => row == other.row && col == other.col;
    public override readonly bool Equals(object? obj) => obj is RowCol o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(row, col);
    public static bool operator ==(RowCol a, RowCol b) => a.Equals(b);
    public static bool operator !=(RowCol a, RowCol b) => !a.Equals(b);
    public override readonly string ToString() => $"({row}, {col})";
}
