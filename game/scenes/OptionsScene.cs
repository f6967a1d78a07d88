using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The options and controls screens, laid out over whatever scene holds them (the main menu, a level).</summary>
public static class OptionsScene
{
    /// <summary>Above the level's panels and the menu, below the loading panel; the boxes stay clear of the banner along the bottom.</summary>
    public const int CanvasOrder = 50;

    private const int BoxW = 440, BoxH = 226, BoxY = 6, CellStep = 19;
    private const int RowTop = 34, RowStep = 24, RowsBottom = 180;
    private const int LeftX = 12, RightX = 228, ValueX = 132, RightValueX = 356;
    /// <summary>A "-", bar, "+" group: the "-" stands 20 pixels before the value column, the "+" 65 after it.</summary>
    private const int MinusBefore = 20, PlusAfter = 65, StepGroupW = MinusBefore + PlusAfter + 16;

    private static readonly Color Ink = Palette.Get('k');
    private static readonly Color InkOff = Palette.Get('g');

    /// <summary>A line of the options: a setting, or the heading the assists stand under.</summary>
    internal readonly record struct Cell(SettingDef? def)
    {
        public bool Heading => def is null;
    }

    /// <summary>
    /// The settings' rows in two columns, the first filled first, the assists under their heading: the rows are
    /// as many as half the lines (a heading never ends the first column) and draw closer together as they grow.
    /// </summary>
    internal static (List<Cell>[] columns, int step) Lines()
    {
        var cells = new List<Cell>();
        foreach (var d in Settings.Definitions)
        {
            if (d.assist && !cells.Exists(c => c.Heading)) cells.Add(new Cell(null));
            cells.Add(new Cell(d));
        }
        int first = (cells.Count + 1) / 2;
        if (cells[first - 1].Heading) first--;
        var columns = new[] { cells.GetRange(0, first), cells.GetRange(first, cells.Count - first) };
        int rows = Math.Max(columns[0].Count, columns[1].Count);
        return (columns, Math.Min(RowStep, (RowsBottom - RowTop) / Math.Max(1, rows)));
    }

    /// <param name="hides">The panel the options replace while open (the pause panel), or null over a menu.</param>
    public static OptionsMenu AddTo(Engine e, GameObject? hides)
    {
        var canvas = Widgets.Canvas(e, "OptionsCanvas", CanvasOrder);
        var menu = canvas.AddComponent<OptionsMenu>();
        menu.hides = hides;
        menu.barOn = Gold;
        menu.barOff = Palette.Get('K');

        // ---- options
        var panel = Widgets.Backdrop(e, canvas, "OptionsPanel");
        var box = Widgets.Box(e, panel, "OptionsBox", (480 - BoxW) / 2, BoxY, BoxW, BoxH);
        Widgets.Label(e, box, "OPTIONS", 0, 10, BoxW, Gold, scale: 2);

        var (columns, step) = Lines();
        // the buttons of each line, for the keys to walk them in reading order
        var lines = new[] { new List<UIButton[]?>(), new List<UIButton[]?>() };
        for (int c = 0; c < 2; c++)
        {
            float x = c == 0 ? LeftX : RightX, valueX = c == 0 ? ValueX : RightValueX;
            for (int r = 0; r < columns[c].Count; r++)
            {
                float y = RowTop + r * step;
                var cell = columns[c][r];
                if (cell.def is not { } d)
                {
                    // the assists stand apart under their own heading, in gold
                    Widgets.Label(e, box, "ASSISTS", x, y + 6, 64, Gold, align: 0f);
                    Widgets.Fill(Widgets.Rect(e, box, "AssistRule", x + 48, y + 9, BoxW - 12 - x - 48, 1), Gold);
                    lines[c].Add(null);
                    continue;
                }
                Widgets.Label(e, box, d.label, x, y + 5, 120, d.assist ? Gold : Light, align: 0f);
                lines[c].Add(Controls(e, box, menu, d, valueX, y));
            }
        }

        float by = RowTop + Math.Max(columns[0].Count, columns[1].Count) * step + 10;
        menu.controlsButton = Widgets.Button(e, box, "ControlsButton", "CONTROLS", BoxW / 2 - 8 - Widgets.WideButtonWidth, by, menu.OpenControls, wide: true).button;
        var back = Widgets.Button(e, box, "OptionsBackButton", "BACK", BoxW / 2 + 8, by, menu.Close, wide: true).button;
        menu.assistNote = Widgets.Label(e, box, "", 0, by + 26, BoxW, Dim);
        menu.optionsPanel = panel;
        menu.firstButton = lines[0].Find(l => l is not null)?[0] ?? menu.controlsButton;
        Link(lines, new[] { menu.controlsButton, back });

        // ---- controls
        var cpanel = Widgets.Backdrop(e, canvas, "ControlsPanel");
        var controls = cpanel.AddComponent<ControlsMenu>();
        controls.options = menu;
        controls.cellColour = Ink;
        controls.waitingColour = Palette.Get('K');
        var cbox = Widgets.Box(e, cpanel, "ControlsBox", (480 - BoxW) / 2, BoxY, BoxW, BoxH);
        Widgets.Label(e, cbox, "CONTROLS", 0, 10, BoxW, Gold, scale: 2);
        const int labelW = 100, gap = 8, cellW = Widgets.WideButtonWidth;
        const int tableX = (BoxW - (labelW + 3 * cellW + 2 * gap)) / 2;
        string[] heads = { "KEY 1", "KEY 2", "PAD" };
        for (int s = 0; s < KeyBindings.SlotCount; s++)
            Widgets.Label(e, cbox, heads[s], tableX + labelW + s * (cellW + gap), 34, cellW, Dim);
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (InputAction)a;
            float y = 44 + a * CellStep;
            string label = ControlsMenu.ActionLabel(action) + (KeyBindings.HasFixedKey(action) ? " + ESC" : "");
            Widgets.Label(e, cbox, label, tableX, y + 5, labelW, Light, align: 0f);
            for (int s = 0; s < KeyBindings.SlotCount; s++)
            {
                int cell = a * KeyBindings.SlotCount + s;
                var (button, text) = Widgets.Button(e, cbox, "Cell" + cell, "", tableX + labelW + s * (cellW + gap), y, () => controls.Choose(cell), wide: true);
                controls.cells[cell] = text;
                controls.cellButtons[cell] = button;
            }
        }
        float cy = 44 + KeyBindings.ActionCount * CellStep + 8;
        Widgets.Button(e, cbox, "DefaultsButton", "DEFAULTS", BoxW / 2 - 8 - cellW, cy, controls.ResetDefaults, wide: true);
        Widgets.Button(e, cbox, "ControlsBackButton", "BACK", BoxW / 2 + 8, cy, controls.Back, wide: true);
        controls.status = Widgets.Label(e, cbox, ControlsMenu.IdleHint, 0, cy + 26, BoxW, Dim);
        menu.controlsPanel = cpanel;

        Widgets.Cursor(e, canvas);
        cpanel.SetActive(false);
        panel.SetActive(false);
        return menu;
    }

    /// <summary>The row's buttons for one setting, left to right.</summary>
    private static UIButton[] Controls(Engine e, GameObject box, OptionsMenu menu, SettingDef d, float valueX, float y)
    {
        float minusX = Math.Min(valueX - MinusBefore, BoxW - 12 - StepGroupW), plusX = minusX + MinusBefore + PlusAfter;
        switch (d.look)
        {
            case SettingLook.Volume:
            {
                var cells = new UIImage?[d.max];
                menu.bars[d.index] = cells;
                var down = Small(e, box, d.widget + "Down", "-", minusX, y, () => menu.Step(d, -1));
                Bar(e, box, d.widget + "Bar", minusX + MinusBefore + 2, y, cells);
                return new[] { down, Small(e, box, d.widget + "Up", "+", plusX, y, () => menu.Step(d, 1)) };
            }
            case SettingLook.WindowScale:
            {
                var down = Small(e, box, d.widget + "Down", "-", minusX, y, () => menu.Step(d, -1));
                menu.labels[d.index] = Widgets.Label(e, box, "", minusX + 18, y + 5, plusX - minusX - 18, Light);
                return new[] { down, Small(e, box, d.widget + "Up", "+", plusX, y, () => menu.Step(d, 1)) };
            }
            case SettingLook.SaveSwitch:
                return new[] { Switch(e, box, d.widget + "Switch", d.saveSwitch, valueX, y) };
            default:
            {
                var (button, label) = Widgets.Button(e, box, d.widget + "Button", d.Show(d.defaultValue), valueX, y, () => menu.Press(d));
                menu.labels[d.index] = label;
                return new[] { button };
            }
        }
    }

    /// <summary>
    /// The arrow keys walk the lines as they read: along a line and on into the other column's line beside it,
    /// down a column to the next setting (past a heading) and from its last one to the button under it.
    /// </summary>
    /// <remarks>A heading is a null line; beside it the keys stay where they are.</remarks>
    private static void Link(List<UIButton[]?>[] columns, UIButton[] bottom)
    {
        for (int c = 0; c < 2; c++)
        {
            var col = columns[c];
            var other = columns[1 - c];
            for (int r = 0; r < col.Count; r++)
            {
                if (col[r] is not { } line) continue;
                var beside = r < other.Count ? other[r] : null;
                var up = Next(col, r, -1);
                var down = Next(col, r, 1);
                for (int k = 0; k < line.Length; k++)
                {
                    var b = line[k];
                    b.navLeft = k > 0 ? line[k - 1] : c == 1 ? beside?[^1] ?? b : b;
                    b.navRight = k < line.Length - 1 ? line[k + 1] : c == 0 ? beside?[0] ?? b : b;
                    b.navUp = up?[Math.Min(k, up.Length - 1)] ?? b;
                    b.navDown = down?[Math.Min(k, down.Length - 1)] ?? bottom[c];
                }
            }
            if (Next(col, col.Count, -1) is { } last) bottom[c].navUp = last[0];
        }
    }

    /// <summary>The nearest line with buttons from line <paramref name="r"/> on in direction <paramref name="by"/>.</summary>
    private static UIButton[]? Next(List<UIButton[]?> col, int r, int by)
    {
        for (int i = r + by; i >= 0 && i < col.Count; i += by)
            if (col[i] is { } line) return line;
        return null;
    }

    /// <summary>A square stone button with one sign on it.</summary>
    private static UIButton Small(Engine e, GameObject parent, string name, string sign, float x, float y, Action onClick)
    {
        var face = Art.Get("menu-button-square");
        var go = Widgets.Rect(e, parent, name, x, y, face.width, face.height);
        go.AddComponent<UIImage>().sprite = face;
        var b = go.AddComponent<UIButton>();
        b.normalTint = new Color(200, 198, 210);
        b.hoverTint = Color.White;
        b.pressedTint = new Color(150, 148, 160);
        b.onClick.Add(onClick);
        // The 2 taken off the height leaves out the slab's lower lip, so the sign is centred on
        // the face; flooring keeps it on whole pixels.
        Widgets.Label(e, go, sign, 0, MathF.Floor((face.height - 2 - GameFont.GlyphHeight) / 2f), face.width, Ink);
        return b;
    }

    /// <summary>Ten cells side by side, lit up to the level.</summary>
    private static void Bar(Engine e, GameObject parent, string name, float x, float y, UIImage?[] cells)
    {
        // Cells are 5 wide with a gap of 1 and none after the last: ten take 10 * 6 - 1 = 59. The
        // 4-pixel drop centres the 10-high bar against an 18-high button.
        var bar = Widgets.Rect(e, parent, name, x, y + 4, cells.Length * 6 - 1, 10);
        for (int i = 0; i < cells.Length; i++) cells[i] = Widgets.Fill(Widgets.Rect(e, bar, "Cell" + i, i * 6, 0, 5, 10), Color.White);
    }

    private static UIButton Switch(Engine e, GameObject parent, string name, SwitchButton.Switch which, float x, float y)
    {
        var (button, label) = Widgets.Button(e, parent, name, "ON", x, y, null);
        var sw = button.gameObject.AddComponent<SwitchButton>();
        sw.which = which;
        sw.label = label;
        sw.onText = "ON";
        sw.offText = "OFF";
        sw.onColour = Ink;
        sw.offColour = InkOff;
        button.onClick.Add(sw.Toggle);
        return button;
    }
}
