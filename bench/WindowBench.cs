/*
 * Compares the game with a bare window in two ways. Run first takes the CPU time of a drawn frame:
 * BareWindow gives its own figure, and Measured samples the process's CPU clock at two frames
 * while HostRunner plays Level18. StartUp then publishes both programs, as JIT and as native
 * builds, and starts each five times. The bare window reports on its standard output and the game
 * in its log, and Parse reads both. Temporary folders carry the process id, so benches running
 * side by side do not share them.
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
    /// Passes Setup and Dump on to a real GameSetup and uses the AfterFrame hook to read the CPU
    /// clock, so the level runs as the game sets it up.
    /// </summary>
    private sealed class Measured : IGameSetup
    {
        private readonly GameSetup game = new() { autoplay = true };
        /// <summary>
        /// Frame numbers of the two samples, to be set before the run. Their distance must equal
        /// the frame count that Run divides by.
        /// </summary>
        public long From, To;
        public TimeSpan CpuFrom, CpuTo;
        public void Setup(Engine engine) => game.Setup(engine);
        public void Dump(Engine engine, IDictionary<string, object?> dump) => game.Dump(engine, dump);
        public int? AfterFrame(Engine engine)
        {
            long f = engine.Time.frameCount;
            if (f == From) CpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
            if (f == To) CpuTo = Process.GetCurrentProcess().TotalProcessorTime;
            return null;
        }
    }

    public static void Run(int frames = 600)
    {
        // This return also skips StartUp, whose programs open windows too.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Report.Line("window", "skipped: no display (run under xvfb-run -a)");
            return;
        }
        double bare = BareWindow.MeasureCpuMsPerFrame(frames);

        var dir = Path.Combine(Path.GetTempPath(), "delve-bench-" + Environment.ProcessId);
        // The first 120 frames are left out, so loading and early JIT work do not count. With 600
        // frames the samples fall at 120 and 720, and the run is given 720 frames to get there.
        var m = new Measured { From = 120, To = 120 + frames };
        var o = new HostOptions { Scene = "Level18", Seed = 9, Frames = m.To, Mute = true, DataDir = dir };
        HostRunner.Run(o, m, log => new RaylibPlatform("Delve", 480, 270, false, log), Console.Error);
        // TotalProcessorTime adds up all the process's threads, so this can exceed the time a
        // frame takes on the clock.
        double game = (m.CpuTo - m.CpuFrom).TotalMilliseconds / frames;
        Report.Line("window", $"drawn frame of Level18 (autoplay): {game:0.00} ms CPU; bare window: {bare:0.00} ms CPU; ratio {game / bare:0.00}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        StartUp();
    }

    /// <summary>
    /// Figures of one process: first frame in milliseconds, peak memory in MB, and the whole
    /// "start-up: " line as printed.
    /// </summary>
    private sealed record Start(double FirstFrame, double PeakMb, string Profile);

    /// <summary>
    /// The main menu's first frame and peak memory next to the bare window's, each published the same way: as
    /// the JIT build (framework-dependent) and as the native one. Fresh processes, best first frame of five.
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
        try
        {
            // The mode's name is also a folder name, which keeps the two builds of a program from
            // overwriting each other.
            foreach (var (mode, native) in new[] { ("jit", false), ("native", true) })
            {
                var game = Publish(root, "game/Delve.csproj", rid, native, Path.Combine(dir, mode, "game"));
                var bare = Publish(root, "bench/bare/Delve.BareWindow.csproj", rid, native, Path.Combine(dir, mode, "bare"));
                // Publish has already reported the failure. The finally block still removes what
                // was built.
                if (game is null || bare is null) return;
                Start? bestGame = null, bestBare = null;
                double gamePeak = 0, barePeak = 0;
                // Bare window and game take turns, so a machine that slows down during the test
                // affects both.
                for (int run = 0; run < 5; run++)
                {
                    var b = RunBare(Path.Combine(bare, "BareWindow"));
                    // A data folder of its own for each run, so no run finds a save or log left by
                    // the one before.
                    var g = RunGame(Path.Combine(game, "Delve"), Path.Combine(dir, "data" + run));
                    if (b is null || g is null) { Report.Line("start", $"{mode}: a run drew no frame"); return; }
                    // First frames keep the best of the runs and peaks the worst. The profile
                    // printed later belongs to the run with the best first frame.
                    if (bestBare is null || b.FirstFrame < bestBare.FirstFrame) bestBare = b;
                    if (bestGame is null || g.FirstFrame < bestGame.FirstFrame) bestGame = g;
                    barePeak = Math.Max(barePeak, b.PeakMb);
                    gamePeak = Math.Max(gamePeak, g.PeakMb);
                }
                Report.Line("start", $"{mode}: main menu's first frame {bestGame!.FirstFrame:0} ms, bare window's {bestBare!.FirstFrame:0} ms: " +
                    $"ratio {bestGame.FirstFrame / bestBare.FirstFrame:0.00}; peak memory {gamePeak:0.0} MB against {barePeak:0.0} MB: ratio {gamePeak / barePeak:0.00}");
                Report.Line("start", $"{mode}: game {bestGame.Profile}");
                Report.Line("start", $"{mode}: bare {bestBare.Profile}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? RepoRoot()
    {
        // Climbs from the bench's folder; Parent is null at the root of the drive, which ends the
        // search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Delve.slnx"))) return d.FullName;
        return null;
    }

    private static string? Publish(string root, string project, string rid, bool native, string output)
    {
        // The project paths are relative to the root, so dotnet has to start there.
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "quiet", "-p:PublishAot=" + (native ? "true" : "false") })
            psi.ArgumentList.Add(a);
        if (!native) psi.ArgumentList.Add("--self-contained=false");
        using var p = Process.Start(psi)!;
        // One pipe is read in the background while the other is read here. Read one after the
        // other, a child that filled the second pipe would block and neither side would go on.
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
        psi.ArgumentList.Add("600");
        using var p = Process.Start(psi)!;
        // The text is dropped, but the pipe must be drained or a full one would stall the child.
        _ = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        return Parse(lines);
    }

    /// <summary>
    /// Takes the figures from delve.log in the data folder, which is read before the folder is
    /// deleted. No log gives null, which the caller reports as a run that drew no frame.
    /// </summary>
    private static Start? RunGame(string exe, string data)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--scene", "MainMenu", "--frames", "600", "--mute", "--data-dir", data }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            p.WaitForExit();
        }
        var log = Path.Combine(data, "delve.log");
        var found = File.Exists(log) ? Parse(File.ReadAllLines(log)) : null;
        Directory.Delete(data, true);
        return found;
    }

    private static Start? Parse(IEnumerable<string> lines)
    {
        // -1 means that no first-frame line has been seen, since 0 could be a real reading.
        double first = -1, peak = 0;
        string profile = "";
        foreach (var raw in lines)
        {
            // the log puts a time stamp in brackets before each line
            var line = raw.Contains("] ", StringComparison.Ordinal) ? raw[(raw.IndexOf("] ", StringComparison.Ordinal) + 2)..] : raw;
            // Also removes the carriage return that splitting at line feeds can leave.
            line = line.Trim();
            if (line.StartsWith("first frame drawn ", StringComparison.Ordinal)) first = Number(line);
            if (line.StartsWith("peak memory ", StringComparison.Ordinal)) peak = Number(line);
            if (line.StartsWith("start-up: ", StringComparison.Ordinal)) profile = line;
        }
        // The first-frame line is the one required; without the others the peak stays 0 and the
        // profile empty.
        return first < 0 ? null : new Start(first, peak, profile);
    }

    /// <summary>
    /// Gives the first word that parses as a number: "peak memory 85.3 MB" gives 85.3. A line
    /// without one gives 0.
    /// </summary>
    private static double Number(string line)
    {
        foreach (var w in line.Split(' '))
            if (double.TryParse(w, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return 0;
    }
}
