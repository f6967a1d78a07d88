/*
 * Builds the options panel and the key-binding panel on one canvas and wires their buttons to an
 * `OptionsMenu` on the canvas and a `ControlsMenu` on the second panel. `AddTo` is the entry
 * point: it creates the menu components first, because the buttons take their methods as handlers,
 * then hands back to them the labels, bar cells and buttons they work with. The two menus are
 * linked both ways, through `controls.options` and `menu.controlsPanel`. Both panels are left
 * inactive, so nothing is shown until a caller uses the returned menu.
 */
using Delve.Host;
using static Delve.TextColours;

namespace Delve;

/// <summary>The options and controls screens, laid out over whatever scene holds them (the main menu, a level).</summary>
public static class OptionsScene
{
    /// <summary>Above the level's panels and the menu, below the loading panel; the boxes stay clear of the banner along the bottom.</summary>
    public const int CanvasOrder = 50;

    /// <summary>
    /// Positions are in virtual pixels relative to the box, whose own left edge is (480 - 440) / 2
    /// = 20. `CellStep` leaves one pixel between binding buttons 18 high.
    /// </summary>
    private const int BoxW = 440, BoxH = 226, BoxY = 6, CellStep = 19;
    private const int RowTop = 34, RowStep = 24;
    /// <summary>
    /// Labels are 120 wide, so a left one ends at 12 + 120 = 132, where `ValueX` starts, and a
    /// right one at 348, short of 356.
    /// </summary>
    private const int LeftX = 12, RightX = 228, ValueX = 132, RightValueX = 356;
    private const int MinusX = 112, BarX = 134, PlusX = 197;

    private static readonly Color Ink = Palette.Get('k');
    private static readonly Color InkOff = Palette.Get('g');

    /// <param name="hides">The panel the options replace while open (the pause panel), or null over a menu.</param>
    public static OptionsMenu AddTo(Engine e, GameObject? hides)
    {
        var canvas = Widgets.Canvas(e, "OptionsCanvas", CanvasOrder);
        // The menu sits on the canvas rather than on a panel, so deactivating the panels at the
        // end leaves its own object active.
        var menu = canvas.AddComponent<OptionsMenu>();
        menu.hides = hides;
        menu.barOn = Gold;
        menu.barOff = Palette.Get('K');

        // ---- options
        var panel = Widgets.Backdrop(e, canvas, "OptionsPanel");
        var box = Widgets.Box(e, panel, "OptionsBox", (480 - BoxW) / 2, BoxY, BoxW, BoxH);
        Widgets.Label(e, box, "OPTIONS", 0, 10, BoxW, Gold, scale: 2);

        Row(e, box, "MUSIC VOLUME", LeftX, 0);
        menu.firstButton = Small(e, box, "MusicDown", "-", MinusX, Y(0), menu.MusicDown);
        // Passes the menu's own array to be filled, so the array's length decides how many cells
        // the bar has.
        Bar(e, box, "MusicBar", BarX, Y(0), menu.musicBar);
        Small(e, box, "MusicUp", "+", PlusX, Y(0), menu.MusicUp);
        Row(e, box, "EFFECTS VOLUME", LeftX, 1);
        Small(e, box, "EffectsDown", "-", MinusX, Y(1), menu.EffectsDown);
        Bar(e, box, "EffectsBar", BarX, Y(1), menu.effectsBar);
        Small(e, box, "EffectsUp", "+", PlusX, Y(1), menu.EffectsUp);
        Row(e, box, "SOUND", LeftX, 2);
        Switch(e, box, "SoundSwitch", SwitchButton.Switch.Sound, ValueX, Y(2));
        Row(e, box, "MUSIC", LeftX, 3);
        Switch(e, box, "MusicSwitch", SwitchButton.Switch.Music, ValueX, Y(3));
        Row(e, box, "FULLSCREEN", LeftX, 4);
        // Only the label is kept, so the menu can reach the text; the button needs no further
        // reference.
        menu.fullscreenLabel = Widgets.Button(e, box, "FullscreenButton", "OFF", ValueX, Y(4), menu.ToggleFullscreen).label;
        Row(e, box, "WINDOW SIZE", LeftX, 5);
        Small(e, box, "ScaleDown", "-", MinusX, Y(5), menu.ScaleDown);
        // Fills the space between the two square buttons: x runs from 130 to 197, where the plus
        // begins.
        menu.scaleLabel = Widgets.Label(e, box, "", MinusX + 18, Y(5) + 5, PlusX - MinusX - 18, Light);
        Small(e, box, "ScaleUp", "+", PlusX, Y(5), menu.ScaleUp);

        Row(e, box, "PAUSE ON FOCUS LOSS", RightX, 0);
        menu.focusLabel = Widgets.Button(e, box, "FocusButton", "ON", RightValueX, Y(0), menu.ToggleFocusPause).label;
        Row(e, box, "REDUCED MOTION", RightX, 1);
        menu.motionLabel = Widgets.Button(e, box, "MotionButton", "OFF", RightValueX, Y(1), menu.ToggleReducedMotion).label;
        // the assists stand apart under their own heading, in gold
        Widgets.Label(e, box, "ASSISTS", RightX, Y(2) + 6, 64, Gold, align: 0f);
        // A one-pixel rule from x 276, past the heading, to 428, which leaves the same 12-pixel
        // margin as the left column.
        Widgets.Fill(Widgets.Rect(e, box, "AssistRule", RightX + 48, Y(2) + 9, BoxW - 12 - RightX - 48, 1), Gold);
        Row(e, box, "GAME SPEED", RightX, 3, Gold);
        menu.speedLabel = Widgets.Button(e, box, "SpeedButton", "100%", RightValueX, Y(3), menu.NextGameSpeed).label;
        Row(e, box, "EXTRA LIFE PER LEVEL", RightX, 4, Gold);
        menu.lifeLabel = Widgets.Button(e, box, "ExtraLifeButton", "OFF", RightValueX, Y(4), menu.ToggleExtraLife).label;
        Row(e, box, "KEEP GRID ON DEATH", RightX, 5, Gold);
        menu.gridLabel = Widgets.Button(e, box, "KeepGridButton", "OFF", RightValueX, Y(5), menu.ToggleKeepGrid).label;

        // Row 6 is the first free one: 34 + 6 * 24 + 10 = 188. The note beneath starts at 214,
        // inside the box's 226.
        float by = Y(6) + 10;
        menu.controlsButton = Widgets.Button(e, box, "ControlsButton", "CONTROLS", BoxW / 2 - 8 - Widgets.WideButtonWidth, by, menu.OpenControls, wide: true).button;
        Widgets.Button(e, box, "OptionsBackButton", "BACK", BoxW / 2 + 8, by, menu.Close, wide: true);
        menu.assistNote = Widgets.Label(e, box, "", 0, by + 26, BoxW, Dim);
        menu.optionsPanel = panel;

        // ---- controls
        var cpanel = Widgets.Backdrop(e, canvas, "ControlsPanel");
        var controls = cpanel.AddComponent<ControlsMenu>();
        controls.options = menu;
        controls.cellColour = Ink;
        controls.waitingColour = Palette.Get('K');
        var cbox = Widgets.Box(e, cpanel, "ControlsBox", (480 - BoxW) / 2, BoxY, BoxW, BoxH);
        Widgets.Label(e, cbox, "CONTROLS", 0, 10, BoxW, Gold, scale: 2);
        const int labelW = 100, gap = 8, cellW = Widgets.WideButtonWidth;
        // Centres the table: 100 + 3 * 80 + 2 * 8 = 356 wide, so it starts at 42 and its button
        // columns at 142, 230 and 318.
        const int tableX = (BoxW - (labelW + 3 * cellW + 2 * gap)) / 2;
        // One heading per binding slot, in slot order. `SlotCount` may not exceed three, or the
        // loop below indexes past the end; the table width also assumes three.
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
                // Flat index, row by row: with three slots, action 2, slot 1 is cell 7.
                // `ControlsMenu` must use the same order. Declaring it inside the loop gives each
                // click handler its own value; capturing `a` and `s` instead would leave every
                // handler with their final values.
                int cell = a * KeyBindings.SlotCount + s;
                var (button, text) = Widgets.Button(e, cbox, "Cell" + cell, "", tableX + labelW + s * (cellW + gap), y, () => controls.Choose(cell), wide: true);
                controls.cells[cell] = text;
                controls.cellButtons[cell] = button;
            }
        }
        // Follows the last action row, so the footer moves down 19 for each action. Seven actions
        // put the hint at 211; eight would put it at 230, below the box.
        float cy = 44 + KeyBindings.ActionCount * CellStep + 8;
        Widgets.Button(e, cbox, "DefaultsButton", "DEFAULTS", BoxW / 2 - 8 - cellW, cy, controls.ResetDefaults, wide: true);
        Widgets.Button(e, cbox, "ControlsBackButton", "BACK", BoxW / 2 + 8, cy, controls.Back, wide: true);
        controls.status = Widgets.Label(e, cbox, ControlsMenu.IdleHint, 0, cy + 26, BoxW, Dim);
        menu.controlsPanel = cpanel;

        // Created after both panels, so the frame draws over the buttons of either.
        Widgets.Cursor(e, canvas);
        cpanel.SetActive(false);
        panel.SetActive(false);
        return menu;
    }

    private static float Y(int row) => RowTop + row * RowStep;

    /// <summary>
    /// The 5-pixel drop matches the label offset inside `Widgets.Button`, so a row's name and its
    /// button text line up.
    /// </summary>
    private static void Row(Engine e, GameObject box, string text, float x, int row, Color? colour = null)
        => Widgets.Label(e, box, text, x, Y(row) + 5, 120, colour ?? Light, align: 0f);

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

    private static void Switch(Engine e, GameObject parent, string name, SwitchButton.Switch which, float x, float y)
    {
        // No handler is passed yet, because `Toggle` belongs to a component that is added to this
        // very button; it is hooked up once that component has its label, texts and colours.
        var (button, label) = Widgets.Button(e, parent, name, "ON", x, y, null);
        var sw = button.gameObject.AddComponent<SwitchButton>();
        sw.which = which;
        sw.label = label;
        sw.onText = "ON";
        sw.offText = "OFF";
        sw.onColour = Ink;
        sw.offColour = InkOff;
        button.onClick.Add(sw.Toggle);
    }
}
