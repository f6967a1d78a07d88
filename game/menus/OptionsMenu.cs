using Delve.Host;

namespace Delve;

/// <summary>
/// The options screen over the main menu or the pause panel: sound levels, the window, comfort and assist
/// options, and the way to the controls screen. Every change takes effect at once and is written.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    public GameObject? optionsPanel;
    public GameObject? controlsPanel;
    public UIButton? firstButton;
    /// <summary>What the options screen came from, hidden while it is open (the pause panel) and shown again after.</summary>
    public GameObject? hides;
    /// <summary>The button that opens the screen, given the cursor back on closing; without one, what was selected at the opening is.</summary>
    public UIButton? opener;
    public UIButton? returnTo;
    /// <summary>Given the cursor back when the controls screen closes.</summary>
    public UIButton? controlsButton;

    /// <summary>Each setting's bar (a volume) and the text its row shows (the others), by its place in
    /// <see cref="Settings.Definitions"/>.</summary>
    public readonly UIImage?[]?[] bars = new UIImage?[]?[Settings.Definitions.Length];
    public readonly UIText?[] labels = new UIText?[Settings.Definitions.Length];
    public UIText? assistNote;
    public Color barOn = Color.White, barOff = Color.Black;

    private long closeAt = -1;
    private bool shownFullscreen;

    public bool IsOpen => optionsPanel != null && optionsPanel.ActiveSelf;

    private static Settings? S => SettingsCtrl.instance != null ? SettingsCtrl.instance.settings : null;

    public void Open()
    {
        returnTo = opener ?? Engine.UI.Selected;
        if (hides != null) hides.SetActive(false);
        if (optionsPanel != null) optionsPanel.SetActive(true);
        if (controlsPanel != null) controlsPanel.SetActive(false);
        Refresh();
        if (firstButton != null) Engine.UI.Selected = firstButton;
    }

    public void Close()
    {
        closeAt = -1;
        if (optionsPanel != null) optionsPanel.SetActive(false);
        // the panel shown again selects its first button: the cursor goes back over it to the way in
        if (hides != null) hides.SetActive(true);
        if (returnTo != null && returnTo.isActiveAndEnabled) Engine.UI.Selected = returnTo;
    }

    public void OpenControls()
    {
        if (optionsPanel != null) optionsPanel.SetActive(false);
        if (controlsPanel != null) controlsPanel.SetActive(true);
    }

    /// <summary>From the controls screen back to the options.</summary>
    public void ControlsClosed()
    {
        if (optionsPanel != null) optionsPanel.SetActive(true);
        Refresh();
        var back = controlsButton ?? firstButton;
        if (back != null) Engine.UI.Selected = back;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // closed a frame after the key, so that the panel shown again does not take the same press
        if (closeAt >= 0 && Time.frameCount >= closeAt) { Close(); return; }
        if (closeAt < 0 && Input.GetActionDown(InputAction.Back)) closeAt = Time.frameCount + 1;
        // F11 changes the window behind the screen's back
        if (S is { } s && s.fullscreen != shownFullscreen) Refresh();
    }

    // ------------------------------------------------------------------ the rows

    /// <summary>The text a setting's row shows now (its value on its button, or the window's size).</summary>
    public UIText? Label(SettingDef d) => labels[d.index];

    /// <summary>"-" and "+": a volume one step, the window one size, within their ends.</summary>
    public void Step(SettingDef d, int by)
    {
        if (d.look == SettingLook.WindowScale)
        {
            int max = MaxScale;
            Change(d, s => s[d] = Math.Clamp(CurrentScale(s, max) + by, 1, max));
        }
        else Change(d, s => s[d] = Math.Clamp(s[d] + by, d.min, d.max));
    }

    /// <summary>A setting's button: ON and OFF in turn, or the next of its values.</summary>
    public void Press(SettingDef d) => Change(d, s =>
    {
        if (d.choices is { } c) s[d] = c[(Array.IndexOf(c, s[d]) + 1) % c.Length];
        else s[d] = s[d] != 0 ? 0 : 1;
    });

    private int MaxScale => Engine.Window is { } w ? Math.Min(w.MaxScale, Settings.MaxWindowScale) : Settings.MaxWindowScale;

    private static int CurrentScale(Settings s, int max) => s.windowScale == 0 ? max : Math.Min(s.windowScale, max);

    private void Change(SettingDef d, Action<Settings> change)
    {
        var ctrl = SettingsCtrl.instance;
        if (ctrl == null) return;
        change(ctrl.settings);
        ctrl.Changed();
        if (d == Settings.Fullscreen || d == Settings.WindowScale) ctrl.ApplyWindow();
        Refresh();
        // the new level is heard at once
        if (d == Settings.EffectsVolume && AudioControl.instance != null) AudioControl.instance.PlayPickup();
    }

    public void Refresh()
    {
        var s = S;
        if (s is null) return;
        shownFullscreen = s.fullscreen;
        foreach (var d in Settings.Definitions)
        {
            if (bars[d.index] is { } cells) Bar(cells, s[d]);
            else if (d.look == SettingLook.WindowScale) Text(labels[d.index], s.fullscreen ? "FULL" : CurrentScale(s, MaxScale) + "X");
            else Text(labels[d.index], d.Show(s[d]));
        }
        Text(assistNote, s.AssistsOn ? "ASSISTS ON: RUNS ARE MARKED" : "ASSISTS OFF");
    }

    private void Bar(UIImage?[] cells, int level)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell != null) cell.color = i < level ? barOn : barOff;
        }
    }

    private static void Text(UIText? t, string text)
    {
        if (t != null && t.text != text) t.text = text;
    }
}
