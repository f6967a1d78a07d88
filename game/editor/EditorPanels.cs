/*
 * Builds the widgets of the level editor's screen and hands the ones that change later to a
 * LevelEditorControl. Build lays the fixed labels and commands on one canvas, then has Header,
 * Text and Prompt each make a panel on a second canvas. Nothing is kept here: labels, buttons and
 * panel roots go into the control's fields, and clicks call back into its methods. The control's
 * label and button arrays must therefore exist before Build runs.
 */
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The editor's screen parts: the lines above the grid, the commands down the right, the panels over the grid.</summary>
internal static class EditorPanels
{
    private const int CentreX = LevelScenes.GridCentreX, CentreY = LevelScenes.GridCentreY;

    /// <summary>What the keys do, on the line above the grid.</summary>
    public const string KeyHint = "SPACE PAINTS  A/D PIECE  BKSP UNDO  W REDO  S SAVE  P TEST  M HEADER";

    /// <summary>
    /// The panels get a canvas of their own, given 10 where the main one is given 5, and the cursor
    /// is added after all three so that it comes last among that canvas's children.
    /// </summary>
    public static void Build(Engine e, LevelEditorControl ed)
    {
        var canvas = Widgets.Canvas(e, "EditorCanvas", 5);
        ed.titleLabel = Widgets.Label(e, canvas, "EDITOR", 0, 4, 480, Gold);
        ed.statusLabel = Widgets.Label(e, canvas, "", 0, 16, 480, Light);
        Widgets.Label(e, canvas, KeyHint, 0, 29, 480, Dim);

        Widgets.Label(e, canvas, "PIECES", 0, 44, 72, Gold);
        // Made with no text; the control keeps the label so it can be filled in later.
        ed.pieceLabel = Widgets.Label(e, canvas, "", 0, 226, 72, Light);

        float x = 412;
        Widgets.Button(e, canvas, "TestButton", "TEST", x, 46, ed.TestPlay);
        Widgets.Button(e, canvas, "SaveButton", "SAVE", x, 68, ed.Save);
        Widgets.Button(e, canvas, "SaveAsButton", "SAVE AS", x, 90, ed.SaveAs);
        Widgets.Button(e, canvas, "UndoButton", "UNDO", x, 112, ed.Undo);
        Widgets.Button(e, canvas, "RedoButton", "REDO", x, 134, ed.Redo);
        Widgets.Button(e, canvas, "HeaderButton", "HEADER", x, 156, ed.OpenHeader);
        Widgets.Button(e, canvas, "BackButton", "BACK", x, 244, ed.Leave);

        var panels = Widgets.Canvas(e, "EditorPanels", 10);
        ed.headerPanel = Header(e, panels, ed);
        ed.textPanel = Text(e, panels, ed);
        ed.promptPanel = Prompt(e, panels, ed);
        Widgets.Cursor(e, panels);
    }

    /// <summary>
    /// Ten rows, 19 apart, start at y 28, so the last begins at 199 and its steppers end at 218,
    /// just above DONE at 220. Another row needs a taller box.
    /// </summary>
    private static GameObject Header(Engine e, GameObject canvas, LevelEditorControl ed)
    {
        var root = Widgets.Backdrop(e, canvas, "HeaderPanel");
        const int w = 232, h = 244;
        // taller than the grid: the whole screen's middle
        var box = Widgets.Box(e, root, "HeaderBox", CentreX - w / 2f, 135 - h / 2f, w, h);
        Widgets.Label(e, box, "HEADER", 0, 8, w, Gold, scale: 2);
        string[] names = { "NAME", "AUTHOR", "JEWELS", "ROCKS", "BONUS", "LIVES", "DIFFICULTY", "ENEMY STEP", "SPAWN FROM", "SPAWN TO" };
        for (int i = 0; i < names.Length; i++)
        {
            float y = 28 + i * 19;
            Widgets.Label(e, box, names[i], 10, y + 5, 70, Light, 0f);
            ed.headerValues[i] = Widgets.Label(e, box, "", 80, y + 5, 84, Gold, 0f);
            if (i < 2)
            {
                var edit = Widgets.Button(e, box, names[i] + "Edit", "CHANGE", w - 10 - Widgets.ButtonWidth, y, i == 0 ? ed.EditName : ed.EditAuthor).button;
                if (i == 0) ed.headerFirst = edit;
            }
            else
            {
                // Steppers count from the first row after NAME and AUTHOR: JEWELS is 0 and SPAWN
                // TO is 7. Reordering the names changes which number Step receives. It is a local
                // of the loop body because the lambdas run after the loop has ended.
                int which = i - 2;
                SmallButton(e, box, names[i] + "Less", "-", w - 58, y + 1, () => ed.Step(which, -1));
                SmallButton(e, box, names[i] + "More", "+", w - 30, y + 1, () => ed.Step(which, 1));
            }
        }
        Widgets.Button(e, box, "DoneButton", "DONE", (w - Widgets.ButtonWidth) / 2f, h - 24, ed.CloseAll);
        return root;
    }

    /// <summary>Letters on buttons: a name can be typed with the pointer, the keyboard or a gamepad alike.</summary>
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -.'!";

    /// <summary>
    /// The key rows are centred: 11 keys of 18 with 10 gaps of 2 take 218 of the 250, leaving 16 on
    /// each side.
    /// </summary>
    private static GameObject Text(Engine e, GameObject canvas, LevelEditorControl ed)
    {
        var root = Widgets.Backdrop(e, canvas, "TextPanel");
        const int w = 250, h = 162;
        var box = Widgets.Box(e, root, "TextBox", CentreX - w / 2f, CentreY - h / 2f, w, h);
        ed.textTitle = Widgets.Label(e, box, "", 0, 8, w, Gold);
        var field = Widgets.Rect(e, box, "Field", 10, 20, w - 20, 14);
        Widgets.Fill(field, Palette.Get('k'));
        ed.textValue = Widgets.Label(e, field, "", 4, 4, w - 28, Light, 0f);
        ed.textNote = Widgets.Label(e, box, "", 0, 39, w, Dim);
        // The size must match the 18 by 18 that SmallButton draws, or the keys overlap or drift
        // apart.
        const int perRow = 11, size = 18, gap = 2, keysY = 52;
        float x0 = (w - (perRow * size + (perRow - 1) * gap)) / 2f;
        for (int i = 0; i < Letters.Length; i++)
        {
            // Copied for each turn, so each key types its own character.
            char ch = Letters[i];
            SmallButton(e, box, "Key" + (ch == ' ' ? "Space" : ch.ToString()), ch == ' ' ? "SPC" : ch.ToString(),
                x0 + (i % perRow) * (size + gap), keysY + (i / perRow) * (size + gap), () => ed.Type(ch));
        }
        // Room for four rows of keys: the 41 letters fill three and put 8 in the fourth. More than
        // 44 would run into these buttons, which start at 136.
        float by = keysY + 4 * (size + gap) + 4;
        Widgets.Button(e, box, "DeleteButton", "DELETE", 10, by, ed.TypeBack);
        Widgets.Button(e, box, "OkButton", "OK", (w - Widgets.ButtonWidth) / 2f, by, ed.TypeDone);
        Widgets.Button(e, box, "CancelButton", "CANCEL", w - 10 - Widgets.ButtonWidth, by, ed.CloseAll);
        return root;
    }

    /// <summary>
    /// One panel serves prompts of up to three answers, its text and labels left empty here.
    /// </summary>
    private static GameObject Prompt(Engine e, GameObject canvas, LevelEditorControl ed)
    {
        var root = Widgets.Backdrop(e, canvas, "PromptPanel");
        const int w = 300, h = 64;
        var box = Widgets.Box(e, root, "PromptBox", CentreX - w / 2f, CentreY - h / 2f, w, h);
        ed.promptText = Widgets.Label(e, box, "", 0, 12, w, Light);
        // Three buttons leave four equal gaps, the outer two included.
        float gap = (w - 3 * Widgets.ButtonWidth) / 4f;
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: the loop's i is shared and would be 3 by the time of
            // a click. Answer gets the same index that the button and label arrays use.
            int n = i;
            var (b, label) = Widgets.Button(e, box, "Answer" + i, "", gap + i * (Widgets.ButtonWidth + gap), 34, () => ed.Answer(n));
            ed.promptButtons[i] = b;
            ed.promptLabels[i] = label;
        }
        return root;
    }

    /// <summary>A square button of one character, for the letters and the steppers.</summary>
    private static UIButton SmallButton(Engine e, GameObject parent, string name, string label, float x, float y, Action onClick)
    {
        var go = Widgets.Rect(e, parent, name, x, y, 18, 18);
        Widgets.Fill(go, Palette.Get('s'));
        var b = go.AddComponent<UIButton>();
        b.normalTint = new Color(200, 198, 210);
        b.hoverTint = Color.White;
        b.pressedTint = new Color(150, 148, 160);
        b.onClick.Add(onClick);
        Widgets.Label(e, go, label, 0, 6, 18, Palette.Get('k'));
        return b;
    }
}
