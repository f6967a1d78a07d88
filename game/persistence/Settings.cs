using System.Text.Json;
using Delve.Host;

namespace Delve;

/// <summary>How a setting shows on the options screen and what values it takes.</summary>
public enum SettingLook
{
    /// <summary>A number from its lowest to its highest: "-", a bar of cells, "+".</summary>
    Volume,
    /// <summary>The window's size: "-", the size, "+"; 0 is the largest that fits.</summary>
    WindowScale,
    /// <summary>ON or OFF: 1 or 0.</summary>
    Toggle,
    /// <summary>One of a few values, the button steps through them.</summary>
    Choice,
    /// <summary>A switch of the save (sound, music), kept in the save and not in the settings file.</summary>
    SaveSwitch,
}

/// <summary>
/// One setting: its key in the file, its default, its range, its row on the options screen and how it takes
/// effect. The list <see cref="Settings.Definitions"/> drives the file's reader and writer, the options screen's
/// rows and the round-trip test; a new setting is a new entry there and the place that reads it.
/// </summary>
public sealed class SettingDef
{
    /// <summary>Its member of "settings.json"; null for a switch of the save.</summary>
    public string? key;
    /// <summary>The row's text on the options screen.</summary>
    public required string label;
    /// <summary>The row's widgets are named after it: "MusicDown", "MusicUp", "FocusButton".</summary>
    public required string widget;
    public SettingLook look;
    public int defaultValue, min, max;
    /// <summary>The values a <see cref="SettingLook.Choice"/> steps through, in order.</summary>
    public int[]? choices;
    /// <summary>How a <see cref="SettingLook.Choice"/> reads on its button.</summary>
    public Func<int, string>? format;
    /// <summary>Listed under ASSISTS; a run played with it away from its default is marked as assisted.</summary>
    public bool assist;
    /// <summary>Puts the value into the running game, when it is read and whenever it changes; null: it is read
    /// where it takes effect.</summary>
    public Action<SettingsCtrl, int>? apply;
    /// <summary>Its place in <see cref="Settings.Definitions"/>.</summary>
    public int index;
    /// <summary>For the switch of the save it stands for.</summary>
    public SwitchButton.Switch saveSwitch;

    public bool InFile => key is not null;

    /// <summary>The value is one the setting can take.</summary>
    public bool Allows(int v) => choices is not null ? Array.IndexOf(choices, v) >= 0 : v >= min && v <= max;

    /// <summary>The value its button shows.</summary>
    public string Show(int v) => format is not null ? format(v) : look == SettingLook.Toggle ? (v != 0 ? "ON" : "OFF") : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The player's settings: sound levels, the window, comfort and assist options, the controls.</summary>
public sealed class Settings
{
    public const int VolumeSteps = 10;
    /// <summary>The game speeds an assist offers, in per cent.</summary>
    public static readonly int[] GameSpeeds = { 100, 90, 80, 70 };
    public const int MaxWindowScale = 16;

    private static SettingDef Volume(string key, string label, string widget, Action<SettingsCtrl, int> apply)
        => new() { key = key, label = label, widget = widget, look = SettingLook.Volume, defaultValue = VolumeSteps, min = 0, max = VolumeSteps, apply = apply };

    private static SettingDef Toggle(string key, string label, string widget, bool on = false, bool assist = false, Action<SettingsCtrl, int>? apply = null)
        => new() { key = key, label = label, widget = widget, look = SettingLook.Toggle, defaultValue = on ? 1 : 0, min = 0, max = 1, assist = assist, apply = apply };

    public static readonly SettingDef MusicVolume = Volume("musicVolume", "MUSIC VOLUME", "Music", (c, v) => c.Engine.Audio.MusicVolume = v / (float)VolumeSteps);
    public static readonly SettingDef EffectsVolume = Volume("effectsVolume", "EFFECTS VOLUME", "Effects", (c, v) => c.Engine.Audio.EffectsVolume = v / (float)VolumeSteps);
    public static readonly SettingDef SoundSwitch = new() { label = "SOUND", widget = "Sound", look = SettingLook.SaveSwitch, saveSwitch = SwitchButton.Switch.Sound };
    public static readonly SettingDef MusicSwitch = new() { label = "MUSIC", widget = "Music", look = SettingLook.SaveSwitch, saveSwitch = SwitchButton.Switch.Music };
    // the window takes both of its settings at once, through SettingsCtrl.ApplyWindow
    public static readonly SettingDef Fullscreen = Toggle("fullscreen", "FULLSCREEN", "Fullscreen");
    public static readonly SettingDef WindowScale = new() { key = "windowScale", label = "WINDOW SIZE", widget = "Scale", look = SettingLook.WindowScale, min = 0, max = MaxWindowScale };
    public static readonly SettingDef PauseOnFocusLoss = Toggle("pauseOnFocusLoss", "PAUSE ON FOCUS LOSS", "Focus", on: true, apply: (c, v) => c.Engine.Audio.HoldMusicWhenUnfocused = v != 0);
    /// <summary>No camera shake, no flashes.</summary>
    public static readonly SettingDef ReducedMotion = Toggle("reducedMotion", "REDUCED MOTION", "Motion", apply: (c, v) => GameOptions.Of(c.Engine).reducedMotion = v != 0);
    public static readonly SettingDef GameSpeed = new()
    {
        key = "gameSpeed", label = "GAME SPEED", widget = "Speed", look = SettingLook.Choice, defaultValue = 100, min = 0, max = 1000,
        choices = GameSpeeds, format = v => v + "%", assist = true,
    };
    public static readonly SettingDef ExtraLifePerLevel = Toggle("extraLifePerLevel", "EXTRA LIFE PER LEVEL", "ExtraLife", assist: true);
    public static readonly SettingDef KeepGridOnLifeLost = Toggle("keepGridOnLifeLost", "KEEP GRID ON DEATH", "KeepGrid", assist: true);

    /// <summary>Every setting, in the file's order and the options screen's (the assists after the rest).</summary>
    public static readonly SettingDef[] Definitions = Numbered(
        MusicVolume, EffectsVolume, SoundSwitch, MusicSwitch, Fullscreen, WindowScale,
        PauseOnFocusLoss, ReducedMotion,
        GameSpeed, ExtraLifePerLevel, KeepGridOnLifeLost);

    private static SettingDef[] Numbered(params SettingDef[] defs)
    {
        for (int i = 0; i < defs.Length; i++) defs[i].index = i;
        return defs;
    }

    private readonly int[] values = new int[Definitions.Length];

    public Settings()
    {
        foreach (var d in Definitions) values[d.index] = d.defaultValue;
    }

    public int this[SettingDef d]
    {
        get => values[d.index];
        set => values[d.index] = value;
    }

    public bool On(SettingDef d) => values[d.index] != 0;

    public int musicVolume { get => this[MusicVolume]; set => this[MusicVolume] = value; }
    public int effectsVolume { get => this[EffectsVolume]; set => this[EffectsVolume] = value; }
    public bool fullscreen { get => On(Fullscreen); set => this[Fullscreen] = value ? 1 : 0; }
    /// <summary>The window's size as a multiple of the picture; 0: the largest that fits the monitor.</summary>
    public int windowScale { get => this[WindowScale]; set => this[WindowScale] = value; }
    public bool pauseOnFocusLoss { get => On(PauseOnFocusLoss); set => this[PauseOnFocusLoss] = value ? 1 : 0; }
    public bool reducedMotion { get => On(ReducedMotion); set => this[ReducedMotion] = value ? 1 : 0; }
    public int gameSpeed { get => this[GameSpeed]; set => this[GameSpeed] = value; }
    public bool extraLifePerLevel { get => On(ExtraLifePerLevel); set => this[ExtraLifePerLevel] = value ? 1 : 0; }
    public bool keepGridOnLifeLost { get => On(KeepGridOnLifeLost); set => this[KeepGridOnLifeLost] = value ? 1 : 0; }
    public readonly KeyBindings controls = new();

    /// <summary>Any assist is on: a run played so is marked as such.</summary>
    public bool AssistsOn
    {
        get
        {
            foreach (var d in Definitions)
                if (d.assist && values[d.index] != d.defaultValue) return true;
            return false;
        }
    }
}

/// <summary>
/// "settings.json" in the data directory. Every value is checked as it is read: a missing, unknown or
/// out-of-range one takes its default with a note; controls that could not be played with (a key in two
/// places, an action left without any) go back to the defaults as a whole.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Version = 1;

    private static readonly string[] actionNames = { "left", "right", "up", "down", "pause", "confirm", "back" };

    public static string ActionName(InputAction a) => actionNames[(int)a];

    /// <summary>The settings in a parsed file; <paramref name="notes"/> gets one line per value that took its default.</summary>
    public static Settings Parse(JsonElement root, List<string> notes)
    {
        var s = new Settings();
        var f = new JsonFields(root, notes);
        if (f.TryGet("version", out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n == Version))
            f.Note("version", $"is not {Version}: read as version {Version}");
        foreach (var d in Settings.Definitions)
            if (d.InFile) s[d] = Read(f, d);
        if (!f.TryGet("controls", out var c)) f.Note("controls", "are missing: the defaults");
        else if (c.ValueKind != JsonValueKind.Object) f.Note("controls", "are not an object: the defaults");
        else ParseControls(c, s.controls, notes);
        f.NoteUnknown();
        return s;
    }

    private static int Read(JsonFields f, SettingDef d)
    {
        if (d.look == SettingLook.Toggle) return f.Bool(d.key!, d.defaultValue != 0) ? 1 : 0;
        int v = f.Int(d.key!, d.defaultValue, d.min, d.max);
        if (d.Allows(v)) return v;
        f.Note(d.key!, $"{v} is not one of {string.Join(", ", d.choices!)}: {d.defaultValue}");
        return d.defaultValue;
    }

    private static void ParseControls(JsonElement c, KeyBindings b, List<string> notes)
    {
        var f = new JsonFields(c, notes, "controls.");
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (InputAction)a;
            string name = actionNames[a];
            if (!f.TryGet(name, out var list)) { f.Note(name, "is missing: the defaults"); continue; }
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != KeyBindings.SlotCount)
            {
                f.Note(name, $"is not a list of {KeyBindings.SlotCount} keys: the defaults");
                continue;
            }
            int slot = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Null) b.SetRaw(action, slot, null);
                else if (e.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(e.GetString(), ignoreCase: false, out var k)
                    && k.ToString() == e.GetString() && KeyBindings.Fits(slot, k))
                    b.SetRaw(action, slot, k);
                else f.Note($"{name}[{slot}]", $"{e.GetRawText()} is not a {(slot == KeyBindings.PadSlot ? "gamepad button" : "key")} that can be bound: {Describe(KeyBindings.Default(action, slot))}");
                slot++;
            }
        }
        f.NoteUnknown();
        var problem = b.Problem();
        if (problem is not null)
        {
            notes.Add($"controls: {problem}: all controls back to the defaults");
            b.Reset();
        }
    }

    private static string Describe(Key? k) => k?.ToString() ?? "none";

    public static void Write(Utf8JsonWriter w, Settings s)
    {
        w.WriteNumber("version", Version);
        foreach (var d in Settings.Definitions)
        {
            if (!d.InFile) continue;
            if (d.look == SettingLook.Toggle) w.WriteBoolean(d.key!, s.On(d));
            else w.WriteNumber(d.key!, s[d]);
        }
        w.WriteStartObject("controls");
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            w.WriteStartArray(actionNames[a]);
            for (int slot = 0; slot < KeyBindings.SlotCount; slot++)
            {
                var k = s.controls.Get((InputAction)a, slot);
                if (k is null) w.WriteNullValue();
                else w.WriteStringValue(k.Value.ToString());
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads the settings file, logging every value that took its default. Never throws. <paramref name="rewrite"/>:
    /// the file should be written now (there was none, or it was moved aside); <paramref name="writable"/> is false
    /// when it must be left alone.
    /// </summary>
    public static Settings Load(string file, Log log, out bool writable, out bool rewrite)
    {
        rewrite = false;
        bool existed = File.Exists(file);
        using var doc = JsonFile.Load(file, log, out writable);
        if (doc is null)
        {
            // a first run writes the defaults, so the player finds the file to look at
            rewrite = writable;
            return new Settings();
        }
        var notes = new List<string>();
        var s = Parse(doc.RootElement, notes);
        foreach (var n in notes) log.Info(FileName + ": " + n);
        // taken from the backup: the file itself is put back
        rewrite = writable && (!existed || !File.Exists(file));
        return s;
    }
}
