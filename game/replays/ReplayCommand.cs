using Delve.Host;

namespace Delve;

/// <summary>The command line's ways into replays and the daily dig: --replay of a kept replay, and --daily.</summary>
public static class ReplayCommand
{
    /// <summary>A kept replay (not a plain recording, which plays as it always has), or a daily dig.</summary>
    public static bool Wants(HostOptions o, DateOnly? daily) =>
        daily is not null || (o.Replay is not null && ReplayFile.FirstLine(o.Replay) is { } first && ReplayFile.LooksLike(first));

    public static int Run(HostOptions o, GameSetup setup, string? levelFile, DateOnly? daily, bool autoplay, bool windowMode, TextWriter stderr)
    {
        setup.autoplay = autoplay;
        setup.windowModeGiven = windowMode;
        if (o.Replay is null)
        {
            DailyDig.FromCommandLine(daily!.Value, o, setup);
            if (autoplay) o.Flags.Add(GameRunner.AutoplayFlag);
            return Open(o, setup, stderr);
        }
        ReplayFile replay;
        try { replay = ReplayFile.Load(o.Replay); }
        catch (InputScriptException e)
        {
            stderr.WriteLine($"delve: {e.Message}");
            return 2;
        }
        string dataDir = o.DataDir ?? DataDirectory.Default("Delve");
        if (!o.Headless)
        {
            // the viewer opens over a still scene and the game closes with it
            if (ReplayPlayback.Refusal(replay, levelFile, dataDir, out _) is { } why)
            {
                stderr.WriteLine($"delve: {o.Replay}: {why}");
                return 2;
            }
            setup.viewerFile = Path.GetFullPath(o.Replay);
            setup.viewerLevelFile = levelFile;
            setup.quitAfterViewer = true;
            setup.viewerFrames = o.Frames;
            o.Frames = null;
            if (o.InputFile is not null)
            {
                try { setup.viewerInput = InputScript.Load(o.InputFile); }
                catch (InputScriptException e)
                {
                    stderr.WriteLine($"delve: {e.Message}");
                    return 2;
                }
                o.InputFile = null;
            }
            o.Replay = null;
            o.Scene = ReplayViewer.StillScene;
            o.SceneGiven = true;
            return Open(o, setup, stderr);
        }
        if (ReplayPlayback.Prepare(replay, levelFile, dataDir, o, setup, stderr, out var scratch) is { } refused) return refused;
        int status;
        try { status = HostRunner.Run(o, setup, log => WindowFactory.Open(log, o.Fullscreen, setup), stderr); }
        finally { RemoveScratch(scratch); }
        // a replay that ends otherwise than its game did is a fault of this build, not of the player's file
        var diff = setup.playback!.Differences();
        if (status != 0 || diff.Count == 0) return status;
        stderr.WriteLine($"delve: {o.Replay}: the replay ended otherwise than the game it was recorded from (recorded -> replayed):");
        foreach (var d in diff) stderr.WriteLine("  " + d);
        return 1;
    }

    private static int Open(HostOptions o, GameSetup setup, TextWriter stderr)
    {
        if (!o.Headless) GameSetup.WarmUp();
        return HostRunner.Run(o, setup, log => WindowFactory.Open(log, o.Fullscreen, setup), stderr);
    }

    public static void RemoveScratch(string? scratch)
    {
        if (scratch is null) return;
        try { Directory.Delete(scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
