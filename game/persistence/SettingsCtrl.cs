using Delve.Host;

namespace Delve;

/// <summary>
/// Keeps the player's settings for the whole run: reads "settings.json" when the first scene comes up, puts
/// them into the engine (controls, sound levels, the window, the game speed of the levels) and writes them
/// back whenever one changes. Pauses a stage, and the music, when the window loses the focus.
/// </summary>
public sealed class SettingsCtrl : Behaviour
{
    private static readonly EngineLocal<SettingsCtrl> one = new();

    /// <summary>The running game's settings, or null without them.</summary>
    public static SettingsCtrl? instance => one.Value;

    public Settings settings = new();
    /// <summary>The settings file's full path; null without a data directory (nothing is written then).</summary>
    public string? filePath;

    private bool writable;
    private bool assistsUsed;
    private bool windowFullscreen;
    private Action<string>? onSceneLoaded;

    // ---- what the rest of the game asks; the defaults when there is no settings object
    /// <summary>An assist is on now.</summary>
    public static bool AssistsOn => instance != null && instance.settings.AssistsOn;
    /// <summary>An assist was on at some time in a level since the run began: the run is marked as assisted.</summary>
    public static bool AssistsUsedThisRun => instance != null && instance.assistsUsed;
    public static bool ExtraLifePerLevel => instance != null && instance.settings.extraLifePerLevel;
    public static bool KeepGridOnLifeLost => instance != null && instance.settings.keepGridOnLifeLost;
    /// <summary>The time scale of a level in play: 1 unless the speed assist is on.</summary>
    public static float GameSpeed => instance != null ? instance.settings.gameSpeed / 100f : 1f;

    protected override void Awake()
    {
        if (!OneInstance.Claim(one, this, wholeObject: false)) return;
        var dir = Engine.DataPath;
        if (dir is not null)
        {
            filePath = Path.Join(dir, SettingsFile.FileName);
            settings = SettingsFile.Load(filePath, Log, out writable, out bool rewrite);
            // a folder that cannot be written is still read
            if (Engine.DataReadOnly) writable = false;
            if (rewrite) Save();
        }
        ApplyWindow(startup: true);
        Apply();
    }

    protected override void OnEnable()
    {
        if (!OneInstance.Is(one, this)) return;
        onSceneLoaded ??= _ => ApplyTimeScale();
        Scenes.sceneLoaded += onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (onSceneLoaded is not null) Scenes.sceneLoaded -= onSceneLoaded;
    }

    protected override void Start()
    {
        if (OneInstance.Is(one, this)) ApplyTimeScale();
    }

    protected override void OnDestroy()
    {
        if (!OneInstance.Release(one, this)) return;
        Engine.Audio.HoldMusicWhenUnfocused = false;
        Engine.Audio.MusicPaused = false;
    }

    protected override void Update()
    {
        var input = Input;
        if (input.FocusLost && settings.pauseOnFocusLoss) PauseStage();
        // F11 and Alt+Enter change the window behind the options' back: the setting follows
        var w = Engine.Window;
        if (w is not null && w.Fullscreen != windowFullscreen)
        {
            windowFullscreen = w.Fullscreen;
            settings.fullscreen = windowFullscreen;
            Save();
        }
    }

    /// <summary>A stage in play pauses as Escape would pause it; a menu, a panel or a paused game is left alone.</summary>
    private void PauseStage()
    {
        var gc = FindObjectOfType<GameControl>();
        if (gc == null || gc.IsPaused || gc.EndPanelShown) return;
        var button = gc.ui.pauseButton;
        if (button == null || !button.ActiveInHierarchy) return;
        Log.Info("The window lost the focus: paused");
        gc.PauseWithoutAd();
    }

    // ------------------------------------------------------------------ changes

    /// <summary>Call after changing <see cref="settings"/>: they take effect at once and are written.</summary>
    public void Changed()
    {
        Apply();
        ApplyTimeScale();
        Save();
    }

    /// <summary>The window's mode and size from the settings; at start-up a mode from the command line wins.</summary>
    public void ApplyWindow(bool startup = false)
    {
        var w = Engine.Window;
        if (w is null) return;
        if (!startup || !GameOptions.Of(Engine).windowModeGiven) w.Fullscreen = settings.fullscreen;
        if (!w.Fullscreen) w.Scale = settings.windowScale == 0 ? w.MaxScale : settings.windowScale;
        windowFullscreen = w.Fullscreen;
    }

    private void Apply()
    {
        Input.Bindings.CopyFrom(settings.controls);
        foreach (var d in Settings.Definitions)
            d.apply?.Invoke(this, settings[d]);
    }

    /// <summary>A new game begins: it is assisted from now on only if an assist is on in one of its levels.</summary>
    public static void NewRun()
    {
        if (instance != null) instance.assistsUsed = false;
    }

    /// <summary>A level runs at the game speed; a paused one stays frozen and every other scene runs at full speed.</summary>
    private void ApplyTimeScale()
    {
        var gc = FindObjectOfType<GameControl>();
        if (gc != null && settings.AssistsOn) assistsUsed = true;
        if (gc != null && gc.IsPaused) return;
        Time.timeScale = gc != null ? GameSpeed : 1f;
    }

    public void Save()
    {
        if (filePath is null || !writable) return;
        var s = settings;
        JsonFile.Write(filePath, w => SettingsFile.Write(w, s), Log);
    }
}
