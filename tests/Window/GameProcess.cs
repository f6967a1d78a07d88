using System.Diagnostics;
using Delve.Host;

namespace Delve.Tests.Window;

/// <summary>Runs the game's own executable in a process of its own: the window library wants its main thread.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Why no window can be had here, or null.</summary>
    public static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (OnPath("xvfb-run")) return null;
        return "no display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    public static bool SceneExists(string scene)
    {
        using var engine = new Engine(1);
        GameSetup.RegisterScenes(engine);
        return engine.Scenes.Exists(scene);
    }

    /// <summary>Runs the game with <paramref name="args"/>, under a virtual display when there is no real one.</summary>
    /// <param name="environment">Variables to set for the game (a null value removes one).</param>
    /// <param name="companion">A shell command run beside the game on its display (another X client, say).</param>
    public static (int status, string output) Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool virtualDisplay = true, string? companion = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        string? display = psi.Environment.TryGetValue("DISPLAY", out var d) ? d : null;
        if (virtualDisplay && OperatingSystem.IsLinux() && string.IsNullOrEmpty(display))
        {
            psi.FileName = "xvfb-run";
            // a 24-bit screen: the default 8-bit one has no true-colour visual for OpenGL
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost());
        }
        else psi.FileName = DotnetHost();
        if (companion is not null)
        {
            // sh starts the companion, then becomes the game: $0 is the dotnet host, $@ the game and its options
            if (psi.FileName == DotnetHost()) psi.FileName = "sh";
            else psi.ArgumentList[^1] = "sh";
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(companion + " & exec \"$0\" \"$@\"");
            psi.ArgumentList.Add(DotnetHost());
        }
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not stop within {Patience.TotalSeconds} s: {string.Join(' ', psi.ArgumentList)}\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The game as built with these tests: the test project references it, so its output sits beside ours.</summary>
    private static string GameDll()
    {
        var dll = typeof(GameRunner).Assembly.Location;
        if (!File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
            throw new FileNotFoundException($"the game's runtime config is missing beside {dll}");
        return dll;
    }

    private static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }
}

/// <summary>A test that needs a window: skipped, and says why, where no display can be had or the scene it shows is not built yet.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(string scene)
    {
        if (GameProcess.NoDisplay() is { } why) Skip = why;
        else if (!GameProcess.SceneExists(scene)) Skip = $"waits for the game to register the scene \"{scene}\"";
    }
}
