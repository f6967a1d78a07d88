using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Delve.Host;

/// <summary>
/// The state dump: a JSON document written when a run stops. Its fields are a public interface (bug reports and
/// scripts read them): add fields, never rename or remove one.
/// </summary>
public static class StateDump
{
    private static readonly JsonWriterOptions options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Makes the dump as plain values, lists and maps, the shapes the JSON writer below handles.
    /// The game may be null, which leaves only the engine's fields.
    /// </summary>
    public static Dictionary<string, object?> Build(Engine engine, IGameSetup? game)
    {
        var objects = new List<Dictionary<string, object?>>();
        foreach (var go in engine.Objects)
        {
            // An object switched off, by itself or through a parent, is left out.
            if (!go.ActiveInHierarchy) continue;
            var p = go.transform.position;
            var comps = new List<string>();
            foreach (var c in go.Components) comps.Add(c.GetType().Name);
            // Positions are rounded to four decimals, so 1.23456 is written as 1.2346.
            objects.Add(new Dictionary<string, object?>
            {
                ["name"] = go.name,
                ["tag"] = go.tag,
                ["x"] = Math.Round(p.X, 4),
                ["y"] = Math.Round(p.Y, 4),
                ["components"] = comps,
            });
        }
        var dump = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveScene,
            ["frame"] = engine.Time.frameCount,
            ["time"] = Math.Round(engine.Time.time, 6),
            ["seed"] = engine.Random.SeedValue,
            ["objects"] = objects,
        };
        // Called last with the same dictionary, so the game can add fields, and would overwrite an
        // engine field if it used the same key.
        game?.Dump(engine, dump);
        return dump;
    }

    public static string ToJson(Engine engine, IGameSetup? game)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // last bytes.
        using (var w = new Utf8JsonWriter(buffer, options)) Write(w, Build(engine, game));
        // GetBuffer returns the whole backing array, which may be longer than the text, so the
        // length limits what is decoded.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // written by hand rather than by the serializer, which needs run-time code for a tree of objects; the output
    // is the serializer's own: numbers, strings, booleans, lists and maps, enums as their numbers
    private static void Write(Utf8JsonWriter w, object? value)
    {
        // The order of cases matters: a string is also IEnumerable, and so is a dictionary, so
        // both must be matched before the list case.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // The JSON writer throws on NaN and infinity, so values put in a dump must be finite.
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case ulong u: w.WriteNumberValue(u); break;
            case uint u: w.WriteNumberValue(u); break;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            // The small integer types share one case, as each fits in an int.
            case IConvertible n and (byte or sbyte or short or ushort): w.WriteNumberValue(n.ToInt32(CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry kv in map)
                {
                    // Keys become text in the invariant culture, so key 3 is written as "3".
                    w.WritePropertyName(Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, kv.Value);
                }
                w.WriteEndObject();
                break;
            // Elements go back through this method, so lists and maps may nest, but a collection
            // that contains itself would never end.
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var v in list) Write(w, v);
                w.WriteEndArray();
                break;
            // Any other type is written as its text, not as its fields.
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes the dump to <paramref name="path"/> as every output the game is asked for is written (<see cref="OutputFile"/>).</summary>
    public static void Write(string path, Engine engine, IGameSetup? game) => OutputFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson(engine, game) + "\n"));
}
