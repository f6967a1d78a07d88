using System.Text;
using System.Text.Json;
using Delve.Host;
using SharpFuzz;

namespace Delve.Fuzz;

/// <summary>
/// Coverage-guided fuzzing of every reader of the game's files. Each harness feeds one input to one reader the way
/// the game reads that file; a reader may refuse the input only in the way it promises (its own exception or a
/// null), and what it accepts must write out and read back. Anything else escapes and is a crash.
/// </summary>
public static class Program
{
    private delegate void Harness(byte[] input);

    private static readonly Dictionary<string, Harness> harnesses = new(StringComparer.Ordinal)
    {
        ["save"] = Save,
        ["settings"] = SettingsJson,
        ["scores"] = Scores,
        ["custom-scores"] = CustomScoreLines,
        ["level"] = Level,
        ["input"] = Input,
    };

    private const string Usage = """
        usage: Delve.Fuzz READER                 fuzz READER under afl-fuzz (the input on standard input)
               Delve.Fuzz READER --libfuzzer     fuzz READER under libFuzzer (libfuzzer-dotnet)
               Delve.Fuzz READER FILE...         run each FILE through READER once (a crash found, or a corpus)
               Delve.Fuzz seeds DIR [READER]     write the seed corpus of each reader into DIR/READER
        readers: save, settings, scores, custom-scores, level, input
        """;

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "seeds")
        {
            Seeds.Write(args[1], args.Length > 2 ? args[2] : null);
            return 0;
        }
        if (args.Length == 0 || !harnesses.TryGetValue(args[0], out var harness))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (args.Length == 1)
        {
            Fuzzer.Run(stream => harness(ReadAll(stream)));
            return 0;
        }
        if (args[1] == "--libfuzzer")
        {
            Fuzzer.LibFuzzer.Run(span => harness(span.ToArray()));
            return 0;
        }
        foreach (var file in args.Skip(1))
        {
            harness(File.ReadAllBytes(file));
            Console.WriteLine($"{file}: read");
        }
        return 0;
    }

    private static byte[] ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>A reader broke its promise: the fuzzer takes this for a crash.</summary>
    private sealed class BrokenPromise(string message) : Exception(message);

    private static void Save(byte[] input)
    {
        GameData d;
        try { d = SaveFormat.Read(input); }
        catch (SaveFormatException) { return; }
        // what the game took it must be able to write, and read back as the same record
        var again = SaveFormat.Read(SaveFormat.Write(d));
        if (again.highScore != d.highScore || again.startLevelNumber != d.startLevelNumber || again.levelData?.Length != d.levelData?.Length)
            throw new BrokenPromise("the save read back differs");
    }

    private static void SettingsJson(byte[] input)
    {
        using var doc = JsonFile.Parse(input, out _);
        if (doc is null) return;
        var s = SettingsFile.Parse(doc.RootElement, new List<string>());
        if (s.controls.Problem() is { } problem) throw new BrokenPromise("settings read with unplayable controls: " + problem);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            SettingsFile.Write(w, s);
            w.WriteEndObject();
        }
        using var back = JsonFile.Parse(buffer.ToArray(), out var why) ?? throw new BrokenPromise("written settings do not read: " + why);
        var notes = new List<string>();
        SettingsFile.Parse(back.RootElement, notes);
        if (notes.Count > 0) throw new BrokenPromise("written settings read with notes: " + notes[0]);
    }

    private static void Scores(byte[] input)
    {
        var table = ScoreTable.Parse(input, new List<string>(), out var initials, out _);
        if (table is null) return;
        if (table.Count > ScoreTable.Size) throw new BrokenPromise("more than ten runs kept");
        var notes = new List<string>();
        var back = ScoreTable.Parse(table.ToBytes(initials), notes, out _, out var why) ?? throw new BrokenPromise("a written table does not read: " + why);
        if (back.Count != table.Count || notes.Count > 0) throw new BrokenPromise("a written table reads back otherwise");
    }

    private static void CustomScoreLines(byte[] input)
    {
        var scores = CustomScores.Parse(input, new List<string>(), out _);
        if (scores is null) return;
        var notes = new List<string>();
        var back = CustomScores.Parse(CustomScores.ToBytes(scores), notes, out var why) ?? throw new BrokenPromise("written scores do not read: " + why);
        // a key with a line break in it would come back as two lines
        if (back.Count != scores.Count && scores.Keys.All(k => !k.Contains('\n') && !k.Contains('\r'))) throw new BrokenPromise("written scores read back otherwise");
    }

    private static void Level(byte[] input)
    {
        // as the game reads a level file: bytes that are not UTF-8 become replacement characters
        var text = new UTF8Encoding(false, false).GetString(input);
        LevelFile.Read(text, out _);
        var mendable = LevelFile.ReadForEditing(text, out _);
        if (mendable is null) return;
        // the editor saves what it opened; that must open again
        if (LevelFile.ReadForEditing(mendable.Write(), out var fault) is null) throw new BrokenPromise("a level written by the editor does not read: " + fault);
    }

    private static void Input(byte[] input)
    {
        InputScript script;
        try { script = InputScript.Read(new MemoryStream(input, writable: false), "fuzz"); }
        catch (InputScriptException) { return; }
        // played as a run plays it: every frame up to the last change, and a few after
        long last = Math.Min(script.LastFrame + 2, 100_000);
        for (long f = 1; f <= last; f++)
        {
            script.StateAt(f);
            script.FrameTime(f);
        }
    }
}
