/*
 * Tests that settings survive a write and a load, and that a damaged file costs as little as
 * possible. Most tests start from Changed, whose values differ from the defaults, so a value that
 * was kept can be told from one that fell back. The helper Json turns settings into an editable
 * tree, a test spoils a member or two, and Load writes the tree out and reads it back through
 * SettingsFile. Damage is met at three levels: one value or key slot, the controls together, or
 * the whole file, for which the backup or the defaults step in.
 */
using System.Text.Json.Nodes;
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>settings.json: written whole, read value by value, and never in the way of a start.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    /// <summary>
    /// Filled by every load and write in the test, and not cleared between them.
    /// </summary>
    private readonly List<string> lines = new();

    public SettingsFileTests()
    {
        Directory.CreateDirectory(dir);
        log.Capture = lines;
    }

    private string File_ => Path.Combine(dir, SettingsFile.FileName);

    private static Settings Changed()
    {
        // every setting of the file away from its default, to a value it can take
        var s = new Settings();
        // Picks the last choice where there is a list, flips a toggle between 0 and 1, and
        // otherwise takes max - 1, or min + 3 if the default is the maximum. A new setting whose
        // default is its last choice or max - 1 would come out unchanged, and the tests could no
        // longer see it being lost.
        foreach (var d in Settings.Definitions)
            s[d] = d.choices is { } c ? c[^1] : d.look == SettingLook.Toggle ? 1 - d.defaultValue : d.defaultValue == d.max ? d.min + 3 : d.max - 1;
        s.controls.Bind(InputAction.Up, 0, Key.I);
        s.controls.Bind(InputAction.Confirm, 1, Key.Left); // swapped: Left's first slot now holds Space
        // With this one, key slots 0 and 1 and the pad slot have each been changed for some
        // action.
        s.controls.Bind(InputAction.Back, KeyBindings.PadSlot, Key.PadY);
        return s;
    }

    /// <summary>
    /// Compares only the settings marked InFile. Changed alters the others as well, and those can't
    /// be expected to come back from a file.
    /// </summary>
    private static void AssertSame(Settings want, Settings got)
    {
        foreach (var d in Settings.Definitions.Where(d => d.InFile))
            Assert.True(want[d] == got[d], $"{d.key}: {got[d]}, expected {want[d]}");
        Assert.True(want.controls.SameAs(got.controls), "the controls differ");
    }

    private Settings WriteAndLoad(Settings s)
    {
        // Asserted, so that a failed write can't go unnoticed while the load reads an older file.
        Assert.True(JsonFile.Write(File_, w => SettingsFile.Write(w, s), log));
        return SettingsFile.Load(File_, log, out _, out _);
    }

    [Fact]
    public void EverySettingComesBackAsItWasWritten()
    {
        var s = Changed();
        AssertSame(s, WriteAndLoad(s));
        Assert.Empty(lines);
        // The defaults are written over the changed file, so any value left over from it would
        // show up here.
        AssertSame(new Settings(), WriteAndLoad(new Settings()));
        Assert.Empty(lines);
    }

    [Fact]
    public void ASecondWriteKeepsThePreviousFileAsTheBackup()
    {
        WriteAndLoad(Changed());
        WriteAndLoad(new Settings());
        // The second write holds defaults, so finding the changed values in the backup shows that
        // it is the first file.
        var backup = SettingsFile.Load(File_ + ".bak", log, out _, out _);
        AssertSame(Changed(), backup);
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    /// <summary>One member of a good file replaced: that value alone takes its default, and the log names it.</summary>
    [Theory]
    [InlineData("musicVolume", "11", "musicVolume")]
    [InlineData("musicVolume", "-1", "musicVolume")]
    [InlineData("musicVolume", "3.5", "musicVolume")]
    [InlineData("musicVolume", "\"loud\"", "musicVolume")]
    [InlineData("musicVolume", "null", "musicVolume")]
    [InlineData("effectsVolume", "1e10", "effectsVolume")]
    [InlineData("windowScale", "17", "windowScale")]
    [InlineData("fullscreen", "\"yes\"", "fullscreen")]
    [InlineData("fullscreen", "1", "fullscreen")]
    [InlineData("gameSpeed", "85", "gameSpeed")]
    [InlineData("gameSpeed", "0", "gameSpeed")]
    [InlineData("reducedMotion", "{}", "reducedMotion")]
    [InlineData("version", "2", "version")]
    public void ABadValueTakesItsDefaultAndIsLogged(string member, string json, string named)
    {
        // Starting from changed values makes both halves visible: the spoilt member drops to its
        // default while the rest keep values that are not defaults.
        var s = Changed();
        var root = Json(s);
        root[member] = JsonNode.Parse(json);
        var got = Load(root);

        var want = Changed();
        // A member that has no definition leaves the expectation as it is: it is logged, and every
        // setting is still taken from the file.
        if (Settings.Definitions.FirstOrDefault(d => d.key == member) is { } def) want[def] = def.defaultValue;
        AssertSame(want, got);
        Assert.Contains(lines, l => l.Contains(SettingsFile.FileName) && l.Contains(named));
    }

    [Fact]
    public void MissingAndUnknownMembersAreLoggedByName()
    {
        var root = Json(Changed());
        root.Remove("reducedMotion");
        root.Remove("controls");
        root["colour"] = "green";
        var got = Load(root);
        Assert.False(got.reducedMotion);
        // With the whole group missing, the keys bound in Changed must be gone, while gameSpeed
        // keeps the 70 from the file.
        Assert.True(got.controls.SameAs(new KeyBindings()));
        Assert.Equal(70, got.gameSpeed);
        Assert.Contains(lines, l => l.Contains("reducedMotion is missing"));
        Assert.Contains(lines, l => l.Contains("controls are missing"));
        Assert.Contains(lines, l => l.Contains("colour is not a setting"));
    }

    /// <summary>A bad key in one slot: that slot alone goes back to its default.</summary>
    [Theory]
    [InlineData("\"Nope\"")]
    [InlineData("\"Escape\"")] // never in a slot
    [InlineData("\"F11\"")]
    [InlineData("\"PadA\"")] // a pad button in a key slot
    [InlineData("\"3\"")] // a number spelt as a string
    [InlineData("\"Left, Right\"")]
    [InlineData("7")]
    public void ABadKeyInASlotTakesThatSlotsDefault(string json)
    {
        var root = Json(new Settings());
        root["controls"]!["down"]![1] = JsonNode.Parse(json);
        // A good key beside the bad one shows that only slot 1 falls back, to S, while slot 0
        // keeps K. The "3" and "Left, Right" cases matter because Enum.TryParse accepts numbers
        // and comma lists, so parsing alone would not turn them away.
        root["controls"]!["down"]![0] = "K";
        var got = Load(root);
        Assert.Equal(Key.K, got.controls.Get(InputAction.Down, 0));
        Assert.Equal(Key.S, got.controls.Get(InputAction.Down, 1));
        Assert.Contains(lines, l => l.Contains("controls.down[1]"));
    }

    /// <summary>Controls that cannot be played with go back to the defaults as a whole, saying why.</summary>
    [Theory]
    [InlineData("up", 0, "\"Left\"", "bound to both")] // Left stays on left as well
    [InlineData("pause", 2, "\"PadA\"", "bound to both")]
    [InlineData("confirm", -1, "[null, null, null]", "has no key")]
    [InlineData("left", -1, "[\"Left\"]", "defaults")]
    [InlineData("left", -1, "\"Left\"", "defaults")]
    public void UnplayableControlsGoBackToTheDefaults(string action, int slot, string json, string says)
    {
        var s = new Settings { gameSpeed = 70 };
        s.controls.Bind(InputAction.Up, 0, Key.I);
        var root = Json(s);
        // A slot of -1 replaces the action's whole list instead of one key in it.
        if (slot >= 0) root["controls"]![action]![slot] = JsonNode.Parse(json);
        else root["controls"]![action] = JsonNode.Parse(json);
        var got = Load(root);
        Assert.Equal(70, got.gameSpeed);
        // The expected text also selects the check. "defaults" marks lists of the wrong shape,
        // which reset that action alone; the other cases are well formed but clash or leave an
        // action without a key, and reset all the controls.
        if (says == "defaults")
        {
            // a malformed action takes its own defaults; the others are as written
            Assert.Equal(Key.Left, got.controls.Get(InputAction.Left, 0));
            Assert.Equal(Key.I, got.controls.Get(InputAction.Up, 0));
        }
        else Assert.True(got.controls.SameAs(new KeyBindings()), "the controls are not the defaults");
        // Whichever way the loader fell back, the result must itself be playable.
        Assert.Null(got.controls.Problem());
        Assert.Contains(lines, l => l.Contains(says));
    }

    /// <summary>Files that are not settings at all: moved aside as an unreadable save is, and the game starts on the defaults.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"settings\"")]
    [InlineData("{\"musicVolume\": 3,")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    [InlineData("{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{{")]
    // bytes that are not UTF-8 (each character is one byte in the file): in a member's name, in a key's name
    [InlineData("{\"musicVolume\": 3, \"\u00ff\": 1}")]
    [InlineData("{\"controls\": {\"left\": [\"\u00c3(\", null, null]}}")]
    public void AFileThatIsNotSettingsIsMovedAsideAndTheDefaultsTaken(string contents)
    {
        // Latin-1 writes one byte per character, which is how the invalid UTF-8 gets into the
        // file.
        File.WriteAllBytes(File_, System.Text.Encoding.Latin1.GetBytes(contents));
        var got = SettingsFile.Load(File_, log, out bool writable, out bool rewrite);
        AssertSame(new Settings(), got);
        // Load leaves the path empty, as the next check shows, and uses rewrite to tell its caller
        // to write the file.
        Assert.True(writable && rewrite);
        Assert.False(File.Exists(File_));
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsFile.FileName + ".*.unreadable"));
        Assert.Equal(System.Text.Encoding.Latin1.GetBytes(contents), File.ReadAllBytes(aside));
        Assert.Single(lines, l => l.Contains("could not be read") && l.Contains("took the defaults"));
    }

    [Fact]
    public void AHugeFileIsNotReadIn()
    {
        // The text is valid JSON with one unknown member, so it would give the defaults at any
        // size; only the log line proves that the size was the reason.
        File.WriteAllText(File_, "{\"pad\": \"" + new string('x', JsonFile.MaxBytes) + "\"}");
        AssertSame(new Settings(), SettingsFile.Load(File_, log, out _, out _));
        Assert.Contains(lines, l => l.Contains("larger than"));
    }

    [Fact]
    public void ADamagedFileGivesWayToItsBackup()
    {
        WriteAndLoad(Changed());
        // Copied by hand because a first write has no previous file to keep. File.Copy without
        // overwrite would throw if a backup were already there.
        File.Copy(File_, File_ + ".bak");
        File.WriteAllText(File_, "{ damaged");
        var got = SettingsFile.Load(File_, log, out _, out bool rewrite);
        AssertSame(Changed(), got);
        Assert.True(rewrite, "the file should be put back from its backup");
        Assert.Contains(lines, l => l.Contains("took the previous one"));
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsMovedAsideLikeAnUnreadableSave()
    {
        Directory.CreateDirectory(File_);
        // The file inside proves that the folder is moved with its contents, not deleted. The
        // score table, by contrast, leaves such a folder in place and reports that it can't write.
        File.WriteAllText(Path.Combine(File_, "kept.txt"), "mine");
        var got = SettingsFile.Load(File_, log, out bool writable, out bool rewrite);
        AssertSame(new Settings(), got);
        Assert.True(writable && rewrite);
        Assert.False(Directory.Exists(File_));
        var aside = Assert.Single(Directory.GetDirectories(dir, SettingsFile.FileName + ".*.unreadable"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        Assert.Contains(lines, l => l.Contains("a folder"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to a device")]
    public void AFifoOrADeviceInThePlaceOfTheFileIsNeverOpened(string kind)
    {
        // where the system cannot make one there is nothing to show
        if (!OddFiles.Make(kind, File_)) return;
        // A read of a FIFO can block for want of a writer, so a loader that opened it might never
        // return.
        var got = SettingsFile.Load(File_, log, out _, out _);
        AssertSame(new Settings(), got);
        Assert.Contains(lines, l => l.Contains("FIFO, a device"));
    }

    private static JsonObject Json(Settings s)
    {
        var buffer = new MemoryStream();
        // SettingsFile.Write emits only the members, so the enclosing object is written here. The
        // inner block disposes the writer, which flushes it, before the buffer is read.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            SettingsFile.Write(w, s);
            w.WriteEndObject();
        }
        return JsonNode.Parse(buffer.ToArray())!.AsObject();
    }

    private Settings Load(JsonObject root)
    {
        // Written directly, not through JsonFile, so no backup is made that the loader could fall
        // back on.
        File.WriteAllText(File_, root.ToJsonString());
        return SettingsFile.Load(File_, log, out _, out _);
    }

    public void Dispose()
    {
        log.Dispose();
        // The log is disposed first, in case it holds something open; a folder that still can't be
        // removed for an IOException is left behind and doesn't fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
