/*
 * Fills a folder with small replay files and checks which of them pruning leaves. Make writes each
 * file with a chosen minute, level, score and end, so that each has one known reason to stay or
 * go. The second test checks RowOf by itself, the match between a replay and a row of the score
 * table.
 */
namespace Delve.Tests.Replays;

/// <summary>The replays folder stays bounded: the newest, the best of each level, and the high-score rows' own.</summary>
public sealed class ReplayPruneTests : IDisposable
{
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The minute sets the file's age, a higher one being newer; a custom key makes it a level
    /// apart from the built-in one of the same number.
    /// </summary>
    private string Make(int minute, int level, int score, ReplayEnd end = ReplayEnd.Cleared, string? custom = null)
    {
        var h = new ReplayFile
        {
            level = level,
            customKey = custom,
            customName = custom,
            when = new DateTime(2027, 1, 1, 10, 0, 0, DateTimeKind.Utc).AddMinutes(minute),
            localDate = "2027-01-01",
            ended = end,
            frames = 10,
            result = new ReplayResult(score, 1, 0, Array.Empty<string>()),
        };
        var path = rig.P(ReplayKeeper.FileName(h));
        File.WriteAllText(path, h.Write());
        return path;
    }

    [Fact]
    public void PruningKeepsTheNewestTheBestOfEachLevelAndTheTablesRows()
    {
        // The first four are older than the newest twenty, so each needs another reason to stay:
        // 500 is the best of level 1, the table holds the 77, and the custom level has only this
        // one; the 5 has none.
        var bestOfOne = Make(0, 1, 500);
        var row = Make(1, 3, 77, ReplayEnd.GameOver);
        var gone = Make(2, 1, 5);
        var custom = Make(3, 1, 1, ReplayEnd.Left, custom: "mine.level");
        var newer = Enumerable.Range(0, 22).Select(i => Make(10 + i, i == 0 ? 3 : 1, 10 + i)).ToArray();
        // This 100 beats the 77 on level 3, so that only the table's row can keep the older file.
        _ = Make(40, 3, 100);
        var table = new ScoreTable();
        table.Add(new ScoreEntry("KIM", 77, 3, "2027-01-01"));

        ReplayKeeper.Prune(rig.dir, table, null);
        var left = Directory.GetFiles(rig.dir, "*.replay").ToHashSet();
        // The three beyond the newest are bestOfOne, row and custom.
        Assert.Equal(ReplayKeeper.KeepLast + 3, left.Count);
        Assert.Contains(bestOfOne, left);
        Assert.Contains(row, left);
        Assert.Contains(custom, left);
        Assert.DoesNotContain(gone, left);
        // the newest twenty: of the 23 newer files the three oldest go
        Assert.DoesNotContain(newer[0], left);
        Assert.DoesNotContain(newer[1], left);
        Assert.DoesNotContain(newer[2], left);
        // Minute 40 and the nineteen files newer[3] to newer[21] make up the twenty.
        Assert.Contains(newer[3], left);

        // the row leaves the table: its replay goes with it
        ReplayKeeper.Prune(rig.dir, new ScoreTable(), null);
        Assert.False(File.Exists(row));
        // Being the best of its level does not depend on the table, so this file outlives the
        // empty one.
        Assert.True(File.Exists(bestOfOne));
    }

    [Theory]
    [InlineData(77, 3, "2027-01-01", ReplayEnd.GameOver, true)]
    [InlineData(77, 3, "2027-01-01", ReplayEnd.Left, true)]
    [InlineData(77, 3, "2027-01-01", ReplayEnd.Cleared, false)]
    [InlineData(78, 3, "2027-01-01", ReplayEnd.GameOver, false)]
    [InlineData(77, 4, "2027-01-01", ReplayEnd.GameOver, false)]
    [InlineData(77, 3, "2027-01-02", ReplayEnd.GameOver, false)]
    public void ARowsReplayIsTheAttemptThatEndedItsGame(int score, int level, string date, ReplayEnd end, bool matches)
    {
        // The replay stays at level 3, score 77 and one date while the cases vary the row or the
        // end; a cleared level does not match, even with all three equal.
        var h = new ReplayFile { level = 3, localDate = "2027-01-01", ended = end, result = new ReplayResult(77, 0, 0, Array.Empty<string>()) };
        Assert.Equal(matches, ReplayKeeper.RowOf(h, new ScoreEntry("KIM", score, level, date)));
    }
}
