using System.Globalization;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// The CUSTOM LEVELS screen: the samples and the files of the levels folder, a page at a time. A valid level
/// plays on a click and opens in the editor from its EDIT button; an invalid one shows its first fault.
/// </summary>
public static class CustomLevelsScreen
{
    public const int PerPage = 6;
    public const int RowHeight = 30;

    private static readonly Color Fault = Palette.Get('R');

    public static void Build(Engine e)
    {
        e.Build(() =>
        {
            MenuScenes.AddCommon(e, 0f);
            MenuScenes.AddBackToMainMenu(e);
            var session = CustomLevels.Of(e);
            var entries = CustomLevels.List(e);
            var scores = CustomScores.Load(e);
            int pages = Math.Max(1, (entries.Count + PerPage - 1) / PerPage);
            int page = Math.Clamp(session.listPage, 0, pages - 1);
            session.listPage = page;

            var canvas = Widgets.Canvas(e, "CustomLevelsCanvas", 5);
            Widgets.Label(e, canvas, "CUSTOM LEVELS", 0, 10, 480, Gold, scale: 2);
            var folder = CustomLevels.Folder(e);
            Widgets.Label(e, canvas, Fit("FILES GO IN " + (folder ?? "(NO DATA FOLDER)"), 76), 0, 28, 480, Dim);

            var box = Widgets.Box(e, canvas, "LevelList", 40, 38, 400, PerPage * RowHeight + 12);
            UIButton? first = null;
            for (int i = 0; i < PerPage; i++)
            {
                int n = page * PerPage + i;
                if (n >= entries.Count) break;
                var b = AddRow(e, box, entries[n], scores, 6, 6 + i * RowHeight);
                first ??= b;
            }
            if (entries.Count == 0) Widgets.Label(e, box, "NO LEVELS YET: MAKE ONE IN THE EDITOR", 0, 80, 400, Light);

            Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, () => e.Scenes.LoadScene("MainMenu"));
            Widgets.Button(e, canvas, "NewButton", "NEW LEVEL", 412 - 16, 244, () => LevelEditor.Open(e, new LevelFile(), null, CustomLevels.ListScene), wide: true);
            if (pages > 1)
            {
                // centred under the rows and made first, NEXT is where Down from the last row goes: as near as PREV,
                // it wins the tie. A page turn that would go nowhere cannot be chosen
                Widgets.Button(e, canvas, "NextButton", "NEXT", 230, 244, () => Turn(e, 1)).button.interactable = page < pages - 1;
                Widgets.Label(e, canvas, (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture), 178, 250, 52, Light);
                Widgets.Button(e, canvas, "PrevButton", "PREV", 114, 244, () => Turn(e, -1)).button.interactable = page > 0;
            }
            Widgets.Label(e, canvas, KeyNames.ConfirmHint(e.Input.Bindings), 0, 234, 480, Dim);
            Widgets.Cursor(e, canvas);
            if (first is not null) e.UI.Selected = first;
        });
    }

    private static void Turn(Engine e, int by)
    {
        CustomLevels.Of(e).listPage += by;
        e.Scenes.LoadScene(CustomLevels.ListScene);
    }

    /// <summary>One file: a wide button that plays it, with its name, author and best score, and an EDIT button;
    /// or, for a file that cannot be played, its name and its first fault.</summary>
    private static UIButton? AddRow(Engine e, GameObject box, LevelEntry entry, Dictionary<string, int> scores, float x, float y)
    {
        string tag = entry.sample ? "  (SAMPLE)" : "";
        if (entry.level is not { } lv)
        {
            // where the fault is on the first line, what it is on the second; the whole width unless the editor can mend it
            var mend = entry.mendable;
            var bad = Widgets.Rect(e, box, "Row:" + entry.FileName, x, y, mend is null ? 388 : 316, RowHeight - 4);
            Widgets.Fill(bad, Palette.Get('T'));
            string fault = entry.fault ?? "";
            int colon = fault.IndexOf(": ", StringComparison.Ordinal);
            string where = colon > 0 && fault.StartsWith("line ", StringComparison.Ordinal) ? fault[..colon] : "";
            string what = where.Length > 0 ? fault[(colon + 2)..] : fault;
            int chars = mend is null ? 63 : 51;
            Widgets.Label(e, bad, Fit(entry.FileName + tag + (where.Length > 0 ? "   " + where.ToUpperInvariant() : ""), chars), 4, 3, 380, Light, 0f);
            Widgets.Label(e, bad, Fit(what, chars), 4, 14, 380, Fault, 0f);
            if (mend is not null)
            {
                string mendPath = entry.path;
                Widgets.Button(e, box, "Edit:" + entry.FileName, "EDIT", x + 322, y + 4, () => LevelEditor.Open(e, mend.Clone(), mendPath, CustomLevels.ListScene));
            }
            return null;
        }
        var row = Widgets.Rect(e, box, "Row:" + entry.FileName, x, y, 316, RowHeight - 4);
        Widgets.Fill(row, Palette.Get('g'));
        var button = row.AddComponent<UIButton>();
        button.normalTint = new Color(215, 212, 225);
        button.hoverTint = Color.White;
        button.pressedTint = new Color(170, 168, 176);
        string key = entry.key;
        var level = lv;
        button.onClick.Add(() => CustomLevels.Play(e, level, key, CustomLevels.ListScene));
        string by = lv.author.Length > 0 ? " BY " + lv.author.ToUpperInvariant() : "";
        Widgets.Label(e, row, Fit(lv.name.ToUpperInvariant() + by, 50), 4, 3, 308, Gold, 0f);
        int best = scores.GetValueOrDefault(key);
        string info = entry.FileName + tag + "   BEST " + best.ToString(CultureInfo.InvariantCulture);
        Widgets.Label(e, row, Fit(info, 51), 4, 14, 308, Dim, 0f);
        string? path = entry.sample ? null : entry.path;
        Widgets.Button(e, box, "Edit:" + entry.FileName, "EDIT", x + 322, y + 4, () => LevelEditor.Open(e, level.Clone(), path, CustomLevels.ListScene));
        return button;
    }

    /// <summary>At most <paramref name="max"/> characters: a longer text keeps its start and ends in "...".</summary>
    public static string Fit(string s, int max) => s.Length <= max ? s : s[..(max - 3)] + "...";
}
