using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// The road as the autopilot meets it: every road level and the arenas, a new game of three lives on each, over
/// many seeds. Per level it prints how often the level was cleared, the median time to clear it, the lives lost
/// per run and what took them (the enemy kind, a rock, a door), how many runs had the digger stand still for over
/// 10 s of play, the stages cleared per run (a finer figure than the clears), and how many enemies appeared within 3 cells of the live digger while the stage was in play.
/// The game keeps single-instance objects in statics, so runs in parallel go to processes of their own.
/// </summary>
public static class RoadBench
{
    public const string Name = "road", Worker = "road-worker";
    private const float Frame = 1f / 60f;
    /// <summary>Seconds of game time after which a run that has neither cleared nor ended counts as not cleared.</summary>
    private const float GiveUpSeconds = 900f;
    private const float StallSeconds = 10f;

    private sealed record RunResult(int Level, int Seed, bool Cleared, double Seconds, int LivesLost, string Causes, int Appearances, int Near, bool Stalled, int Stages, int ShutIn);

    /// <summary><c>road [--seeds N] [--first-seed S] [--jobs J] [--levels 8-18,20] [--check]</c>.</summary>
    public static int Run(string[] args)
    {
        int seeds = 40, firstSeed = 1, jobs = 4;
        bool check = false;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--check")
            {
                check = true;
                continue;
            }
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--seeds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds > 0,
                "--first-seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out firstSeed),
                "--jobs" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs > 0,
                "--levels" => ParseLevels(value, levels),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bench road: bad option \"{args[i]}\"; road [--seeds N] [--first-seed S] [--jobs J] [--levels 8-18,20] [--check]");
                return 2;
            }
            i++;
        }
        if (levels.Count == 0)
            foreach (var row in LevelTable.Rows)
                if (row.kind is LevelKind.Road or LevelKind.Arena) levels.Add(row.level);

        var wall = Stopwatch.StartNew();
        var results = RunAll(levels, firstSeed, seeds, jobs);
        if (results is null) return 1;
        Console.WriteLine($"road: {levels.Count} levels x {seeds} seeds (from seed {firstSeed}), autopilot, a new game of 3 lives each, " +
            $"{jobs} processes, {wall.Elapsed.TotalSeconds:0} s");
        Console.Write(Table(levels, results));
        if (!check) return 0;
        var faults = Faults(levels, results, seeds);
        foreach (var f in faults) Console.WriteLine("road check: " + f);
        Console.WriteLine(faults.Count == 0 ? "road check: passed" : $"road check: failed ({faults.Count})");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Points a level may be cleared less often than the road level after it, and the share of runs levels
    /// 11 to 18 must clear together: a road whose difficulty rises, with no cliff and no wall.</summary>
    public const double MaxDip = 0.10, MinHardShare = 0.25;

    /// <summary>What makes the road unfair in these runs: a road level cleared more than <see cref="MaxDip"/> less
    /// often than the next, or levels 11-18 (when all were played) cleared on fewer than <see cref="MinHardShare"/>.</summary>
    private static List<string> Faults(List<int> levels, List<RunResult> results, int seeds)
    {
        var faults = new List<string>();
        double Rate(int level) => (double)results.Count(r => r.Level == level && r.Cleared) / seeds;
        bool Road(int level) => LevelTable.TryFor(level, out var row) && row.kind == LevelKind.Road;
        foreach (int level in levels)
            if (Road(level) && Road(level + 1) && levels.Contains(level + 1) && Rate(level) + MaxDip < Rate(level + 1) - 1e-9)
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {level} is cleared on {Rate(level):0%} of the runs, more than {MaxDip:0%} less than level {level + 1} ({Rate(level + 1):0%})"));
        var hard = results.Where(r => r.Level is >= 11 and <= 18).ToList();
        bool allHard = Enumerable.Range(11, 8).All(l => !Road(l) || levels.Contains(l));
        if (allHard && hard.Count > 0 && hard.Count(r => r.Cleared) < MinHardShare * hard.Count)
            faults.Add(string.Create(CultureInfo.InvariantCulture,
                $"levels 11-18 together are cleared on {(double)hard.Count(r => r.Cleared) / hard.Count:0%} of the runs, less than {MinHardShare:0%}"));
        return faults;
    }

    private static bool ParseLevels(string? text, List<int> into)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return false;
            int b = a;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return false;
            for (int l = a; l <= b; l++)
            {
                if (!LevelTable.Rows.Any(r => r.level == l && r.kind is LevelKind.Road or LevelKind.Arena)) return false;
                into.Add(l);
            }
        }
        return true;
    }

    /// <summary>One worker process per level and slice of seeds, at most <paramref name="jobs"/> at a time.</summary>
    private static List<RunResult>? RunAll(List<int> levels, int firstSeed, int seeds, int jobs)
    {
        var work = new Queue<(int level, int from, int to)>();
        int slice = Math.Max(1, (seeds + 1) / 2);
        foreach (int level in levels)
            for (int s = firstSeed; s < firstSeed + seeds; s += slice)
                work.Enqueue((level, s, Math.Min(firstSeed + seeds, s + slice) - 1));
        var results = new List<RunResult>();
        var gate = new object();
        bool failed = false;
        var exe = Environment.ProcessPath!;
        var threads = new List<Thread>();
        for (int j = 0; j < jobs; j++)
        {
            var t = new Thread(() =>
            {
                while (true)
                {
                    (int level, int from, int to) item;
                    lock (gate)
                    {
                        if (failed || work.Count == 0) return;
                        item = work.Dequeue();
                    }
                    var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
                    foreach (var a in new[] { Worker, Inv(item.level), Inv(item.from), Inv(item.to) }) psi.ArgumentList.Add(a);
                    using var p = Process.Start(psi)!;
                    var lines = new List<RunResult>();
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) != null)
                        if (Parse(line) is { } r) lines.Add(r);
                    p.WaitForExit();
                    lock (gate)
                    {
                        if (p.ExitCode != 0)
                        {
                            failed = true;
                            Console.Error.WriteLine($"bench road: the worker for level {item.level}, seeds {item.from}-{item.to} failed ({p.ExitCode})");
                        }
                        results.AddRange(lines);
                    }
                }
            });
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        return failed ? null : results;
    }

    private static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The worker: plays one level over seeds <c>from</c> to <c>to</c>, one line per run.</summary>
    public static int Work(string[] args)
    {
        if (args.Length != 3) return 2;
        int level = int.Parse(args[0], CultureInfo.InvariantCulture);
        int from = int.Parse(args[1], CultureInfo.InvariantCulture), to = int.Parse(args[2], CultureInfo.InvariantCulture);
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(level, seed);
            Console.WriteLine(string.Join('\t', Inv(r.Level), Inv(r.Seed), r.Cleared ? "1" : "0", r.Seconds.ToString("0.00", CultureInfo.InvariantCulture),
                Inv(r.LivesLost), r.Causes.Length == 0 ? "-" : r.Causes, Inv(r.Appearances), Inv(r.Near), r.Stalled ? "1" : "0", Inv(r.Stages), Inv(r.ShutIn)));
        }
        return 0;
    }

    private static RunResult? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 11) return null;
        var inv = CultureInfo.InvariantCulture;
        return new RunResult(int.Parse(f[0], inv), int.Parse(f[1], inv), f[2] == "1", double.Parse(f[3], inv), int.Parse(f[4], inv),
            f[5] == "-" ? "" : f[5], int.Parse(f[6], inv), int.Parse(f[7], inv), f[8] == "1", int.Parse(f[9], inv), int.Parse(f[10], inv));
    }

    /// <summary>One new game of the level with the autopilot, until it is cleared, lost, or given up.</summary>
    private static RunResult Play(int level, int seed)
    {
        using var e = new Engine(seed);
        e.Ads.AutoCloseSeconds = 1f;
        new GameSetup { autoplay = true }.Setup(e);
        string scene = "Level" + level;
        e.Scenes.LoadSceneNow(scene);
        var causes = new List<string>();
        var seen = new HashSet<int>();
        var found = new List<Enemy>();
        int lastLives = -1, appearances = 0, near = 0, stages = 0, maxStages = 0, shutIn = 0;
        double clearedAt = -1, stillFor = 0;
        bool stalled = false, cleared = false;
        Vector3 lastAt = default;
        int frames = (int)(GiveUpSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            e.Step(Frame);
            if (e.Scenes.ActiveScene != scene) { cleared = true; break; }
            var gc = e.FindObjectOfType<GameControl>();
            if (gc == null) continue;
            if (lastLives >= 0 && gc.currentLives < lastLives)
            {
                causes.Add(Cause(e, gc.lifeTakenBy));
                if (e.FindObjectOfType<Autopilot>() is { ShutIn: true }) shutIn++;
            }
            lastLives = gc.currentLives;
            stages = Math.Max(stages, gc.stageCount);
            maxStages = gc.maxStageCount;
            if (gc.ui.levelCompletedPanel != null && gc.ui.levelCompletedPanel.ActiveSelf) { cleared = true; break; }
            if (gc.ui.gameOverPanel != null && gc.ui.gameOverPanel.ActiveSelf) break;
            var tm = e.FindObjectOfType<TileManager>();
            if (clearedAt < 0 && gc.stageCount == gc.maxStageCount - 1 && tm != null && tm.IsLoaded && gc.collectables >= tm.GetNumCollectables())
                clearedAt = e.Time.time;

            var player = e.FindObjectOfType<Player>();
            bool live = player != null && player.gameObject.ActiveInHierarchy && gc.isActive && !gc.IsPaused;
            e.FindObjectsOfType(found);
            var demon = e.FindObjectOfType<EnemyDemon>();
            for (int k = 0; k <= found.Count; k++)
            {
                var go = k < found.Count ? found[k].gameObject : demon?.gameObject;
                if (go == null || !seen.Add(go.InstanceId)) continue;
                appearances++;
                if (live && Appearance.BesideDigger(player, go.transform.position)) near++;
            }
            if (live)
            {
                var at = player!.transform.position;
                stillFor = at == lastAt ? stillFor + Frame : 0;
                lastAt = at;
                if (stillFor > StallSeconds) stalled = true;
            }
        }
        if (cleared && clearedAt < 0) clearedAt = e.Time.time;
        if (cleared) stages = maxStages;
        var grouped = causes.GroupBy(c => c).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}:{g.Count()}");
        return new RunResult(level, seed, cleared, cleared ? clearedAt : 0, causes.Count, string.Join(',', grouped), appearances, near, stalled, stages, shutIn);
    }

    /// <summary>The enemy kind, "rock", "door", or "other" for what took a life.</summary>
    private static string Cause(Engine e, GameObject? by)
    {
        if (by is null) return "unknown";
        if (by.GetComponent<RockControl>() != null || by.CompareTag(TileTags.Rock)) return "rock";
        if (by.GetComponent<DoorPanel>() != null || by.CompareTag(TileTags.Door)) return "door";
        if (by.GetComponent<EnemyDemon>() != null) return "demon";
        var enemy = by.GetComponent<Enemy>();
        if (enemy != null) return KindName(enemy);
        if (by.GetComponent<WormSegment>() != null)
        {
            var worms = new List<Enemy>();
            e.FindObjectsOfType(worms);
            foreach (var w in worms)
                if ((w is Worm worm && worm.segments.Contains(by)) || (w is EnemyWorm ew && ew.segments.Contains(by))) return KindName(w) + " body";
            return "worm body";
        }
        var t = by.transform.parent;
        while (t != null)
        {
            if (t.gameObject.GetComponent<DoorPanel>() != null) return "door";
            t = t.parent;
        }
        // an enemy destroyed in the frame it struck (a filler walking off the grid's end) has lost its components;
        // its object still bears its template's name, which is its kind's
        if (by.name.StartsWith("Enemy", StringComparison.Ordinal) && by.name.Length > 5) return KindName(by.name);
        return "other " + by.name;
    }

    private static string KindName(Enemy e) => KindName(e.GetType().Name);

    /// <summary>An enemy kind by its type's (or template's) name: "EnemyFiller" is "filler"; the second worm kind keeps
    /// its prefix, or it would read as the worm.</summary>
    private static string KindName(string name)
        => name == nameof(EnemyWorm) ? "enemyworm" : name.Replace("Enemy", "", StringComparison.Ordinal).ToLowerInvariant();

    private static string Table(List<int> levels, List<RunResult> results)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| level | cleared | stages cleared per run | median time to clear | lives lost per run | lost to | lost shut in | stood still > 10 s | appearances (within 3 cells) |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (int level in levels)
        {
            var rs = results.Where(r => r.Level == level).ToList();
            var times = rs.Where(r => r.Cleared).Select(r => r.Seconds).OrderBy(x => x).ToList();
            string median = times.Count == 0 ? "-" : $"{times[times.Count / 2]:0} s";
            var lost = new Dictionary<string, int>();
            foreach (var r in rs)
                foreach (var part in r.Causes.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    int colon = part.LastIndexOf(':');
                    string kind = part[..colon];
                    lost[kind] = lost.GetValueOrDefault(kind) + int.Parse(part[(colon + 1)..], CultureInfo.InvariantCulture);
                }
            string causes = string.Join(", ", lost.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value}"));
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {level} | {rs.Count(r => r.Cleared)}/{rs.Count} | {rs.Average(r => (double)r.Stages):0.00} | {median} | {rs.Average(r => (double)r.LivesLost):0.00} | " +
                $"{(causes.Length == 0 ? "-" : causes)} | {rs.Sum(r => r.ShutIn)} | {rs.Count(r => r.Stalled)} | {rs.Sum(r => r.Appearances)} ({rs.Sum(r => r.Near)}) |");
        }
        var road = results.Where(r => r.Level is >= 11 and <= 18).ToList();
        if (road.Count > 0) sb.AppendLine(CultureInfo.InvariantCulture, $"levels 11-18 together: {road.Count(r => r.Cleared)}/{road.Count} cleared ({100.0 * road.Count(r => r.Cleared) / road.Count:0} %)");
        var all = results.Count;
        sb.AppendLine(CultureInfo.InvariantCulture, $"all: {results.Count(r => r.Cleared)}/{all} cleared, {results.Sum(r => r.LivesLost)} lives lost, {results.Sum(r => r.Near)} of {results.Sum(r => r.Appearances)} appearances within {Appearance.MinCells} cells");
        return sb.ToString();
    }
}
