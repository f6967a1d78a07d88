using System.Numerics;

namespace Delve;

/// <summary>
/// Where an enemy may come into play: never beside the digger, so that no one is caught by an enemy that was not
/// there a moment before.
/// </summary>
public static class Appearance
{
    /// <summary>An enemy comes in at least this many cells (rows or columns) from the digger's cell and from the cell it is stepping into.</summary>
    public const int MinCells = 3;

    /// <summary>
    /// Closer than <see cref="MinCells"/> to the live digger, or to the cell its step is taking it into (or,
    /// standing, the one it is about to step into).
    /// </summary>
    public static bool BesideDigger(Player? player, Vector3 at)
    {
        if (player == null || !player.gameObject.ActiveInHierarchy) return false;
        var here = player.transform.position;
        // standing, the step it is about to take is the one held: the horizontal one when both are
        var held = player.hzInput != 0f ? new Vector3(MathF.Sign(player.hzInput), 0f, 0f) : new Vector3(0f, MathF.Sign(player.vertInput), 0f);
        var to = player.Moving ? player.StartPosition + player.Move : here + held;
        return Cells(here, at) < MinCells || Cells(to, at) < MinCells;
    }

    /// <summary>
    /// Too near the live digger to bring an enemy in: a cell more than <see cref="MinCells"/> from it, so that a
    /// step it starts in the same moment still leaves it clear.
    /// </summary>
    public static bool TooNear(Player? player, Vector3 at)
    {
        if (player == null || !player.gameObject.ActiveInHierarchy) return false;
        var here = player.transform.position;
        var to = player.Moving ? player.StartPosition + player.Move : here;
        return Cells(here, at) <= MinCells || Cells(to, at) <= MinCells;
    }

    /// <summary>Rows or columns between the cells of two points, whichever is more.</summary>
    public static int Cells(Vector3 a, Vector3 b)
        => (int)MathF.Max(MathF.Abs(MathF.Round(a.X) - MathF.Round(b.X)), MathF.Abs(MathF.Round(a.Y) - MathF.Round(b.Y)));
}
