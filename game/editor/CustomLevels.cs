using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>A level played off the road (a custom level): where it leads back to and its own best score.</summary>
public interface IOffRoadRun
{
    /// <summary>The level number it plays as: the row of the difficulty table its enemies keep to.</summary>
    int Level { get; }
    int Best { get; }
    string HomeScene { get; }
    /// <summary>Records a finished run's score (a cleared level or a game over); true when it is a new best.</summary>
    bool Record(int score, bool cleared);
}

/// <summary>
/// One level file as the custom levels screen shows it: its level, or why it cannot be played, with what the editor
/// can open of it to mend (<paramref name="mendable"/>: a file that reads as a level but cannot be played yet).
/// </summary>
public sealed record LevelEntry(string key, string path, bool sample, LevelFile? level, string? fault, LevelFile? mendable = null)
{
    public string FileName => Path.GetFileName(path);
}

/// <summary>
/// The players' own levels: the files in the data folder's "levels" folder and the samples that ship with the
/// game, their best scores (in a file of their own, never the save), the scene that plays one, and what one run
/// of the game remembers between scenes (the level being played, the level being edited).
/// </summary>
public static class CustomLevels
{
    public const string PlayScene = "CustomLevel";
    public const string ListScene = "CustomLevels";
    public const string FolderName = "levels";
    /// <summary>A level file is a few hundred bytes; anything much larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const string SamplePrefix = "sample:";

    /// <summary>What a run of the game carries from scene to scene.</summary>
    public sealed class Session
    {
        /// <summary>The level the play scene builds, and where its best score is kept.</summary>
        public LevelFile? play;
        public string playKey = "";
        /// <summary>Where the play scene's panels lead back to: the list, the editor or the main menu.</summary>
        public string home = ListScene;
        public int cleared;
        /// <summary>The page the custom levels screen shows.</summary>
        public int listPage;
        public LevelEditor.Document? editing;
    }

    private static readonly ConditionalWeakTable<Engine, Session> sessions = new();

    public static Session Of(Engine e) => sessions.GetValue(e, _ => new Session());

    public static void Register(Engine e)
    {
        e.Scenes.Register(PlayScene, BuildPlay);
        e.Scenes.Register(ListScene, CustomLevelsScreen.Build);
        e.Scenes.Register(LevelEditor.SceneName, LevelEditor.Build);
    }

    // ------------------------------------------------------------------ files

    /// <summary>The folder of the players' level files; null without a data folder.</summary>
    public static string? Folder(Engine e) => e.DataPath is { } d ? Path.Combine(d, FolderName) : null;

    /// <summary>Reads a level file; null with a one-line reason ("line 3, column 5: ...") when it cannot be played.</summary>
    public static LevelFile? Load(string path, out string? problem)
    {
        if (ReadText(path, out problem) is not { } text) return null;
        var level = LevelFile.Read(text, out var fault);
        problem = fault?.ToString();
        return level;
    }

    /// <summary>Reads a level file for the editor: a level that cannot be played yet comes with its fault, so the
    /// player can mend it; null only for a file that is no level at all.</summary>
    public static LevelFile? LoadForEditing(string path, out string? problem)
    {
        if (ReadText(path, out problem) is not { } text) return null;
        var level = LevelFile.ReadForEditing(text, out var fault);
        problem = fault?.ToString();
        return level;
    }

    private static string? ReadText(string path, out string? problem)
    {
        problem = null;
        try
        {
            // only a plain file: opening a pipe or a device could wait for ever
            switch (FileCheck.KindOf(path))
            {
                case FileKind.Missing: problem = "no such file"; return null;
                case FileKind.Regular: break;
                case FileKind.Directory: problem = "is a folder, not a level file"; return null;
                default: problem = "not a level file (expected a plain text file)"; return null;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"not a level file (expected a text file under {MaxFileBytes / 1024} KB)";
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!fs.CanSeek) { problem = "not a level file (expected a plain file)"; return null; }
            var bytes = new byte[(int)Math.Min(fs.Length, MaxFileBytes)];
            fs.ReadExactly(bytes);
            return new UTF8Encoding(false, false).GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + ex.Message;
            return null;
        }
    }

    /// <summary>The samples first, then the folder's files by name; unreadable ones with their first fault.</summary>
    public static List<LevelEntry> List(Engine e)
    {
        var list = new List<LevelEntry>();
        foreach (var (name, text) in Samples())
        {
            var lv = LevelFile.Read(text, out var fault);
            list.Add(new LevelEntry(SamplePrefix + name, name, true, lv, fault?.ToString()));
        }
        var dir = Folder(e);
        if (dir is null || !Directory.Exists(dir)) return list;
        string[] files;
        try { files = Directory.GetFiles(dir, "*" + LevelFile.Extension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        foreach (var f in files)
        {
            var read = LoadForEditing(f, out var problem);
            var lv = problem is null ? read : null;
            list.Add(new LevelEntry(Path.GetFileName(f), f, false, lv, problem, lv is null ? read : null));
        }
        return list;
    }

    /// <summary>The sample levels shipped inside the game, by file name.</summary>
    public static IEnumerable<(string name, string text)> Samples()
    {
        var asm = typeof(CustomLevels).Assembly;
        foreach (var res in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!res.EndsWith(LevelFile.Extension, StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s, Encoding.UTF8);
            // "Delve.levels.gatehouse.level" -> "gatehouse.level"
            var parts = res.Split('.');
            yield return (parts[^2] + LevelFile.Extension, r.ReadToEnd());
        }
    }

    /// <summary>A file name for a level name: its letters and digits, lower case, with dashes between words.</summary>
    public static string FileNameFor(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name.Trim().ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        var s = sb.ToString().Trim('-');
        return (s.Length == 0 ? "level" : s) + LevelFile.Extension;
    }

    /// <summary>
    /// <c>--level FILE</c> and <c>--edit FILE</c>: reads the file and has the run start in the play scene or the
    /// editor. Returns the exit status when the file is refused (with its first fault on <paramref name="stderr"/>).
    /// </summary>
    public static int? FromCommandLine(string? level, string? edit, HostOptions o, GameSetup setup, TextWriter stderr)
    {
        if ((level ?? edit) is not { } path) return null;
        if (level is not null && edit is not null) { stderr.WriteLine("delve: --level and --edit cannot be combined"); return 2; }
        if (NamesAFolder(path))
        {
            string what = Directory.Exists(path) ? "is a folder" : "names a folder";
            stderr.WriteLine($"delve: {path}: {what}; {(level is not null ? "--level" : "--edit")} expects a level file{ExampleIn(path)}");
            return 2;
        }
        if (edit is not null && !File.Exists(path))
        {
            // a new level, saved where it was asked for
            var fresh = new LevelFile { name = NameFor(path) };
            setup.prepare = e => Of(e).editing = new LevelEditor.Document(fresh, Path.GetFullPath(path), "MainMenu");
            o.Scene = LevelEditor.SceneName;
            o.SceneGiven = true;
            return null;
        }
        var lv = edit is not null ? LoadForEditing(path, out var problem) : Load(path, out problem);
        if (lv is null)
        {
            stderr.WriteLine($"delve: {path}: {problem}");
            return 2;
        }
        if (edit is not null)
        {
            // the editor shows the fault on its cell and keeps the level from a test run until it is mended
            if (problem is not null) stderr.WriteLine($"delve: {path}: {problem} (opened in the editor to be mended)");
            setup.prepare = e => Of(e).editing = new LevelEditor.Document(lv, Path.GetFullPath(path), "MainMenu");
            o.Scene = LevelEditor.SceneName;
        }
        else
        {
            string key = Path.GetFileName(path);
            setup.prepare = e =>
            {
                var s = Of(e);
                s.play = lv;
                s.playKey = key;
                s.home = ListScene;
            };
            o.Scene = PlayScene;
        }
        o.SceneGiven = true;
        return null;
    }

    /// <summary>A folder, or a path written as one ("levels/"): a new level could not be saved there either.</summary>
    private static bool NamesAFolder(string path) =>
        FileCheck.KindOf(path) == FileKind.Directory || Path.EndsInDirectorySeparator(path);

    /// <summary>", such as levels/a.level" when the folder holds level files, so the player sees what to give.</summary>
    private static string ExampleIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return " (a " + LevelFile.Extension + " file)";
            var files = Directory.GetFiles(folder, "*" + LevelFile.Extension);
            if (files.Length == 0) return " (a " + LevelFile.Extension + " file), and the folder holds none";
            Array.Sort(files, StringComparer.OrdinalIgnoreCase);
            return ", such as " + Path.Join(folder, Path.GetFileName(files[0]));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return " (a " + LevelFile.Extension + " file)";
        }
    }

    /// <summary>A level name from a file name: "my-first.level" gives "My first".</summary>
    private static string NameFor(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path).Replace('-', ' ').Replace('_', ' ').Trim();
        if (stem.Length == 0) return "Untitled";
        if (stem.Length > LevelFile.MaxNameLength) stem = stem[..LevelFile.MaxNameLength];
        var sb = new StringBuilder(stem.Length);
        foreach (var ch in stem) sb.Append(ch is >= ' ' and <= '~' ? ch : ' ');
        sb[0] = char.ToUpperInvariant(sb[0]);
        return sb.ToString();
    }

    // ------------------------------------------------------------------ playing one

    /// <summary>Plays <paramref name="level"/> next, its best score kept under <paramref name="key"/>; its panels
    /// lead back to <paramref name="home"/>.</summary>
    public static void Play(Engine e, LevelFile level, string key, string home)
    {
        var s = Of(e);
        s.play = level;
        s.playKey = key;
        s.home = home;
        s.cleared = 0;
        e.Scenes.LoadScene(PlayScene);
    }

    private sealed class Run(Engine engine, Session session) : IOffRoadRun
    {
        // read once: the game-over panel asks every frame
        private int? best;

        public int Level => session.play?.difficulty ?? 0;
        public int Best => best ??= CustomScores.Best(engine, session.playKey);
        public string HomeScene => session.home;
        public bool Record(int score, bool cleared)
        {
            if (cleared) session.cleared++;
            bool better = score > Best;
            // held in memory even when it cannot be written, so it is not tried again and again
            if (better) best = score;
            return better && CustomScores.Record(engine, session.playKey, score);
        }
    }

    private static void BuildPlay(Engine e)
    {
        var s = Of(e);
        if (s.play is null)
        {
            // nothing chosen (a scene name typed on the command line): the list to choose from
            CustomLevelsScreen.Build(e);
            return;
        }
        var file = s.play;
        e.Build(() =>
        {
            LevelScenes.Build(e, file.Settings(), file.Definition);
            var gc = e.FindObjectOfType<GameControl>();
            if (gc != null)
            {
                gc.offRoad = new Run(e, s);
                gc.maxLives = file.lives;
                ReplaceCompletePanel(e, gc, file);
                ReplaceIntro(e, gc, file);
                // the selection frame is drawn last in its canvas, over the new panels' buttons too
                var canvas = gc.ui.introPanel != null ? gc.ui.introPanel.transform.parent?.gameObject : null;
                if (canvas is not null)
                {
                    foreach (var child in canvas.Children)
                        if (child.name == "Cursor") e.Destroy(child);
                    Widgets.Cursor(e, canvas);
                }
                // the top ten are runs of the road: a custom level's game over keeps only its own best
                if (gc.ui.gameOverPanel != null && gc.ui.gameOverPanel.GetComponent<GameOverScores>() is { } table) table.enabled = false;
                // the panels lead back to the list or the editor, not to the main menu
                foreach (var panel in new[] { gc.ui.pausePanel, gc.ui.gameOverPanel })
                    if (panel != null) Relabel(panel, "MenuButton", "BACK");
            }
            var gm = e.FindObjectOfType<GameMaster>();
            if (gm != null) gm.pace = file.pace;
            PlaceCast(e, file);
        });
    }

    /// <summary>The hand-placed cast at its cells, placed afresh on every build of the grid as a road level's is.
    /// One placed in dirt digs its lair there (or at the nearest plain dirt, should a jewel or rock lie on it).</summary>
    public static void PlaceCast(Engine e, LevelFile file)
    {
        if (file.cast.Count == 0) return;
        var placed = e.CreateObject("PlacedCast").AddComponent<PlacedCast>();
        foreach (var c in file.cast)
        {
            var template = c.kind switch
            {
                CastKind.Worm => CastScene.worm,
                CastKind.EnemyWorm => CastScene.enemyWorm,
                _ => CastScene.enemyDigger2,
            };
            placed.placements.Add(new Placement(template, c.row, c.col, InDirt: LevelFile.IsDirt(file.layout[c.row][c.col])));
        }
    }

    /// <summary>A custom level's end: its name, the score against its best, play again or go back.</summary>
    private static void ReplaceCompletePanel(Engine e, GameControl gc, LevelFile file)
    {
        var old = gc.ui.levelCompletedPanel;
        var canvas = old != null ? old.transform.parent?.gameObject : null;
        if (canvas is null) return;
        e.Destroy(old);
        var root = Widgets.Backdrop(e, canvas, "CustomCompletePanel");
        var panel = root.AddComponent<CustomCompletePanel>();
        const int w = 184, h = 100;
        float cx = (LevelScenes.GridLeft + LevelScenes.GridRight) / 2f, cy = (LevelScenes.GridTop + LevelScenes.GridBottom) / 2f;
        var box = Widgets.Box(e, root, "CustomCompleteBox", cx - w / 2f, cy - h / 2f, w, h);
        Widgets.Label(e, box, file.name.ToUpperInvariant(), 0, 8, w, Light);
        Widgets.Label(e, box, "CLEARED!", 0, 19, w, Gold, scale: 2);
        panel.scoreLabel = Widgets.Label(e, box, "", 0, 40, w, Light);
        panel.bestLabel = Widgets.Label(e, box, "", 0, 52, w, Gold);
        float left = 8, right = w - 8 - Widgets.WideButtonWidth;
        panel.firstButton = Widgets.Button(e, box, "AgainButton", "PLAY AGAIN", left, 70, panel.PlayAgain, wide: true).button;
        Widgets.Button(e, box, "BackButton", "BACK", right, 70, panel.Back, wide: true);
        root.SetActive(false);
        gc.ui.levelCompletedPanel = root;
    }

    /// <summary>The level's name where a road level shows its number.</summary>
    private static void ReplaceIntro(Engine e, GameControl gc, LevelFile file)
    {
        var old = gc.ui.introPanel;
        var canvas = old != null ? old.transform.parent?.gameObject : null;
        if (canvas is null) return;
        e.Destroy(old);
        const int w = 160, h = 52;
        float cx = (LevelScenes.GridLeft + LevelScenes.GridRight) / 2f, cy = (LevelScenes.GridTop + LevelScenes.GridBottom) / 2f;
        var box = Widgets.Box(e, canvas, "IntroPanel", cx - w / 2f, cy - h / 2f, w, h);
        Widgets.Label(e, box, CustomLevelsScreen.Fit(file.name.ToUpperInvariant(), 24), 0, 12, w, Gold);
        Widgets.Label(e, box, "GET READY!", 0, 34, w, Light);
        box.SetActive(false);
        gc.ui.introPanel = box;
    }

    private static void Relabel(GameObject root, string button, string label)
    {
        foreach (var child in root.Children)
        {
            if (child.name == button && child.Children.Count > 0 && child.Children[0].GetComponent<UIText>() is { } t) t.text = label;
            Relabel(child, button, label);
        }
    }

    /// <summary>The custom level's part of the state dump; null outside one.</summary>
    public static object? Dump(Engine e)
    {
        if (e.Scenes.ActiveScene != PlayScene) return null;
        var s = Of(e);
        if (s.play is null) return null;
        return new Dictionary<string, object?>
        {
            ["name"] = s.play.name,
            ["key"] = s.playKey,
            ["cleared"] = s.cleared,
            ["best"] = CustomScores.Best(e, s.playKey),
        };
    }
}

/// <summary>The end panel of a custom level.</summary>
public sealed class CustomCompletePanel : Behaviour
{
    public UIText? scoreLabel, bestLabel;
    public UIButton? firstButton;
    private GameControl? gameControl;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnEnable()
    {
        LevelComplete.SelectFirst(Engine, firstButton);
        if (gameControl == null) return;
        var gc = gameControl;
        int best = gc.offRoad?.Best ?? 0;
        if (scoreLabel != null) scoreLabel.text = "SCORE " + gc.DisplayedScore.ToString(CultureInfo.InvariantCulture);
        if (bestLabel != null) bestLabel.text = (gc.DisplayedScore >= best ? "NEW BEST " : "BEST ") + best.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayAgain() => Scenes.LoadScene(CustomLevels.PlayScene);
    public void Back() => Scenes.LoadScene(gameControl?.offRoad?.HomeScene ?? "MainMenu");
}
