/*
 * Checks the text form of a level: what is written reads back the same, and a faulty text is
 * refused with the place and wording of its first fault. The round trips go through
 * LevelFile.Write and then LevelFile.Read. The bad files are built by the helpers from the base
 * layout with one thing spoiled, and are fed to a single test as a table.
 */
namespace Delve.Tests.Editor;

public class LevelFileTests
{
    [Theory]
    [MemberData(nameof(LevelCases.All), MemberType = typeof(LevelCases))]
    public void EveryBuiltInLayoutWrittenOutReadsBackAsTheTableHasIt(int level)
    {
        var row = LevelTable.For(level);
        var text = LevelFile.FromTable(row).Write();
        var back = LevelFile.Read(text, out var fault);
        Assert.True(back is not null, $"Level{level}: {fault}");
        Assert.Equal(row.Layout(), back!.layout);
        Assert.Equal((row.numCollectables, row.numRocks, row.bonusMultiplier), (back.jewels, back.rocks, back.bonus));
        // Writing the level that was read must give the same text again, so opening and saving a
        // file does not alter it.
        Assert.Equal(text, back.Write());
    }

    [Fact]
    public void EveryHeaderValueAndTheCastSurviveARoundTrip()
    {
        var f = LevelFile.FromTable(LevelTable.For(7));
        // The colon and the apostrophe are there to show that punctuation in a value does not
        // confuse the reader.
        f.name = "Gate: the first";
        f.author = "Ann O'Hara";
        f.lives = 2;
        f.pace = new Difficulty(0.45f, 0.5f, 3.25f);
        f.cast.Add(new CastCell(CastKind.Worm, 10, 2));
        f.cast.Add(new CastCell(CastKind.EnemyWorm, 0, 0));
        f.cast.Add(new CastCell(CastKind.Digger2, 0, 19));
        f.layout[5] = "X2000080000000070002X";
        var back = LevelFile.Read(f.Write(), out var fault)!;
        Assert.Null(fault);
        // The pace is compared exactly, so the numbers must be written with enough digits to give
        // the same floats back.
        Assert.Equal((f.name, f.author, f.lives, f.pace), (back.name, back.author, back.lives, back.pace));
        Assert.Equal(f.cast, back.cast);
        Assert.Equal(f.layout, back.layout);
    }

    [Fact]
    public void CommentsBlankLinesAndWindowsLineEndsAreRead()
    {
        // Starts with a byte order mark and has a comment, blank lines before and after, and
        // carriage returns that must not count as a 22nd character of a row.
        var text = "\uFEFF# my level\r\n\r\nname = Dots\r\njewels = 3\r\n" + string.Join("\r\n", Level.BaseLayout) + "\r\n\r\n";
        var f = LevelFile.Read(text, out var fault);
        Assert.Null(fault);
        // Rocks and difficulty are not in the text, so 5 and 1 are the values a file gets when it
        // leaves them out.
        Assert.Equal(("Dots", 3, 5, 1), (f!.name, f.jewels, f.rocks, f.difficulty));
    }

    private static string File(string header, Func<string[], string[]>? rows = null)
    {
        // Set writes into the array it is given, so without the clone one spoiled row would leak
        // into Level.BaseLayout and every test after it.
        var layout = (string[])Level.BaseLayout.Clone();
        if (rows is not null) layout = rows(layout);
        return header + string.Join("\n", layout) + "\n";
    }

    private static string[] Set(string[] l, int r, string s) { l[r] = s; return l; }

    /// <summary>Header lines 1-2 are "name" and "jewels", so layout row r is on line r + 3.</summary>
    private const string H = "name = Bad\njewels = 8\n";

    /// <summary>
    /// Each entry is a text, the line and column of its fault, both counted from 1, and part of the
    /// message. A bad value is marked where the value starts, and a row that is too short just past
    /// its end: 20 characters give column 21. Faults found by weighing the level as a whole point
    /// at the header line to blame. With rows 1 to 8 bricked up, only rows 9 to 12 are dirt, 4
    /// times 19 cells, so 80 jewels cannot fit in 76.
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
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithItsFirstFaultWhereItIs(string text, int line, int col, string message)
    {
        Assert.Null(LevelFile.Read(text, out var fault));
        Assert.NotNull(fault);
        // Only part of the message is compared, so the table can leave out the rest of a long
        // wording.
        Assert.Contains(message, fault!.message);
        Assert.Equal((line, col), (fault.line, fault.col));
    }
}
