/*
 * Covers ScoreTable in memory and on disk. The first tests add runs and check rank, ties and the
 * limit on size; the rest save or hand-write a file in a private folder, load it, and check the
 * table, the out values and the captured log lines. Damage is treated at two levels: a file that
 * is not a table is moved aside whole, while a bad entry in a sound file is dropped alone. The log
 * is part of what is tested, often down to exactly one line per problem.
 */
using System.Text;
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>The high-score table: its order, its ties, and its file read back whatever is in it.</summary>
public sealed class ScoreTableTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-scores-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Receives what a load logs. xUnit makes a new instance for every test case, so a count of
    /// lines covers that case alone.
    /// </summary>
    private readonly List<string> lines = new();

    public ScoreTableTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, ScoreBook.FileName);

    /// <summary>
    /// Adds the runs in the order given, so an earlier argument is an older run, which matters for
    /// ties. The result of Add is not looked at: a run that earns no place is simply missing from
    /// the table.
    /// </summary>
    private static ScoreTable Table(params (string initials, int score)[] runs)
    {
        var t = new ScoreTable();
        foreach (var (i, s) in runs) t.Add(new ScoreEntry(i, s, 1, "2026-01-01"));
        return t;
    }

    /// <summary>
    /// Joins initials and score from rank 0 down, as in "DDD900 BBB500", so one string comparison
    /// checks both order and content.
    /// </summary>
    private static string Order(ScoreTable t) => string.Join(" ", Enumerable.Range(0, t.Count).Select(r => t[r].initials + t[r].score));

    [Fact]
    public void RunsComeInByScoreAndEqualScoresKeepTheEarlierRunAbove()
    {
        var t = Table(("AAA", 300), ("BBB", 500), ("CCC", 300), ("DDD", 900), ("EEE", 500));
        // EEE comes after BBB with the same 500 and so stands below it; CCC stands below AAA at
        // 300 for the same reason.
        Assert.Equal("DDD900 BBB500 EEE500 AAA300 CCC300", Order(t));
    }

    [Theory]
    [InlineData(1000, 0)]  // beats them all
    [InlineData(500, 1)]   // ties the top: below it
    [InlineData(60, 9)]    // beats the tenth
    [InlineData(50, -1)]   // ties the tenth: the earlier run keeps its place
    [InlineData(10, -1)]   // below the tenth
    [InlineData(0, -1)]    // nothing scored
    [InlineData(-5, -1)]
    public void AFullTableTakesOnlyARunThatBeatsAPlace(int score, int rank)
    {
        var t = Table(("A", 500), ("B", 450), ("C", 400), ("D", 350), ("E", 300), ("F", 250), ("G", 200), ("H", 150), ("I", 100), ("J", 50));
        Assert.Equal(rank, t.Add(new ScoreEntry("NEW", score, 3, "2026-02-02")));
        Assert.Equal(ScoreTable.Size, t.Count);
        if (rank >= 0)
        {
            Assert.Equal("NEW", t[rank].initials);
            // the old tenth fell off the end
            Assert.DoesNotContain("J50", Order(t));
        }
        else Assert.Equal("J", t[9].initials);
    }

    [Fact]
    public void ATableWithRoomTakesAnyRunThatScored()
    {
        var t = Table(("AAA", 900));
        // A score of 1 is enough while places are free, and it ranks below the 900. Zero is
        // refused even though eight places are still open.
        Assert.Equal(1, t.Add(new ScoreEntry("BBB", 1, 1, "")));
        Assert.Equal(-1, t.Add(new ScoreEntry("CCC", 0, 1, "")));
    }

    // ------------------------------------------------------------------ the file

    [Fact]
    public void TheTableSurvivesTheRoundTripWithEveryField()
    {
        // The equal scores check that the file keeps the order of a tie: if it were lost, XYZ
        // could come back above ABC.
        var t = Table(("ABC", 1200), ("XYZ", 1200));
        t.Add(new ScoreEntry("QQQ", 99999, 50, "2027-12-31", assisted: true));
        t.Add(new ScoreEntry(ScoreTable.NoInitials, 40, 0, ""));
        // The last initials are passed to Save separately from the entries, and come back through
        // an out parameter of Load.
        Assert.True(t.Save(FilePath, "XYZ", new Log { Capture = lines }));

        var back = ScoreTable.Load(FilePath, new Log { Capture = lines }, out var initials, out bool writable);
        Assert.True(writable);
        Assert.Equal("XYZ", initials);
        // NoInitials shows here as "---", so the loader must accept that one value although it is
        // not made of letters. Level 0 and an empty date must also pass its checks.
        Assert.Equal("QQQ99999 ABC1200 XYZ1200 ---40", Order(back));
        Assert.True(back[0].assisted);
        Assert.Equal(50, back[0].level);
        Assert.Equal("2027-12-31", back[0].date);
        Assert.Equal("", back[3].date);
        Assert.Empty(lines);
    }

    /// <summary>Files that are not a table at all: each is moved aside and the table starts empty.</summary>
    public static TheoryData<string, string> NotATable => new()
    {
        { "empty file", "" },
        { "not JSON", "ABC 1200 7\n" },
        { "cut short", "{\"scores\": [{\"initials\": \"ABC\", \"score\": 12" },
        { "a list, not an object", "[1, 2, 3]" },
        { "no scores", "{\"lastInitials\": \"ABC\"}" },
        { "scores not a list", "{\"scores\": {\"initials\": \"ABC\"}}" },
        { "binary", "\u0000\u0001\u00ff\u00fe" },
        { "nested too deep", "{\"scores\": [[[[[[[[[[[[1]]]]]]]]]]]]}" },
        // bytes that are not UTF-8 (each character below is one byte in the file)
        { "bad UTF-8 in initials", "{\"scores\": [{\"initials\": \"A\u00ffC\", \"score\": 10, \"level\": 1}]}" },
        { "bad UTF-8 in a name", "{\"scores\": [{\"\u00c3\": 1, \"initials\": \"ABC\", \"score\": 10, \"level\": 1}]}" },
        { "bad UTF-8 in last initials", "{\"lastInitials\": \"\u00e0\u0080\u0080\", \"scores\": []}" },
        // what AFL found in the reader before it checked the bytes
        { "bad UTF-8 in a date", "{\"scores\": [{\"initials\": \"KIM\", \"score\": 2450, \"level\": 9, \"date\": \"2026-12-\u00be0\"}]}" },
        { "a lone surrogate", "{\"scores\": [{\"initials\": \"\u00ed\u00a0\u0080\", \"score\": 10, \"level\": 1}]}" },
    };

    /// <summary>
    /// Broken encoding costs the whole file even when it sits inside a single entry, unlike a wrong
    /// value in an entry, which costs only that entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotATable))]
    public void AFileThatIsNotATableIsMovedAsideAndTheTableStartsEmpty(string name, string contents)
    {
        File.WriteAllBytes(FilePath, Encoding.Latin1.GetBytes(contents));
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out bool writable);
        Assert.Equal(0, t.Count);
        // Moving the bad file away leaves its path free, so the table may be saved there again.
        Assert.True(writable, name);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir, ScoreBook.FileName + ".*.unreadable"));
        // The moved file must hold the same bytes, so nothing of the player's is lost.
        Assert.Equal(Encoding.Latin1.GetBytes(contents), File.ReadAllBytes(aside));
        var line = Assert.Single(lines);
        Assert.Contains("scores.json could not be read", line);
        Assert.Contains("started an empty table", line);
    }

    [Fact]
    public void AnUnreadableFileGivesWayToItsBackup()
    {
        Table(("OLD", 300)).Save(FilePath, null, new Log());
        // the second save keeps the first as the backup
        Table(("OLD", 300), ("NEW", 400)).Save(FilePath, null, new Log());
        File.WriteAllText(FilePath, "{ garbage");
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out _);
        // The backup is one save behind, so NEW, which was only in the damaged file, is gone.
        Assert.Equal("OLD300", Order(t));
        Assert.Contains("took the previous table from scores.json.bak", Assert.Single(lines));
    }

    [Fact]
    public void AFileTooBigToBeOursIsNotReadWhole()
    {
        // Spaces are legal there in JSON, so apart from its size this is a valid empty table. The
        // count would be 0 either way; it is the log line that shows the limit at work.
        File.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes("{\"scores\": [" + new string(' ', ScoreTable.MaxFileBytes) + "]}"));
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out _);
        Assert.Equal(0, t.Count);
        Assert.Contains("larger than", Assert.Single(lines));
    }

    /// <summary>Entries that do not hold: each is left out with its reason, and the good ones stay.</summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "{\"initials\": \"abc\", \"score\": 10, \"level\": 1}", "initials" },
        { "{\"initials\": \"ABCD\", \"score\": 10, \"level\": 1}", "initials" },
        { "{\"initials\": \"A1C\", \"score\": 10, \"level\": 1}", "initials" },
        { "{\"score\": 10, \"level\": 1}", "initials" },
        { "{\"initials\": 7, \"score\": 10, \"level\": 1}", "initials" },
        { "{\"initials\": \"ABC\", \"score\": -10, \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": 0, \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": 100000, \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": 12.5, \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": \"12\", \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": 99999999999, \"level\": 1}", "score" },
        { "{\"initials\": \"ABC\", \"score\": 10, \"level\": -1}", "level" },
        { "{\"initials\": \"ABC\", \"score\": 10}", "level" },
        { "{\"initials\": \"ABC\", \"score\": 10, \"level\": 1, \"date\": \"2026-13-45\"}", "date" },
        { "{\"initials\": \"ABC\", \"score\": 10, \"level\": 1, \"date\": \"yesterday\"}", "date" },
        { "{\"initials\": \"ABC\", \"score\": 10, \"level\": 1, \"assist\": \"no\"}", "assist" },
        { "\"ABC 10\"", "not an object" },
        { "null", "not an object" },
    };

    /// <summary>
    /// The cases mark the edges of what an entry may hold: a score of 100000 is refused, while
    /// 99999 survives the round trip above. Level and initials must be present, but the date may be
    /// left out, as other files in these tests do.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ABadEntryIsLeftOutWithItsReasonAndTheRestStay(string entry, string reason)
    {
        // The bad entry stands between two good ones, so the loader has to carry on past it to
        // reach LOW. The log counts entries from 1, which makes it entry 2.
        File.WriteAllText(FilePath, "{\"scores\": [{\"initials\": \"TOP\", \"score\": 500, \"level\": 4, \"date\": \"2026-03-01\"}, "
            + entry + ", {\"initials\": \"LOW\", \"score\": 5, \"level\": 1, \"date\": \"\"}]}");
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out bool writable);
        Assert.True(writable);
        Assert.Equal("TOP500 LOW5", Order(t));
        var line = Assert.Single(lines);
        Assert.StartsWith("scores.json: entry 2 left out: ", line);
        Assert.Contains(reason, line);
        // the file itself stays: it is ours, only one entry of it was not
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void AHandEditedFileIsPutInOrderAndCutToTen()
    {
        var sb = new StringBuilder("{\"scores\": [");
        // The score is i % 4 * 100 + i, which gives 101, 202, 303, 4, 105 and so on: no two are
        // equal and they are out of order. Twelve entries are two more than the table holds.
        for (int i = 1; i <= 12; i++)
            sb.Append(i > 1 ? "," : "").Append("{\"initials\": \"").Append((char)('A' + i - 1), 3).Append("\", \"score\": ").Append(i % 4 * 100 + i).Append(", \"level\": 1}");
        sb.Append("], \"unknown\": 1}");
        File.WriteAllText(FilePath, sb.ToString());
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out _);
        Assert.Equal(ScoreTable.Size, t.Count);
        for (int r = 1; r < t.Count; r++) Assert.True(t[r - 1].score >= t[r].score);
        // the two lowest, 4 and 8, fell off
        Assert.Equal(new[] { 311, 307, 303, 210, 206, 202, 109, 105, 101, 12 }, Enumerable.Range(0, t.Count).Select(r => t[r].score));
        // The single line also shows that the member "unknown" is passed over without being
        // logged.
        Assert.Contains("12 entries: the best 10 kept", Assert.Single(lines));
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkReads()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put before the text; it must be
        // skipped without a log line.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"scores\": [{\"initials\": \"ABC\", \"score\": 10, \"level\": 1}]}")]);
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out _);
        Assert.Equal("ABC10", Order(t));
        Assert.Empty(lines);
    }

    [Fact]
    public void BadLastInitialsAreDroppedAndTheTableStays()
    {
        // Well-formed text with unusable last initials costs only that value, whereas bytes there
        // that are not UTF-8 cost the whole file.
        File.WriteAllText(FilePath, "{\"lastInitials\": \"zz\", \"scores\": [{\"initials\": \"ABC\", \"score\": 10, \"level\": 1}]}");
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out var initials, out _);
        Assert.Null(initials);
        Assert.Equal(1, t.Count);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsNeitherReadNorWrittenOver()
    {
        Directory.CreateDirectory(FilePath);
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out bool writable);
        Assert.Equal(0, t.Count);
        // The folder stays where it is, so the path is still taken, and writable tells the caller
        // not to save there.
        Assert.False(writable);
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(lines);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to a device")]
    public void AFifoOrADeviceInThePlaceOfTheFileIsNeverOpened(string kind)
    {
        // where the system cannot make one there is nothing to show
        if (!OddFiles.Make(kind, FilePath)) return;
        // Opening a FIFO to read normally blocks until something writes to it, so a loader that
        // opened it could hang here. The link cases need the check to look at the link's target,
        // not the link itself.
        var t = ScoreTable.Load(FilePath, new Log { Capture = lines }, out _, out _);
        Assert.Equal(0, t.Count);
        Assert.Contains("FIFO, a device", Assert.Single(lines));
    }
}
