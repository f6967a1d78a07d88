/*
 * Measures what the game costs beside a bare window, first within this process and then through
 * freshly started programs. Run samples the process's CPU time between two frames of a level,
 * using Measured as a hook around the normal game setup, and divides by the frame count. It then
 * calls StartUp, which publishes game and bare window in two build modes, launches them in rounds
 * and reads the figures back from the text they leave. Parse turns that text into Start records,
 * and the median helpers reduce those to the report lines. Without a display both halves are
 * skipped.
 */
using System.Diagnostics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// Figures that need the window (run under xvfb-run where there is no display): the CPU time of a drawn frame of
/// a busy level next to a bare window that only clears, the time to the main menu's first frame, peak memory.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Passes the set-up and dump calls through to the real game setup and only adds the two CPU
    /// readings, so the level plays as it would without measuring.
    /// </summary>
    private sealed class Measured : IGameSetup
    {
        private readonly GameSetup game = new() { autoplay = true };
        public long From, To;
        public TimeSpan CpuFrom, CpuTo;
        public void Setup(Engine engine) => game.Setup(engine);
        public void Dump(Engine engine, IDictionary<string, object?> dump) => game.Dump(engine, dump);
        public int? AfterFrame(Engine engine)
        {
            // The frame count is compared for equality, so each reading is taken on one exact
            // frame. The run has to reach frame To, or CpuTo stays at zero and the difference
            // means nothing.
            long f = engine.Time.frameCount;
            if (f == From) CpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
            if (f == To) CpuTo = Process.GetCurrentProcess().TotalProcessorTime;
            return null;
        }
    }

    public static void Run(int frames = 600)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Report.Line("window", "skipped: no display (run under xvfb-run -a)");
            return;
        }
        double bare = BareWindow.MeasureCpuMsPerFrame(frames);

        var dir = Path.Combine(Path.GetTempPath(), "delve-bench-" + Environment.ProcessId);
        // The first 120 frames are left out as warm-up. With the default 600, CPU time is read at
        // frames 120 and 720, and the difference is divided by 600.
        var m = new Measured { From = 120, To = 120 + frames };
        // The fixed seed keeps runs comparable, and the data folder carries the process id so that
        // benches running side by side don't share one.
        var o = new HostOptions { Scene = "Level18", Seed = 9, Frames = m.To, Mute = true, DataDir = dir };
        HostRunner.Run(o, m, log => new RaylibPlatform("Delve", 480, 270, false, log), Console.Error);
        // TotalProcessorTime adds up all threads of the process, so this is CPU work per frame and
        // not the time between frames.
        double game = (m.CpuTo - m.CpuFrom).TotalMilliseconds / frames;
        Report.Line("window", $"drawn frame of Level18 (autoplay): {game:0.00} ms CPU; bare window: {bare:0.00} ms CPU; ratio {game / bare:0.00}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        StartUp();
    }

    /// <summary>
    /// One process run: milliseconds to the first frame, peak memory in MB, and the start-up lines
    /// it printed.
    /// </summary>
    private sealed record Start(double FirstFrame, double PeakMb, string Profile);

    private const int Runs = 10, Frames = 240;

    /// <summary>
    /// The main menu's first frame and peak memory next to the bare window's, each published the same way: as
    /// the JIT build (framework-dependent) and as the native one. Fresh processes, ten rounds, each round one run
    /// of each of the four in turn, so that the machine's load falls on all of them alike; the load average is
    /// given with the figures.
    /// </summary>
    private static void StartUp()
    {
        var root = RepoRoot();
        if (root is null)
        {
            Report.Line("start", "skipped: the sources (Delve.slnx) are not above the bench's folder");
            return;
        }
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var dir = Path.Combine(Path.GetTempPath(), "delve-bench-start-" + Environment.ProcessId);
        // The early returns below also pass through the finally, so the published builds are
        // removed when a publish or a run fails.
        try
        {
            var modes = new[] { ("jit", false), ("native", true) };
            var programs = new List<(string mode, string game, string bare)>();
            foreach (var (mode, native) in modes)
            {
                var game = Publish(root, "game/Delve.csproj", rid, native, Path.Combine(dir, mode, "game"));
                var bare = Publish(root, "bench/bare/Delve.BareWindow.csproj", rid, native, Path.Combine(dir, mode, "bare"));
                // Publish has already reported the reason, so nothing more is printed here.
                if (game is null || bare is null) return;
                programs.Add((mode, Path.Combine(game, "Delve"), Path.Combine(bare, "BareWindow")));
            }
            var loadBefore = LoadAverage();
            // The tuples come out of the dictionary as copies, but the lists in them are shared,
            // so Add on runs[mode].bare reaches the stored list.
            var runs = programs.ToDictionary(p => p.mode, _ => (game: new List<Start>(), bare: new List<Start>()));
            for (int round = 0; round < Runs; round++)
                foreach (var (mode, game, bare) in programs)
                {
                    var b = RunBare(bare);
                    // Both modes use the same folder name within a round. That works because
                    // RunGame deletes the folder before it returns, so each run starts with no
                    // data from the one before.
                    var g = RunGame(game, Path.Combine(dir, "data" + round));
                    // One run without a first frame ends the whole comparison, as the medians need
                    // equal numbers of runs on each side.
                    if (b is null || g is null) { Report.Line("start", $"{mode}: a run drew no frame"); return; }
                    runs[mode].bare.Add(b);
                    runs[mode].game.Add(g);
                }
            var loadAfter = LoadAverage();
            Report.Line("start", $"{Runs} interleaved runs of each, {Frames} frames of the main menu; load average before {loadBefore}, after {loadAfter}");
            foreach (var (mode, _, _) in programs)
            {
                var (game, bare) = runs[mode];
                double gf = Median(game, s => s.FirstFrame), bf = Median(bare, s => s.FirstFrame);
                double gm = Median(game, s => s.PeakMb), bm = Median(bare, s => s.PeakMb);
                Report.Line("start", $"{mode}: first frame game {Spread(game, s => s.FirstFrame, "0")} ms, bare {Spread(bare, s => s.FirstFrame, "0")} ms: " +
                    $"ratio of medians {gf / bf:0.00}");
                Report.Line("start", $"{mode}: peak memory game {Spread(game, s => s.PeakMb, "0.0")} MB, bare {Spread(bare, s => s.PeakMb, "0.0")} MB: " +
                    $"ratio of medians {gm / bm:0.00}");
                Report.Line("start", $"{mode}: game's median run {MedianRun(game).Profile}");
                Report.Line("start", $"{mode}: bare's median run {MedianRun(bare).Profile}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double Median(List<Start> runs, Func<Start, double> of)
    {
        // An even count averages the two middle values: of 10 runs, sorted items 4 and 5 counting
        // from zero. The list must not be empty.
        var v = runs.Select(of).Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>min / median / max</summary>
    private static string Spread(List<Start> runs, Func<Start, double> of, string format)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return $"{runs.Min(of).ToString(format, inv)} / {Median(runs, of).ToString(format, inv)} / {runs.Max(of).ToString(format, inv)}";
    }

    /// <summary>
    /// Picks a real run, since a profile can't be averaged. Of 10 runs it is the sixth fastest to
    /// its first frame, so its time can lie slightly above the printed median.
    /// </summary>
    private static Start MedianRun(List<Start> runs) => runs.OrderBy(s => s.FirstFrame).ElementAt(runs.Count / 2);

    private static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages. A system without this file
        // raises an IOException and gives "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static string? RepoRoot()
    {
        // Climbs from the bench's own binaries towards the root until a folder holds the solution
        // file, so the current directory doesn't matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Delve.slnx"))) return d.FullName;
        return null;
    }

    private static string? Publish(string root, string project, string rid, bool native, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "quiet", "-p:PublishAot=" + (native ? "true" : "false") })
            psi.ArgumentList.Add(a);
        // A runtime identifier is passed in both modes, so the JIT build says outright that it
        // relies on the installed framework.
        if (!native) psi.ArgumentList.Add("--self-contained=false");
        using var p = Process.Start(psi)!;
        // One pipe is read asynchronously while the other is read to its end. Reading them one
        // after the other could hang once the child filled the pipe nobody was emptying.
        var said = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return output;
        Report.Line("start", $"publishing {project} failed: {said.Result}{err}");
        return null;
    }

    private static Start? RunBare(string exe)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        // Error output is drained and dropped, only so that a full pipe can't block the child.
        _ = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        return Parse(lines);
    }

    private static Start? RunGame(string exe, string data)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--scene", "MainMenu", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mute", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            p.WaitForExit();
        }
        // The game's figures are taken from its log and not from its output, and only after it has
        // exited, when the log is complete.
        var log = Path.Combine(data, "delve.log");
        var found = File.Exists(log) ? Parse(File.ReadAllLines(log)) : null;
        Directory.Delete(data, true);
        return found;
    }

    private static Start? Parse(IEnumerable<string> lines)
    {
        // The -1 marks that no first frame was seen, which makes the result null. A missing peak
        // memory line only leaves 0.
        double first = -1, peak = 0;
        string profile = "";
        foreach (var raw in lines)
        {
            // the log puts a time stamp in brackets before each line
            var line = raw.Contains("] ", StringComparison.Ordinal) ? raw[(raw.IndexOf("] ", StringComparison.Ordinal) + 2)..] : raw;
            // Also removes the carriage return that splitting on line feeds can leave behind.
            line = line.Trim();
            if (line.StartsWith("first frame drawn ", StringComparison.Ordinal)) first = Number(line);
            if (line.StartsWith("peak memory ", StringComparison.Ordinal)) peak = Number(line);
            // Put in front of what is already there, while the window line below is appended. The
            // start-up line therefore comes first and the window time follows in brackets,
            // whichever was logged first.
            if (line.StartsWith("start-up: ", StringComparison.Ordinal)) profile = line + profile;
            if (line.StartsWith("window opened in ", StringComparison.Ordinal)) profile += " (" + line + ")";
        }
        return first < 0 ? null : new Start(first, peak, profile);
    }

    /// <summary>
    /// Takes the first word that parses as a number, so "peak memory 85.5 MB" gives 85.5. A line
    /// without one gives 0.
    /// </summary>
    private static double Number(string line)
    {
        foreach (var w in line.Split(' '))
            if (double.TryParse(w, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return 0;
    }
}
