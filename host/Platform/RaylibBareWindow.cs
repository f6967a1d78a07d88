using System.Diagnostics;

namespace Delve.Host;

/// <summary>What a frame costs the process when the window only clears: the floor under any frame the game draws.</summary>
public static class BareWindow
{
    /// <summary>Opens the game's window, shows <paramref name="frames"/> cleared frames through the same path as the game, and returns the process CPU time per frame in milliseconds.</summary>
    public static double MeasureCpuMsPerFrame(int frames)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), "at least one frame");
        var b = new AtlasBuilder();
        b.Add("blank", 1, 1, new uint[1]);
        var atlas = b.Build(16);
        using var log = new Log();
        using var window = new RaylibPlatform("Delve bare window", 480, 270, false, log);
        var clear = new Color(24, 20, 37);
        // the first frames pay for shader compilation and window mapping
        for (int i = 0; i < 30; i++) Frame(window, atlas, clear);
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++) Frame(window, atlas, clear);
        var spent = Process.GetCurrentProcess().TotalProcessorTime - start;
        return spent.TotalMilliseconds / frames;
    }

    private static void Frame(RaylibPlatform window, Atlas atlas, Color clear)
    {
        window.FrameSeconds();
        window.PollInput();
        window.Render.BeginFrame(atlas, clear);
        window.Render.EndFrame();
    }
}
