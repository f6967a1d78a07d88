using System.Text.Json;
using Delve.Host;

namespace Delve;

/// <summary>
/// A small JSON file of the game's (the settings, say) beside the save: read whole and checked value by
/// value, written with the save's safe replace and backup. A file that is not JSON is moved aside as an
/// unreadable save is, and its backup taken instead; nothing here throws at the game.
/// </summary>
public static class JsonFile
{
    /// <summary>Far more than any file of ours needs: a bigger one is not ours.</summary>
    public const int MaxBytes = 256 * 1024;

    public const string NotUtf8 = "not text (invalid UTF-8)";

    /// <summary>Reads and parses <paramref name="file"/>; its top level must be an object.</summary>
    public static SaveStore.ReadOutcome Read(string file, out JsonDocument? doc, out string? problem)
    {
        doc = null;
        var outcome = SaveStore.ReadWhole(file, MaxBytes, refuseLarger: true, out var bytes, out problem);
        if (outcome != SaveStore.ReadOutcome.Read) return outcome;
        doc = Parse(bytes, out problem);
        return doc is null ? SaveStore.ReadOutcome.Unreadable : SaveStore.ReadOutcome.Read;
    }

    /// <summary>The document in <paramref name="bytes"/> when they hold a JSON object; null with the reason otherwise.</summary>
    public static JsonDocument? Parse(byte[] bytes, out string? problem)
    {
        // the parser leaves strings unchecked until they are read, and then throws
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = NotUtf8;
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            problem = "not a JSON object";
            return null;
        }
        problem = null;
        return doc;
    }

    /// <summary>
    /// The file's document for reading values from, or null (the caller then takes its defaults). A file that
    /// is not ours is moved aside and its backup read instead; <paramref name="writable"/> is false when the
    /// file is there but cannot be opened, or could not be moved aside: it must not be written over then.
    /// </summary>
    public static JsonDocument? Load(string file, Log log, out bool writable) =>
        SaveStore.Recover<JsonDocument>(file, Read, Words, log, out writable, out _);

    private static readonly SaveStore.Wording Words = new("the defaults are used", "the previous one", "took the defaults");

    /// <summary>Writes the object <paramref name="body"/> makes, indented, over <paramref name="file"/>. False with a log line when it cannot.</summary>
    public static bool Write(string file, Action<Utf8JsonWriter> body, Log log)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return SaveStore.TryWrite(file, buffer.ToArray(), IsObject, log);
    }

    private static bool IsObject(byte[] bytes)
    {
        using var d = Parse(bytes, out _);
        return d is not null;
    }

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };
}

/// <summary>
/// Takes values from one JSON object: each comes back checked, or as its default with a note saying why;
/// members nobody asked for are noted too.
/// </summary>
public sealed class JsonFields
{
    private readonly JsonElement obj;
    private readonly string where;
    private readonly List<string> notes;
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    public JsonFields(JsonElement obj, List<string> notes, string where = "")
    {
        this.obj = obj;
        this.notes = notes;
        this.where = where;
    }

    public bool TryGet(string name, out JsonElement value)
    {
        asked.Add(name);
        return obj.TryGetProperty(name, out value);
    }

    public void Note(string name, string why) => notes.Add($"{where}{name} {why}");

    /// <summary>A whole number in [min, max]; anything else gives the default.</summary>
    public int Int(string name, int fallback, int min, int max)
    {
        if (!TryGet(name, out var v)) { Note(name, $"is missing: {fallback}"); return fallback; }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) { Note(name, $"is not a whole number: {fallback}"); return fallback; }
        if (n < min || n > max) { Note(name, $"{n} is outside {min} to {max}: {fallback}"); return fallback; }
        return n;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var v)) { Note(name, $"is missing: {(fallback ? "true" : "false")}"); return fallback; }
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Note(name, $"is not true or false: {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>Notes every member that no one asked for.</summary>
    public void NoteUnknown()
    {
        foreach (var p in obj.EnumerateObject())
            if (!asked.Contains(p.Name)) notes.Add($"{where}{p.Name} is not a setting of this game: ignored");
    }
}
