using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The floor under the game's start: a window of the library's own, drawn as the game draws (a 480 x 270 picture,
// cleared, scaled up into the window), with none of the game's window work. Prints when the first frame was
// drawn (after the process started) and the peak memory, as the game writes them to its log.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
var started = Process.GetCurrentProcess().StartTime;
double runtime = (DateTime.Now - started).TotalMilliseconds;
var clock = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(960, 540, "bare");
if (!Raylib.IsWindowReady()) return 1;
var target = Raylib.LoadRenderTexture(480, 270);
Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
double opened = clock.Elapsed.TotalMilliseconds;
var clear = new Color(24, 20, 37, 255);
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(clear);
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 480, -270), new Rectangle(0, 0, 960, 540), Vector2.Zero, 0f, Color.White);
    Raylib.EndDrawing();
    if (i > 0) continue;
    Console.WriteLine($"first frame drawn {(DateTime.Now - started).TotalMilliseconds:0} ms after start");
    Console.WriteLine($"start-up: runtime {runtime:0} ms, window {opened:0} ms, first frame {clock.Elapsed.TotalMilliseconds - opened:0} ms");
}
Console.WriteLine($"peak memory {PeakMb():0.0} MB");
Raylib.UnloadRenderTexture(target);
Raylib.CloseWindow();
return 0;

static double PeakMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024;
    return 0;
}
