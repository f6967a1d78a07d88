using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Where one enemy of a level's own cast stands when a grid is built.</summary>
/// <param name="Pace">Seconds per step on this level; 0 keeps the template's own.</param>
public readonly record struct Placement(Template Template, int Row, int Col, bool InDirt, float Pace = 0f);

/// <summary>
/// The enemies a level scene places itself (the worms and the second digger), kept by the stage as the
/// scheduler keeps its own: every build of the grid removes the last ones, bodies and all, and places them
/// afresh, so none lies across fresh dirt or under a scattered jewel or rock. A worm placed in dirt digs its lair
/// at once, on a cell the scatter left plain, with no rock over it. Until the stage is in play they stand still;
/// one that has gone comes back after a while.
/// </summary>
public sealed class PlacedCast : Behaviour
{
    // designer's values
    public readonly List<Placement> placements = new(4);
    /// <summary>Seconds of play before a placed enemy that has gone is placed afresh.</summary>
    public float returnSeconds;
    /// <summary>Shown where a gone enemy will come back, for <see cref="announceSeconds"/> before it does.</summary>
    public Template? announce;
    public float announceSeconds;

    /// <summary>The enemies of the last build, one entry per placement (null where none could be placed); gone ones stay listed.</summary>
    public readonly List<GameObject?> placed = new(4);

    private readonly List<float> returnIn = new(4);
    // a return under way: the cell it was announced on and how long the announcement still shows (-1: none)
    private readonly List<(int row, int col)> returnAt = new(4);
    private readonly List<float> announcedFor = new(4);
    private TileManager? tileManager;
    private GameControl? gameControl;
    private Player? player;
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

    protected override void Start() => gameControl = FindObjectOfType<GameControl>();

    /// <summary>Removes the cast of the last build and places the whole cast on the grid now built.</summary>
    public void PlaceAll()
    {
        RemoveAll();
        for (int i = 0; i < placements.Count; i++)
        {
            placed.Add(Place(placements[i]));
            returnIn.Add(-1f);
            returnAt.Add((0, 0));
            announcedFor.Add(-1f);
        }
    }

    /// <summary>
    /// As the scheduler tops up its own, a placed enemy that has gone (walled in, crushed, or by a door) is placed
    /// afresh after <see cref="returnSeconds"/> of play: on a cell away from the digger, announced there for
    /// <see cref="announceSeconds"/>, and only if the digger has not come near it meanwhile.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (gameControl != null && !gameControl.IsActive()) return;
        for (int i = 0; i < placed.Count; i++)
        {
            var go = placed[i];
            if (go is null || go) continue;
            if (announcedFor[i] >= 0f)
            {
                announcedFor[i] -= Time.deltaTime;
                if (announcedFor[i] > 0f) continue;
                announcedFor[i] = -1f;
                var (row, col) = returnAt[i];
                if (StillFree(placements[i], row, col))
                {
                    returnIn[i] = -1f;
                    placed[i] = PlaceAt(placements[i], row, col);
                    continue;
                }
                // the digger came near, or the cell changed: choose again at once
                returnIn[i] = 0f;
            }
            if (returnIn[i] < 0f) returnIn[i] = returnSeconds;
            returnIn[i] -= Time.deltaTime;
            if (returnIn[i] > 0f) continue;
            if (!ReturnCell(placements[i], out int r, out int c))
            {
                returnIn[i] = NearPlayerWait;
                continue;
            }
            returnAt[i] = (r, c);
            announcedFor[i] = announceSeconds;
            if (announce != null && tileManager != null) Instantiate(announce, tileManager.CellPosition(r, c), Vector3.Zero);
        }
    }

    private const float NearPlayerWait = 0.5f;

    private Player? Digger
    {
        get
        {
            if (player == null) player = FindObjectOfType<Player>();
            return player;
        }
    }

    /// <summary>Where a gone enemy comes back: its own cell, or for one that starts in dirt the plain dirt nearest to it that is away from the digger.</summary>
    private bool ReturnCell(Placement p, out int row, out int col)
    {
        row = p.Row;
        col = p.Col;
        var tm = tileManager;
        if (tm == null || !tm.IsLoaded) return false;
        if (p.InDirt) return PlainDirtNear(tm, p.Row, p.Col, Digger, out row, out col);
        return !Appearance.TooNear(Digger, tm.CellPosition(row, col));
    }

    private bool StillFree(Placement p, int row, int col)
    {
        var tm = tileManager;
        if (tm == null || !tm.IsLoaded || Appearance.TooNear(Digger, tm.CellPosition(row, col))) return false;
        return !p.InDirt || (tm.TagAt(row, col) == TileTags.Dirt && tm.TagAt(row - 1, col) != TileTags.Rock);
    }

    private GameObject? Place(Placement p)
    {
        var tm = tileManager;
        if (tm == null || !tm.IsLoaded) return null;
        int row = p.Row, col = p.Col;
        if (p.InDirt && !PlainDirtNear(tm, p.Row, p.Col, out row, out col)) return null;
        return PlaceAt(p, row, col);
    }

    private GameObject? PlaceAt(Placement p, int row, int col)
    {
        var tm = tileManager;
        if (tm == null || !tm.IsLoaded) return null;
        var at = tm.CellPosition(row, col);
        if (p.InDirt) tm.FillActiveTileWithExcavationAnim(new Vector2(at.X, at.Y), Vector2.Zero);
        var go = Instantiate(p.Template, at, Vector3.Zero);
        if (p.Pace > 0f && go.GetComponent<Enemy>() is { } enemy) enemy.SetMoveTime(p.Pace);
        return go;
    }

    /// <summary>Every enemy of the last build that is still about goes, with its body.</summary>
    public void RemoveAll()
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var go = placed[i];
            if (go == null || go.IsDying) continue;
            var worm = go.GetComponent<Worm>();
            var replaying = go.GetComponent<EnemyWorm>();
            if (worm != null) worm.DestroyWhole();
            else if (replaying != null) replaying.DestroyWhole();
            else Destroy(go);
        }
        placed.Clear();
        returnIn.Clear();
        returnAt.Clear();
        announcedFor.Clear();
    }

    /// <summary>
    /// A dirt cell of the built grid near (row, col) with no jewel or rock in it and no rock over it, searching
    /// outward along the row and then the rows below. A cell with dirt or jewels all round it is taken first: a
    /// worm placed beside open tunnel or brick soon walls itself in.
    /// </summary>
    public static bool PlainDirtNear(TileManager tm, int row, int col, out int foundRow, out int foundCol)
        => PlainDirtNear(tm, row, col, null, out foundRow, out foundCol);

    /// <summary>The same, passing over the cells beside <paramref name="digger"/>.</summary>
    public static bool PlainDirtNear(TileManager tm, int row, int col, Player? digger, out int foundRow, out int foundCol)
        => Search(tm, row, col, roomAround: true, digger, out foundRow, out foundCol) || Search(tm, row, col, roomAround: false, digger, out foundRow, out foundCol);

    private static bool Search(TileManager tm, int row, int col, bool roomAround, Player? digger, out int foundRow, out int foundCol)
    {
        int rows = tm.NumRows, cols = tm.NumCols;
        for (int r = row; r < rows - 1; r++)
            for (int d = 0; d < cols; d++)
                for (int sign = 1; sign >= -1; sign -= 2)
                {
                    int c = col + d * sign;
                    if (c < 1 || c >= cols - 1) continue;
                    if (tm.TagAt(r, c) != TileTags.Dirt || tm.TagAt(r - 1, c) == TileTags.Rock) continue;
                    if (roomAround && !Diggable(tm, r, c)) continue;
                    if (Appearance.TooNear(digger, tm.CellPosition(r, c))) continue;
                    foundRow = r;
                    foundCol = c;
                    return true;
                }
        foundRow = foundCol = 0;
        return false;
    }

    private static bool Diggable(TileManager tm, int row, int col)
    {
        for (int r = row - 1; r <= row + 1; r++)
            for (int c = col - 1; c <= col + 1; c++)
            {
                var tag = tm.TagAt(r, c);
                if (tag != TileTags.Dirt && tag != TileTags.Jewel) return false;
            }
        return true;
    }
}
