using System.Diagnostics;
using Delve.Host;

// Opens the game's window and shows cleared frames through the same calls as the game, then prints when the
// first frame was drawn (after the process started) and the peak memory, as the game writes them to its log.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
var started = Process.GetCurrentProcess().StartTime;
double runtime = (DateTime.Now - started).TotalMilliseconds;
var clock = Stopwatch.StartNew();
var b = new AtlasBuilder();
b.Add("blank", 1, 1, new uint[1]);
var atlas = b.Build(16);
using var log = new Log();
using var window = new RaylibPlatform("Delve", 480, 270, false, log);
var clear = new Color(24, 20, 37);
double opened = clock.Elapsed.TotalMilliseconds;
for (int i = 0; i < frames && !window.CloseRequested; i++)
{
    window.FrameSeconds();
    window.PollInput();
    window.Render.BeginFrame(atlas, clear);
    window.Render.EndFrame();
    if (i > 0) continue;
    Console.WriteLine($"first frame drawn {(DateTime.Now - started).TotalMilliseconds:0} ms after start");
    Console.WriteLine($"start-up: runtime {runtime:0} ms, window {opened:0} ms, first frame {clock.Elapsed.TotalMilliseconds - opened:0} ms");
}
Console.WriteLine($"peak memory {HostRunner.PeakMemoryBytes() / (1024.0 * 1024.0):0.0} MB");
return 0;
