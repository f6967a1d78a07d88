using Delve.Host;

namespace Delve.Tests.Window;

/// <summary>The real window backend, run for a few frames in the game's own process.</summary>
[Collection("Window")]
public class WindowTests
{
    private const int Frames = 30;

    [WindowFact("MainMenu")]
    public void MainMenuScreenshotIsNotBlank() => ScreenshotIsNotBlank("MainMenu");

    [WindowFact("Level1")]
    public void LevelScreenshotIsNotBlank() => ScreenshotIsNotBlank("Level1");

    [WindowFact("MainMenu")]
    public void AScreenshotReplacesALinkAtItsNameInsteadOfWritingThroughIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var victim = Path.Combine(dir, "victim");
            File.WriteAllText(victim, "someone else's file");
            var shot = Path.Combine(dir, "shot.png");
            File.CreateSymbolicLink(shot, victim);
            var (status, output) = GameProcess.Run(["--scene", "MainMenu", "--frames", "3", "--screenshot", shot,
                "--data-dir", Path.Combine(dir, "data"), "--mute", "--windowed"]);
            Assert.True(status == 0, $"the game exited with {status}:\n{output}");
            Assert.Equal("someone else's file", File.ReadAllText(victim));
            Assert.Equal(FileKind.Regular, FileCheck.KindOf(shot, followLinks: false));
            var (w, h, _) = Png.Read(shot);
            Assert.Equal((960, 540), (w, h));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact("MainMenu")]
    public void TheNativeLibrariesLinesGoToTheLogNotTheTerminal()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-window-{Guid.NewGuid():N}");
        try
        {
            // with sound: where there is no sound card, this is where ALSA used to print its few dozen lines
            var (status, output) = GameProcess.Run(["--scene", "MainMenu", "--frames", "5", "--data-dir", dir, "--seed", "7", "--windowed"]);
            Assert.True(status == 0, $"the game exited with {status}:\n{output}");
            Assert.DoesNotContain("ALSA lib", output);
            Assert.DoesNotContain("WARNING:", output);
            var log = File.ReadAllText(Path.Combine(dir, "delve.log"));
            if (log.Contains("No audio device"))
                Assert.Equal(["delve: No audio device: the game runs silent"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private static void ScreenshotIsNotBlank(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var (status, output) = GameProcess.Run(["--scene", scene, "--frames", Frames.ToString(), "--screenshot", shot,
                "--data-dir", Path.Combine(dir, "data"), "--seed", "7", "--mute", "--windowed"]);
            Assert.True(status == 0, $"the game exited with {status}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

            var (w, h, px) = Png.Read(shot);
            // the virtual picture, doubled
            Assert.Equal((960, 540), (w, h));
            var colours = new HashSet<uint>();
            foreach (var c in px) colours.Add(c);
            Assert.True(colours.Count >= 3, $"the screenshot of {scene} is blank or nearly so: {colours.Count} colour(s)");
            // each virtual pixel became a 2x2 block, so the file is the frame itself and not a smoothed copy
            for (int y = 0; y < h; y += 2)
                for (int x = 0; x < w; x += 2)
                {
                    uint c = px[y * w + x];
                    if (px[y * w + x + 1] != c || px[(y + 1) * w + x] != c || px[(y + 1) * w + x + 1] != c)
                        Assert.Fail($"the block at ({x}, {y}) is not one colour: not a nearest-neighbour doubling");
                }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>No display, or one that refuses: the game says so and exits, instead of crashing inside the window library.</summary>
    [LinuxTheory]
    [InlineData(false, "No display")]
    [InlineData(true, "refused the connection")]
    public void WithoutADisplayTheGameExplainsAndExits(bool deadDisplay, string says)
    {
        string? display = deadDisplay ? UnusedDisplay() : null;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var dir = Path.Combine(Path.GetTempPath(), $"delve-nodisplay-{Guid.NewGuid():N}");
        try
        {
            var (status, output) = GameProcess.Run(["--frames", "1", "--data-dir", dir], env, virtualDisplay: false);
            Assert.True(status == 1, $"exit status {status}, expected 1:\n{output}");
            Assert.Contains(says, output);
            Assert.Contains("--headless", output);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private static string UnusedDisplay()
    {
        for (int n = 981; n < 1000; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
        throw new InvalidOperationException("no unused X display number between :981 and :999");
    }
}

/// <summary>Only Linux has DISPLAY to take away; elsewhere the test is skipped and says so.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "DISPLAY only decides about windows on Linux";
    }
}

/// <summary>The window's size and mode come from the settings file, and the command line wins for its run.</summary>
[Collection("Window")]
public class WindowSettingsTests
{
    [WindowFact("MainMenu")]
    public void TheWindowTakesItsSizeAndModeFromTheSettings()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-window-settings-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string settings = Path.Combine(dir, SettingsFile.FileName);
            File.WriteAllText(settings, "{\"windowScale\": 1}");
            var (status, output) = GameProcess.Run(["--frames", "5", "--data-dir", dir, "--mute"]);
            Assert.True(status == 0, output);
            string log = File.ReadAllText(Path.Combine(dir, "delve.log"));
            Assert.Contains("Window 480x270", log);

            // fullscreen for one run from the command line does not change the file
            File.Delete(Path.Combine(dir, "delve.log"));
            (status, output) = GameProcess.Run(["--frames", "5", "--data-dir", dir, "--mute", "--fullscreen"]);
            Assert.True(status == 0, output);
            Assert.Contains("fullscreen", File.ReadAllText(Path.Combine(dir, "delve.log")), StringComparison.OrdinalIgnoreCase);
            Assert.Equal("{\"windowScale\": 1}", File.ReadAllText(settings));

            File.WriteAllText(settings, "{\"fullscreen\": true}");
            File.Delete(Path.Combine(dir, "delve.log"));
            (status, output) = GameProcess.Run(["--frames", "5", "--data-dir", dir, "--mute"]);
            Assert.True(status == 0, output);
            Assert.Contains("Fullscreen", File.ReadAllText(Path.Combine(dir, "delve.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>A real window losing the focus to another window on the virtual display.</summary>
[Collection("Window")]
public class WindowFocusTests
{
    /// <summary>Opens a small window of its own after a delay and gives it the input focus (plain Xlib through ctypes).</summary>
    private const string Thief = """
        import ctypes, sys, time
        x = ctypes.cdll.LoadLibrary("libX11.so.6")
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XCreateSimpleWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_ulong]
        x.XCreateSimpleWindow.restype = ctypes.c_ulong
        x.XMapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
        x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
        x.XSetInputFocus.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_ulong]
        d = x.XOpenDisplay(None)
        if not d: sys.exit(3)
        time.sleep(float(sys.argv[1]))
        w = x.XCreateSimpleWindow(d, x.XDefaultRootWindow(d), 0, 0, 40, 40, 0, 0, 0)
        x.XMapWindow(d, w)
        x.XSync(d, 0)
        time.sleep(0.1)
        x.XSetInputFocus(d, w, 1, 0)
        x.XSync(d, 0)
        time.sleep(float(sys.argv[2]))
        """;

    [FocusThiefFact]
    public void AStageInARealWindowPausesWhenAnotherWindowTakesTheFocus()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-window-focus-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var thief = Path.Combine(dir, "thief.py");
            File.WriteAllText(thief, Thief);
            // the focus goes six seconds after the start, well after the window is up, with frames for some fifteen seconds
            var (status, output) = GameProcess.Run(["--scene", "Level1", "--seed", "4", "--frames", "900", "--data-dir", dir, "--mute"],
                companion: $"python3 '{thief}' 6 15 >/dev/null 2>&1");
            Assert.True(status == 0, output);
            Assert.Contains("The window lost the focus: paused", File.ReadAllText(Path.Combine(dir, "delve.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Needs a virtual display of the test's own (a test never takes the focus from someone's desktop), python3
/// and the X library to open the window that takes the focus; skipped, saying which is missing, otherwise.
/// </summary>
public sealed class FocusThiefFactAttribute : FactAttribute
{
    public FocusThiefFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the focus is taken with X, on Linux";
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "runs only on a virtual display of its own, never on a desktop in use";
        else if (GameProcess.NoDisplay() is { } why) Skip = why;
        else if (!File.Exists("/usr/bin/python3")) Skip = "no python3 to open the window that takes the focus";
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") && !File.Exists("/usr/lib/aarch64-linux-gnu/libX11.so.6") && !File.Exists("/usr/lib/libX11.so.6"))
            Skip = "no libX11 to open the window that takes the focus";
    }
}
