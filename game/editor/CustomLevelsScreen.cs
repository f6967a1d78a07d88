using System.Globalization;
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>
/// The CUSTOM LEVELS screen: the samples and the files of the levels folder, a page at a time. A valid level
/// plays on a click and opens in the editor from its EDIT button; an invalid one shows its first fault. FILE
/// beside a level renames, duplicates or deletes it (into the bin, from which it can be brought back).
/// </summary>
public static class CustomLevelsScreen
{
    public const int PerPage = 6;
    public const int RowHeight = 30;
    /// <summary>Characters of the small font across a row's text.</summary>
    private const int RowChars = 41;

    private static readonly Color Fault = Palette.Get('R');

    public static void Build(Engine e)
    {
        e.Build(() =>
        {
            MenuScenes.AddCommon(e, 0f);
            var session = CustomLevels.Of(e);
            var entries = CustomLevels.List(e);
            var scores = CustomScores.Load(e);
            int pages = Math.Max(1, (entries.Count + PerPage - 1) / PerPage);
            int page = Math.Clamp(session.listPage, 0, pages - 1);
            session.listPage = page;

            var canvas = Widgets.Canvas(e, "CustomLevelsCanvas", 5);
            var control = canvas.AddComponent<CustomLevelsControl>();
            Widgets.Label(e, canvas, "CUSTOM LEVELS", 0, 10, 480, Gold, scale: 2);
            var folder = CustomLevels.Folder(e);
            Widgets.Label(e, canvas, "FILES GO IN " + (folder is null ? "(NO DATA FOLDER)" : FitPath(folder, 76 - 12)), 0, 28, 480, Dim);

            var box = Widgets.Box(e, canvas, "LevelList", 40, 38, 400, PerPage * RowHeight + 12);
            UIButton? first = null;
            for (int i = 0; i < PerPage; i++)
            {
                int n = page * PerPage + i;
                if (n >= entries.Count) break;
                var b = AddRow(e, box, control, entries[n], scores, 6, 6 + i * RowHeight);
                first ??= b;
            }
            if (entries.Count == 0) Widgets.Label(e, box, "NO LEVELS YET: MAKE ONE IN THE EDITOR", 0, 80, 400, Light);

            Widgets.Button(e, canvas, "BackButton", "BACK", 4, 244, () => e.Scenes.LoadScene("MainMenu"));
            if (pages > 1)
            {
                // PREV and NEXT side by side under the rows; a page turn that would go nowhere cannot be chosen
                Widgets.Button(e, canvas, "PrevButton", "PREV", 80, 244, () => Turn(e, -1)).button.interactable = page > 0;
                Widgets.Label(e, canvas, (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture), 144, 250, 52, Light);
                Widgets.Button(e, canvas, "NextButton", "NEXT", 196, 244, () => Turn(e, 1)).button.interactable = page < pages - 1;
            }
            Widgets.Button(e, canvas, "FolderButton", "OPEN FOLDER", 300, 244, control.OpenFolder, wide: true).button.interactable = folder is not null;
            Widgets.Button(e, canvas, "NewButton", "NEW LEVEL", 396, 244, () => LevelEditor.Open(e, new LevelFile(), null, CustomLevels.ListScene), wide: true);
            if (session.trashed is not null)
                Widgets.Button(e, canvas, "BringBackButton", "BRING BACK", 396, 6, control.BringBack, wide: true);
            control.status = Widgets.Label(e, canvas, "", 0, 234, 480, Dim);
            control.Say(session.listStatus ?? KeyNames.ConfirmHint(e.Input.Bindings), session.listStatus is not null);
            session.listStatus = null;
            Widgets.Cursor(e, canvas);
            control.BuildPanels();
            if (first is not null) e.UI.Selected = first;
        });
    }

    private static void Turn(Engine e, int by)
    {
        CustomLevels.Of(e).listPage += by;
        e.Scenes.LoadScene(CustomLevels.ListScene);
    }

    /// <summary>One file: a wide button that plays it, with its name, author and best score, an EDIT button and a
    /// FILE button; or, for a file that cannot be played, its name and its first fault wrapped under it.</summary>
    private static UIButton? AddRow(Engine e, GameObject box, CustomLevelsControl control, LevelEntry entry, Dictionary<string, int> scores, float x, float y)
    {
        string tag = entry.sample ? "  (SAMPLE)" : "";
        Widgets.Button(e, box, "File:" + entry.FileName, "FILE", x + 326, y + 4, () => control.OpenFile(entry, 38 + y));
        if (entry.level is not { } lv)
        {
            // where the fault is on the first line, what it is on the next two; the EDIT button's room too unless
            // the editor can mend it
            var mend = entry.mendable;
            int width = mend is null ? 320 : 252;
            var bad = Widgets.Rect(e, box, "Row:" + entry.FileName, x, y, width, RowHeight - 4);
            Widgets.Fill(bad, Palette.Get('T'));
            string fault = entry.fault ?? "";
            int colon = fault.IndexOf(": ", StringComparison.Ordinal);
            string where = colon > 0 && fault.StartsWith("line ", StringComparison.Ordinal) ? fault[..colon] : "";
            string what = where.Length > 0 ? fault[(colon + 2)..] : fault;
            int chars = (width - 8) / (GameFont.GlyphWidth + 1);
            string place = where.Length > 0 ? "  " + where.ToUpperInvariant() : "";
            Widgets.Label(e, bad, Fit(entry.FileName, chars - place.Length) + place, 4, 2, width - 8, Light, 0f);
            var lines = Wrap(what, chars, 2);
            for (int i = 0; i < lines.Count; i++) Widgets.Label(e, bad, lines[i], 4, 10 + i * 8, width - 8, Fault, 0f);
            if (mend is not null)
            {
                string mendPath = entry.path;
                Widgets.Button(e, box, "Edit:" + entry.FileName, "EDIT", x + 258, y + 4, () => LevelEditor.Open(e, mend.Clone(), mendPath, CustomLevels.ListScene));
            }
            return null;
        }
        var row = Widgets.Rect(e, box, "Row:" + entry.FileName, x, y, 252, RowHeight - 4);
        Widgets.Fill(row, Palette.Get('g'));
        var button = row.AddComponent<UIButton>();
        button.normalTint = new Color(215, 212, 225);
        button.hoverTint = Color.White;
        button.pressedTint = new Color(170, 168, 176);
        string key = entry.key;
        var level = lv;
        button.onClick.Add(() => CustomLevels.Play(e, level, key, CustomLevels.ListScene));
        string by = lv.author.Length > 0 ? " BY " + lv.author.ToUpperInvariant() : "";
        Widgets.Label(e, row, Fit(lv.name.ToUpperInvariant() + by, RowChars), 4, 3, 244, Gold, 0f);
        int best = scores.GetValueOrDefault(key);
        string after = tag + "  BEST " + best.ToString(CultureInfo.InvariantCulture);
        Widgets.Label(e, row, Fit(entry.FileName, RowChars - after.Length) + after, 4, 14, 244, Dim, 0f);
        string? path = entry.sample ? null : entry.path;
        string? origin = entry.sample ? "SAMPLE " + entry.FileName : null;
        Widgets.Button(e, box, "Edit:" + entry.FileName, "EDIT", x + 258, y + 4, () => LevelEditor.Open(e, level.Clone(), path, CustomLevels.ListScene, origin));
        return button;
    }

    /// <summary>At most <paramref name="max"/> characters: a longer text keeps its start and ends in "...".</summary>
    public static string Fit(string s, int max) => s.Length <= max ? s : s[..Math.Max(0, max - 3)] + "...";

    /// <summary>A path of at most <paramref name="max"/> characters: a longer one keeps its end (the folder that
    /// matters) and starts with "...".</summary>
    public static string FitPath(string s, int max) => s.Length <= max ? s : "..." + s[^Math.Max(0, max - 3)..];

    /// <summary>The text in lines of at most <paramref name="width"/> characters, broken between words; the last of
    /// <paramref name="maxLines"/> ends in "..." should more be left.</summary>
    public static List<string> Wrap(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        int at = 0;
        while (at < text.Length && lines.Count < maxLines)
        {
            int left = text.Length - at;
            if (left <= width) { lines.Add(text[at..]); at = text.Length; break; }
            int cut = text.LastIndexOf(' ', at + width, width);
            if (cut <= at) cut = at + width;
            lines.Add(text[at..cut].TrimEnd());
            at = cut;
            while (at < text.Length && text[at] == ' ') at++;
        }
        if (at < text.Length && lines.Count > 0) lines[^1] = Fit(lines[^1] + " " + text[at..], width);
        return lines;
    }
}

/// <summary>
/// The custom levels screen's keys and panels: what FILE offers for a level (rename, duplicate, delete), the
/// question before a delete, the name typed for a rename, the way back from a delete, and the levels folder shown
/// in the desktop's file manager.
/// </summary>
public sealed class CustomLevelsControl : Behaviour
{
    public UIText? status;
    internal NameField? nameField;
    internal Question? question;
    private GameObject? filePanel;
    private UIText? fileTitle;
    private UIButton? renameButton, deleteButton, duplicateButton;
    private LevelEntry? chosen;
    private GameObject? fileBox;
    private const int FileBoxW = 316, FileBoxH = 60;

    internal void BuildPanels()
    {
        var e = Engine;
        var panels = Widgets.Canvas(e, "CustomPanels", 10);
        filePanel = Widgets.Backdrop(e, panels, "FilePanel");
        const int w = FileBoxW, h = FileBoxH;
        var box = fileBox = Widgets.Box(e, filePanel, "FileBox", 240 - w / 2f, 120 - h / 2f, w, h);
        fileTitle = Widgets.Label(e, box, "", 0, 10, w, Gold);
        float gap = (w - 4 * Widgets.ButtonWidth) / 5f;
        renameButton = Widgets.Button(e, box, "RenameButton", "RENAME", gap, 30, Rename).button;
        duplicateButton = Widgets.Button(e, box, "DuplicateButton", "DUPLICATE", gap * 2 + Widgets.ButtonWidth, 30, Duplicate).button;
        deleteButton = Widgets.Button(e, box, "DeleteFileButton", "DELETE", gap * 3 + 2 * Widgets.ButtonWidth, 30, AskDelete).button;
        Widgets.Button(e, box, "FileCancelButton", "CANCEL", gap * 4 + 3 * Widgets.ButtonWidth, 30, CloseAll);
        filePanel.SetActive(false);
        nameField = new NameField(e, panels, 240, 135);
        question = Question.In(e, panels, "PromptPanel", 240, 120);
        Widgets.Cursor(e, panels);
    }

    private bool AnyPanelOpen => (filePanel != null && filePanel.ActiveSelf) || nameField is { IsOpen: true } || question is { IsOpen: true };

    protected override void Update()
    {
        var input = Input;
        if (nameField is { IsOpen: true } field)
        {
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB)) CloseAll();
            else field.Update(input, Time.unscaledDeltaTime);
            return;
        }
        if (!input.GetActionDown(InputAction.Back)) return;
        if (AnyPanelOpen) CloseAll();
        else Scenes.LoadScene("MainMenu");
    }

    public void Say(string text, bool news = false)
    {
        if (status == null) return;
        status.text = CustomLevelsScreen.Fit(text, 80);
        status.color = news ? Gold : Dim;
    }

    /// <summary>FILE beside a level: what can be done with its file. A sample is the game's own: it can only be copied.</summary>
    public void OpenFile(LevelEntry entry, float rowTop = 120)
    {
        CloseAll();
        chosen = entry;
        if (filePanel == null) return;
        // beside its row, which stays in sight: under it, or over it near the bottom
        if (fileBox != null)
        {
            float top = rowTop + CustomLevelsScreen.RowHeight + FileBoxH <= 236 ? rowTop + CustomLevelsScreen.RowHeight - 2 : rowTop - FileBoxH - 2;
            fileBox.GetComponent<UIRect>()!.position = new System.Numerics.Vector2(240 - FileBoxW / 2f, top);
        }
        if (fileTitle != null) fileTitle.text = CustomLevelsScreen.Fit(entry.FileName + (entry.sample ? "  (SAMPLE: DUPLICATE IT TO CHANGE IT)" : ""), 50);
        if (renameButton != null) renameButton.interactable = !entry.sample;
        if (deleteButton != null) deleteButton.interactable = !entry.sample;
        filePanel.SetActive(true);
        Engine.UI.Selected = entry.sample ? duplicateButton : renameButton;
    }

    public void CloseAll()
    {
        if (filePanel != null) filePanel.SetActive(false);
        nameField?.Close();
        question?.Close();
        Engine.UI.Selected = null;
    }

    private void Rename()
    {
        if (chosen is not { sample: false } entry) return;
        CloseAll();
        AskName(entry, Path.GetFileNameWithoutExtension(entry.FileName), null);
    }

    /// <summary>The new name typed; a name that cannot be had keeps the field open with what it holds and why.</summary>
    private void AskName(LevelEntry entry, string start, string? refused)
    {
        if (nameField is not { } field) return;
        field.Open("RENAME " + CustomLevelsScreen.Fit(entry.FileName, 30), start, 24, true, name =>
        {
            if (CustomLevels.Rename(entry.path, name, out var renamed, out var problem))
                Reload("RENAMED " + entry.FileName + " TO " + Path.GetFileName(renamed));
            else AskName(entry, name, "NOT RENAMED: " + (problem ?? "").ToUpperInvariant());
        });
        if (refused is not null) field.Refuse(refused);
    }

    private void Duplicate()
    {
        if (chosen is not { } entry) return;
        CloseAll();
        if (CustomLevels.Duplicate(Engine, entry, out var copy, out var problem)) Reload("COPIED " + entry.FileName + " AS " + Path.GetFileName(copy));
        else Say("NOT COPIED: " + problem, true);
    }

    private void AskDelete()
    {
        if (chosen is not { sample: false } entry) return;
        CloseAll();
        question?.Ask("DELETE " + CustomLevelsScreen.Fit(entry.FileName, 32) + "?", 1,
            ("DELETE", () =>
            {
                if (!CustomLevels.MoveToTrash(Engine, entry.path, out var trashed, out var problem)) { Say("NOT DELETED: " + problem, true); return; }
                CustomLevels.Of(Engine).trashed = (trashed!, entry.path);
                Reload("DELETED " + entry.FileName + ": KEPT IN " + CustomLevels.FolderName + "/" + CustomLevels.TrashName + ", BRING BACK RESTORES IT");
            }
        ),
            ("CANCEL", null));
    }

    /// <summary>The level deleted last goes back where it was (beside it, should that name be taken again).</summary>
    public void BringBack()
    {
        var session = CustomLevels.Of(Engine);
        if (session.trashed is not { } t) return;
        try
        {
            var dir = Path.GetDirectoryName(t.from) ?? "";
            var to = File.Exists(t.from) ? CustomLevels.FreeName(dir, Path.GetFileNameWithoutExtension(t.from), "") : t.from;
            File.Move(t.trash, to);
            session.trashed = null;
            Reload("BROUGHT BACK " + Path.GetFileName(to));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say("NOT BROUGHT BACK: " + ex.Message, true);
        }
    }

    /// <summary>The levels folder in the desktop's file manager (made first, should it not be there yet).</summary>
    public void OpenFolder()
    {
        if (CustomLevels.Folder(Engine) is not { } dir) { Say("NO DATA FOLDER", true); return; }
        string? problem;
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Say("THE FOLDER CANNOT BE MADE: " + ex.Message, true); return; }
        if (Engine.Desktop.OpenFolder(dir, out problem)) Say("THE LEVELS FOLDER IS OPEN IN THE FILE MANAGER", true);
        else Say("NOT OPENED: " + problem, true);
    }

    private void Reload(string message)
    {
        CustomLevels.Of(Engine).listStatus = message;
        Scenes.LoadScene(CustomLevels.ListScene);
    }

    /// <summary>For tests: the line under the list.</summary>
    public string Status => status?.text ?? "";
}
