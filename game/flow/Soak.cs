using System.Diagnostics;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// A long headless run: the autopilot, and for part of the time a random-input player, play every level scene in
/// turn through every flow (stage clear, lost life, game over and redo, pause and resume, level complete, the
/// finale), while invariants are checked every frame. The first broken invariant stops the run with the seed and
/// frame to replay it.
/// </summary>
public sealed class Soak
{
    public const int MaxObjects = 4000;
    private const float Frame = 1f / 60f;

    private readonly Engine engine;
    private readonly Random driver;
    private readonly TextWriter output;
    private readonly HashSet<int> seen = new(512);
    private readonly List<Enemy> enemies = new(16);

    /// <summary>A placed enemy's first cell and how long the stage has been in play since, while it never left it.</summary>
    private struct Stay
    {
        public Vector2 cell;
        public double inPlay;
        public bool moved;
    }

    private readonly Dictionary<int, Stay> stays = new(8);
    private string stayScene = "";
    private PlacedCast? cast;

    /// <summary>A placed enemy that stays in its first cell through this much play has stood still for a stage.</summary>
    public const double StillForAStage = 60;
    private readonly string[] road;

    // what happened
    public long Frames, LevelsCompleted, LivesLost, GameOvers, Pauses, StagesCleared, ScenesPlayed, Timeouts;
    public int MaxObjectCount;
    public string? Failure;

    // the driver's state
    private int roadIndex;
    private double sceneStarted, modeUntil, nextPause, resumeAt = -1, panelSince = -1;
    private bool randomPlayer;
    private InputState input;
    private double holdUntil;
    private int lastLives = -1, lastStage = -1;
    private string lastScene = "";

    public Soak(Engine engine, int seed, TextWriter output)
    {
        this.engine = engine;
        driver = new Random(seed);
        this.output = output;
        road = Road();
    }

    /// <summary>The scenes a soak plays in turn: the road, the finale, the arenas, the demo's level, every level scene the table has.</summary>
    public static string[] Road()
    {
        var names = new List<string>();
        foreach (var kind in new[] { LevelKind.Road, LevelKind.Arena, LevelKind.Demo })
        {
            foreach (var r in LevelTable.Rows)
                if (r.kind == kind) names.Add(LevelScenes.SceneName(r.level));
            if (kind == LevelKind.Road) names.Add(PersistenceScene.FinaleScene);
        }
        return names.ToArray();
    }

    /// <summary>Runs for <paramref name="hours"/> of simulated time. Returns the exit status.</summary>
    /// <param name="firstScene">Where the road starts (a scene of the road); its first level when null.</param>
    public static int Run(double hours, int seed, TextWriter stdout, TextWriter stderr, string? firstScene = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-soak-{Environment.ProcessId}-{seed}");
        var log = new Log();
        var wall = Stopwatch.StartNew();
        int status;
        Soak soak;
        using (var engine = new Engine(seed, log) { DataPath = DataDirectory.Prepare(dir, out _) })
        {
            engine.Ads.AutoCloseSeconds = 1f;
            new GameSetup { autoplay = true }.Setup(engine);
            soak = new Soak(engine, seed, stderr);
            soak.roadIndex = Math.Max(0, Array.IndexOf(soak.road, firstScene));
            engine.Scenes.LoadSceneNow(soak.road[soak.roadIndex]);
            long frames = (long)Math.Round(hours * 3600 * 60);
            status = soak.Loop(frames);
        }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        stdout.WriteLine($"soak: {hours:0.###} h simulated in {wall.Elapsed.TotalSeconds:0.0} s: {soak.Frames} frames, {soak.ScenesPlayed} scenes, " +
            $"{soak.StagesCleared} stages cleared, {soak.LevelsCompleted} levels completed, {soak.LivesLost} lives lost, {soak.GameOvers} game overs, " +
            $"{soak.Pauses} pauses, {soak.Timeouts} scenes left unfinished, max {soak.MaxObjectCount} objects, 0 exceptions, seed {seed}" +
            (firstScene is null ? "" : $", from {soak.road[Math.Max(0, Array.IndexOf(soak.road, firstScene))]}") +
            (soak.Failure is null ? "" : " (stopped early)"));
        return status;
    }

    private int Loop(long frames)
    {
        for (long i = 0; i < frames; i++)
        {
            Drive();
            engine.Input.SetState(input);
            engine.Step(Frame);
            Frames++;
            var broken = Check();
            if (broken is not null)
            {
                Failure = broken;
                output.WriteLine($"soak: invariant broken at frame {engine.Time.frameCount} (seed {engine.Random.SeedValue}, scene {engine.Scenes.ActiveScene}): {broken}");
                return 1;
            }
        }
        return 0;
    }

    // ------------------------------------------------------------------ the player and the flows

    private double Now => engine.Time.unscaledTime;

    private void Drive()
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene != lastScene)
        {
            lastScene = scene;
            sceneStarted = Now;
            modeUntil = Now;
            nextPause = Now + 30 + driver.NextDouble() * 90;
            resumeAt = -1;
            panelSince = -1;
            lastLives = -1;
            lastStage = -1;
            ScenesPlayed++;
        }
        var gc = engine.FindObjectOfType<GameControl>();
        if (gc == null)
        {
            input = default;
            // the finale and the menus: go on down the road after a while
            if (Now - sceneStarted > 8) NextOnRoad();
            return;
        }
        var g = gc;
        if (lastLives >= 0 && g.currentLives < lastLives) LivesLost++;
        if (lastStage >= 0 && g.stageCount > lastStage) StagesCleared++;
        lastLives = g.currentLives;
        lastStage = g.stageCount;

        // paused: resume after a moment, now and then reloading instead
        if (g.IsPaused)
        {
            input = default;
            if (resumeAt < 0) resumeAt = Now + 0.5 + driver.NextDouble() * 2;
            else if (Now >= resumeAt)
            {
                resumeAt = -1;
                g.UnPauseGame(driver.Next(8) == 0 ? "Reload" : "Play");
            }
            return;
        }
        if (Now >= nextPause && g.isActive)
        {
            nextPause = Now + 60 + driver.NextDouble() * 120;
            Pauses++;
            g.PauseGame();
            return;
        }

        bool complete = g.ui.levelCompletedPanel != null && g.ui.levelCompletedPanel.ActiveSelf;
        bool over = g.ui.gameOverPanel != null && g.ui.gameOverPanel.ActiveSelf;
        if (complete || over)
        {
            input = default;
            if (panelSince < 0) { panelSince = Now; if (complete) LevelsCompleted++; else GameOvers++; }
            else if (Now - panelSince > 1.5)
            {
                panelSince = -1;
                if (complete)
                {
                    if (driver.Next(6) == 0) g.RedoLevel();
                    else { roadIndex = Math.Max(roadIndex, Array.IndexOf(road, engine.Scenes.ActiveScene)) + 1; g.LoadNextLevel(); }
                }
                else if (driver.Next(3) == 0) NextOnRoad();
                else g.RedoLevel();
            }
            return;
        }

        // a level that takes far too long is left, so that the run sees every scene
        if (Now - sceneStarted > 20 * 60) { Timeouts++; NextOnRoad(); return; }

        // mostly the autopilot; now and then a player who mashes the keys
        if (Now >= modeUntil)
        {
            randomPlayer = driver.Next(10) < 3;
            modeUntil = Now + (randomPlayer ? 10 + driver.NextDouble() * 20 : 30 + driver.NextDouble() * 60);
            var bot = engine.FindObjectOfType<Autopilot>();
            if (bot != null) bot.enabled = !randomPlayer;
            input = default;
        }
        if (randomPlayer && Now >= holdUntil)
        {
            holdUntil = Now + 0.1 + driver.NextDouble() * 1.2;
            input = default;
            int k = driver.Next(6);
            if (k < 4) input.Set(k switch { 0 => Key.Left, 1 => Key.Right, 2 => Key.Up, _ => Key.Down }, true);
        }
        else if (!randomPlayer) input = default;
    }

    private void NextOnRoad()
    {
        roadIndex = (roadIndex + 1) % road.Length;
        if (DataCtrl.instance != null) DataCtrl.instance.startGame = true;
        engine.Scenes.LoadScene(road[roadIndex]);
    }

    // ------------------------------------------------------------------ invariants

    internal string? Check()
    {
        if (engine.ExceptionCount > 0) return "exception: " + engine.LastException;
        int count = engine.Objects.Count;
        if (count > MaxObjectCount) MaxObjectCount = count;
        if (count > MaxObjects) return $"{count} objects: something leaks";
        var gc = engine.FindObjectOfType<GameControl>();
        if (gc != null)
        {
            var g = gc;
            if (g.currentLives < 0 || g.currentLives > g.maxLives) return $"lives {g.currentLives}";
            if (g.levelCurrentScore < 0 || g.currentScore < 0) return $"score {g.currentScore} + {g.levelCurrentScore}";
            if (g.levelDiamondCount < 0) return $"holding {g.levelDiamondCount}";
            if (g.stageCount < 0 || g.stageCount >= Math.Max(1, g.maxStageCount)) return $"stage {g.stageCount}";
        }
        var tm = engine.FindObjectOfType<TileManager>();
        if (tm != null && tm.IsLoaded)
            return CheckGrid(tm, gc) ?? CheckEnemies(tm) ?? CheckWormBodies(tm) ?? CheckPlacedCast(gc) ?? CheckAppearances(gc);
        return null;
    }

    /// <summary>Every grid enemy inside the grid: no higher than the surface row, one column beyond either end at most.</summary>
    private string? CheckEnemies(TileManager tm)
    {
        engine.FindObjectsOfType(enemies);
        float top = tm.GetYMax(), bottom = top - (tm.NumRows - 1), left = tm.GetXMin() - 1f, right = tm.GetXMax() + 1f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].transform.position;
            if (p.Y > top + 0.01f || p.Y < bottom - 0.01f || p.X < left - 0.01f || p.X > right + 0.01f)
                return $"{enemies[i].name} at {p}, outside the grid";
        }
        return null;
    }

    /// <summary>No part of a worm's body rests in a cell of dirt.</summary>
    private string? CheckWormBodies(TileManager tm)
    {
        // the enemies were gathered by the check before this one
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is Worm worm)
            {
                var parts = worm.segments;
                for (int k = 0; k < parts.Count; k++)
                    if (parts[k] && OnDirt(tm, parts[k].transform.position)) return $"worm part {k} on dirt at {parts[k].transform.position}";
            }
            else if (enemies[i] is EnemyWorm w)
            {
                if (OnDirt(tm, w.transform.position)) return $"{w.name} head on dirt at {w.transform.position}";
                for (int k = 0; k < w.segments.Count; k++)
                    if (w.segments[k] && OnDirt(tm, w.segments[k].transform.position)) return $"{w.name} segment {k} on dirt at {w.segments[k].transform.position}";
            }
        }
        return null;
    }

    // a part is looked at where it rests on a cell: a jumper may seal a cell the tail is just leaving
    private static bool OnDirt(TileManager tm, Vector3 p)
    {
        float x = MathF.Round(p.X), y = MathF.Round(p.Y);
        if (MathF.Abs(p.X - x) > 0.001f || MathF.Abs(p.Y - y) > 0.001f) return false;
        return tm.GetTag(new Vector2(x, y)) == TileTags.Dirt;
    }

    /// <summary>No enemy comes into play beside the live digger while a stage is in play.</summary>
    private string? CheckAppearances(GameControl? gc)
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene != appearScene)
        {
            appearScene = scene;
            appeared.Clear();
        }
        bool inPlay = gc != null && gc.isActive && !gc.IsPaused;
        var digger = inPlay ? engine.FindObjectOfType<Player>() : null;
        // the enemies were gathered by the grid's check
        for (int i = 0; i <= enemies.Count; i++)
        {
            var go = i < enemies.Count ? enemies[i].gameObject : engine.FindObjectOfType<EnemyDemon>()?.gameObject;
            if (go == null || !appeared.Add(go.InstanceId)) continue;
            if (Appearance.BesideDigger(digger, go.transform.position))
                return $"{go.name} appeared at {go.transform.position}, {Appearance.Cells(digger!.transform.position, go.transform.position)} cells from the digger at {digger.transform.position}";
        }
        return null;
    }

    private readonly HashSet<int> appeared = new(256);
    private string appearScene = "";

    /// <summary>A placed enemy does not stand in one cell for the whole of a stage in play.</summary>
    private string? CheckPlacedCast(GameControl? gc)
    {
        var scene = engine.Scenes.ActiveScene;
        // looked up again when the scene changes, or when a reload of the same scene took the old one away
        if (scene != stayScene || (cast is not null && cast == null))
        {
            stayScene = scene;
            stays.Clear();
            cast = engine.FindObjectOfType<PlacedCast>();
        }
        if (cast == null || gc == null || !gc.isActive || gc.IsPaused) return null;
        var placed = cast.placed;
        for (int i = 0; i < placed.Count; i++)
        {
            var go = placed[i];
            if (go == null || go.IsDying) continue;
            var p = go.transform.position;
            var cell = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            if (!stays.TryGetValue(go.InstanceId, out var stay)) stay = new Stay { cell = cell };
            if (cell != stay.cell) stay.moved = true;
            if (!stay.moved)
            {
                stay.inPlay += Frame;
                if (stay.inPlay >= StillForAStage) return $"{go.name} has stood in the cell at {cell} for {stay.inPlay:0} s of play";
            }
            stays[go.InstanceId] = stay;
        }
        return null;
    }

    private string? CheckGrid(TileManager tm, GameControl? gc)
    {
        seen.Clear();
        int jewels = 0;
        for (int r = 0; r < tm.NumRows; r++)
            for (int c = 0; c < tm.NumCols; c++)
            {
                var main = tm.TileAt(r, c);
                var back = tm.BackgroundAt(r, c);
                if (main is not null)
                {
                    if (!seen.Add(main.InstanceId)) return $"cell ({r}, {c}) shares its tile with another cell";
                    var d = main.transform.position - tm.CellPosition(r, c);
                    if (MathF.Abs(d.X) > 1.01f || MathF.Abs(d.Y) > 1.01f) return $"cell ({r}, {c}) holds a tile at {main.transform.position}";
                    switch (main.tag)
                    {
                        case TileTags.Dirt:
                        case TileTags.Brick:
                            if (back is not null) return $"cell ({r}, {c}) is {main.tag} with {back.name} behind it";
                            break;
                        case TileTags.Jewel: jewels++; break;
                        case TileTags.Empty: case TileTags.Rock: case TileTags.Door: break;
                        default: return $"cell ({r}, {c}) holds a tile tagged \"{main.tag}\"";
                    }
                }
            }
        if (gc != null && gc.isActive && gc.collectables + jewels != tm.GetNumCollectables())
            return $"{gc.collectables} jewels taken and {jewels} left of {tm.GetNumCollectables()}";
        return null;
    }
}
