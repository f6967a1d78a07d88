using System.Diagnostics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// Figures that need the window (run under xvfb-run where there is no display): the CPU time of a drawn frame of
/// a busy level next to a bare window that only clears, the time to the main menu's first frame, peak memory.
/// </summary>
public static class WindowBench
{
    private sealed class Measured : IGameSetup
    {
        private readonly GameSetup game = new();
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
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Report.Line("window", "skipped: no display (run under xvfb-run -a)");
            return;
        }
        double bare = BareWindow.MeasureCpuMsPerFrame(frames);

        var dir = Path.Combine(Path.GetTempPath(), "delve-bench-" + Environment.ProcessId);
        var m = new Measured { From = 120, To = 120 + frames };
        PlayerScene.AutoplayRequested = true;
        var o = new HostOptions { Scene = "Level18", Seed = 9, Frames = m.To, Mute = true, DataDir = dir };
        HostRunner.Run(o, m, log => new RaylibPlatform("Delve", 480, 270, false, log), Console.Error);
        PlayerScene.AutoplayRequested = false;
        double game = (m.CpuTo - m.CpuFrom).TotalMilliseconds / frames;
        Report.Line("window", $"drawn frame of Level18 (autoplay): {game:0.00} ms CPU; bare window: {bare:0.00} ms CPU; ratio {game / bare:0.00}");

        // a fresh process for the start-up time and the peak memory
        var dll = Path.Combine(AppContext.BaseDirectory, "Delve.dll");
        double first = 0, peak = 0;
        for (int run = 0; run < 3; run++)
        {
            var runDir = dir + "-start" + run;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { dll, "--scene", "MainMenu", "--frames", "600", "--mute", "--data-dir", runDir }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!) { p.WaitForExit(); }
            foreach (var line in File.ReadLines(Path.Combine(runDir, "delve.log")))
            {
                if (line.StartsWith("first frame drawn ", StringComparison.Ordinal)) first = run == 0 ? Number(line) : Math.Min(first, Number(line));
                if (line.StartsWith("peak memory ", StringComparison.Ordinal)) peak = Math.Max(peak, Number(line));
            }
            Directory.Delete(runDir, true);
        }
        Report.Line("window", $"main menu's first frame {first:0} ms after start (best of 3); peak memory {peak:0.0} MB over 600 frames of the main menu");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static double Number(string line)
    {
        foreach (var w in line.Split(' '))
            if (double.TryParse(w, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        return 0;
    }
}
