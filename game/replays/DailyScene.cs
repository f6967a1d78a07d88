/*
 * Lays out the daily dig's screen in two steps that share arrays indexed by row. Build creates the
 * box, the blank labels and the WATCH buttons, and hands them to a DailyAttempts component along
 * with the date. That component's Start then reads the day's attempts and writes the texts and
 * replay paths. A WATCH button passes its row's path to ReplayHooks.Watch, and a row without a
 * path has its button hidden.
 */
using System.Globalization;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>DAILY: today's dig (its date and level), the day's best and its attempts with their replays, and PLAY.</summary>
public static class DailyScene
{
    public const string SceneName = "Daily";
    public const int Rows = 8;
    private const int BoxWidth = 232, BoxTop = 36, RowsTop = 58, RowStep = 12;

    public static void Register(Engine e) => e.Scenes.Register(SceneName, Build);

    private static void Build(Engine e)
    {
        e.Build(() =>
        {
            MenuScenes.AddCommon(e, 0f);
            MenuScenes.AddBackToMainMenu(e);
            var canvas = Widgets.Canvas(e, "DailyCanvas", 5);
            // Read once, so the heading, the level and the rows belong to the same day even if the
            // date changes while the scene is being built.
            var today = DailyDig.Today();
            var (level, _) = DailyDig.For(today);
            var box = Widgets.Box(e, canvas, "DailyBox", 240 - BoxWidth / 2f, BoxTop, BoxWidth, 184);
            Widgets.Label(e, box, "DAILY DIG", 0, 8, BoxWidth, Gold, scale: 2);
            Widgets.Label(e, box, DailyDig.Text(today) + "   LEVEL " + level.ToString("00", CultureInfo.InvariantCulture), 0, 28, BoxWidth, Light);
            var list = box.AddComponent<DailyAttempts>();
            list.date = DailyDig.Text(today);
            list.best = Widgets.Label(e, box, "", 0, 40, BoxWidth, Gold);
            for (int r = 0; r < Rows; r++)
            {
                list.rows[r] = Widgets.Label(e, box, "", 24, RowsTop + r * RowStep, 150, Light, align: 0f);
                // The lambda needs its own copy: a for loop's variable is shared, so each button
                // would otherwise read files[8], past the end. The path is looked up at the click,
                // since files is still empty here.
                int row = r;
                var go = Widgets.Rect(e, box, "WatchAttempt" + r, BoxWidth - 54, RowsTop + r * RowStep - 1, 30, RowStep);
                go.AddComponent<UIButton>().onClick.Add(() => ReplayHooks.Watch(e, list.files[row]));
                Widgets.Label(e, go, "WATCH", 0, 1, 30, Dim);
                list.watch[r] = go;
            }
            var play = Widgets.Button(e, canvas, "PlayButton", "PLAY", 208, 226, () => DailyDig.StartFromMenu(e)).button;
            Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, () => e.Scenes.LoadScene("MainMenu"));
            e.UI.Selected = play;
            Widgets.Cursor(e, canvas);
        });
    }

    /// <summary>Fills the day's rows from the daily book once the scene stands (the data folder is known then).</summary>
    public sealed class DailyAttempts : Behaviour
    {
        public string date = "";
        public UIText? best;
        public readonly UIText?[] rows = new UIText?[Rows];
        public readonly GameObject?[] watch = new GameObject?[Rows];
        public readonly string?[] files = new string?[Rows];

        protected override void Start()
        {
            var book = DailyBook.Read(Engine);
            // the newest first
            var attempts = book.Of(date).Reverse().Take(Rows).ToArray();
            if (best != null) best.text = attempts.Length == 0 ? "NO ATTEMPT YET TODAY" : "BEST " + book.Best(date).ToString(CultureInfo.InvariantCulture);
            var dir = ReplayKeeper.Folder(Engine);
            for (int r = 0; r < Rows; r++)
            {
                // With 3 attempts, rows 3 to 7 get null here, which blanks their text and hides
                // their button.
                var a = r < attempts.Length ? attempts[r] : null;
                if (rows[r] is { } t) t.text = a is null ? "" : $"{a.score,5}  {a.end.ToUpperInvariant()}";
                // A path is kept only if the attempt names a replay and that file exists now.
                files[r] = a is not null && dir is not null && a.replay != "-" && File.Exists(Path.Combine(dir, a.replay)) ? Path.Combine(dir, a.replay) : null;
                watch[r]?.SetActive(files[r] is not null);
            }
        }
    }
}
