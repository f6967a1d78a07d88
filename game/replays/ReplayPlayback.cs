using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>
/// Plays a replay in a fresh engine: the level as it stood when the attempt began (the generator and clocks taken
/// up where they were, the score and lives carried in, the settings the attempt had), then its input frame by
/// frame; records where it ended to be compared with where the attempt did.
/// </summary>
public sealed class ReplayPlayback
{
    public readonly ReplayFile replay;
    private bool loaded;

    /// <summary>Where the replayed attempt ended; null until it has.</summary>
    public ReplayResult? Result { get; private set; }

    public ReplayPlayback(ReplayFile replay) { this.replay = replay; }

    /// <summary>Hooks the playback to an engine before its first scene loads.</summary>
    public void Attach(Engine e)
    {
        // a replay shows no advertisement: the attempt's frames held by one were not kept
        e.Ads.FirstInterstitialAfter = float.MaxValue;
        e.Scenes.sceneLoading += name =>
        {
            if (!loaded)
            {
                e.RestoreRunPoint(replay.start);
                e.Input.ContinueFrom(new InputState { keys = replay.heldBefore });
            }
            // the attempt left its level in this frame: its end is the level as it stood
            else Result ??= ReplayKeeper.ResultOf(e);
        };
        e.Scenes.sceneLoaded += _ =>
        {
            if (loaded) return;
            loaded = true;
            if (e.FindObjectOfType<GameControl>() is not { } gc) return;
            gc.startLevelScore = gc.currentScore = replay.startScore;
            gc.startLevelLives = gc.currentLives = Math.Max(1, replay.startLives);
            gc.UpdateScoreText();
            gc.UpdateLivesDisplay();
            if (DataCtrl.instance != null) DataCtrl.instance.Carry(replay.startScore, replay.startLives);
        };
    }

    /// <summary>Frames played so far of the replay's.</summary>
    public long Frame(Engine e) => e.Time.frameCount;

    public bool Ended(Engine e) => Result is not null || e.Time.frameCount >= replay.frames;

    /// <summary>After each frame: the last recorded frame is the attempt's end.</summary>
    public void AfterFrame(Engine e)
    {
        if (Result is null && e.Time.frameCount >= replay.frames) Result = ReplayKeeper.ResultOf(e);
    }

    /// <summary>How the replayed end differs from the recorded one; empty when the same.</summary>
    public List<string> Differences() =>
        Result is null ? new List<string> { "the replay did not reach its end" } : replay.result.Differences(Result);

    public Dictionary<string, object?> Dump()
    {
        var diff = Differences();
        return new Dictionary<string, object?>
        {
            ["ended"] = ReplayFile.EndName(replay.ended),
            ["frames"] = replay.frames,
            ["level"] = replay.Title,
            ["matches"] = diff.Count == 0,
            ["differences"] = diff,
        };
    }

    // ------------------------------------------------------------------ setting a run up

    /// <summary>
    /// Makes the run of <paramref name="o"/> play <paramref name="replay"/>: its scene, seed, input and settings (in a
    /// data folder of its own, removed by the caller), the level it names found and checked. Returns an exit status
    /// and a line on <paramref name="stderr"/> when the replay cannot be played as it was made.
    /// </summary>
    public static int? Prepare(ReplayFile replay, string? levelFile, string? dataDir, HostOptions o, GameSetup setup, TextWriter stderr, out string? scratch)
    {
        scratch = null;
        if (Refusal(replay, levelFile, dataDir, out var level) is { } why)
        {
            stderr.WriteLine($"delve: {o.Replay}: {why}");
            return 2;
        }
        if (MakeScratch(replay, out scratch, out var problem) is null)
        {
            stderr.WriteLine($"delve: cannot make a folder to play the replay in: {problem}");
            return 1;
        }
        o.Script = replay.input;
        o.Seed = replay.seed;
        o.Scene = replay.SceneName;
        o.SceneGiven = true;
        o.DataDir = scratch;
        o.Frames = replay.frames;
        // a frame the replay gives no time for lasted the headless runner's own, whatever the command line says
        o.FrameTime = HostRunner.HeadlessFrameTime;
        Configure(setup, replay, level);
        return null;
    }

    /// <summary>A data folder of the replay's own, holding the settings it plays under; null with the problem when it cannot be made.</summary>
    public static string? MakeScratch(ReplayFile replay, out string? scratch, out string? problem)
    {
        problem = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("delve-replay-").FullName;
            File.WriteAllText(Path.Combine(scratch, SettingsFile.FileName), SettingsJson(replay), new UTF8Encoding(false));
            return scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            scratch = null;
            return null;
        }
    }

    /// <summary>Makes <paramref name="setup"/> play <paramref name="replay"/> (on <paramref name="level"/> for a custom level).</summary>
    public static ReplayPlayback Configure(GameSetup setup, ReplayFile replay, LevelFile? level)
    {
        setup.autoplay = replay.autoplay;
        var playback = new ReplayPlayback(replay);
        setup.playback = playback;
        if (level is not null)
            setup.prepare += e =>
            {
                var s = CustomLevels.Of(e);
                s.play = level;
                s.playKey = replay.customKey!;
                s.home = "MainMenu";
            };
        return playback;
    }

    /// <summary>Why a replay cannot be played as it was made (its level is not there or has changed), or null; a custom level is found and given back.</summary>
    public static string? Refusal(ReplayFile replay, string? levelFile, string? dataDir, out LevelFile? level, LevelFile? playing = null)
    {
        level = null;
        // the custom level the game has in hand (the one just played), when it is the replay's
        if (replay.Custom && levelFile is null && playing is not null && ReplayFile.Hash(playing.Write()) == replay.levelHash)
        {
            level = playing;
            return null;
        }
        if (!replay.Custom)
        {
            if (!LevelTable.Has(replay.level)) return $"a replay of level {replay.level}, which this version of Delve does not have";
            if (ReplayFile.RoadHash(replay.level) != replay.levelHash) return $"level {replay.level} has changed since this replay was made: it would not play the same";
            return null;
        }
        string? text = null;
        if (levelFile is not null)
        {
            try { text = File.ReadAllText(levelFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot read {levelFile}: {e.Message}"; }
        }
        else text = FindCustom(replay.customKey!, dataDir);
        if (text is null) return $"a replay of the custom level \"{replay.customName}\" ({replay.customKey}), which is not here: give it with --level FILE";
        level = LevelFile.Read(text, out var fault);
        if (level is null) return $"the custom level \"{replay.customName}\" cannot be played now: {fault}";
        if (ReplayFile.Hash(level.Write()) != replay.levelHash)
        {
            level = null;
            return $"the custom level \"{replay.customName}\" has changed since this replay was made: it would not play the same";
        }
        return null;
    }

    private static string? FindCustom(string key, string? dataDir)
    {
        foreach (var (name, text) in CustomLevels.Samples())
            if (CustomLevels.SamplePrefix + name == key) return text;
        if (dataDir is null || Path.GetFileName(key) != key) return null;
        string file = Path.Combine(dataDir, CustomLevels.FolderName, key);
        try { return File.Exists(file) ? File.ReadAllText(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The settings file a replay plays under: its game speed, assists and controls; sound and window as they come.</summary>
    public static string SettingsJson(ReplayFile r) =>
        $"{{\"version\":{SettingsFile.Version},\"pauseOnFocusLoss\":{Bool(r.pauseOnFocusLoss)},\"gameSpeed\":{r.gameSpeed},"
        + $"\"extraLifePerLevel\":{Bool(r.extraLifePerLevel)},\"keepGridOnLifeLost\":{Bool(r.keepGridOnLifeLost)},\"controls\":{r.controlsJson}}}";

    private static string Bool(bool b) => b ? "true" : "false";
}
