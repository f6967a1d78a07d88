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

    public UIImage?[] musicBar = new UIImage?[Settings.VolumeSteps];
    public UIImage?[] effectsBar = new UIImage?[Settings.VolumeSteps];
    public UIText? fullscreenLabel, scaleLabel, focusLabel, motionLabel, speedLabel, lifeLabel, gridLabel, assistNote;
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

    public void MusicDown() => Change(s => s.musicVolume = Math.Max(0, s.musicVolume - 1));
    public void MusicUp() => Change(s => s.musicVolume = Math.Min(Settings.VolumeSteps, s.musicVolume + 1));
    public void EffectsDown() => Change(s => s.effectsVolume = Math.Max(0, s.effectsVolume - 1), sample: true);
    public void EffectsUp() => Change(s => s.effectsVolume = Math.Min(Settings.VolumeSteps, s.effectsVolume + 1), sample: true);

    public void ToggleFullscreen()
    {
        Change(s => s.fullscreen = !s.fullscreen);
        if (SettingsCtrl.instance != null) SettingsCtrl.instance.ApplyWindow();
    }

    public void ScaleDown() => ChangeScale(-1);
    public void ScaleUp() => ChangeScale(1);

    private void ChangeScale(int by)
    {
        int max = MaxScale;
        Change(s => s.windowScale = Math.Clamp(CurrentScale(s, max) + by, 1, max));
        if (SettingsCtrl.instance != null) SettingsCtrl.instance.ApplyWindow();
    }

    private int MaxScale => Engine.Window is { } w ? Math.Min(w.MaxScale, Settings.MaxWindowScale) : Settings.MaxWindowScale;

    private static int CurrentScale(Settings s, int max) => s.windowScale == 0 ? max : Math.Min(s.windowScale, max);

    public void ToggleFocusPause() => Change(s => s.pauseOnFocusLoss = !s.pauseOnFocusLoss);
    public void ToggleReducedMotion() => Change(s => s.reducedMotion = !s.reducedMotion);

    public void NextGameSpeed() => Change(s =>
    {
        int i = Array.IndexOf(Settings.GameSpeeds, s.gameSpeed);
        s.gameSpeed = Settings.GameSpeeds[(i + 1) % Settings.GameSpeeds.Length];
    });

    public void ToggleExtraLife() => Change(s => s.extraLifePerLevel = !s.extraLifePerLevel);
    public void ToggleKeepGrid() => Change(s => s.keepGridOnLifeLost = !s.keepGridOnLifeLost);

    private void Change(Action<Settings> change, bool sample = false)
    {
        var ctrl = SettingsCtrl.instance;
        if (ctrl == null) return;
        change(ctrl.settings);
        ctrl.Changed();
        Refresh();
        // the new level is heard at once
        if (sample && AudioControl.instance != null) AudioControl.instance.PlayPickup();
    }

    public void Refresh()
    {
        var s = S;
        if (s is null) return;
        shownFullscreen = s.fullscreen;
        Bar(musicBar, s.musicVolume);
        Bar(effectsBar, s.effectsVolume);
        Text(fullscreenLabel, s.fullscreen ? "ON" : "OFF");
        Text(scaleLabel, s.fullscreen ? "FULL" : CurrentScale(s, MaxScale) + "X");
        Text(focusLabel, s.pauseOnFocusLoss ? "ON" : "OFF");
        Text(motionLabel, s.reducedMotion ? "ON" : "OFF");
        Text(speedLabel, s.gameSpeed + "%");
        Text(lifeLabel, s.extraLifePerLevel ? "ON" : "OFF");
        Text(gridLabel, s.keepGridOnLifeLost ? "ON" : "OFF");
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
