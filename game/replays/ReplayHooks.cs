using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The ways into the viewer and the daily dig from the game's screens: each a button and where it leads.</summary>
public static class ReplayHooks
{
    private sealed class Request { public string? file; }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Request> requests = new();

    /// <summary>Asks for <paramref name="file"/> to be watched once the frame is over.</summary>
    public static void Watch(Engine e, string? file)
    {
        if (file is null)
        {
            e.Log.Info("no replay to watch");
            return;
        }
        requests.GetOrCreateValue(e).file = file;
    }

    /// <summary>The replay asked for, taken: the viewer opens it.</summary>
    public static string? TakeRequest(Engine e)
    {
        if (!requests.TryGetValue(e, out var r) || r.file is null) return null;
        var f = r.file;
        r.file = null;
        return f;
    }

    /// <summary>A file dropped onto the window: a replay opens in the viewer, a level file is played; anything else is logged.</summary>
    public static void Dropped(Engine e, GameSetup setup, string path)
    {
        if (path.EndsWith(ReplayFile.Extension, StringComparison.OrdinalIgnoreCase)) setup.viewerFile = path;
        else if (path.EndsWith(LevelFile.Extension, StringComparison.OrdinalIgnoreCase))
        {
            if (CustomLevels.Load(path, out var problem) is { } level) CustomLevels.Play(e, level, Path.GetFileName(path), CustomLevels.ListScene);
            else e.Log.Info($"{path}: cannot be played: {problem}");
        }
        else e.Log.Info($"{path}: dropped, but it is neither a replay nor a level file");
    }

    /// <summary>The main menu's DAILY and LAST GAME.</summary>
    public static void AddToMainMenu(Engine e, GameObject canvas)
    {
        Widgets.Button(e, canvas, "DailyButton", "DAILY", 412, 200, () => e.Scenes.LoadScene(DailyScene.SceneName));
        Widgets.Button(e, canvas, "LastGameButton", "LAST GAME", 4, 168, () => Watch(e, ReplayKeeper.Newest(e)));
    }

    /// <summary>WATCH under an end panel's box: the attempt that has just ended.</summary>
    public static void AddToPanel(Engine e, GameObject panel, float x, float y) =>
        Widgets.Button(e, panel, "WatchButton", "WATCH", x, y, () => Watch(e, ReplayKeeper.Find(e)?.LastPath));

    /// <summary>WATCH beside each row of the high-score table that has its replay kept.</summary>
    public static void AddToTable(Engine e, GameObject box, float x, float top, float step)
    {
        var rows = box.AddComponent<RowReplays>();
        for (int r = 0; r < ScoreTable.Size; r++)
        {
            int rank = r;
            var go = Widgets.Rect(e, box, "WatchRow" + r, x, top + r * step - 1, 30, step);
            var b = go.AddComponent<UIButton>();
            b.onClick.Add(() => Watch(e, rows.files[rank]));
            Widgets.Label(e, go, "WATCH", 0, 1, 30, Dim);
            rows.buttons[r] = go;
        }
    }

    /// <summary>Shows a row's WATCH only while its replay is kept.</summary>
    public sealed class RowReplays : Behaviour
    {
        public readonly GameObject?[] buttons = new GameObject?[ScoreTable.Size];
        public readonly string?[] files = new string?[ScoreTable.Size];

        protected override void Start()
        {
            var table = ScoreBook.instance?.Table;
            for (int r = 0; r < ScoreTable.Size; r++)
            {
                files[r] = table is not null && r < table.Count ? ReplayKeeper.ForRow(Engine, table[r]) : null;
                buttons[r]?.SetActive(files[r] is not null);
            }
        }
    }
}
