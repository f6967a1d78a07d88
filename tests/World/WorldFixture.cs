using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

/// <summary>An engine holding one level's definition and tile grid, built the way a level scene builds them.</summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly TileManager Tiles;
    public readonly List<string> Lines = new();

    public WorldFixture(int level = 1, int seed = 1, Action<Level>? configure = null, bool load = true)
        : this(seed, e => WorldScene.AddLevel(e, level), configure, load) { }

    public WorldFixture(int seed, Func<Engine, TileManager> add, Action<Level>? configure = null, bool load = true)
    {
        Engine = new Engine(seed) { RethrowExceptions = true };
        Engine.Log.Capture = Lines;
        TileManager? tm = null;
        Engine.Build(() => tm = add(Engine));
        Tiles = tm!;
        var lv = Engine.FindObjectOfType<Level>();
        if (lv is not null && configure is not null) configure(lv);
        if (load) Load();
    }

    /// <summary>A scene like a level scene's, with a level of the test's own rows.</summary>
    public static WorldFixture Custom(int seed, Action<Level>? configure, params (int row, string layout)[] rows)
        => new(seed, e =>
        {
            var def = e.CreateObject("Level");
            def.AddComponent(new CustomLevel(rows));
            def.AddComponent<LevelLayout>();
            var go = e.CreateObject("TileManager");
            var tm = go.AddComponent<TileManager>();
            tm.tiles = e.CreateObject("Tiles", go);
            WorldScene.SetTemplates(tm);
            return tm;
        }, configure);

    public Level Level => Engine.FindObjectOfType<Level>()!;

    /// <summary>Loads and lets the frame end, so that whatever the load destroyed is gone.</summary>
    public void Load()
    {
        Tiles.LoadCurrentLevel();
        Engine.Step(1 / 60f);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(1 / 60f);
    }

    public static Vector2 Pos(int row, int col) => new(-10 + col, 4 - row);

    public GameObject? Main(int r, int c) => Tiles.TileAt(r, c);
    public GameObject? Back(int r, int c) => Tiles.BackgroundAt(r, c);
    public GameObject? Front(int r, int c) => Tiles.ForegroundAt(r, c);

    public IEnumerable<(int r, int c)> Cells()
    {
        for (int r = 0; r < Tiles.NumRows; r++)
            for (int c = 0; c < Tiles.NumCols; c++) yield return (r, c);
    }

    /// <summary>Every object the three layers refer to.</summary>
    public List<GameObject> LayerObjects()
    {
        var all = new List<GameObject>();
        foreach (var (r, c) in Cells())
            foreach (var o in new[] { Main(r, c), Back(r, c), Front(r, c) })
                if (o is not null) all.Add(o);
        return all;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>A level whose rows are set by the test.</summary>
public sealed class CustomLevel : Level
{
    private readonly (int row, string layout)[] rows;

    public CustomLevel(params (int row, string layout)[] rows) { this.rows = rows; }

    protected override (int row, string layout)[] Changes => rows;
}
