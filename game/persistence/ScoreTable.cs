using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Delve.Host;

namespace Delve;

/// <summary>One run in the high-score table.</summary>
public sealed class ScoreEntry
{
    /// <summary>Three capital letters; "---" in a table written by an older game, for a best carried over from its save.</summary>
    public string initials = ScoreTable.NoInitials;
    public int score;
    /// <summary>The level the run ended on; 0 when it is not known.</summary>
    public int level;
    /// <summary>The day the run ended, as yyyy-MM-dd; empty when it is not known.</summary>
    public string date = "";
    /// <summary>An assist option was on: the table marks the run.</summary>
    public bool assisted;

    public ScoreEntry() { }

    public ScoreEntry(string initials, int score, int level, string date, bool assisted = false)
    {
        this.initials = initials; this.score = score; this.level = level; this.date = date; this.assisted = assisted;
    }
}

/// <summary>
/// The ten best runs, best first. A run only enters by beating a score already there or by filling a free
/// place; among equal scores the one made first keeps the higher place.
/// </summary>
public sealed class ScoreTable
{
    public const int Size = 10;
    public const int InitialsLength = 3;
    public const string NoInitials = "---";
    /// <summary>
    /// The one cap of every score: a game's score stops here, and the save, the table, the HUD and the menu's BEST
    /// all hold it whole in <see cref="Digits"/> digits. A score read above it is brought down to it.
    /// </summary>
    public const int MaxScore = 99999;
    public const int Digits = 5;
    public const int MaxLevel = 999;

    private readonly List<ScoreEntry> entries = new(Size + 1);

    public int Count => entries.Count;
    public ScoreEntry this[int rank] => entries[rank];
    /// <summary>The best score in the table, 0 when it is empty.</summary>
    public int Top => entries.Count > 0 ? entries[0].score : 0;

    /// <summary>The place a run with <paramref name="score"/> would take, or -1 when it does not make the table.</summary>
    public int RankFor(int score)
    {
        if (score <= 0) return -1;
        int at = entries.Count;
        // after every equal score: the earlier run keeps its place
        while (at > 0 && entries[at - 1].score < score) at--;
        return at < Size ? at : -1;
    }

    /// <summary>Puts a run in its place and drops whatever falls off the end; its rank, or -1 when it does not make it.</summary>
    public int Add(ScoreEntry entry)
    {
        int rank = RankFor(entry.score);
        if (rank < 0) return -1;
        entries.Insert(rank, entry);
        if (entries.Count > Size) entries.RemoveAt(Size);
        return rank;
    }

    /// <summary>Three capital letters A to Z, or "---".</summary>
    public static bool ValidInitials([NotNullWhen(true)] string? s)
    {
        if (s is null || s.Length != InitialsLength) return false;
        if (s == NoInitials) return true;
        foreach (char c in s) if (c < 'A' || c > 'Z') return false;
        return true;
    }

    public static bool ValidDate([NotNullWhen(true)] string? s) =>
        s is not null && (s.Length == 0 || DateOnly.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _));

    public const string DateFormat = "yyyy-MM-dd";

    public static string Today(DateTime now) => now.ToString(DateFormat, CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ the file

    /// <summary>Far more than ten runs need: a bigger file is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a table from the file's bytes. An entry that does not hold is left out with a note saying why, the
    /// rest keep their order by score; null (with the reason) when the bytes are not a table at all.
    /// </summary>
    public static ScoreTable? Parse(ReadOnlySpan<byte> bytes, List<string> notes, out string? lastInitials, out string? problem)
    {
        lastInitials = null;
        // an editor may have saved it with a byte-order mark
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        // the parser leaves strings unchecked until they are read, and then throws
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = JsonFile.NotUtf8;
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scores", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"scores\" list";
                return null;
            }
            if (root.TryGetProperty("lastInitials", out var li) && li.ValueKind == JsonValueKind.String && ValidInitials(li.GetString()) && li.GetString() != NoInitials)
                lastInitials = li.GetString();
            var read = new List<ScoreEntry>();
            int n = 0;
            foreach (var item in list.EnumerateArray())
            {
                n++;
                var (entry, why) = ReadEntry(item);
                if (entry is not null) read.Add(entry);
                else notes.Add($"entry {n} left out: {why}");
            }
            // a table edited by hand may come in any order; equal scores keep the file's order
            var sorted = read.OrderByDescending(x => x.score).ToList();
            var table = new ScoreTable();
            foreach (var x in sorted)
                if (table.entries.Count < Size) table.entries.Add(x);
            if (read.Count > Size) notes.Add($"{read.Count} entries: the best {Size} kept");
            problem = null;
            return table;
        }
    }

    /// <summary>The entry, or why it was left out.</summary>
    private static (ScoreEntry? entry, string? why) ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return (null, "not an object");
        if (!e.TryGetProperty("initials", out var i) || i.ValueKind != JsonValueKind.String || i.GetString() is not { } initials || !ValidInitials(initials))
            return (null, "initials must be three letters A to Z");
        if (!e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int score) || score <= 0 || score > MaxScore)
            return (null, $"score must be a whole number from 1 to {MaxScore}");
        if (!e.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int level) || level < 0 || level > MaxLevel)
            return (null, $"level must be a whole number from 0 to {MaxLevel}");
        string date = "";
        if (e.TryGetProperty("date", out var d))
        {
            if (d.ValueKind != JsonValueKind.String || d.GetString() is not { } given || !ValidDate(given)) return (null, "date must be " + DateFormat);
            date = given;
        }
        bool assisted = false;
        if (e.TryGetProperty("assist", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, "assist must be true or false");
            assisted = a.GetBoolean();
        }
        return (new ScoreEntry(initials, score, level, date, assisted), null);
    }

    public byte[] ToBytes(string? lastInitials)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (lastInitials is not null) w.WriteString("lastInitials", lastInitials);
            w.WriteStartArray("scores");
            foreach (var x in entries)
            {
                w.WriteStartObject();
                w.WriteString("initials", x.initials);
                w.WriteNumber("score", x.score);
                w.WriteNumber("level", x.level);
                w.WriteString("date", x.date);
                w.WriteBoolean("assist", x.assisted);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static SaveStore.ReadOutcome Read(string file, List<string> notes, out ScoreTable? table, out string? lastInitials, out string? problem)
    {
        table = null;
        lastInitials = null;
        // a folder in its place is left alone, as a file that cannot be opened is
        if (FileCheck.KindOf(file) == FileKind.Directory)
        {
            problem = "it is a folder, not a file";
            return SaveStore.ReadOutcome.Inaccessible;
        }
        var outcome = SaveStore.ReadWhole(file, MaxFileBytes, refuseLarger: true, out var bytes, out problem);
        if (outcome != SaveStore.ReadOutcome.Read) return outcome;
        table = Parse(bytes, notes, out lastInitials, out problem);
        return table is null ? SaveStore.ReadOutcome.Unreadable : SaveStore.ReadOutcome.Read;
    }

    /// <summary>
    /// The table kept in <paramref name="file"/>. Never throws: a file that is not a table is moved aside under a
    /// dated name and its backup (or an empty table) taken instead, with one log line; <paramref name="writable"/>
    /// is false when the file must not be written over (it could not be opened, or not moved aside).
    /// </summary>
    public static ScoreTable Load(string file, Log log, out string? lastInitials, out bool writable)
    {
        var notes = new List<string>();
        string? initials = null;
        var table = SaveStore.Recover(file, (string f, out ScoreTable? t, out string? problem) =>
        {
            notes.Clear();
            return Read(f, notes, out t, out initials, out problem);
        }, Words, log, out writable, out var outcome);
        // the notes of a table taken from the backup are not the file's
        if (outcome == SaveStore.ReadOutcome.Read)
            foreach (var note in notes) log.Info(Path.GetFileName(file) + ": " + note);
        lastInitials = table is null ? null : initials;
        return table ?? new ScoreTable();
    }

    private static readonly SaveStore.Wording Words = new("the table starts empty", "the previous table", "started an empty table");

    /// <summary>Writes the table over <paramref name="file"/> as the save is written. False with a log line when it cannot.</summary>
    public bool Save(string file, string? lastInitials, Log log) =>
        SaveStore.TryWrite(file, ToBytes(lastInitials), b => b.Length <= MaxFileBytes && Parse(b, new List<string>(), out _, out _) is not null, log);

}
