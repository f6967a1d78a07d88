/*
 * Checks that LevelFile.Read and Write agree with each other, accept values at the ends of their
 * ranges, and refuse faulty text with a message, line and column. Most texts are put together
 * here: File sets header lines before a copy of Level.BaseLayout, Cast writes repeated cast lines,
 * and Walls builds a nearly solid layout with chosen cells changed. The tables pair such texts
 * with expected results, and the theories pass them to Read. Expected faults hold exact positions,
 * so adding or removing a header line in a case shifts its expected line.
 */
namespace Delve.Tests.Editor;

public class LevelFileTests
{
    [Theory]
    [MemberData(nameof(LevelCases.All), MemberType = typeof(LevelCases))]
    public void EveryBuiltInLayoutWrittenOutReadsBackAsTheTableHasIt(int level)
    {
        // The table row is the reference: it goes through FromTable, Write and Read, and the
        // result is compared with the row itself. The names differ on the two sides,
        // numCollectables being jewels and bonusMultiplier being bonus.
        var row = LevelTable.For(level);
        var text = LevelFile.FromTable(row).Write();
        var back = LevelFile.Read(text, out var fault);
        Assert.True(back is not null, $"Level{level}: {fault}");
        Assert.Equal(row.Layout(), back!.layout);
        Assert.Equal((row.numCollectables, row.numRocks, row.bonusMultiplier), (back.jewels, back.rocks, back.bonus));
        // Writing the read level again must give the same text, which also catches a change in any
        // written value that is not compared above.
        Assert.Equal(text, back.Write());
    }

    [Fact]
    public void EveryHeaderValueAndTheCastSurviveARoundTrip()
    {
        // Level 7 serves as a valid start. The values set below have to stay within what Read
        // accepts, such as lives from 1 to 3 and names of at most 24 characters, or the round trip
        // ends in a fault.
        var f = LevelFile.FromTable(LevelTable.For(7));
        f.name = "Gate: the first";
        f.author = "Ann O'Hara";
        f.lives = 2;
        f.pace = new Difficulty(0.45f, 0.5f, 3.25f);
        // The arguments are kind, row and column. The cast is compared as a sequence below, so the
        // three entries must come back in this order, though their kinds are mixed.
        f.cast.Add(new CastCell(CastKind.Worm, 10, 2));
        f.cast.Add(new CastCell(CastKind.EnemyWorm, 0, 0));
        f.cast.Add(new CastCell(CastKind.Digger2, 0, 19));
        // A row must keep its 21 characters with 'X' at both ends; only the cells between them may
        // be changed.
        f.layout[5] = "X2000080000000070002X";
        var back = LevelFile.Read(f.Write(), out var fault)!;
        Assert.Null(fault);
        Assert.Equal((f.name, f.author, f.lives, f.pace), (back.name, back.author, back.lives, back.pace));
        Assert.Equal(f.cast, back.cast);
        Assert.Equal(f.layout, back.layout);
    }

    [Fact]
    public void ALevelPlaysWithTheLayoutOfItsFile()
    {
        // Two rows are changed so that the layout is no longer the table's. If Settings took the
        // layout of level 7 from the table instead of from the file, rows 5 and 12 would differ.
        var f = LevelFile.FromTable(LevelTable.For(7));
        f.layout[5] = "X2000080000000070002X";
        f.layout[12] = "X4444444444444444444X";
        Assert.Equal(f.layout, f.Settings().Layout());
    }

    [Fact]
    public void AFileOfLayoutRowsAloneReadsEvenAfterAByteOrderMark()
    {
        // No header line is given at all, so every key has to be optional. The mark stands before
        // the first layout row and must not count as one of its 21 characters.
        var f = LevelFile.Read("\uFEFF" + string.Join("\n", Level.BaseLayout) + "\n", out var fault);
        Assert.True(f is not null, fault?.ToString());
        Assert.Equal(Level.BaseLayout, f!.layout);
    }

    [Fact]
    public void CommentsBlankLinesAndWindowsLineEndsAreRead()
    {
        // Blank lines stand both before the header and after the last row. They are passed over
        // there, while a further layout row after the fourteenth is a fault.
        var text = "\uFEFF# my level\r\n\r\nname = Dots\r\njewels = 3\r\n" + string.Join("\r\n", Level.BaseLayout) + "\r\n\r\n";
        var f = LevelFile.Read(text, out var fault);
        Assert.Null(fault);
        // Only name and jewels are in the text, so 5 rocks and difficulty 1 are the defaults that
        // Read fills in.
        Assert.Equal(("Dots", 3, 5, 1), (f!.name, f.jewels, f.rocks, f.difficulty));
    }

    /// <summary>
    /// The header must end with a line break or be empty, since the first row is appended straight
    /// to it. The optional function may change rows in place or return an array of another length,
    /// as the cases with 13 and 15 rows do.
    /// </summary>
    private static string File(string header, Func<string[], string[]>? rows = null)
    {
        // Set and the lambdas write into the array they get. Without the copy, one case would
        // change Level.BaseLayout for the cases and tests that come after it.
        var layout = (string[])Level.BaseLayout.Clone();
        if (rows is not null) layout = rows(layout);
        return header + string.Join("\n", layout) + "\n";
    }

    /// <summary>
    /// Returns the same array it has changed, so that a case can use it as a one-expression lambda.
    /// </summary>
    private static string[] Set(string[] l, int r, string s) { l[r] = s; return l; }

    /// <summary>Header lines 1-2 are "name" and "jewels", so layout row r is on line r + 3.</summary>
    private const string H = "name = Bad\njewels = 8\n";

    /// <summary>
    /// Each entry holds the text, the line and column counted from 1, and a part of the message. A
    /// fault of a key points at the key, a fault of a value at where the value starts, and a bad
    /// character in a name or author at that character. A row that is too short is reported one
    /// past its end: 20 characters give column 21. In the case of 80 jewels, rows 1 to 8 become
    /// walls, which leaves rows 9 to 12 with 19 cells each, 76 in all. The pace "0.5 3 1" is
    /// refused because its second number is greater than its third.
    /// </summary>
    public static TheoryData<string, int, int, string> BadFiles => new()
    {
        { File(H, l => Set(l, 4, "X222222222222222222X")), 7, 21, "expected a row of 21 layout characters, found 20" },
        { File(H, l => Set(l, 4, "X2222222222222222222XX")), 7, 22, "expected a row of 21 layout characters, found 22" },
        { File(H, l => Set(l, 6, "X22222z2222222222222X")), 9, 7, "unknown layout character 'z'" },
        { File(H, l => Set(l, 6, "X22222 2222222222222X")), 9, 7, "unknown layout character ' '" },
        { File(H, l => Set(l, 9, "X33333333333333333330")), 12, 21, "the border is not closed" },
        { File(H, l => Set(l, 13, "XXXXXXXXX0XXXXXXXXXXX")), 16, 10, "the border is not closed" },
        { File(H, l => Set(l, 5, "X222222222X222222222X")), 8, 11, "'X' is the border" },
        { File(H, l => Set(l, 0, "000000000010000000000")), 3, 11, "expected the surface row (row 0) open" },
        { File(H, l => l[..13]), 16, 1, "expected 14 layout rows, found 13" },
        { File(H, l => l.Append("000000000000000000000").ToArray()), 17, 1, "expected nothing after the 14 layout rows" },
        { File("name = Bad\njewels = 80\n", l => { for (int r = 1; r <= 8; r++) l[r] = "X9999999999999999999X"; return l; }), 2, 1, "80 jewels cannot fit the 76 dirt cells" },
        { File("name = Bad\nrocks = 41\n"), 2, 1, "41 rocks cannot fit rows 1 to 7 apart (expected at most 40)" },
        { File("name = Bad\nworm = 5 10\n", l => Set(l, 5, "X222222222b222222222X")), 2, 1, "worm at row 5, column 10 in a wall ('b')" },
        { File("name = Bad\ndigger2 = 13 4\n"), 2, 1, "digger2 at row 13, column 4 in a wall ('X')" },
        { File("name = Bad\nworm = 14 4\n"), 2, 8, "expected a cell: its row (0 to 13)" },
        { File("name = Bad\nspeed = 3\n"), 2, 1, "unknown key \"speed\"" },
        { File("name = Bad\nname = Again\n"), 2, 1, "\"name\" is given twice (first on line 1)" },
        { File("name = \n"), 1, 8, "expected a name of 1 to 24 characters" },
        { File("name = Bad\nlives = 4\n"), 2, 9, "expected lives from 1 to 3" },
        { File("name = Bad\njewels = twelve\n"), 2, 10, "expected a whole number of jewels" },
        { File("name = Bad\nbonus = 0\n"), 2, 9, "expected a bonus multiplier from 1 to 9" },
        { File("name = Bad\ndifficulty = 13\n"), 2, 14, "expected a row of the difficulty table from 0 to 12" },
        { File("name = Bad\npace = 0.5 3 1\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 NaN 1\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\ndifficulty = 3\npace = 0.5 1 2\n"), 3, 1, "give either \"difficulty\" or \"pace\"" },
        { "", 1, 1, "expected 14 layout rows, found 0" },
        { "\u0000\u0001binary", 1, 1, "unknown layout character '\\u0000'" },
        // each limit of the header, one past it
        { File("name = " + new string('n', 25) + "\n"), 1, 8, "expected a name of 1 to 24 characters" },
        { File("name = Ba\u0007d\n"), 1, 10, "expected letters, digits, spaces or punctuation in the name" },
        { File("name = Bad\nauthor = " + new string('a', 25) + "\n"), 2, 10, "expected an author of at most 24 characters" },
        { File("name = Bad\nauthor = Ann\tO\n"), 2, 13, "expected letters, digits, spaces or punctuation in the author" },
        { File("name = Bad\njewels = 0\n"), 2, 10, "expected a whole number of jewels from 1 to 200" },
        { File("name = Bad\njewels = 201\n"), 2, 10, "expected a whole number of jewels from 1 to 200" },
        { File("name = Bad\nrocks = -1\n"), 2, 9, "expected a whole number of rocks from 0 to 100" },
        { File("name = Bad\nrocks = 101\n"), 2, 9, "expected a whole number of rocks from 0 to 100" },
        { File("name = Bad\nbonus = 10\n"), 2, 9, "expected a bonus multiplier from 1 to 9" },
        { File("name = Bad\nlives = 0\n"), 2, 9, "expected lives from 1 to 3" },
        { File("name = Bad\ndifficulty = -1\n"), 2, 14, "expected a row of the difficulty table from 0 to 12" },
        { File("name = Bad\npace = 0 0 0\n"), 2, 8, "expected three numbers: seconds per enemy step (0.1 to 2)" },
        { File("name = Bad\npace = 0.09 1 2\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 2.01 1 2\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 -1 2\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 1 60.5\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 61 62\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 Infinity Infinity\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 1\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 soon 1\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 1 2 3\n"), 2, 8, "expected three numbers" },
        { File("name = Bad\npace = 0.5 1 2\ndifficulty = 3\n"), 3, 1, "give either \"difficulty\" or \"pace\"" },
        // four of a kind at most, each kind counted apart
        { File("name = Bad\n" + Cast("worm", 5)), 6, 1, "expected at most 4 of \"worm\"" },
        { File("name = Bad\n" + Cast("enemyworm", 4) + Cast("digger2", 5)), 10, 1, "expected at most 4 of \"digger2\"" },
        { File("name = Bad\n" + Cast("digger2", 4) + Cast("worm", 4) + Cast("enemyworm", 5)), 14, 1, "expected at most 4 of \"enemyworm\"" },
        { File("name = Bad\nworm = 3 21\n"), 2, 8, "expected a cell: its row (0 to 13) and column (0 to 20)" },
        { File("name = Bad\nworm = -1 3\n"), 2, 8, "expected a cell" },
        { File("name = Bad\nworm = 3\n"), 2, 8, "expected a cell" },
        { File("name = Bad\nworm = 3 4 5\n"), 2, 8, "expected a cell" },
        { File("name = Bad\n  bonus = 2\n  bonus = 3\n"), 3, 3, "\"bonus\" is given twice (first on line 2)" },
        // a fault of the whole points at the line that asked for it, or at the first line for a default
        { File("name = Bad\nworm = 0 1\nenemyworm = 0 2\ndigger2 = 13 4\n"), 4, 1, "digger2 at row 13, column 4 in a wall ('X')" },
        { "name = Bad\n" + string.Join("\n", Walls()) + "\n", 1, 1, "10 jewels cannot fit the 1 dirt cells (expected at most 1)" },
        { "name = Bad\njewels = 1\n" + string.Join("\n", Walls()) + "\n", 1, 1, "5 rocks cannot fit rows 1 to 7 apart (expected at most 0)" },
    };

    /// <summary>So many cast lines of one kind, each on a cell of the surface row.</summary>
    private static string Cast(string key, int count)
    {
        // Columns run from 1 to count, so Cast("worm", 2) gives "worm = 0 1" and "worm = 0 2".
        // Each line ends with a break, so calls can be chained. Chained kinds then stand on the
        // same cells, which Read accepts.
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++) sb.Append(key).Append(" = 0 ").Append(i + 1).Append('\n');
        return sb.ToString();
    }

    /// <summary>Each header value at the ends of its range is read as given.</summary>
    public static TheoryData<string, Func<LevelFile, object?>, object?> FilesAtTheLimits => new()
    {
        { "name = " + new string('n', 24) + "\n", f => f.name, new string('n', 24) },
        { "name = ~ !Tilde~\n", f => f.name, "~ !Tilde~" },
        { "name = N\nauthor = " + new string('a', 24) + "\n", f => f.author, new string('a', 24) },
        { "name = N\njewels = 1\n", f => f.jewels, 1 },
        { "name = N\nrocks = 0\n", f => f.rocks, 0 },
        { "name = N\nbonus = 1\n", f => f.bonus, 1 },
        { "name = N\nbonus = 9\n", f => f.bonus, 9 },
        { "name = N\nlives = 1\n", f => f.lives, 1 },
        { "name = N\nlives = 3\n", f => f.lives, 3 },
        { "name = N\ndifficulty = 0\n", f => f.difficulty, 0 },
        { "name = N\ndifficulty = 12\n", f => f.difficulty, 12 },
        { "name = N\npace = 0.1 0 0\n", f => f.pace, new Difficulty(0.1f, 0f, 0f) },
        { "name = N\npace = 2 60 60\n", f => f.pace, new Difficulty(2f, 60f, 60f) },
        { "name = N\n" + Cast("worm", 4) + Cast("enemyworm", 4) + Cast("digger2", 4), f => f.cast.Count, 12 },
        { "name = N\nworm = 12 1\nworm = 0 20\n", f => (f.cast[0].row, f.cast[0].col, f.cast[1].row, f.cast[1].col), (12, 1, 0, 20) },
    };

    /// <summary>
    /// The function picks the one value under test from the level read, so a single theory serves
    /// keys of different types. The layout is the unchanged base layout, and so a refusal can only
    /// come from the header.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilesAtTheLimits))]
    public void AValueAtTheEndOfItsRangeIsRead(string header, Func<LevelFile, object?> read, object? expected)
    {
        var f = LevelFile.Read(File(header), out var fault);
        // The fault is given as the message, so a refused case shows why instead of failing on a
        // null level below.
        Assert.True(f is not null, fault?.ToString());
        Assert.Equal(expected, read(f!));
    }

    /// <summary>
    /// The message is matched as a part, so a case may give only its beginning, but line and column
    /// must match exactly. Where a text has several faults, the table has to name the one that Read
    /// reports first.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithItsFirstFaultWhereItIs(string text, int line, int col, string message)
    {
        Assert.Null(LevelFile.Read(text, out var fault));
        Assert.NotNull(fault);
        Assert.Contains(message, fault!.message);
        Assert.Equal((line, col), (fault.line, fault.col));
    }

    /// <summary>
    /// Walls ('9') everywhere inside the border but the cells given, and one dirt cell below the rock rows for the
    /// jewel. The cells are far enough apart that the scatter fits a rock on each that can hold one.
    /// </summary>
    private static string[] Walls(params (int r, int c, char ch)[] cells)
    {
        // Row 0 is the open surface and the last row is all border, as Read demands; rows 1 to 12
        // get 19 walls between two 'X'.
        var l = new string[LevelFile.Rows];
        l[0] = new string('0', LevelFile.Cols);
        for (int r = 1; r < LevelFile.Rows - 1; r++) l[r] = "X" + new string('9', LevelFile.Cols - 2) + "X";
        l[LevelFile.Rows - 1] = new string('X', LevelFile.Cols);
        // The dirt cell at row 10, column 10 comes last, so it would replace a given cell at the
        // same place. It lies below row 7 and therefore adds no room for rocks.
        foreach (var (r, c, ch) in cells.Append((10, 10, '1')))
        {
            // Strings cannot be changed in place, so the row is rebuilt for each cell. It is read
            // from the array each time, so several cells in one row add up.
            var row = l[r].ToCharArray();
            row[c] = ch;
            l[r] = new string(row);
        }
        return l;
    }

    /// <summary>How many loose rocks a layout holds: a rock needs dirt in rows 1 to 7 with no wall under it.</summary>
    public static TheoryData<string, string[], int> RockRooms => new()
    {
        { "walls only", Walls(), 0 },
        { "dirt over an open cell", Walls((3, 5, '1'), (4, 5, '0')), 1 },
        { "dirt over a wall", Walls((3, 5, '1')), 0 },
        { "dirt over a wall piece", Walls((3, 5, '2'), (4, 5, 'a')), 0 },
        { "dirt over the last wall piece", Walls((3, 5, '3'), (4, 5, 'o')), 0 },
        { "dirt over a 'j'", Walls((3, 5, '4'), (4, 5, 'j')), 1 },
        { "dirt over dirt over a wall", Walls((3, 5, '1'), (4, 5, '1')), 1 },
        { "dirt over dirt over an open cell", Walls((3, 5, '1'), (4, 5, '1'), (5, 5, '0')), 1 },
        { "two side by side", Walls((3, 5, '1'), (3, 6, '1'), (4, 5, '0'), (4, 6, '0')), 1 },
        { "the first rock row", Walls((1, 7, '1'), (2, 7, '0')), 1 },
        { "the last rock row", Walls((7, 5, '1'), (8, 5, '0')), 1 },
        { "below the rock rows", Walls((8, 5, '1'), (9, 5, '0')), 0 },
        { "the first and last columns", Walls((1, 1, '1'), (2, 1, '0'), (1, 19, '1'), (2, 19, '0')), 2 },
        { "apart in one row", Walls((5, 1, '1'), (5, 4, '1'), (5, 7, '1'), (5, 10, '1'), (6, 1, '0'), (6, 4, '0'), (6, 7, '0'), (6, 10, '0')), 4 },
        { "open cells only", Walls((3, 5, '0'), (4, 5, '0'), (5, 9, '5')), 0 },
    };

    /// <summary>
    /// Tests the limit from both sides: a layout with room for 4 rocks must be read with 4 and
    /// refused with 5. With no room, 0 is read and 1 is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(RockRooms))]
    public void AsManyRocksAsFitAreReadAndOneMoreIsRefused(string layout, string[] rows, int room)
    {
        string Level(int rocks) => $"name = Rocks\njewels = 1\nrocks = {rocks}\n" + string.Join("\n", rows) + "\n";
        var f = LevelFile.Read(Level(room), out var fault);
        Assert.True(f is not null, $"{layout}: {fault}");
        Assert.Equal(room, f!.rocks);
        Assert.Null(LevelFile.Read(Level(room + 1), out fault));
        // The whole text is compared here, so the number after "at most" shows that Read counted
        // the same room as the table, not merely that it refused.
        Assert.Equal($"line 3, column 1: {room + 1} rocks cannot fit rows 1 to 7 apart (expected at most {room})", fault!.ToString());
    }
}
