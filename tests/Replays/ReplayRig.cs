/*
 * Gives a replay test a private temporary folder and runs the game by calling GameRunner.Run
 * directly. A test builds its paths with P, runs through Ok when the game must succeed or through
 * Run when it wants the status and error text, then reads the results with Dump, Grid or Kept.
 */
using System.Text.Json;

namespace Delve.Tests.Replays;

/// <summary>Runs the game as its command line does, in a folder of the test's own.</summary>
public sealed class ReplayRig : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "delve-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayRig() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not fail
        // the test; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    public string P(string name) => Path.Combine(dir, name);

    public static string Root
    {
        get
        {
            // Climbs from the test binaries to the nearest ancestor holding Delve.slnx, so the
            // build output must lie inside the repository.
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(root.FullName, "Delve.slnx"))) root = root.Parent!;
            return root.FullName;
        }
    }

    public (int status, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        // Standard output is discarded; callers get the error text alone.
        int status = GameRunner.Run(args, new StringWriter(), err);
        return (status, err.ToString());
    }

    public void Ok(params string[] args)
    {
        var (status, err) = Run(args);
        Assert.True(status == 0, $"exit {status}: {err}");
    }

    public static JsonElement Dump(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    public static string[] Grid(JsonElement dump) => dump.GetProperty("grid").EnumerateArray().Select(r => r.GetString()!).ToArray();

    /// <summary>The replays a data folder keeps, oldest first.</summary>
    public static string[] Kept(string dataDir) =>
        Directory.Exists(Path.Combine(dataDir, ReplayKeeper.FolderName))
            ? Directory.GetFiles(Path.Combine(dataDir, ReplayKeeper.FolderName), "*.replay").Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
}
