using System.Text.Encodings.Web;
using System.Text.Json;

namespace Delve.Host;

/// <summary>
/// The state dump: a JSON document written when a run stops. Its fields are a public interface (bug reports and
/// scripts read them): add fields, never rename or remove one.
/// </summary>
public static class StateDump
{
    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Dictionary<string, object?> Build(Engine engine, IGameSetup? game)
    {
        var objects = new List<Dictionary<string, object?>>();
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy) continue;
            var p = go.transform.position;
            var comps = new List<string>();
            foreach (var c in go.Components) comps.Add(c.GetType().Name);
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
        game?.Dump(engine, dump);
        return dump;
    }

    public static string ToJson(Engine engine, IGameSetup? game) => JsonSerializer.Serialize(Build(engine, game), options);

    public static void Write(string path, Engine engine, IGameSetup? game) => File.WriteAllText(path, ToJson(engine, game) + "\n");
}
