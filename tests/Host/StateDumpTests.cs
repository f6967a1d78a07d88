/*
 * Holds StateDump.ToJson to the exact text JsonSerializer gives for the same dump: each row of
 * Values goes in as one extra field through a small IGameSetup, and the two strings are compared
 * whole, so spacing, escapes and number forms count as well as values.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Delve.Host;

namespace Delve.Tests.Host;

public class StateDumpTests
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// With no string converter in the options, the serializer writes an enum as its number, so
    /// Cross must come out as 7.
    /// </summary>
    private enum Mood { Calm, Cross = 7 }

    private sealed class Fields(Action<IDictionary<string, object?>> add) : IGameSetup
    {
        public void Setup(Engine engine) { }
        public void Dump(Engine engine, IDictionary<string, object?> dump) => add(dump);
    }

    public static TheoryData<string, object?> Values => new()
    {
        { "text", "a \"quoted\" line\nwith é, <tags> & a tab\t" },
        { "none", null },
        { "yes", true },
        { "int", -42 },
        { "long", 1L << 40 },
        { "float", 0.1f },
        { "double", Math.Round(10.0000013, 6) },
        { "tiny", 1e-7 },
        { "byte", (byte)200 },
        { "enum", Mood.Cross },
        { "list", new List<string> { "D", "E" } },
        { "pairs", new List<object?> { null, new object[] { 3, true } } },
        { "map", new Dictionary<string, object?> { ["inner"] = new[] { 1, 2 }, ["empty"] = new Dictionary<string, int>() } },
    };

    // the dump is written by hand for the native build; it must read exactly as the serializer wrote it before
    [Theory]
    [MemberData(nameof(Values))]
    public void EveryKindOfFieldIsWrittenAsTheSerializerWritesIt(string name, object? value)
    {
        using var e = new Engine(3);
        var game = new Fields(d => d[name] = value);
        var expected = JsonSerializer.Serialize(StateDump.Build(e, game),
            Indented);
        Assert.Equal(expected, StateDump.ToJson(e, game));
    }
}
