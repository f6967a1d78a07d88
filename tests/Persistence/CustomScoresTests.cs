/*
 * Checks how the best scores of custom levels are recorded, read back and protected on disk. Each
 * test has a temporary directory and an engine that keeps its data there and logs into a list, so
 * return values, files and log lines can be compared. Damage is done by writing the score file
 * directly, after which Record or Load has to cope with it. The file is a header line followed by
 * lines of score, tab and level name.
 */
using System.Text;
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>custom-scores.txt: a custom level's best, kept apart from the save and never lost to a file that is not ours.</summary>
public sealed class CustomScoresTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a directory of
    /// its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-custom-scores-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();
    private readonly Engine e;

    public CustomScoresTests()
    {
        Directory.CreateDirectory(dir);
        e = new Engine(1, new Log { Capture = lines }) { DataPath = dir };
    }

    /// <summary>
    /// The engine goes first, so that whatever it does on disposal still finds its directory.
    /// </summary>
    public void Dispose()
    {
        e.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, CustomScores.FileName);

    /// <summary>
    /// Record returns true when it has stored the score: 90 is refused after 120, and 150 replaces
    /// it. Refusals are ordinary results and leave the log empty.
    /// </summary>
    [Fact]
    public void BestScoresGoToTheirOwnFileAndOnlyABetterScoreReplacesOne()
    {
        Assert.True(CustomScores.Record(e, "mine.level", 120));
        Assert.False(CustomScores.Record(e, "mine.level", 90));
        Assert.True(CustomScores.Record(e, "sample:gatehouse.level", 40));
        Assert.True(CustomScores.Record(e, "mine.level", 150));
        // A tab separates score and name in the file, so a name that contains one could not be
        // read back.
        Assert.False(CustomScores.Record(e, "with\ttab", 10));
        Assert.Equal(150, CustomScores.Best(e, "mine.level"));
        Assert.Equal(40, CustomScores.Best(e, "sample:gatehouse.level"));
        Assert.False(File.Exists(Path.Combine(dir, DataCtrl.FileName)));
        // the previous file stays as the backup, as the save's does
        Assert.True(File.Exists(FilePath + ".bak"));
        Assert.Empty(lines);
    }

    [Fact]
    public void AScoreAboveTheCapIsKeptAtTheCap()
    {
        Assert.True(CustomScores.Record(e, "big.level", int.MaxValue));
        Assert.Equal(ScoreTable.MaxScore, CustomScores.Best(e, "big.level"));
        // MaxScore + 1 counts as no more than the cap, which is already stored, so nothing is
        // better and the answer is false.
        Assert.False(CustomScores.Record(e, "big.level", ScoreTable.MaxScore + 1));
    }

    /// <summary>Files that are not ours (each character is one byte): moved aside with one line, the backup taken, nothing written over.</summary>
    public static TheoryData<string, string> NotOurs => new()
    {
        { "a newer header", "delve-custom-scores 2\n500\tmine.level\n" },
        { "a comment first", "# my scores\n500\tmine.level\n" },
        { "empty", "" },
        { "binary", "\u0000garbage\n12\tx" },
        { "not UTF-8", "delve-custom-scores 1\n500\tmi\u00ffne.level\n" },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void AFileThatIsNotOursIsMovedAsideAndItsBackupTaken(string name, string contents)
    {
        // The order matters: the second Record turns the first file into the backup. The 200 of
        // newer.level exists just in the file that is about to be overwritten, so it is lost with
        // it.
        Assert.True(CustomScores.Record(e, "old.level", 300));
        Assert.True(CustomScores.Record(e, "newer.level", 200)); // the backup now holds old.level alone
        var bytes = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(FilePath, bytes);

        // One call does the whole recovery: it meets the foreign file, moves it aside, loads the
        // backup with its 300, and adds 50 to that.
        Assert.True(CustomScores.Record(e, "third.level", 50), name);

        var aside = Assert.Single(Directory.GetFiles(dir, CustomScores.FileName + ".*.unreadable"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(lines);
        Assert.Contains("custom-scores.txt could not be read", line);
        Assert.Contains("took the previous scores", line);
        Assert.Equal(300, CustomScores.Best(e, "old.level"));
        Assert.Equal(50, CustomScores.Best(e, "third.level"));
    }

    [Theory]
    [InlineData("x\tmine.level", "line 2")]
    [InlineData("-5\tmine.level", "line 2")]
    [InlineData("100000\tmine.level", "line 2")]
    [InlineData("500\t", "line 2")]
    [InlineData("500 mine.level", "line 2")]
    public void ABadLineIsLeftOutWithALineInTheLogAndTheRestKept(string bad, string where)
    {
        File.WriteAllText(FilePath, CustomScores.Header + "\n" + bad + "\n70\tgood.level\n");
        var scores = CustomScores.Load(e);
        Assert.Equal(70, Assert.Single(scores).Value);
        Assert.Contains(where, Assert.Single(lines));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsNeverWrittenOver()
    {
        if (OperatingSystem.IsWindows() || FileCheck.CurrentUser == 0) return; // root opens anything
        File.WriteAllText(FilePath, CustomScores.Header + "\n10\tmine.level\n");
        // The mode is put back in the finally block, because the file has to be readable again for
        // the comparison at the end.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            // 500 beats the stored 10, but the other entries cannot be read and a new file would
            // drop them, so the score is refused.
            Assert.False(CustomScores.Record(e, "mine.level", 500));
        }
        finally { File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Equal(CustomScores.Header + "\n10\tmine.level\n", File.ReadAllText(FilePath));
    }
}
