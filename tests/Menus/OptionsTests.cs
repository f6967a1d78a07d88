/*
 * Runs the options screen, the controls screen and the window settings in whole scenes: a test
 * loads a scene in a MenuRun, clicks objects by name or presses keys, then checks the selection,
 * the shown texts, the engine and the settings file. OpenControls builds on OpenOptions, so both
 * begin at the main menu, while the pause panel tests load Level1 and run out its intro first.
 * State passes from one step to the next through the run, its folder on disk and SettingsCtrl's
 * flags, so the order of clicks within a test matters. Where a test starts from prepared settings,
 * the file has to be in the run's folder before Load. The window tests put a FakeWindow in the
 * engine and compare it with the file.
 */
using System.Text.Json;
using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The options and controls screens, from the main menu and from the pause panel, by keys, pad and mouse.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Reads the settings file afresh at each call, so a check sees what has been written by that
    /// moment; it throws if there is no file yet.
    /// </summary>
    private static JsonElement OnDisk(MenuRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(run.dir, SettingsFile.FileName)));
        // The document is disposed on return and its elements die with it; the clone keeps the
        // values readable for the caller.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The caller owns the returned run and disposes it. The panel is checked here so that a
    /// failure to open shows before the test's own steps.
    /// </summary>
    private static MenuRun OpenOptions()
    {
        var run = new MenuRun().Load("MainMenu");
        run.Click("OptionsButton");
        Assert.True(Panel(run).ActiveSelf);
        return run;
    }

    private static GameObject Panel(MenuRun run) => run.Find<OptionsMenu>().optionsPanel!;
    private static GameObject ControlsPanel(MenuRun run) => run.Find<OptionsMenu>().controlsPanel!;
    private static ControlsMenu Controls(MenuRun run) => ControlsPanel(run).GetComponent<ControlsMenu>()!;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.PadB)]
    public void TheBackKeysCloseTheOptionsAndTheMenuHasTheSelectionAgain(Key back)
    {
        using var run = new MenuRun().Load("MainMenu");
        var options = run.Object("OptionsButton").GetComponent<UIButton>()!;
        // The selection is set by hand so that Enter opens the options from a known button, the
        // one compared by reference at the end.
        run.e.UI.Selected = options;
        run.Press(Key.Enter);
        Assert.True(Panel(run).ActiveSelf);
        // Opening moves the selection into the panel, onto its first button.
        Assert.Equal("MusicDown", run.e.UI.Selected!.name);
        run.Press(back);
        Assert.False(Panel(run).ActiveSelf);
        // The back key closes the panel and nothing more: had the same press also acted on the
        // menu beneath, the scene or the selection would differ.
        Assert.Equal("MainMenu", run.Scene);
        Assert.Same(options, run.e.UI.Selected);
    }

    /// <summary>The arrow keys walk the screen as it reads: down the first column line by line (not along the
    /// nearest "-" past SOUND, MUSIC and FULLSCREEN), and across a line.</summary>
    [Theory]
    [InlineData("MusicDown", Key.Down, "EffectsDown")]
    [InlineData("EffectsDown", Key.Down, "SoundSwitch")]
    [InlineData("EffectsUp", Key.Down, "SoundSwitch")]
    [InlineData("SoundSwitch", Key.Down, "MusicSwitch")]
    [InlineData("MusicSwitch", Key.Down, "FullscreenButton")]
    [InlineData("FullscreenButton", Key.Down, "ScaleDown")]
    [InlineData("MusicDown", Key.Right, "MusicUp")]
    [InlineData("ScaleUp", Key.Left, "ScaleDown")]
    public void TheArrowKeysFollowTheRowsAndColumnsInReadingOrder(string from, Key key, string to)
    {
        using var run = OpenOptions();
        // Setting the start directly keeps the cases independent: one wrong step does not spoil
        // the moves after it.
        run.e.UI.Selected = run.Object(from).GetComponent<UIButton>();
        run.Press(key);
        Assert.Equal(to, run.e.UI.Selected!.name);
    }

    /// <summary>However many rows there are: from every button Down lands on the next line of its own column (or,
    /// from the last, on the buttons under the rows), Up on the line above, and Right on the next button of its
    /// line or, at the end of a line in the first column, in the second column beside it.</summary>
    [Fact]
    public void FromEveryButtonTheArrowsGoToTheNextLineOrTheNextButtonAsTheScreenReads()
    {
        using var run = OpenOptions();
        var panel = Panel(run);
        var all = run.Pressable().Where(b => IsUnder(b.gameObject, panel)).ToList();
        RectF R(UIButton b) => b.GetComponent<UIRect>()!.ScreenRect;
        // The dividing line between the columns is taken from the layout: the BACK button stands
        // under the second column, so 8 units left of its edge parts the two. A button starting
        // left of that is in column 0.
        float mid = R(run.Object("OptionsBackButton").GetComponent<UIButton>()!).x - 8;
        // The order counts, because the array is indexed by column: below column 0 comes
        // ControlsButton, below column 1 OptionsBackButton.
        var bottom = new[] { "ControlsButton", "OptionsBackButton" };
        var rows = all.Where(b => !bottom.Contains(b.name)).ToList();
        int Column(UIButton b) => R(b).x < mid ? 0 : 1;
        string Go(UIButton b, Key key)
        {
            run.e.UI.Selected = b;
            run.Press(key);
            return run.e.UI.Selected!.name;
        }
        foreach (var b in rows)
        {
            var mine = rows.Where(o => Column(o) == Column(b)).ToList();
            // Screen y grows downwards. The margin of 1 keeps buttons of the same line from
            // counting as below one another.
            var below = mine.Where(o => R(o).y > R(b).y + 1).ToList();
            // A line may hold several buttons, so each one at the nearest y is accepted. From y 20
            // with lines at 30 and 40 below, the smallest is 30 and its buttons are the valid
            // targets. With nothing below, the target is the column's bottom button.
            string[] down = below.Count == 0 ? new[] { bottom[Column(b)] } : below.Where(o => R(o).y == below.Min(p => R(p).y)).Select(o => o.name).ToArray();
            Assert.Contains(Go(b, Key.Down), down);
            // The mirror of the downward check, taking the largest y above. The top line of a
            // column has nothing above it and is not checked for Up.
            var above = mine.Where(o => R(o).y < R(b).y - 1).ToList();
            if (above.Count > 0) Assert.Contains(Go(b, Key.Up), above.Where(o => R(o).y == above.Max(p => R(p).y)).Select(o => o.name));
            // Both columns are searched here, so the last button of a line in the first column
            // leads on to the second. The nearest by x wins; at the right end there is none and
            // Right is not checked.
            var after = rows.Where(o => Math.Abs(R(o).y - R(b).y) < 1 && R(o).x > R(b).x).OrderBy(o => R(o).x).FirstOrDefault();
            if (after is not null) Assert.Equal(after.name, Go(b, Key.Right));
        }
    }

    /// <summary>The controls table reads as a grid: Down keeps the column, Right keeps the row.</summary>
    [Fact]
    public void TheControlsTableIsWalkedByRowsAndColumns()
    {
        using var run = OpenControls();
        const int slots = KeyBindings.SlotCount, actions = KeyBindings.ActionCount;
        string Go(string from, Key key)
        {
            run.e.UI.Selected = run.Object(from).GetComponent<UIButton>();
            run.Press(key);
            return run.e.UI.Selected!.name;
        }
        // Cells are numbered row by row, an action to a row: cell = action * slots + slot. If
        // there are three slots, action 2 slot 1 is Cell7, Down leads to Cell10 and Right to
        // Cell8.
        for (int a = 0; a < actions; a++)
            for (int k = 0; k < slots; k++)
            {
                string cell = "Cell" + (a * slots + k);
                if (a < actions - 1) Assert.Equal("Cell" + ((a + 1) * slots + k), Go(cell, Key.Down));
                else Assert.Contains(Go(cell, Key.Down), new[] { "DefaultsButton", "ControlsBackButton" });
                if (k < slots - 1) Assert.Equal("Cell" + (a * slots + k + 1), Go(cell, Key.Right));
            }
    }

    [Fact]
    public void EveryOptionCanBeReachedWithTheArrowKeysAndNothingBeneathIt()
    {
        using var run = OpenOptions();
        var panel = Panel(run);
        var onPanel = run.Pressable().Where(b => IsUnder(b.gameObject, panel)).Select(b => b.name).ToHashSet();
        var reached = run.ReachableWithArrows().Select(b => b.name).ToHashSet();
        // Equality proves both halves of the name: a button missing from the reached set cannot be
        // got to, and an extra one would lie outside the panel. Sorting lets the two compare item
        // by item.
        Assert.Equal(onPanel.Order(), reached.Order());
    }

    /// <summary>
    /// Climbs the parents, starting with the object itself, so the root counts as under itself and
    /// a null object gives false.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var g = go; g is not null; g = g.Parent) if (g == root) return true;
        return false;
    }

    /// <summary>Every setting of the file, the button of its row and what one press writes.</summary>
    public static TheoryData<string, string, string> SettingButtons()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var s in Settings.Definitions.Where(s => s.InFile))
        {
            // The expected value is the raw JSON text after one press from the defaults. A toggle
            // flips, a choice moves from the first entry to the second, and a stepped setting
            // drops by one: the music volume starts at 10, so "9" is expected.
            string value = s.look switch
            {
                SettingLook.Toggle => s.defaultValue != 0 ? "false" : "true",
                SettingLook.Choice => s.choices![1].ToString(),
                // headless, the largest size is the highest the setting takes
                SettingLook.WindowScale => (s.max - 1).ToString(),
                _ => (s.defaultValue - 1).ToString(),
            };
            // Toggles and choices have a single button named after the widget; the stepped ones
            // have a pair, of which the Down half is pressed to match the value worked out above.
            d.Add(s.widget + (s.look is SettingLook.Toggle or SettingLook.Choice ? "Button" : "Down"), s.key!, value);
        }
        return d;
    }

    /// <summary>Each button changes its one setting at once, in the engine and in the file.</summary>
    [Theory]
    [MemberData(nameof(SettingButtons))]
    public void EachOptionChangesItsSettingAndTheFile(string button, string member, string value)
    {
        using var run = OpenOptions();
        // Reading before the first click relies on the file having been written by the time the
        // options are open.
        var before = OnDisk(run);
        run.Click(button);
        var after = OnDisk(run);
        Assert.Equal(value, after.GetProperty(member).GetRawText());
        // Raw text is compared so that a change of form, not just of value, fails too. A setting
        // dropped from the file makes GetProperty throw.
        foreach (var p in before.EnumerateObject())
            if (p.Name != member) Assert.Equal(p.Value.GetRawText(), after.GetProperty(p.Name).GetRawText());
    }

    [Fact]
    public void TheVolumesAreHeardAtOnceAndStopAtTheirEnds()
    {
        using var run = OpenOptions();
        var audio = run.e.Audio;
        // The cast needs the recording backend of a test run; the volumes and sounds checked below
        // are what reached the device, beyond what the engine believes.
        var device = (RecordingAudioBackend)audio.Backend;
        var sound = AudioControl.instance!;
        Assert.Equal(sound.musicVolume, device.MusicVolume, 3);
        // A press is a tenth, so four from full give 1.0 - 0.4 = 0.6. The device gets that
        // multiplied by the tune's own level.
        for (int i = 0; i < 4; i++) run.Click("MusicDown");
        Assert.Equal(0.6f, audio.MusicVolume, 3);
        // the tune playing is turned down as it plays, not started again
        Assert.Equal(sound.musicVolume * 0.6f, device.MusicVolume, 3);
        Assert.Single(device.Played, p => p.kind == AudioPlayKind.MusicStart);
        // Twelve presses go two past the ten steps on purpose. If the count ran on below zero to
        // -2, the three presses up that follow would reach 0.1 and not 0.3.
        for (int i = 0; i < 12; i++) run.Click("EffectsDown");
        Assert.Equal(0f, audio.EffectsVolume);
        for (int i = 0; i < 3; i++) run.Click("EffectsUp");
        Assert.Equal(0.3f, audio.EffectsVolume, 3);
        // each step plays a sample at the new level
        var sample = device.Played[^1];
        Assert.Equal(AudioPlayKind.AtPoint, sample.kind);
        Assert.Equal(sound.volume * 0.3f, sample.volume, 3);
        // From 6, twelve presses would make 18, and the volume stops at 10. The file keeps whole
        // tenths, hence 10 and 3 against the engine's 1.0 and 0.3.
        for (int i = 0; i < 12; i++) run.Click("MusicUp");
        Assert.Equal(1f, audio.MusicVolume);
        Assert.Equal(10, OnDisk(run).GetProperty("musicVolume").GetInt32());
        Assert.Equal(3, OnDisk(run).GetProperty("effectsVolume").GetInt32());
    }

    [Fact]
    public void TheSoundSwitchesAreKeptInTheSaveAsBefore()
    {
        using var run = OpenOptions();
        run.Click("MusicSwitch");
        // Two files are in play: run.OnDisk() gives the save, OnDisk(run) the settings. The
        // switches belong to the save, and the settings file must hold no second copy.
        Assert.False(run.OnDisk().playMusic);
        Assert.True(run.OnDisk().playSound);
        Assert.False(OnDisk(run).TryGetProperty("playMusic", out _));
        // the main menu's own switch shows the same
        run.Press(Key.Escape);
        Assert.Equal("MUSIC OFF", run.Object("MusicButton").Children[0].GetComponent<UIText>()!.text);
    }

    [Fact]
    public void TheAssistsSayWhenARunIsMarked()
    {
        using var run = OpenOptions();
        var note = run.Find<OptionsMenu>().assistNote!;
        Assert.Equal("ASSISTS OFF", note.text);
        run.Click("SpeedButton");
        Assert.Contains("MARKED", note.text);
        Assert.True(SettingsCtrl.AssistsOn);
        // With the press above that makes four, which bring the speed round to the value that is
        // no assist, so the note has to go back as well.
        for (int i = 0; i < 3; i++) run.Click("SpeedButton");
        Assert.Equal("ASSISTS OFF", note.text);
    }

    // ------------------------------------------------------------------ controls

    private static MenuRun OpenControls()
    {
        // Goes through the options because the controls are opened from there. The controls take
        // the place of the options panel, so it must be hidden while they show.
        var run = OpenOptions();
        run.Click("ControlsButton");
        Assert.True(ControlsPanel(run).ActiveSelf);
        Assert.False(Panel(run).ActiveSelf);
        return run;
    }

    /// <summary>
    /// Uses the same row by row index as the cell names, so Cell and Choose speak of the same
    /// place.
    /// </summary>
    private static string Cell(MenuRun run, InputAction a, int slot) =>
        Controls(run).cells[(int)a * KeyBindings.SlotCount + slot]!.text;

    /// <summary>
    /// Starts the wait by mouse, so no confirm key is pressed and the next key press is the one
    /// offered for the cell.
    /// </summary>
    private static void Choose(MenuRun run, InputAction a, int slot) => run.Click("Cell" + ((int)a * KeyBindings.SlotCount + slot));

    [Fact]
    public void ChoosingACellAndPressingAKeyRebindsItEverywhereAndSwapsTheOldPlace()
    {
        using var run = OpenControls();
        var controls = Controls(run);
        // chosen with the keys: the Enter that chooses is not the key bound
        run.e.UI.Selected = controls.cellButtons[(int)InputAction.Up * KeyBindings.SlotCount]!;
        run.Press(Key.Enter);
        Assert.True(controls.Waiting);
        Assert.Equal("PRESS...", Cell(run, InputAction.Up, 0));
        // D belongs to Right, slot 1, at the start. Up takes it and gives its old key in exchange,
        // so Right's slot 1 becomes UP and neither action loses a key.
        run.Press(Key.D);
        Assert.False(controls.Waiting);
        Assert.Equal("D", Cell(run, InputAction.Up, 0));
        Assert.Equal("UP", Cell(run, InputAction.Right, 1));
        Assert.Contains("MOVED FROM RIGHT", controls.status!.text);
        Assert.Equal(Key.D, run.e.Input.Bindings.Get(InputAction.Up, 0));
        // The file holds the names of the Key values, such as "Up", where the screen shows its own
        // capitals.
        var file = OnDisk(run).GetProperty("controls");
        Assert.Equal("D", file.GetProperty("up")[0].GetString());
        Assert.Equal("Up", file.GetProperty("right")[1].GetString());

        // while waiting the arrows bind, not move; afterwards they move again
        Choose(run, InputAction.Left, 1);
        // The same exchange again: Left's slot 1 held A, so A goes to Down's slot 0, where the
        // Down arrow came from.
        run.Press(Key.Down);
        Assert.Equal("DOWN", Cell(run, InputAction.Left, 1));
        Assert.Equal("A", Cell(run, InputAction.Down, 0));
        // The Down arrow is now a key of Left, so the test asks just that the selection moves, not
        // in which direction.
        var selected = run.e.UI.Selected;
        run.Press(Key.Down);
        Assert.NotSame(selected, run.e.UI.Selected);
    }

    /// <summary>
    /// One case for each refusal: a keyboard key for the pad slot, a pad button for a keyboard
    /// slot, and F11, which is kept for the window.
    /// </summary>
    [Theory]
    [InlineData(KeyBindings.PadSlot, Key.W, "PRESS A PAD BUTTON")]
    [InlineData(0, Key.PadX, "PRESS A KEY")]
    [InlineData(0, Key.F11, "WINDOW")]
    public void AKeyThatCannotGoInTheCellIsRefusedAndTheWaitGoesOn(int slot, Key key, string says)
    {
        using var run = OpenControls();
        var controls = Controls(run);
        Choose(run, InputAction.Confirm, slot);
        // A refused key must not be pulled out of its old place either, so another action's cell
        // is compared before and after, and the whole table with fresh defaults.
        var before = Cell(run, InputAction.Up, 1);
        run.Press(key);
        Assert.True(controls.Waiting);
        Assert.Contains(says, controls.status!.text);
        Assert.Equal(before, Cell(run, InputAction.Up, 1));
        Assert.True(run.e.Input.Bindings.SameAs(new KeyBindings()));
    }

    [Fact]
    public void TakingAnActionsLastKeyIsRefusedWithTheReason()
    {
        using var run = OpenControls();
        var controls = Controls(run);
        // Pause 1 and Back 1 are empty by default, so a key moved there gives nothing back. Enter
        // leaves Confirm 0, and Confirm has Space and its pad button. Taking Space as well is
        // refused, which shows that the pad button does not count as a key left.
        Choose(run, InputAction.Pause, 1);
        run.Press(Key.Enter);
        Choose(run, InputAction.Back, 1);
        run.Press(Key.Space);
        Assert.True(controls.Waiting);
        Assert.Contains("CONFIRM WOULD HAVE NO KEY LEFT", controls.status!.text);
        Assert.Equal(Key.Space, run.e.Input.Bindings.Get(InputAction.Confirm, 1));
    }

    [Fact]
    public void EscapeCancelsAWaitThenLeavesTheControlsAndThenTheOptions()
    {
        using var run = OpenControls();
        var controls = Controls(run);
        Choose(run, InputAction.Pause, 0);
        // While a cell waits, Escape ends the wait and is not bound, so the cell shows P again.
        // The presses after it close one screen at a time.
        run.Press(Key.Escape);
        Assert.False(controls.Waiting);
        Assert.Equal("P", Cell(run, InputAction.Pause, 0));
        Assert.True(ControlsPanel(run).ActiveSelf);
        run.Press(Key.Escape);
        Assert.False(ControlsPanel(run).ActiveSelf);
        Assert.True(Panel(run).ActiveSelf);
        run.Press(Key.Escape);
        Assert.False(Panel(run).ActiveSelf);
        Assert.True(run.e.Input.Bindings.SameAs(new KeyBindings()));
    }

    [Fact]
    public void TheDefaultsComeBackAndAreWritten()
    {
        using var run = OpenControls();
        Choose(run, InputAction.Confirm, 0);
        run.Press(Key.Q);
        Assert.Equal(Key.Q, run.e.Input.Bindings.Get(InputAction.Confirm, 0));
        // it asks first, on CANCEL: a confirm key there changes nothing
        run.Click("DefaultsButton");
        Assert.Equal("PUT EVERY KEY BACK TO THE DEFAULTS?", run.Find<ControlsMenu>().Asking);
        // Q has replaced Enter in slot 0, but Space is still in slot 1 and confirms. It therefore
        // answers the question, with CANCEL, and Q stays bound.
        run.Press(Key.Space);
        Assert.Equal(Key.Q, run.e.Input.Bindings.Get(InputAction.Confirm, 0));
        run.Click("DefaultsButton");
        run.Click("Answer0");
        Assert.True(run.e.Input.Bindings.SameAs(new KeyBindings()));
        Assert.Equal("Enter", OnDisk(run).GetProperty("controls").GetProperty("confirm")[0].GetString());
        Assert.Equal("ENTER", Cell(run, InputAction.Confirm, 0));
    }

    [Fact]
    public void ReboundKeysWorkTheMenusAndLastIntoTheNextRun()
    {
        string dir;
        using (var run = OpenControls())
        {
            dir = run.dir;
            Choose(run, InputAction.Confirm, 0);
            run.Press(Key.Z);
            Choose(run, InputAction.Down, 0);
            run.Press(Key.J);
            // The copy is taken before the run is disposed, so the second run does not depend on
            // what becomes of the first one's folder. The folder's name in the file name keeps
            // runs at the same time apart.
            File.Copy(Path.Combine(dir, SettingsFile.FileName), Path.Combine(Path.GetTempPath(), "delve-rebound-" + Path.GetFileName(dir) + ".json"));
        }
        var kept = Path.Combine(Path.GetTempPath(), "delve-rebound-" + Path.GetFileName(dir) + ".json");
        try
        {
            using var next = new MenuRun();
            // The file goes in after construction and before Load, so the first scene already
            // starts with the rebound keys.
            File.Copy(kept, Path.Combine(next.dir, SettingsFile.FileName));
            next.Load("MainMenu");
            Assert.Equal("PlayButton", next.e.UI.Selected!.name);
            // J now moves down, while the Up arrow was left alone and must bring the selection
            // back.
            next.Press(Key.J);
            Assert.NotEqual("PlayButton", next.e.UI.Selected!.name);
            next.Press(Key.Up);
            Assert.Equal("PlayButton", next.e.UI.Selected!.name);
            // Enter no longer confirms; Z does
            next.Press(Key.Enter);
            Assert.Equal("MainMenu", next.Scene);
            next.Press(Key.Z);
            // The scene change asked for by Z is complete after a further step.
            next.Step();
            Assert.Equal("LevelSelect", next.Scene);
            // the hint names the key that now plays
            var texts = new List<UIText>();
            next.e.FindObjectsOfType(texts);
            Assert.Contains(texts, t => t.text == "Z, SPACE, PAD A: PLAY   ESC, BKSP, PAD B: BACK");
        }
        finally { File.Delete(kept); }
    }

    /// <summary>Bindings from "Confirm 1 Q, Back 0 -": action, slot, key ("-" empties the slot).</summary>
    private static KeyBindings Bound(string changes)
    {
        // Starts from the defaults, so an empty string gives them unchanged. Each change needs its
        // three words parted by single spaces.
        var b = new KeyBindings();
        foreach (var change in changes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var p = change.Split(' ');
            // Emptying goes through SetRaw with null, not through Bind, which places a key.
            if (p[2] == "-") { b.SetRaw(Enum.Parse<InputAction>(p[0]), int.Parse(p[1]), null); continue; }
            // Bind answers false when it refuses a key. Asserting here shows a mistake in the
            // test's own data, with the change as the message, before any text is compared.
            Assert.True(b.Bind(Enum.Parse<InputAction>(p[0]), int.Parse(p[1]), Enum.Parse<Key>(p[2])), change);
        }
        return b;
    }

    // The mended fault: the lines that list the keys named only the first key of an action, so Space and
    // Backspace, bound from the start, were never shown.
    [Theory]
    [InlineData("", "PAUSE: ESC, P, START  BACK: ESC, BKSP, B|CONFIRM: ENTER, SPACE, A")]
    [InlineData("Left 1 J, Right 1 L, Confirm 2 PadX, Pause 0 Q", "PAUSE: ESC, Q, START  BACK: ESC, BKSP, B|CONFIRM: ENTER, SPACE, X")]
    // with fewer keys all three fit on one line
    [InlineData("Confirm 1 -, Back 0 -", "PAUSE: ESC, P, START  CONFIRM: ENTER, A  BACK: ESC, B")]
    // long names: no two fit together, each takes its own line
    [InlineData("Confirm 0 LeftShift, Confirm 1 RightShift, Confirm 2 PadLeftShoulder, Back 1 LeftControl, Back 2 PadSelect, Pause 1 RightControl",
        "PAUSE: ESC, P, R.CTRL, START|CONFIRM: L.SHIFT, R.SHIFT, LB|BACK: ESC, BKSP, L.CTRL, SELECT")]
    public void HowToPlayShowsEveryKeyOfEachActionAsBoundWithinTheLine(string changes, string actions)
    {
        var b = Bound(changes);
        const int width = (int)HowToPlayScene.BoxW - 12;
        // The expected rows show how lines are filled: the order is PAUSE, CONFIRM, BACK, but with
        // the default keys BACK is drawn up beside PAUSE and CONFIRM takes the next line.
        var lines = HowToPlay.ControlsText(b, width);
        // The MOVE line comes first, then the action lines, split at the bar, then the touch hint.
        // One action line makes 3 in all, the lower bound below; the long names make 1 + 3 + 1 =
        // 5.
        Assert.Equal(["MOVE: " + KeyNames.Directions(b, 0) + " OR " + KeyNames.Directions(b, 1) + ", D-PAD, ON-SCREEN ARROWS", .. actions.Split('|'), HowToPlay.TouchHint], lines);
        Assert.InRange(lines.Length, 3, HowToPlay.MaxControlLines);
        Assert.All(lines, l => Assert.InRange(GameFont.Font.Measure(l, 1), 1, width));
    }

    [Theory]
    [InlineData("", "ENTER, SPACE, PAD A: PLAY   ESC, BKSP, PAD B: BACK", "ENTER, SPACE: NEXT   ESC, BKSP: BACK")]
    // a letter types on the initials, so it is not offered there as a way on
    [InlineData("Confirm 1 K, Back 0 Tab", "ENTER, K, PAD A: PLAY   ESC, TAB, PAD B: BACK", "ENTER: NEXT   ESC, TAB: BACK")]
    // too long for the initials' box: the first key of each
    [InlineData("Confirm 0 LeftShift, Confirm 1 RightShift, Back 1 LeftControl", "L.SHIFT, R.SHIFT, PAD A: PLAY   ESC, BKSP, L.CTRL, PAD B: BACK",
        "L.SHIFT: NEXT   ESC: BACK")]
    public void TheHintsNameEveryKeyAsBound(string changes, string levelSelect, string initials)
    {
        var b = Bound(changes);
        Assert.Equal(levelSelect, KeyNames.ConfirmHint(b));
        // This hint leaves out pad buttons and letters that confirm, so K is missing from it
        // though level select names it. Shortened, BACK keeps ESC, which is listed ahead of the
        // keys in its slots.
        Assert.Equal(initials, HighScoreEntry.KeysText(b, HighScoresScene.BoardWidth));
        Assert.InRange(GameFont.Font.Measure(initials, 1), 1, HighScoresScene.BoardWidth);
    }

    // ------------------------------------------------------------------ from the pause panel

    [Fact]
    public void FromThePausePanelTheOptionsReplaceItAndBackLeavesTheGamePaused()
    {
        using var run = new MenuRun().Load("Level1");
        // The intro is run out with 0.2 seconds to spare, so Escape meets a game in play.
        run.Run(GameControl.IntroSeconds + 0.2f);
        var gc = run.Find<GameControl>();
        run.Press(Key.Escape);
        Assert.True(gc.IsPaused);
        var pause = gc.ui.pausePanel!;
        CloseAdvert(run);
        run.Click(LevelRunButton(pause, "OPTIONS"));
        Assert.False(pause.ActiveSelf);
        Assert.True(Panel(run).ActiveSelf);

        run.Click("SpeedButton");
        Assert.Equal(0f, run.e.Time.timeScale); // still paused: the new speed waits for the game to go on
        run.Press(Key.Escape);
        Assert.False(Panel(run).ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.True(gc.IsPaused);
        // A few more steps show that the Escape which closed the options is not taken a little
        // later as the one that ends the pause.
        run.Step(3);
        Assert.True(gc.IsPaused);

        run.Press(Key.Escape);
        Assert.False(gc.IsPaused);
        // One press of the speed button chose 0.9, and it takes effect as the game goes on.
        Assert.Equal(0.9f, run.e.Time.timeScale, 3);
    }

    // The mended fault: back from the options over the pause panel, the cursor stood on PLAY, and back from the
    // controls on the first option, instead of on the button that led there.
    [Theory]
    [InlineData("MainMenu", false)]
    [InlineData("Level1", false)]
    [InlineData("Level1", true)]
    public void BackFromTheOptionsAndTheControlsTheCursorStandsOnTheButtonThatOpenedThem(string scene, bool byMouse)
    {
        using var run = new MenuRun().Load(scene);
        GameObject options;
        if (scene == "MainMenu")
        {
            options = run.Object("OptionsButton");
        }
        else
        {
            run.Run(GameControl.IntroSeconds + 0.2f);
            run.Press(Key.Escape);
            CloseAdvert(run);
            options = LevelRunButton(run.Find<GameControl>().ui.pausePanel!, "OPTIONS");
        }
        // Opens a button in the way the case asks: a click, or selection and Enter. Both must
        // leave the same button to come back to.
        void Enter(GameObject button)
        {
            if (byMouse) { run.Click(button); return; }
            run.e.UI.Selected = button.GetComponent<UIButton>();
            run.Press(Key.Enter);
        }

        Enter(options);
        Assert.True(Panel(run).ActiveSelf);
        Enter(run.Object("ControlsButton"));
        Assert.True(ControlsPanel(run).ActiveSelf);
        run.Press(Key.Escape);
        Assert.True(Panel(run).ActiveSelf);
        Assert.Equal("ControlsButton", run.e.UI.Selected!.name);
        // The controls are opened a second time so that both ways out, Escape and the BACK button,
        // are seen to return to the same place.
        Enter(run.Object("ControlsButton"));
        Enter(run.Object("ControlsBackButton"));
        Assert.Equal("ControlsButton", run.e.UI.Selected!.name);
        run.Press(Key.Escape);
        Assert.False(Panel(run).ActiveSelf);
        Assert.Same(options, run.e.UI.Selected!.gameObject);

        // and by the options' own BACK button
        Enter(options);
        Enter(run.Object("OptionsBackButton"));
        Assert.False(Panel(run).ActiveSelf);
        Assert.Same(options, run.e.UI.Selected!.gameObject);
    }

    /// <summary>An assist switched on and off again during a game still marks that game; the next new game starts unmarked.</summary>
    [Fact]
    public void AnAssistUsedAtAnyTimeMarksTheRunUntilANewGame()
    {
        using var run = new MenuRun().Load("LevelSelect");
        // The run is begun from level select and not by loading Level1, because choosing a level
        // there is what clears the mark.
        run.Click("1");
        run.Step();
        Assert.Equal("Level1", run.Scene);
        run.Run(GameControl.IntroSeconds + 0.2f);
        Assert.False(SettingsCtrl.AssistsUsedThisRun);

        var gc = run.Find<GameControl>();
        run.Press(Key.Escape);
        CloseAdvert(run);
        run.Click(LevelRunButton(gc.ui.pausePanel!, "OPTIONS"));
        // Two presses turn the assist on and off again: AssistsOn follows the present state,
        // AssistsUsedThisRun remembers.
        run.Click("KeepGridButton");
        run.Click("KeepGridButton");
        Assert.False(SettingsCtrl.AssistsOn);
        Assert.True(SettingsCtrl.AssistsUsedThisRun);

        // back on the menu the game just played is still marked; a new game starts unmarked
        run.Press(Key.Escape);
        run.Press(Key.Escape);
        gc.UnPauseGame("Home");
        run.Step();
        Assert.True(SettingsCtrl.AssistsUsedThisRun);
        // Loading level select does not clear the mark by itself; the click on "1" that follows
        // starts the new game and does.
        run.e.Scenes.LoadSceneNow("LevelSelect");
        run.Step();
        run.Click("1");
        run.Step();
        Assert.Equal("Level1", run.Scene);
        Assert.False(SettingsCtrl.AssistsUsedThisRun);
    }

    /// <summary>
    /// An advert may stand over the pause panel and must be gone before a click. With none showing
    /// no key is pressed; after three tries the assertion fails instead of looping on.
    /// </summary>
    private static void CloseAdvert(MenuRun run)
    {
        for (int i = 0; i < 3 && run.e.Ads.Showing is not null; i++) run.Press(Key.Enter);
        Assert.Null(run.e.Ads.Showing);
    }

    private static GameObject LevelRunButton(GameObject panel, string label) => Flow.LevelRun.Button(panel, label).gameObject;
}

/// <summary>The window's mode and size follow the settings, the options screen and the window's own keys.</summary>
public sealed class WindowOptionTests
{
    /// <summary>
    /// Starts windowed at scale 2 with room for 3, so a final 1 or 3 shows that the settings were
    /// applied, and a 2 in fullscreen that the size was left alone. Scale is not limited here.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool Fullscreen { get; set; }
        public int Scale { get; set; } = 2;
        public int MaxScale => 3;
    }

    /// <summary>
    /// Prepares the window and the file before the first scene loads. Null settings leave the file
    /// out, as on a first run. The caller disposes the run.
    /// </summary>
    private static (MenuRun run, FakeWindow w) Start(string? settings, bool modeGiven = false)
    {
        var w = new FakeWindow();
        var run = new MenuRun(register: e =>
        {
            e.Window = w;
            GameOptions.Of(e).windowModeGiven = modeGiven;
        });
        if (settings is not null) File.WriteAllText(Path.Combine(run.dir, SettingsFile.FileName), settings);
        run.Load("MainMenu");
        return (run, w);
    }

    /// <summary>
    /// The file is read as plain text, so the checks below also depend on the space after the
    /// colon.
    /// </summary>
    private static string OnDisk(MenuRun run) => File.ReadAllText(Path.Combine(run.dir, SettingsFile.FileName));

    [Theory]
    [InlineData(null, false, false, 3)] // a first run: the largest size that fits
    [InlineData("{\"windowScale\": 1}", false, false, 1)]
    [InlineData("{\"windowScale\": 9}", false, false, 3)] // more than fits: the largest that does
    [InlineData("{\"fullscreen\": true}", false, true, 2)] // the size is left to the monitor
    [InlineData("{\"fullscreen\": true}", true, false, 3)] // --windowed wins for this run
    public void TheWindowStartsAsTheSettingsSay(string? settings, bool modeGiven, bool fullscreen, int scale)
    {
        var (run, w) = Start(settings, modeGiven);
        try
        {
            Assert.Equal(fullscreen, w.Fullscreen);
            // A scale above the maximum counts as the maximum: for a setting of 9, Min(9, 3) is 3
            // whether or not the number was cut down before it reached the window.
            Assert.Equal(scale, Math.Min(w.Scale, w.MaxScale));
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void TheOptionsChangeTheWindowAndTheWindowsOwnKeysAreKept()
    {
        var (run, w) = Start(null, modeGiven: true);
        try
        {
            run.Click("OptionsButton");
            // A first run starts at the largest size, 3, so one press down gives 2.
            run.Click("ScaleDown");
            Assert.Equal(2, w.Scale);
            Assert.Contains("\"windowScale\": 2", OnDisk(run));
            run.Click("FullscreenButton");
            Assert.True(w.Fullscreen);
            Assert.Contains("\"fullscreen\": true", OnDisk(run));
            // F11 in the window: the setting follows
            w.Fullscreen = false;
            // The fake window raises no event, so the change is noticed when the run steps; the
            // file and the label then follow it.
            run.Step(2);
            Assert.Contains("\"fullscreen\": false", OnDisk(run));
            Assert.Equal("OFF", run.Find<OptionsMenu>().Label(Settings.Fullscreen)!.text);
        }
        finally { run.Dispose(); }
    }
}
