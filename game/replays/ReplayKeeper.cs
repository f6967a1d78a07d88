using System.Globalization;
using System.Text;
using System.Text.Json;
using Delve.Host;

namespace Delve;

/// <summary>
/// Records every attempt at a level of a running game and keeps it in the data folder's "replays" folder when it
/// ends (cleared, game over, or left). An attempt starts when a level scene replaces another: the generator and
/// clocks are taken then, before the level is built, so that a fresh engine can build the same level.
/// </summary>
public sealed class ReplayKeeper
{
    public const string FolderName = "replays";
    /// <summary>The newest replays kept whatever they are.</summary>
    public const int KeepLast = 20;

    private readonly Engine engine;
    private readonly InputTrack track = new();
    private ReplayFile? head;
    private GameControl? gc;
    private bool beginning, skipFrame, adShowing;

    /// <summary>The replay of the attempt that ended last, once it is on disk; what WATCH and LAST GAME open.</summary>
    public string? LastPath { get; private set; }
    /// <summary>The daily dig's date while one is being played (set by the daily dig's start).</summary>
    public string? daily;
    /// <summary>Called as each attempt ends, with its replay's file (null when none could be kept): the daily dig counts its attempts.</summary>
    public Action<ReplayFile, string?>? finished;

    private ReplayKeeper(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.sceneLoading += OnLoading;
        engine.Scenes.sceneLoaded += OnLoaded;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, ReplayKeeper> keepers = new();

    /// <summary>The engine's keeper, made and hooked to its scenes on first use.</summary>
    public static ReplayKeeper Of(Engine e) => keepers.GetValue(e, x => new ReplayKeeper(x));

    public static ReplayKeeper? Find(Engine e) => keepers.TryGetValue(e, out var k) ? k : null;

    public static string? Folder(Engine e) => e.DataPath is { } d ? Path.Combine(d, FolderName) : null;

    public bool Recording => head is not null;

    private void OnLoading(string name)
    {
        if (head is not null)
        {
            // the frame that asked for the switch belongs to the attempt it ends
            if (!adShowing) track.Add(engine.Time.unscaledDeltaTime, AfterAd(engine.Input.State));
            Finish(name == PersistenceScene.FinaleScene ? ReplayEnd.Cleared : ReplayEnd.Left);
        }
        beginning = true;
        head = new ReplayFile
        {
            seed = engine.Random.SeedValue,
            start = engine.CaptureRunPoint(),
            heldBefore = engine.Input.State.keys,
        };
    }

    private void OnLoaded(string name)
    {
        if (!beginning) return;
        beginning = false;
        gc = engine.FindObjectOfType<GameControl>();
        if (gc == null || !(name == CustomLevels.PlayScene || (name.StartsWith("Level", StringComparison.Ordinal) && name != PersistenceScene.FinaleScene)))
        {
            head = null;
            gc = null;
            return;
        }
        var h = head!;
        h.level = gc.level;
        h.startScore = gc.startLevelScore;
        h.startLives = gc.startLevelLives;
        h.autoplay = GameOptions.Of(engine).autoplay;
        h.daily = daily;
        if (gc.offRoad != null && CustomLevels.Of(engine) is { play: { } file } s)
        {
            h.customKey = s.playKey;
            h.customName = file.name;
            h.levelHash = ReplayFile.Hash(file.Write());
        }
        else h.levelHash = ReplayFile.RoadHash(h.level);
        var settings = SettingsCtrl.instance != null ? SettingsCtrl.instance.settings : new Settings();
        h.gameSpeed = settings.gameSpeed;
        h.extraLifePerLevel = settings.extraLifePerLevel;
        h.keepGridOnLifeLost = settings.keepGridOnLifeLost;
        h.pauseOnFocusLoss = settings.pauseOnFocusLoss;
        h.controlsJson = ControlsJson(settings);
        track.Clear();
        keptKeys = h.heldBefore;
        adMask = UInt128.Zero;
        keptPointerDown = maskPointer = inAd = false;
        // a level loaded at the end of a frame: that frame ran in the scene before (the first scene loads before any)
        skipFrame = engine.Time.frameCount > 0;
        adShowing = engine.Ads.Showing is not null;
    }

    /// <summary>After each frame of the main loop: the frame's input joins the attempt; an end panel ends it.</summary>
    public void AfterFrame()
    {
        if (head is null) return;
        if (skipFrame) skipFrame = false;
        // a frame an advertisement held still did nothing to the level: a replay, which shows none, skips it
        else if (adShowing) AdHeld(engine.Input.State);
        else track.Add(engine.Time.unscaledDeltaTime, AfterAd(engine.Input.State));
        adShowing = engine.Ads.Showing is not null;
        if (gc != null && gc.EndPanelShown)
            Finish(gc.ui.gameOverPanel != null && gc.ui.gameOverPanel.ActiveSelf ? ReplayEnd.GameOver : ReplayEnd.Cleared);
    }

    // what was pressed while an advertisement held the game and is held still after it (the key that closed it): the
    // game never took it as a new press, and the replay, which skips those frames, must not either; it is left out
    // of the attempt until it is let go
    private UInt128 keptKeys, adKeys, adMask;
    private bool keptPointerDown, adPointerDown, maskPointer, inAd;

    private void AdHeld(in InputState s)
    {
        inAd = true;
        adKeys = s.keys;
        adPointerDown = s.pointerDown;
    }

    private InputState AfterAd(InputState s)
    {
        if (inAd)
        {
            inAd = false;
            adMask = adKeys & ~keptKeys;
            maskPointer = adPointerDown && !keptPointerDown;
        }
        adMask &= s.keys;
        maskPointer &= s.pointerDown;
        s.keys &= ~adMask;
        if (maskPointer) s.pointerDown = false;
        keptKeys = s.keys;
        keptPointerDown = s.pointerDown;
        return s;
    }

    public static string ControlsJson(Settings s)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            SettingsFile.Write(w, s);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(ms.ToArray());
        return doc.RootElement.GetProperty("controls").GetRawText();
    }

    /// <summary>What the level shows now: the end an attempt is compared by.</summary>
    public static ReplayResult? ResultOf(Engine e)
    {
        var dump = new Dictionary<string, object?>();
        LevelDump.DumpLevel(e, dump);
        if (dump.GetValueOrDefault("score") is not int score) return null;
        return new ReplayResult(score, (int)dump["lives"]!, (int)dump["stage"]!, dump.GetValueOrDefault("grid") as string[] ?? Array.Empty<string>());
    }

    private void Finish(ReplayEnd end)
    {
        var h = head!;
        head = null;
        var g = gc;
        gc = null;
        if (track.Frames == 0) return;
        h.ended = end;
        h.frames = track.Frames;
        h.result = ResultOf(engine) ?? new ReplayResult(g?.DisplayedScore ?? 0, g?.currentLives ?? 0, g?.stageCount ?? 0, Array.Empty<string>());
        h.when = DateTime.UtcNow;
        h.localDate = ScoreTable.Today(DateTime.Now);
        h.track = track;
        string text = h.Write();
        h.track = null;
        string? kept = Keep(h, text);
        finished?.Invoke(h, kept);
    }

    private string? Keep(ReplayFile h, string text)
    {
        if (Folder(engine) is not { } dir || engine.DataReadOnly) return null;
        string file = Path.Combine(dir, FileName(h));
        for (int n = 2; File.Exists(file); n++) file = Path.Combine(dir, Path.GetFileNameWithoutExtension(FileName(h)) + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Info($"No replay kept: cannot make {dir}: {e.Message}");
            return null;
        }
        // a full or read-only folder loses the replay, never the game
        if (!SaveStore.TryWrite(file, Encoding.UTF8.GetBytes(text), static b => b.Length > 0 && ReplayFile.LooksLike(Encoding.UTF8.GetString(b, 0, Math.Min(b.Length, 32))), engine.Log)) return null;
        LastPath = file;
        engine.Log.Info($"replay kept: {Path.GetFileName(file)}");
        Prune(dir, ScoreBook.instance?.Table, engine.Log);
        return file;
    }

    public static string FileName(ReplayFile h)
    {
        string what = h.Custom ? "custom" : "level" + h.level.ToString("00", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{h.when:yyyyMMdd-HHmmss-fff}-{what}-{ReplayFile.EndName(h.ended)}-{h.result.Score}{ReplayFile.Extension}");
    }

    /// <summary>
    /// Keeps the newest <see cref="KeepLast"/>, the best of each level (road or custom), and the replay of every row
    /// of the high-score table (the attempt that ended its game); removes every other replay.
    /// </summary>
    public static void Prune(string dir, ScoreTable? table, Log? log)
    {
        string[] files;
        try { files = Directory.GetFiles(dir, "*" + ReplayFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var heads = new List<(string path, ReplayFile h)>();
        foreach (var f in files)
        {
            try { heads.Add((f, ReplayFile.Load(f, headerOnly: true))); }
            catch (InputScriptException) { }
        }
        // newest first: the names begin with the time they were made
        heads.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b.path), Path.GetFileName(a.path)));
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < heads.Count && i < KeepLast; i++) keep.Add(heads[i].path);
        var best = new Dictionary<string, (string path, int score)>(StringComparer.Ordinal);
        foreach (var (path, h) in heads)
            if (!best.TryGetValue(h.LevelKey, out var b) || h.result.Score > b.score) best[h.LevelKey] = (path, h.result.Score);
        foreach (var b in best.Values) keep.Add(b.path);
        if (table is not null)
            for (int r = 0; r < table.Count; r++)
            {
                var row = table[r];
                foreach (var (path, h) in heads)
                    if (RowOf(h, row)) { keep.Add(path); break; }
            }
        foreach (var (path, _) in heads)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Info($"Could not remove the old replay {Path.GetFileName(path)}: {e.Message}"); }
        }
    }

    /// <summary>The replay that ended the game of a high-score row: a road game that ended there with its score, level and date.</summary>
    public static bool RowOf(ReplayFile h, ScoreEntry row) =>
        !h.Custom && h.ended != ReplayEnd.Cleared && h.result.Score == row.score && h.level == row.level && h.localDate == row.date;

    /// <summary>The kept replay of a high-score row, or null.</summary>
    public static string? ForRow(Engine e, ScoreEntry row)
    {
        if (Folder(e) is not { } dir || !Directory.Exists(dir)) return null;
        try
        {
            foreach (var f in Directory.GetFiles(dir, "*" + ReplayFile.Extension))
            {
                try { if (RowOf(ReplayFile.Load(f, headerOnly: true), row)) return f; }
                catch (InputScriptException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The newest kept replay, or null.</summary>
    public static string? Newest(Engine e)
    {
        if (Find(e)?.LastPath is { } last && File.Exists(last)) return last;
        if (Folder(e) is not { } dir || !Directory.Exists(dir)) return null;
        try { return Directory.GetFiles(dir, "*" + ReplayFile.Extension).OrderDescending(StringComparer.Ordinal).FirstOrDefault(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
