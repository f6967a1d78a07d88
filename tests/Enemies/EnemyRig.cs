using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Enemies;

/// <summary>A level definition drawn by a test: every row given.</summary>
public sealed class DrawnLevel : Level
{
    public string[] rows = BaseLayout;

    protected override (int row, string layout)[] Changes
    {
        get
        {
            var c = new (int, string)[rows.Length];
            for (int r = 0; r < rows.Length; r++) c[r] = (r, rows[r]);
            return c;
        }
    }
}

/// <summary>
/// A small level for the enemy tests: a grid drawn as text, a controller, a player and the sound object.
/// Cells are addressed by world position (x from -10 to 10, the surface row at y 4), as the enemies see them.
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    /// <summary>Frames of exactly one physics step each, so that every frame makes one decision.</summary>
    public const float Frame = HostTime.DefaultFixedDeltaTime;

    public readonly Engine E;
    public readonly RecordingAudioBackend Sound = new();
    public readonly List<string> Log = new();
    public TileManager Tiles = null!;
    public GameControl Control = null!;
    public GameMaster Master = null!;
    public Delve.Player? Player;

    /// <summary>The surface row open, dirt below, brick around: the standard field without formations.</summary>
    private readonly char[,] cells = new char[14, 21];

    public EnemyRig(int seed = 1)
    {
        E = new Engine(seed, audio: Sound) { RethrowExceptions = true };
        E.Log.Capture = Log;
        for (int r = 0; r < 14; r++)
            for (int c = 0; c < 21; c++)
                cells[r, c] = r == 0 ? '.' : r == 13 || c == 0 || c == 20 ? 'B' : 'd';
    }

    /// <summary>Sets the cell at world (x, y): '.' open, 'd' dirt, 'B' brick, 'R' loose rock, 'J' jewel, 'O' door.</summary>
    public EnemyRig Cell(float x, float y, char what)
    {
        cells[Row(y), Col(x)] = what;
        return this;
    }

    /// <summary>Opens every cell of a rectangle, corners included.</summary>
    public EnemyRig Open(float x0, float y0, float x1, float y1)
    {
        for (float x = MathF.Min(x0, x1); x <= MathF.Max(x0, x1); x++)
            for (float y = MathF.Min(y0, y1); y <= MathF.Max(y0, y1); y++)
                Cell(x, y, '.');
        return this;
    }

    private static int Row(float y) => (int)(4f - y);
    private static int Col(float x) => (int)(x + 10f);

    /// <summary>Builds the grid, the controller (in play), the sound object, the scheduler and the player, as asked.</summary>
    public EnemyRig Build(Vector3? player = null, bool grid = true, bool scheduler = false)
    {
        E.Build(() =>
        {
            AudioScene.AddTo(E);
            if (grid) AddGrid();
            Control = E.CreateObject("GameControl").AddComponent<GameControl>();
            Control.enemyDeathExplosion = EnemyScene.enemyDeathExplosion;
            if (scheduler) EnemyScene.AddTo(E);
            if (player is { } p) Player = AddPlayer(p);
        });
        if (grid) LoadGrid();
        else Control.isActive = true;
        if (scheduler) Master = E.FindObjectOfType<GameMaster>()!;
        return this;
    }

    private int Count(char what)
    {
        int n = 0;
        foreach (var ch in cells) if (ch == what) n++;
        return n;
    }

    private void AddGrid()
    {
        var rows = new string[14];
        for (int r = 0; r < 14; r++)
        {
            var line = new char[21];
            for (int c = 0; c < 21; c++)
                line[c] = cells[r, c] switch
                {
                    '.' => '0',
                    'B' => r == 13 || c == 0 || c == 20 ? 'X' : '9',
                    'O' => '8',
                    // jewels and loose rocks are scattered onto dirt, then moved to their cells
                    _ => r <= 3 ? '1' : r <= 7 ? '2' : r <= 11 ? '3' : '4',
                };
            rows[r] = new string(line);
        }
        var def = E.CreateObject("Level");
        var level = def.AddComponent<DrawnLevel>();
        level.rows = rows;
        level.numCollectables = Count('J');
        level.numRocks = Count('R');
        level.minRockRow = 1;
        level.maxRockRow = 13;
        def.AddComponent<LevelLayout>();
        Tiles = WorldSceneTiles(E);
    }

    private static TileManager WorldSceneTiles(Engine e)
    {
        var go = e.CreateObject("TileManager");
        var tm = go.AddComponent<TileManager>();
        tm.tiles = e.CreateObject("Tiles", go);
        WorldScene.SetTemplates(tm);
        return tm;
    }

    private void LoadGrid()
    {
        if (Count('J') > 0 && Count('R') > 0) throw new ArgumentException("a drawn level holds jewels or loose rocks, not both");
        // the controller builds the grid and starts stage 0 at once, there being no intro panel
        Control.StartLevel();
        foreach (var (what, tag) in new[] { ('J', "Jewel"), ('R', "Rock") })
        {
            var targets = new List<(int r, int c)>();
            var scattered = new List<(int r, int c)>();
            for (int r = 0; r < 14; r++)
                for (int c = 0; c < 21; c++)
                {
                    bool target = cells[r, c] == what, holds = Tiles.TagAt(r, c) == tag;
                    if (target && !holds) targets.Add((r, c));
                    if (holds && !target) scattered.Add((r, c));
                }
            for (int i = 0; i < targets.Count; i++)
            {
                var from = Tiles.CellPosition(scattered[i].r, scattered[i].c);
                var to = Tiles.CellPosition(targets[i].r, targets[i].c);
                var obj = Tiles.TileAt(scattered[i].r, scattered[i].c)!;
                Tiles.SwapRockTiles_rev(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
                obj.transform.position = to;
                Tiles.FillBlankWithActiveTile(new Vector2(from.X, from.Y));
            }
        }
        // the swaps leave their destroyed tiles to the end of the frame
        E.Step(0f);
    }

    private Delve.Player AddPlayer(Vector3 at)
    {
        var p = E.Instantiate(PlayerScene.player, at, Vector3.Zero).GetComponent<Delve.Player>()!;
        p.defaultPosition = at;
        return p;
    }

    public string TagAt(float x, float y) => Tiles.GetTag(new Vector2(x, y));

    public GameObject? TileAt(float x, float y) => Tiles.GetTile(new Vector2(x, y));

    /// <summary>A digger as the scheduler brings one: first direction, pace, awake. Its start runs at the next step.</summary>
    public EnemyDigger Digger(float x, float y, float h, float v, float moveTime = 0.5f)
    {
        var d = E.Instantiate(EnemyScene.Digger, new Vector3(x, y, 0f), Vector3.Zero).GetComponent<EnemyDigger>()!;
        d.SetInitialMove(h, v);
        d.SetMoveTime(moveTime);
        d.WakeUp();
        return d;
    }

    public EnemyDemon Demon(Vector3 at) => E.Instantiate(EnemyScene.Demon, at, Vector3.Zero).GetComponent<EnemyDemon>()!;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) E.Step(Frame);
    }

    public void Seconds(float s) => Tick((int)MathF.Round(s / Frame));

    /// <summary>Ticks until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; false when it never did.</summary>
    public bool Until(Func<bool> done, float maxSeconds = 30f)
    {
        int n = (int)(maxSeconds / Frame);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            E.Step(Frame);
        }
        return done();
    }

    public int Count(string objectName) => E.Objects.Count(o => o.ActiveInHierarchy && o.name == objectName);

    public int Played(string clip) => Sound.Played.Count(p => p.clip == clip);

    public void Dispose() => E.Dispose();
}
