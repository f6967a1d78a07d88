using System.Text.Json;
using Delve.Host;

namespace Delve;

/// <summary>The player's settings: sound levels, the window, comfort and assist options, the controls.</summary>
public sealed class Settings
{
    public const int VolumeSteps = 10;
    /// <summary>The game speeds an assist offers, in per cent.</summary>
    public static readonly int[] GameSpeeds = { 100, 90, 80, 70 };
    public const int MaxWindowScale = 16;

    public int musicVolume = VolumeSteps;
    public int effectsVolume = VolumeSteps;
    public bool fullscreen;
    /// <summary>The window's size as a multiple of the picture; 0: the largest that fits the monitor.</summary>
    public int windowScale;
    public bool pauseOnFocusLoss = true;
    /// <summary>No camera shake, no flashes.</summary>
    public bool reducedMotion;
    public int gameSpeed = 100;
    public bool extraLifePerLevel;
    public bool keepGridOnLifeLost;
    public readonly KeyBindings controls = new();

    /// <summary>Any assist is on: a run played so is marked as such.</summary>
    public bool AssistsOn => gameSpeed != 100 || extraLifePerLevel || keepGridOnLifeLost;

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
        s.musicVolume = f.Int("musicVolume", s.musicVolume, 0, Settings.VolumeSteps);
        s.effectsVolume = f.Int("effectsVolume", s.effectsVolume, 0, Settings.VolumeSteps);
        s.fullscreen = f.Bool("fullscreen", s.fullscreen);
        s.windowScale = f.Int("windowScale", s.windowScale, 0, Settings.MaxWindowScale);
        s.pauseOnFocusLoss = f.Bool("pauseOnFocusLoss", s.pauseOnFocusLoss);
        s.reducedMotion = f.Bool("reducedMotion", s.reducedMotion);
        int speed = f.Int("gameSpeed", s.gameSpeed, 0, 1000);
        if (Array.IndexOf(Settings.GameSpeeds, speed) < 0) f.Note("gameSpeed", $"{speed} is not one of 100, 90, 80, 70: 100");
        else s.gameSpeed = speed;
        s.extraLifePerLevel = f.Bool("extraLifePerLevel", s.extraLifePerLevel);
        s.keepGridOnLifeLost = f.Bool("keepGridOnLifeLost", s.keepGridOnLifeLost);
        if (!f.TryGet("controls", out var c)) f.Note("controls", "are missing: the defaults");
        else if (c.ValueKind != JsonValueKind.Object) f.Note("controls", "are not an object: the defaults");
        else ParseControls(c, s.controls, notes);
        f.NoteUnknown();
        return s;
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
        w.WriteNumber("musicVolume", s.musicVolume);
        w.WriteNumber("effectsVolume", s.effectsVolume);
        w.WriteBoolean("fullscreen", s.fullscreen);
        w.WriteNumber("windowScale", s.windowScale);
        w.WriteBoolean("pauseOnFocusLoss", s.pauseOnFocusLoss);
        w.WriteBoolean("reducedMotion", s.reducedMotion);
        w.WriteNumber("gameSpeed", s.gameSpeed);
        w.WriteBoolean("extraLifePerLevel", s.extraLifePerLevel);
        w.WriteBoolean("keepGridOnLifeLost", s.keepGridOnLifeLost);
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
