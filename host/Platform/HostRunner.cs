using System.Diagnostics;

namespace Delve.Host;

/// <summary>What the game adds to the host's run: its scenes, its art and its fields of the state dump.</summary>
public interface IGameSetup
{
    /// <summary>Registers scenes, sets the atlas and font. Called once, before the first scene loads.</summary>
    void Setup(Engine engine);
    /// <summary>Adds the game's own fields to the state dump.</summary>
    void Dump(Engine engine, IDictionary<string, object?> dump);
    /// <summary>Called after every frame; a non-null result stops the run with that exit status.</summary>
    int? AfterFrame(Engine engine) => null;
}

/// <summary>The frame loop, the same in a window and headless.</summary>
public static class HostRunner
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached. Returns the exit status.</summary>
    public static int Run(HostOptions o, IGameSetup game, Func<Log, IPlatform> openWindow, TextWriter stderr)
    {
        var startup = new StartupProfile();
        using var log = new Log { Console = o.Verbose, Verbose = o.Verbose, Errors = stderr };
        bool sharedDir = false;
        string dataDir = o.DataDir ?? DataDirectory.Default("Delve", out sharedDir);
        string? dataPath = DataDirectory.Prepare(dataDir, out var dirProblem, sharedDir);
        if (dataPath is not null) log.OpenFile(Path.Combine(dataPath, "delve.log"));
        if (dirProblem is not null)
        {
            stderr.WriteLine($"delve: {dirProblem}");
            log.Info(dirProblem);
        }

        InputScript? script = o.Script;
        try
        {
            if (script is null && o.Replay is not null) script = InputScript.Load(o.Replay);
            else if (script is null && o.InputFile is not null) script = InputScript.Load(o.InputFile);
        }
        catch (InputScriptException e)
        {
            stderr.WriteLine($"delve: {e.Message}");
            return 2;
        }

        // a replay also brings back the recorded run's seed, scene, ad closing and length; plain input only presses keys
        InputScript? replay = o.Replay is not null ? script : null;
        int seed = o.Seed ?? replay?.Seed ?? (int)(Stopwatch.GetTimestamp() ^ Environment.ProcessId);
        string scene = replay?.Scene is { } recorded && !o.SceneGiven ? recorded : o.Scene;

        IPlatform? platform = null;
        if (!o.Headless)
        {
            try { platform = openWindow(log); }
            catch (Exception e)
            {
                stderr.WriteLine($"delve: {e.Message}");
                return 1;
            }
            startup.Mark("window");
        }

        IAudioBackend audio = new RecordingAudioBackend();
        if (platform is not null && !o.Mute)
        {
            var device = platform.OpenAudio(log);
            if (device is not null) audio = device;
            startup.Mark("audio");
        }

        // a folder that cannot be written may still hold a save worth reading, and the player is told where it is;
        // a shared fallback folder refused as unsafe is not read either
        var engine = new Engine(seed, log, audio)
        {
            DataPath = dataPath ?? (sharedDir ? null : FullPathOrNull(dataDir)),
            DataReadOnly = dataPath is null,
            Window = platform as IWindowControl,
        };
        if (platform is not null) engine.Desktop = new SystemDesktop(log);
        engine.Audio.Muted = o.Mute;
        // in a window the player closes a full-screen advertisement; headless, nobody is there to
        engine.Ads.AutoCloseSeconds = platform is null ? 1f : null;
        // a replay closes them as the recorded run did, in the window or not
        if (replay is { AdCloseGiven: true }) engine.Ads.AutoCloseSeconds = replay.AdClose;
        log.Info($"seed {seed}");
        InputRecorder? recorder = null;
        int status = 0;
        try
        {
            game.Setup(engine);
            startup.Mark("setup");
            if (!engine.Scenes.Exists(scene))
            {
                stderr.WriteLine($"delve: unknown scene \"{scene}\"; scenes: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))}");
                return 2;
            }
            if (o.Record is not null)
            {
                try { recorder = new InputRecorder(o.Record, seed, scene, stderr, engine.Ads.AutoCloseSeconds, o.Flags); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"delve: cannot write {o.Record}: {e.Message}");
                    return 2;
                }
            }
            engine.Scenes.LoadSceneNow(scene);
            startup.Mark("scene");

            long limit = o.Frames ?? replay?.LastFrame ?? long.MaxValue;
            while (engine.Time.frameCount < limit)
            {
                long frame = engine.Time.frameCount + 1;
                var live = platform?.PollInput() ?? default;
                float dt = script?.FrameTime(frame) ?? o.FrameTime ?? (platform is null ? HeadlessFrameTime : platform.FrameSeconds());
                var state = script is not null ? script.StateAt(frame) : live;
                recorder?.Frame(frame, dt, state);
                engine.Input.SetState(state);
                // before the frame, so that the music holds even while an advertisement holds the game
                engine.Audio.MusicPaused = engine.Audio.HoldMusicWhenUnfocused && state.unfocused;
                engine.Step(dt, platform?.Render);
                engine.Audio.Backend.Update();
                if (platform is not null && engine.Renderer.FramesDrawn == 1 && !startup.Done)
                {
                    log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
                    startup.Mark("first frame");
                    log.Info(startup.ToString());
                }
                var stop = game.AfterFrame(engine);
                if (stop is not null) { status = stop.Value; break; }
                if (engine.QuitRequested || (platform?.CloseRequested ?? false)) break;
            }

            if (o.Screenshot is not null)
            {
                if (platform is null) stderr.WriteLine("delve: --screenshot needs a window (it was ignored with --headless)");
                else if (OutputFile.Refusal(o.Screenshot) is { } why) { stderr.WriteLine($"delve: --screenshot {o.Screenshot}: {why}; nothing was written"); status = status == 0 ? 2 : status; }
                else if (!platform.SaveScreenshot(o.Screenshot)) { stderr.WriteLine($"delve: could not write the screenshot {o.Screenshot} (see the log)"); status = status == 0 ? 2 : status; }
            }
            if (o.DumpState is not null)
            {
                try { StateDump.Write(o.DumpState, engine, game); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"delve: cannot write the state dump {o.DumpState}: {e.Message}");
                    status = status == 0 ? 2 : status;
                }
            }
            log.Info($"peak memory {PeakMemoryBytes() / (1024.0 * 1024.0):0.0} MB");
            if (engine.ExceptionCount > 0) stderr.WriteLine($"delve: {engine.ExceptionCount} error(s) in game code; see the log");
        }
        finally
        {
            recorder?.Dispose();
            engine.Dispose();
            platform?.Dispose();
        }
        return status;
    }

    /// <summary>Where the time from the process's start to the first frame went, step by step.</summary>
    private sealed class StartupProfile
    {
        private readonly DateTime started = Process.GetCurrentProcess().StartTime;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly System.Text.StringBuilder text = new("start-up:");
        private double last;

        public StartupProfile()
        {
            // the runtime's own start, before any of the game's code ran
            last = (DateTime.Now - started).TotalMilliseconds;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" runtime {last:0} ms");
            last = 0;
        }

        public bool Done { get; private set; }

        public void Mark(string step)
        {
            if (Done) return;
            double now = clock.Elapsed.TotalMilliseconds;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $", {step} {now - last:0} ms");
            last = now;
            Done = step == "first frame";
        }

        public override string ToString() => text.ToString();
    }

    private static string? FullPathOrNull(string dir)
    {
        try { return Path.GetFullPath(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    /// <summary>The most memory the process has held at once (resident), in bytes.</summary>
    public static long PeakMemoryBytes()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }
}
