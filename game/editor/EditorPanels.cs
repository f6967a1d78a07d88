/*
 * Builds the editor's widgets once, on two canvases: one for the labels, command buttons and
 * palette tip, one for the header, name and question panels. Build stores in the
 * LevelEditorControl the widgets that change later, and wires the buttons to that control's
 * methods. Many labels start empty because the control writes their text from the document, in its
 * hint, redraw and frame-placing steps. No level data is kept here, so a new widget needs both a
 * field on the control and code there to refresh it.
 */
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The editor's screen parts: the lines above the grid, the commands down the right, the panels over the grid.</summary>
internal static class EditorPanels
{
    private const int CentreX = LevelScenes.GridCentreX, CentreY = LevelScenes.GridCentreY;
    /// <summary>The command buttons down the right, one under another.</summary>
    private const float ColumnX = 412, ColumnTop = 44, ColumnStep = 20;

    public static void Build(Engine e, LevelEditorControl ed)
    {
        var canvas = Widgets.Canvas(e, "EditorCanvas", 5);
        ed.titleLabel = Widgets.Label(e, canvas, "EDITOR", 0, 2, 480, Gold);
        ed.statusLabel = Widgets.Label(e, canvas, "", 0, 11, 480, Light);
        ed.hintLabel = Widgets.Label(e, canvas, "", 0, 21, 480, Dim);
        ed.hintLabel2 = Widgets.Label(e, canvas, "", 0, 30, 480, Dim);

        Widgets.Label(e, canvas, "PIECES", 0, 42, 72, Gold);
        ed.pieceLabel = Widgets.Label(e, canvas, "", 0, 226, 72, Light);
        ed.toolLabel = Widgets.Label(e, canvas, "", 0, 237, 72, Dim);

        // Position in this table matters: it sets the button's height on screen, and entries 6 to
        // 8 are taken as the tool buttons below. Save and SaveAs need lambdas because their
        // optional parameter keeps them from converting to Action directly.
        var commands = new (string name, string label, Action act)[]
        {
            ("TestButton", "TEST", ed.TestPlay), ("SaveButton", "SAVE", () => ed.Save()), ("SaveAsButton", "SAVE AS", () => ed.SaveAs()),
            ("UndoButton", "UNDO", ed.Undo), ("RedoButton", "REDO", ed.Redo), ("HeaderButton", "HEADER", ed.OpenHeader),
            ("BrushButton", "BRUSH", () => ed.UseTool(EditorTool.Brush)), ("RectButton", "RECT", () => ed.UseTool(EditorTool.Rectangle)),
            ("FillButton", "FILL", () => ed.UseTool(EditorTool.Fill)), ("GridButton", "GRID", ed.ToggleGridLines),
        };
        for (int i = 0; i < commands.Length; i++)
        {
            var (name, label, act) = commands[i];
            var (button, _) = Widgets.Button(e, canvas, name, label, ColumnX, ColumnTop + i * ColumnStep, act);
            // Entries 6, 7 and 8 become toolButtons 0, 1 and 2, which must follow the order of
            // EditorTool, since the control lights the button whose index equals the current
            // tool's value.
            if (i >= 6 && i < 9) ed.toolButtons[i - 6] = button;
            if (name == "GridButton") ed.gridButton = button;
        }
        Widgets.Button(e, canvas, "BackButton", "BACK", ColumnX, 248, ed.Leave);

        var tip = Widgets.Rect(e, canvas, "PieceTip", 0, 0, 80, 11);
        Widgets.Fill(tip, Palette.Get('k'));
        ed.tipLabel = Widgets.Label(e, tip, "", 0, 2, 80, Light);
        // Hidden until the control's ShowTip finds the pointer resting on a palette piece; it then
        // also sets the width to fit the name.
        tip.SetActive(false);
        ed.tip = tip;

        var panels = Widgets.Canvas(e, "EditorPanels", 10);
        ed.headerPanel = Header(e, panels, ed);
        ed.nameField = new NameField(e, panels, CentreX, CentreY);
        ed.question = Question.In(e, panels, "PromptPanel", CentreX, CentreY);
        Widgets.Cursor(e, panels);
    }

    private static GameObject Header(Engine e, GameObject canvas, LevelEditorControl ed)
    {
        var root = Widgets.Backdrop(e, canvas, "HeaderPanel");
        // Ten rows 19 apart from 28 put the last at 199, which leaves room for DONE at 220.
        const int w = 232, h = 244;
        // taller than the grid: the whole screen's middle
        var box = Widgets.Box(e, root, "HeaderBox", CentreX - w / 2f, 135 - h / 2f, w, h);
        Widgets.Label(e, box, "HEADER", 0, 8, w, Gold, scale: 2);
        // The order must match the values in the control's RefreshHeader, and the count must not
        // exceed its headerValues array.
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
                // Skips the two text rows to give the number Step expects: JEWELS, row 2, gives 0
                // and SPAWN TO, row 9, gives 7. A local per pass is captured because the lambdas
                // would otherwise all see the final i.
                int which = i - 2;
                Stepper(e, box, names[i] + "Less", "-", w - 58, y + 1, () => ed.Step(which, -1));
                Stepper(e, box, names[i] + "More", "+", w - 30, y + 1, () => ed.Step(which, 1));
            }
        }
        // DONE only closes the panel; each step or typed name has already changed the document,
        // with its own undo entry.
        Widgets.Button(e, box, "DoneButton", "DONE", (w - Widgets.ButtonWidth) / 2f, h - 24, ed.CloseAll);
        return root;
    }

    /// <summary>A − or + of the header: the stone of the other buttons, so it reads as one that can be pressed.</summary>
    private static void Stepper(Engine e, GameObject parent, string name, string label, float x, float y, Action onClick)
    {
        var b = NameField.Small(e, parent, name, label, x, y, onClick);
        var img = b.GetComponent<UIImage>()!;
        img.color = Palette.Get('x');
        b.normalTint = Color.White;
        b.hoverTint = new Color(255, 244, 200);
    }
}
