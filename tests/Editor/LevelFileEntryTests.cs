/*
 * Asks OddFiles.Make to put a fifo, a folder or a link in a temporary folder made anew for each
 * case, then checks that CustomLevels.Load gives no level but a problem text, and that
 * CustomScores.Load gives an empty result.
 */
using Delve.Host;

namespace Delve.Tests.Editor;

/// <summary>What else than a level file may stand in the levels folder, or at the custom best scores' name.</summary>
public sealed class LevelFileEntryTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileEntryTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to a device")]
    [InlineData("folder")]
    public void ALevelFileThatIsNoFileIsListedAsUnreadableWithoutBlocking(string kind)
    {
        var path = Path.Combine(dir, "odd" + LevelFile.Extension);
        // Make reports by its result whether the entry exists; on false the case ends here and
        // counts as passed.
        if (!OddFiles.Make(kind, path)) return;

        // Tuple items are evaluated left to right, so Load has set p before p is read.
        var (level, problem) = OddFiles.Within(() => (CustomLevels.Load(path, out var p), p));

        Assert.Null(level);
        Assert.Contains("not a level file", problem);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    public void BestScoresThatAreNoFileReadAsNoneWithoutBlocking(string kind)
    {
        if (!OddFiles.Make(kind, Path.Combine(dir, CustomScores.FileName))) return;
        using var e = new Engine(1) { DataPath = dir };

        var scores = OddFiles.Within(() => CustomScores.Load(e));

        Assert.Empty(scores);
    }
}
