using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Where one enemy of a level's own cast stands when a grid is built.</summary>
public readonly record struct Placement(Template Template, int Row, int Col, bool InDirt);

/// <summary>
/// The enemies a level scene places itself (the worms and the second digger), kept by the stage as the
/// scheduler keeps its own: every build of the grid removes the last ones, bodies and all, and places them
/// afresh, so none lies across fresh dirt or under a scattered jewel or rock. A worm placed in dirt digs its lair
/// at once, on a cell the scatter left plain, with no rock over it. Until the stage is in play they stand still.
/// </summary>
public sealed class PlacedCast : Behaviour
{
    // designer's values
    public readonly List<Placement> placements = new(4);

    /// <summary>The enemies of the last build, in the order of <see cref="placements"/>; gone ones stay listed.</summary>
    public readonly List<GameObject> placed = new(4);

    private TileManager? tileManager;
    private Action? onBuilt;

    protected override void OnEnable()
    {
        if (tileManager == null) tileManager = FindObjectOfType<TileManager>();
        if (tileManager == null) return;
        onBuilt ??= PlaceAll;
        tileManager.Built += onBuilt;
    }

    protected override void OnDisable()
    {
        if (tileManager != null && onBuilt is not null) tileManager.Built -= onBuilt;
    }

    /// <summary>Removes the cast of the last build and places the whole cast on the grid now built.</summary>
    public void PlaceAll()
    {
        RemoveAll();
        if (tileManager == null) return;
        var tm = tileManager;
        for (int i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            int row = p.Row, col = p.Col;
            if (p.InDirt && !PlainDirtNear(tm, p.Row, p.Col, out row, out col)) continue;
            var at = tm.CellPosition(row, col);
            if (p.InDirt) tm.FillActiveTileWithExcavationAnim(new Vector2(at.X, at.Y), Vector2.Zero);
            placed.Add(Instantiate(p.Template, at, Vector3.Zero));
        }
    }

    /// <summary>Every enemy of the last build that is still about goes, with its body.</summary>
    public void RemoveAll()
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var go = placed[i];
            if (!go || go.IsDying) continue;
            var worm = go.GetComponent<Worm>();
            var replaying = go.GetComponent<EnemyWorm>();
            if (worm != null) worm.DestroyWhole();
            else if (replaying != null) replaying.DestroyWhole();
            else Destroy(go);
        }
        placed.Clear();
    }

    /// <summary>
    /// A dirt cell of the built grid near (row, col) with no jewel or rock in it and no rock over it, searching
    /// outward along the row and then the rows below.
    /// </summary>
    public static bool PlainDirtNear(TileManager tm, int row, int col, out int foundRow, out int foundCol)
    {
        int rows = tm.NumRows, cols = tm.NumCols;
        for (int r = row; r < rows - 1; r++)
            for (int d = 0; d < cols; d++)
                for (int sign = 1; sign >= -1; sign -= 2)
                {
                    int c = col + d * sign;
                    if (c < 1 || c >= cols - 1) continue;
                    if (tm.TagAt(r, c) != TileTags.Dirt || tm.TagAt(r - 1, c) == TileTags.Rock) continue;
                    foundRow = r;
                    foundCol = c;
                    return true;
                }
        foundRow = foundCol = 0;
        return false;
    }
}
