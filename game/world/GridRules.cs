using System.Numerics;

namespace Delve;

/// <summary>What the eight cells around one cell of the grid hold, by tag, read once.</summary>
public readonly struct Neighbours
{
    public readonly string Up, Right, Down, Left, UpLeft, UpRight, DownLeft, DownRight;

    public Neighbours(string up, string right, string down, string left, string upLeft, string upRight, string downLeft, string downRight)
    {
        Up = up;
        Right = right;
        Down = down;
        Left = left;
        UpLeft = upLeft;
        UpRight = upRight;
        DownLeft = downLeft;
        DownRight = downRight;
    }

    /// <summary>The cells around <paramref name="cell"/>; "none" where the grid ends.</summary>
    public static Neighbours Around(TileManager tm, RowCol cell)
    {
        int r = cell.row, c = cell.col;
        return new Neighbours(tm.TagAt(r - 1, c), tm.TagAt(r, c + 1), tm.TagAt(r + 1, c), tm.TagAt(r, c - 1),
            tm.TagAt(r - 1, c - 1), tm.TagAt(r - 1, c + 1), tm.TagAt(r + 1, c - 1), tm.TagAt(r + 1, c + 1));
    }

    /// <summary>The cells around the cell that holds world point <paramref name="p"/>.</summary>
    public static Neighbours Around(TileManager tm, Vector2 p) => Around(tm, tm.GetArrayRowColFromPos(p));

    public static Neighbours Around(TileManager tm, Vector3 p) => Around(tm, tm.GetArrayRowColFromPos(p));
}

/// <summary>
/// The grid's movement rules, one home for all who obey them or plan by them: the digger, the enemies and the
/// autopilot. Each takes whether the cells it looks at are open, so that a caller with its own picture of the
/// grid asks the same rule.
/// </summary>
public static class GridRules
{
    /// <summary>
    /// Whether whatever stands in a cell falls: open below, open on a side, and open diagonally below. A shaft
    /// closed on both sides holds it.
    /// </summary>
    public static bool Falls(bool openBelow, bool openLeft, bool openRight, bool openDownLeft, bool openDownRight)
        => openBelow && (openLeft || openRight) && (openDownLeft || openDownRight);

    public static bool Falls(in Neighbours n)
        => Falls(n.Down == TileTags.Empty, n.Left == TileTags.Empty, n.Right == TileTags.Empty, n.DownLeft == TileTags.Empty, n.DownRight == TileTags.Empty);

    /// <summary>
    /// Whether the digger's climb out of a cell in <paramref name="row"/> is turned back: open diagonally above and
    /// open beside, below the first row under the surface (a climb from that row reaches the surface).
    /// </summary>
    public static bool ClimbFails(int row, bool openUpLeft, bool openUpRight, bool openLeft, bool openRight)
        => row != 1 && (openUpLeft || openUpRight) && (openLeft || openRight);

    public static bool ClimbFails(int row, in Neighbours n)
        => ClimbFails(row, n.UpLeft == TileTags.Empty, n.UpRight == TileTags.Empty, n.Left == TileTags.Empty, n.Right == TileTags.Empty);

    /// <summary>
    /// Whether a digging enemy may climb out of a cell: when it is coming out onto the surface, between two closed
    /// upper corners below the surface row, or up a shaft closed on both sides. It is the digger's climb rule
    /// seen from the enemy's side, which asks before it steps instead of being turned back.
    /// </summary>
    public static bool EnemyClimbSafe(bool surfacing, bool belowSurface, in Neighbours n)
        => surfacing
            || (belowSurface && n.UpLeft != TileTags.Empty && n.UpRight != TileTags.Empty)
            || (n.Left != TileTags.Empty && n.Right != TileTags.Empty);
}
