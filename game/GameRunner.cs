/*
 * Turns the command line into one run: help or version text, an export, a soak, a replay, or the
 * game itself. Run first reads the whole line into HostOptions and a few locals, then refuses bad
 * combinations and outputs, and only then acts, so a mistake late in the line stops everything
 * before it starts. The actions are tried in a fixed order and the first that applies returns its
 * exit code. What is left goes to HostRunner, which receives WindowFactory.Open as a callback. One
 * GameSetup travels through these later steps and carries the switches and the window.
 */
using System.Globalization;
using Delve.Host;

namespace Delve;

/// <summary>The command line: parses it and runs the game in a window or headless.</summary>
public static class GameRunner
{
    /// <summary>
    /// Printed to stdout for --help and to stderr after a parsing mistake. The text is kept by hand
    /// beside the switch in Run, so an option added to one must be added to the other.
    /// </summary>
    public const string Usage = """
        usage: delve [options]
          --scene NAME        start in scene NAME (default MainMenu)
          --seed N            seed the random generator (replays and tests)
          --headless          run without a window
          --frames N          stop after N frames
          --frame-time S      fixed frame time in seconds (headless default 1/60)
          --screenshot FILE   write the last frame drawn as a PNG
          --data-dir DIR      keep the save and log in DIR
          --fullscreen        start in borderless fullscreen
          --windowed          start in a window (the default)
          --mute              no sound
          --verbose           log to the console too, with the engine's own details
          --dump-state FILE   write the game's state as JSON when the run stops
          --record FILE       record the seed, frame times and input to FILE
          --replay FILE       play back a recording (its seed, scene, frame times and input); a kept replay
                              opens in the viewer (headless: plays it and ends with its state)
          --daily DATE        play the daily dig of DATE (yyyy-MM-dd, UTC)
          --input FILE        scripted input in the recording format
          --autoplay          a bot plays the digger
          --export-sounds DIR write every sound effect and every tune as WAV files, then exit
          --soak HOURS        headless: play every level for HOURS of simulated time, checking invariants
          --export-icons DIR  write the game's icon as PNG files of every size, a macOS .icns and a Windows .ico, then exit
          --version           print the version
          --level FILE        play the level file FILE
          --edit FILE         open the level file FILE in the editor (a new level if there is none)
          --help              show this help
        """;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The recording's name for --autoplay.</summary>
    public const string AutoplayFlag = "autoplay";

    /// <summary>
    /// Returns 0 after help, version or a finished export, and 2 when the line is refused or an
    /// export cannot write; otherwise the code comes from the soak, replay, custom level or host
    /// run. An option given twice keeps its last value, so "--seed 1 --seed 2" runs with 2.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new HostOptions();
        // Null in these locals means the option was not given; the code after the loop chooses its
        // action by that.
        string? exportSounds = null, exportIcons = null;
        bool autoplay = false, windowMode = false;
        double? soakHours = null;
        string? levelFile = null, editFile = null;
        // acted on once the whole line has been read: an unknown option after them is refused too
        bool help = false, version = false;
        DateOnly? dailyDate = null;
        // Value() moves this same index past the word it takes, so a value is not read again as an
        // option.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? flagInstead = null;
            // Takes the next word as the option's value. At the end of the line, or before a word
            // starting with two dashes, it returns null and leaves the index alone. A single dash
            // is accepted, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                // "--data-dir --headless" forgot the folder: the next word is an option, not a value
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal)) { flagInstead = args[i + 1]; return null; }
                return args[++i];
            }
            // Reports and returns 2 for the caller to return; it does not stop the loop itself.
            // Call it after Value(), which sets flagInstead: "--data-dir --headless" then names
            // --headless in the message.
            int Fail(string why)
            {
                if (flagInstead is not null) why += $" (got the option \"{flagInstead}\"; a value cannot begin with --)";
                stderr.WriteLine($"delve: {why}");
                stderr.WriteLine(Usage);
                return 2;
            }
            switch (a)
            {
                case "--help" or "-h": help = true; break;
                case "--version": version = true; break;
                case "--export-icons":
                    // The length pattern refuses both a missing value (null) and an empty argument
                    // (""). The other text options use the same test.
                    if (Value() is not { Length: > 0 } icons) return Fail("--export-icons needs a directory");
                    exportIcons = icons; break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return Fail("--scene needs a scene name");
                    // SceneGiven tells a scene that was asked for from the default one; the soak
                    // below depends on the difference.
                    o.Scene = scene; o.SceneGiven = true; break;
                case "--seed":
                    // TryParse returns false for null, so a missing value and a malformed one take
                    // the same path. A number outside the range of int is refused too.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return Fail("--seed needs an integer");
                    o.Seed = seed; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "-1", "+5" and "1,000" fail to
                    // parse; "0" parses and is refused by the comparison.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames < 1) return Fail("--frames needs a whole number of at least 1");
                    o.Frames = frames; break;
                case "--frame-time":
                    // Written as !(ft > 0f) because NaN parses as a float and compares false with
                    // everything; ft <= 0f would let it through. Zero is refused and exactly 1 is
                    // accepted.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ft) || !(ft > 0f) || ft > 1f) return Fail("--frame-time needs seconds between 0 and 1");
                    o.FrameTime = ft; break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Fail("--screenshot needs a file name");
                    o.Screenshot = shot; break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail("--data-dir needs a directory");
                    o.DataDir = dir; break;
                // windowMode records that either switch was given, while o.Fullscreen holds which
                // one; of the two, the last on the line wins.
                case "--fullscreen": o.Fullscreen = true; windowMode = true; break;
                case "--windowed": o.Fullscreen = false; windowMode = true; break;
                case "--mute": o.Mute = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--dump-state":
                    if (Value() is not { Length: > 0 } dump) return Fail("--dump-state needs a file name");
                    o.DumpState = dump; break;
                case "--record":
                    if (Value() is not { Length: > 0 } rec) return Fail("--record needs a file name");
                    o.Record = rec; break;
                case "--replay":
                    if (Value() is not { Length: > 0 } rep) return Fail("--replay needs a file name");
                    o.Replay = rep; break;
                case "--input":
                    if (Value() is not { Length: > 0 } inp) return Fail("--input needs a file name");
                    o.InputFile = inp; break;
                case "--autoplay": autoplay = true; break;
                case "--soak":
                    // Fractions such as 0.5 are accepted, up to and including 1000; NaN is refused
                    // by the same negated comparison as in --frame-time.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) || !(hours > 0) || hours > 1000)
                        return Fail("--soak needs a number of hours");
                    soakHours = hours; break;
                case "--level":
                    if (Value() is not { Length: > 0 } lf) return Fail("--level needs a level file");
                    levelFile = lf; break;
                case "--daily":
                    if (Value() is not { Length: > 0 } day || !DailyDig.TryParseDate(day, out var dd)) return Fail("--daily needs a date (yyyy-MM-dd)");
                    dailyDate = dd; break;
                case "--edit":
                    if (Value() is not { Length: > 0 } ef) return Fail("--edit needs a level file");
                    editFile = ef; break;
                case "--export-sounds":
                    if (Value() is not { Length: > 0 } sd) return Fail("--export-sounds needs a directory");
                    exportSounds = sd; break;
                default:
                    // A bare word lands here as well: "delve my.level" is refused, since a level
                    // file needs --level before it.
                    return Fail($"unknown option \"{a}\"");
            }
        }
        // Help comes before version, and both come before the combination and output checks, so
        // they answer even on a line those checks would refuse.
        if (help)
        {
            stdout.WriteLine(Usage);
            return 0;
        }
        if (version)
        {
            stdout.WriteLine($"delve {GameVersion.Text}");
            return 0;
        }
        // a kept replay in the window takes --input for its viewer's controls
        if (o.Replay is not null && o.InputFile is not null && (o.Headless || !ReplayCommand.Wants(o, null))) { stderr.WriteLine("delve: --replay and --input cannot be combined"); return 2; }
        // Placed ahead of the exports, the soak and the game, so that a bad output path is
        // reported at once and not after a long run.
        if (RefusedOutput(o, exportSounds, exportIcons, stderr)) return 2;
        if (o.Replay is not null && o.Record is not null) { stderr.WriteLine("delve: --replay and --record cannot be combined"); return 2; }

        // Only one action happens per run: with both exports given, the sounds are written and the
        // icons are not, and either export wins over --soak.
        if (exportSounds is not null) return ExportSounds(exportSounds, stdout, stderr);
        if (exportIcons is not null) return ExportIcons(exportIcons, stdout, stderr);
        if (soakHours is not null)
        {
            // the soak's road starts at the scene given, which must be one of its own
            if (o.SceneGiven && Array.IndexOf(Soak.Road(), o.Scene) < 0)
            {
                stderr.WriteLine($"delve: --soak plays the level scenes; \"{o.Scene}\" is not one of them ({string.Join(", ", Soak.Road())})");
                return 2;
            }
            // Without --seed the soak uses 1, so repeated runs start from the same seed. Null for
            // the scene says that none was asked for, which keeps the ordinary default scene out
            // of it.
            return Soak.Run(soakHours.Value, o.Seed ?? 1, stdout, stderr, o.SceneGiven ? o.Scene : null);
        }

        var setup = new GameSetup();
        // This path returns before the setup fields below are filled, so autoplay and windowMode
        // are passed as arguments.
        if (ReplayCommand.Wants(o, dailyDate)) return ReplayCommand.Run(o, setup, levelFile, dailyDate, autoplay, windowMode, stderr);
        // A null result means carry on; a number is the exit code and ends the run here.
        if (CustomLevels.FromCommandLine(levelFile, editFile, o, setup, stderr) is { } refused) return refused;

        // Reached only by replays that ReplayCommand did not claim above. A recording that cannot
        // be loaded ends the run with 2 before any window opens.
        if (o.Replay is not null)
        {
            // a replay plays with the switches it was recorded with
            try { o.Script = InputScript.Load(o.Replay); }
            catch (InputScriptException e) { stderr.WriteLine($"delve: {e.Message}"); return 2; }
            // The recording can switch autoplay on but not off: a bot asked for on the command
            // line stays.
            if (o.Script.Flags.Contains(AutoplayFlag)) autoplay = true;
        }
        // Must follow the replay block, so that the flag is added whether autoplay came from the
        // command line or from the recording.
        if (autoplay) o.Flags.Add(AutoplayFlag);

        if (!o.Headless) GameSetup.WarmUp();
        setup.autoplay = autoplay;
        setup.windowModeGiven = windowMode;
        // a run of a given length bounds a viewer opened in it too (screenshots, tests)
        setup.viewerFrames = o.Frames;
        // The lambda defers opening the window until HostRunner calls it with its log. It captures
        // the same setup object, so what Open stores there is visible to the game setup.
        return HostRunner.Run(o, setup, log => WindowFactory.Open(log, o.Fullscreen, setup), stderr);
    }

    /// <summary>An output named on the command line that must not be written (a device, a FIFO, a folder...): one line, before anything runs.</summary>
    private static bool RefusedOutput(HostOptions o, string? exportSounds, string? exportIcons, TextWriter stderr)
    {
        // Reports the first refused path and returns true, which the caller must turn into exit
        // code 2. Options that were not given are null and skipped. Files are checked here and
        // folders in the next loop, each with its own test.
        foreach (var (flag, path) in new[] { ("--screenshot", o.Screenshot), ("--dump-state", o.DumpState), ("--record", o.Record) })
            if (path is not null && OutputFile.Refusal(path) is { } why)
            {
                stderr.WriteLine($"delve: {flag} {path}: {why}; nothing was written");
                return true;
            }
        foreach (var (flag, dir) in new[] { ("--export-sounds", exportSounds), ("--export-icons", exportIcons) })
            if (dir is not null && OutputFile.FolderRefusal(dir) is { } why)
            {
                stderr.WriteLine($"delve: {flag} {dir}: {why}; nothing was written");
                return true;
            }
        return false;
    }

    /// <summary>
    /// Returns 0 when written and 2 when the disk or the permissions refuse. Other exceptions pass
    /// through to the caller, as they do in ExportSounds. The full path is printed so that a
    /// relative folder shows where the files went.
    /// </summary>
    private static int ExportIcons(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            GameIcon.Export(dir);
            stdout.WriteLine($"icons written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"delve: cannot write icons to {dir}: {e.Message}");
            return 2;
        }
    }

    private static int ExportSounds(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // Creates missing parent folders too and does nothing if the folder exists. It sits
            // inside the try so that a failure here gets the same one-line message as a failed
            // write.
            Directory.CreateDirectory(dir);
            SoundExport.ExportSounds(dir);
            stdout.WriteLine($"sounds written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"delve: cannot write sounds to {dir}: {e.Message}");
            return 2;
        }
    }
}

/// <summary>Opens the game window.</summary>
internal static class WindowFactory
{
    private const int WindowIconSize = 64;

    /// <summary>
    /// Called through the lambda in Run. The caller receives the open window; nothing here closes
    /// it.
    /// </summary>
    public static IPlatform Open(Log log, bool fullscreen, GameSetup setup)
    {
        var window = new RaylibPlatform($"Delve {GameVersion.Text}", 480, 270, fullscreen, log);
        // The one constant serves as both the declared size and the size of the pixels asked for,
        // which have to agree.
        window.SetIcon(WindowIconSize, GameIcon.Pixels(WindowIconSize));
        // the main menu's screenshot button writes the picture on screen
        setup.saveScreenshot = window.SaveScreenshot;
        setup.platform = window;
        return window;
    }
}
