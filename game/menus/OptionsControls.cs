using Delve.Host;

namespace Delve;

/// <summary>
/// The controls screen: two keys and a gamepad button for each action. Choosing a cell waits for the next
/// key or button and binds it there; one bound elsewhere swaps places with the cell's old key. Escape
/// cancels the wait: it always pauses and goes back, so it is never in a cell.
/// </summary>
public sealed class ControlsMenu : Behaviour
{
    public OptionsMenu? options;
    public UIText?[] cells = new UIText?[KeyBindings.ActionCount * KeyBindings.SlotCount];
    public UIButton?[] cellButtons = new UIButton?[KeyBindings.ActionCount * KeyBindings.SlotCount];
    public UIText? status;
    public Color cellColour = Color.Black, waitingColour = Color.White;

    public const string IdleHint = "ESC ALWAYS PAUSES AND GOES BACK";

    private int waiting = -1;
    private long waitingFrom;
    private long closeAt = -1;

    public bool Waiting => waiting >= 0;
    public InputAction WaitingAction => (InputAction)(waiting / KeyBindings.SlotCount);
    public int WaitingSlot => waiting % KeyBindings.SlotCount;

    protected override void OnEnable()
    {
        waiting = -1;
        closeAt = -1;
        Engine.UI.NavigationEnabled = true;
        SetStatus(IdleHint);
        RefreshCells();
        if (cellButtons[0] != null) Engine.UI.Selected = cellButtons[0];
    }

    protected override void OnDisable()
    {
        if (waiting >= 0) Engine.UI.NavigationEnabled = true;
        waiting = -1;
    }

    /// <summary>Starts waiting for a key for one cell (bound to the cell's button).</summary>
    public void Choose(int cell)
    {
        waiting = cell;
        waitingFrom = Time.frameCount;
        if (cellButtons[cell] != null) Engine.UI.Selected = cellButtons[cell];
        // the keys now belong to the wait, not to moving between cells
        Engine.UI.NavigationEnabled = false;
        var a = WaitingAction;
        SetStatus(WaitingSlot == KeyBindings.PadSlot
            ? "PRESS A PAD BUTTON FOR " + ActionLabel(a) + " - ESC CANCELS"
            : "PRESS A KEY FOR " + ActionLabel(a) + " - ESC CANCELS");
        RefreshCells();
    }

    /// <summary>DEFAULTS asks first: every key the player bound would go, so the keys start on CANCEL.</summary>
    public void ResetDefaults()
    {
        question ??= Question.OnCanvas(Engine, "DefaultsPanel", OptionsScene.CanvasOrder + 1, 240, 135);
        question.Ask("PUT EVERY KEY BACK TO THE DEFAULTS?", 1, ("DEFAULTS", ResetDefaultsNow), ("CANCEL", null));
    }

    internal Question? question;

    /// <summary>For tests: the open question, or null.</summary>
    public string? Asking => question is { IsOpen: true } q ? q.Text : null;

    public void ResetDefaultsNow()
    {
        var ctrl = SettingsCtrl.instance;
        if (ctrl == null) return;
        ctrl.settings.controls.Reset();
        ctrl.Changed();
        StopWaiting("CONTROLS BACK TO THE DEFAULTS");
    }

    public void Back()
    {
        StopWaiting(IdleHint);
        question?.Close();
        gameObject.SetActive(false);
        if (options != null) options.ControlsClosed();
    }

    protected override void Update()
    {
        if (question is { IsOpen: true } q)
        {
            if (Input.GetActionDown(InputAction.Back)) q.Close();
            return;
        }
        if (closeAt >= 0)
        {
            if (Time.frameCount >= closeAt) { closeAt = -1; Back(); }
            return;
        }
        if (waiting < 0)
        {
            if (Input.GetActionDown(InputAction.Back)) closeAt = Time.frameCount + 1;
            return;
        }
        // the press that chose the cell is not the key to bind
        if (Time.frameCount == waitingFrom || !Input.AnyKeyDown(out var key)) return;
        if (key == KeyBindings.FixedKey) { StopWaiting("NOTHING CHANGED"); return; }
        Press(key);
    }

    /// <summary>Binds <paramref name="key"/> to the cell being waited on, or says why it cannot go there.</summary>
    public void Press(Key key)
    {
        if (waiting < 0) return;
        var ctrl = SettingsCtrl.instance;
        if (ctrl == null) { StopWaiting(IdleHint); return; }
        var a = WaitingAction;
        int slot = WaitingSlot;
        if (!KeyBindings.Fits(slot, key))
        {
            SetStatus(KeyBindings.Reserved(key) ? KeyNames.Of(key) + " IS THE WINDOW'S - TRY ANOTHER"
                : KeyBindings.IsMouse(key) ? "THE MOUSE IS THE POINTER'S - PRESS A KEY"
                : slot == KeyBindings.PadSlot ? "THAT IS A KEY - PRESS A PAD BUTTON" : "THAT IS A PAD BUTTON - PRESS A KEY");
            return;
        }
        var b = ctrl.settings.controls;
        if (b.Strands(a, slot, key, out var stranded))
        {
            SetStatus(ActionLabel(stranded) + " WOULD HAVE NO " + (slot == KeyBindings.PadSlot ? "BUTTON" : "KEY") + " LEFT - TRY ANOTHER");
            return;
        }
        var old = b.Get(a, slot);
        bool moved = b.Find(key, out var from, out _) && from != a;
        b.Bind(a, slot, key);
        ctrl.Changed();
        StopWaiting(moved
            ? KeyNames.Of(key) + " MOVED FROM " + ActionLabel(from) + (old is null ? "" : ", WHICH GETS " + KeyNames.Of(old.Value))
            : KeyNames.Of(key) + " NOW " + ActionLabel(a));
    }

    private void StopWaiting(string message)
    {
        int was = waiting;
        waiting = -1;
        Engine.UI.NavigationEnabled = true;
        SetStatus(message);
        RefreshCells();
        if (was >= 0 && cellButtons[was] != null) Engine.UI.Selected = cellButtons[was];
    }

    public void RefreshCells()
    {
        var ctrl = SettingsCtrl.instance;
        var b = ctrl != null ? ctrl.settings.controls : Input.Bindings;
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            for (int s = 0; s < KeyBindings.SlotCount; s++)
            {
                int i = a * KeyBindings.SlotCount + s;
                var t = cells[i];
                if (t == null) continue;
                var k = b.Get((InputAction)a, s);
                t.text = i == waiting ? "PRESS..." : k is null ? "-" : KeyNames.Of(k.Value);
                t.color = i == waiting ? waitingColour : cellColour;
            }
    }

    private void SetStatus(string text)
    {
        if (status != null) status.text = text;
    }

    public static string ActionLabel(InputAction a) => a switch
    {
        InputAction.Left => "LEFT",
        InputAction.Right => "RIGHT",
        InputAction.Up => "UP",
        InputAction.Down => "DOWN",
        InputAction.Pause => "PAUSE",
        InputAction.Confirm => "CONFIRM",
        _ => "BACK",
    };
}

/// <summary>Short names of keys and buttons as the screens show them.</summary>
public static class KeyNames
{
    /// <summary>The four directions' keys of one slot: "ARROWS", "WASD", "D-PAD", or the four names left, right, up, down.</summary>
    public static string Directions(KeyBindings b, int slot)
    {
        Key? l = b.Get(InputAction.Left, slot), r = b.Get(InputAction.Right, slot), u = b.Get(InputAction.Up, slot), d = b.Get(InputAction.Down, slot);
        if (l == Key.Left && r == Key.Right && u == Key.Up && d == Key.Down) return "ARROWS";
        if (l == Key.A && r == Key.D && u == Key.W && d == Key.S) return "WASD";
        if (l == Key.PadLeft && r == Key.PadRight && u == Key.PadUp && d == Key.PadDown) return "D-PAD";
        return Short(l) + "/" + Short(r) + "/" + Short(u) + "/" + Short(d);
    }

    /// <summary>
    /// "ESC, P, START": every key of the action as bound, Escape first where it always works, then its pad button
    /// (without "PAD " on a line that says what it is); the last two joined by <paramref name="last"/>. "-" for none.
    /// </summary>
    public static string All(KeyBindings b, InputAction a, bool pad = true, bool shortPad = true, string last = ", ", bool letters = true)
    {
        Span<Key> keys = stackalloc Key[KeyBindings.SlotCount + 1];
        int n = 0;
        if (KeyBindings.HasFixedKey(a)) keys[n++] = KeyBindings.FixedKey;
        for (int s = 0; s < KeyBindings.SlotCount; s++)
        {
            if (b.Get(a, s) is not { } k || (s == KeyBindings.PadSlot && !pad) || (!letters && IsLetter(k))) continue;
            keys[n++] = k;
        }
        if (n == 0) return "-";
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) text.Append(i == n - 1 ? last : ", ");
            text.Append(shortPad ? Short(keys[i]) : Of(keys[i]));
        }
        return text.ToString();
    }

    public static bool IsLetter(Key k) => Of(k) is [>= 'A' and <= 'Z'];

    /// <summary>"ENTER, SPACE, PAD A: PLAY   ESC, BKSP, PAD B: BACK", with the keys as bound (the settings are read before a screen is built).</summary>
    public static string ConfirmHint(KeyBindings b) => All(b, InputAction.Confirm, shortPad: false) + ": PLAY   " + BackHint(b);

    /// <summary>"ESC, BKSP, PAD B: BACK", with the keys as bound.</summary>
    public static string BackHint(KeyBindings b) => All(b, InputAction.Back, shortPad: false) + ": BACK";

    /// <summary>A pad button without its "PAD " (on a line that already says what it is).</summary>
    private static string Short(Key? k)
    {
        if (k is null) return "-";
        var name = Of(k.Value);
        return name.StartsWith("PAD ", StringComparison.Ordinal) ? name[4..] : name;
    }

    public static string Of(Key k) => k switch
    {
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Enter => "ENTER",
        Key.Space => "SPACE",
        Key.Escape => "ESC",
        Key.Backspace => "BKSP",
        Key.LeftShift => "L.SHIFT",
        Key.RightShift => "R.SHIFT",
        Key.LeftControl => "L.CTRL",
        Key.RightControl => "R.CTRL",
        Key.Tab => "TAB",
        Key.PadLeft => "PAD LEFT",
        Key.PadRight => "PAD RIGHT",
        Key.PadUp => "PAD UP",
        Key.PadDown => "PAD DOWN",
        Key.PadA => "PAD A",
        Key.PadB => "PAD B",
        Key.PadX => "PAD X",
        Key.PadY => "PAD Y",
        Key.PadStart => "START",
        Key.PadSelect => "SELECT",
        Key.PadLeftShoulder => "PAD LB",
        Key.PadRightShoulder => "PAD RB",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };
}
