/*
 * Checks the grid that TileManager builds from a level: which template and turn each layout
 * character gives, where tiles stand, how world positions map to cells, and what happens on a
 * missing level or a second load. Most tests build a WorldFixture, often with rocks and jewels set
 * to zero so that the scatter cannot replace the tile under test, and then query f.Tiles. A
 * fixture can also take a callback that builds the scene itself, which is how the tests without a
 * usable level are set up. The last test covers WorldGridDump, which other tests here use to
 * compare whole grids.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

public class TileGridTests
{
    /// <summary>
    /// Brings an angle into the range above -180 up to and including 180, so equal turns compare
    /// equal: 270 becomes -90, and -180 becomes 180. The remainder keeps its sign in C#, which is
    /// why both ends need handling.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg > 180f ? deg - 360f : deg <= -180f ? deg + 360f : deg;
    }

    /// <summary>
    /// Compares name and turn exactly, without tolerance. The expected turn must be written in
    /// Wrap's range, -90 and not 270, because only the tile's own angles are wrapped.
    /// </summary>
    private static void AssertTile(GameObject? tile, string template, Vector3 turn, string where)
    {
        Assert.True(tile is not null, $"{where}: no tile");
        Assert.True(template == tile!.name, $"{where}: {tile.name}, expected {template}");
        var e = tile.transform.eulerAngles;
        Assert.True(new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z)) == turn, $"{where}: turned {e}, expected {turn}");
    }

    [Fact]
    public void BorderPicksItsPieceAndTurnByPosition()
    {
        // Level 1 has no walls of its own, and the cells checked here lie on the border or
        // surface, where nothing is scattered.
        using var f = new WorldFixture(1);
        var none = Vector3.Zero;
        AssertTile(f.Main(13, 0), "rockSoilCorner", none, "bottom left");
        AssertTile(f.Main(13, 20), "rockSoilCorner", new(0, 180, 0), "bottom right");
        // The same piece as on the sides, laid flat by a quarter turn. Columns 0 and 20 are left
        // out because the corners have their own piece.
        for (int c = 1; c <= 19; c++) AssertTile(f.Main(13, c), "rockSoil", new(0, 0, 90), $"bottom {c}");
        for (int r = 1; r <= 12; r++)
        {
            AssertTile(f.Main(r, 0), "rockSoil", none, $"left {r}");
            // The right side reuses the left piece, turned half round about the vertical axis.
            AssertTile(f.Main(r, 20), "rockSoil", new(0, 180, 0), $"right {r}");
        }
        // Runs over both ends too: row 0 has no border piece, not even above the side walls.
        for (int c = 0; c <= 20; c++)
        {
            AssertTile(f.Main(0, c), "blank", none, $"surface {c}");
            Assert.Equal("Empty", f.Tiles.GetTag(WorldFixture.Pos(0, c)));
        }
        // the border blocks and is never taken for dirt by the rock scatter
        foreach (var (r, c) in new[] { (13, 0), (13, 10), (13, 20), (5, 0), (5, 20) })
            Assert.Equal("Brick", f.Tiles.TagAt(r, c));
    }

    /// <summary>
    /// Layout character, expected template or null for no tile, then the turns about Y and Z; the
    /// turn about X is zero in every case.
    /// </summary>
    public static TheoryData<char, string?, float, float> Characters => new()
    {
        { '0', "blank", 0, 0 }, { '1', "dirt1Obj", 0, 0 }, { '2', "dirt2Obj", 0, 0 }, { '3', "dirt3Obj", 0, 0 },
        { '4', "dirt4Obj", 0, 0 }, { '5', null, 0, 0 }, { '6', null, 0, 0 }, { '7', "compositeDoor", 0, 90 },
        { '8', "compositeDoor", 0, 0 }, { '9', "brick", 0, 0 }, { 'a', "rockA", 0, 0 }, { 'b', "rockA", 0, 90 },
        { 'c', "rockB", 0, 0 }, { 'd', "rockB", 0, 180 }, { 'e', "rockB", 0, 90 }, { 'f', "rockB", 0, -90 },
        { 'g', "rockC", 0, 0 }, { 'h', "rockC", 0, 90 }, { 'i', "rockC", 0, 180 }, { 'j', null, 0, 0 },
        { 'k', "rockD", 0, 0 }, { 'l', "rockE", 0, 0 }, { 'm', "rockE", 0, -90 }, { 'n', "rockE", 0, 90 },
        { 'o', "rockE", 0, 180 }, { 'p', null, 0, 0 }, { 'A', null, 0, 0 }, { ' ', null, 0, 0 },
        // an "X" off the border builds nothing
        { 'X', null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void EachLayoutCharacterBuildsItsTemplateAndTurn(char ch, string? template, float y, float z)
    {
        // 10 + 1 + 10 characters keep the row at 21 and put the tested one at column 10, away from
        // the border.
        string row = "X222222222" + ch + "222222222X";
        using var f = WorldFixture.Custom(5, lv => { lv.numRocks = 0; lv.numCollectables = 0; }, (6, row));
        var tile = f.Main(6, 10);
        // A character without a template must leave the cell truly empty, not filled with a blank
        // tile as '0' does.
        if (template is null) Assert.Null(tile);
        else
        {
            AssertTile(tile, template, new Vector3(0, y, z), $"'{ch}'");
            Assert.Equal(new Vector3(0, -2, 0), tile!.transform.position);
        }
        // The character is kept even when it built nothing, so '5' can still be read back from a
        // cell without a tile.
        Assert.Equal(ch, f.Tiles.GetOriginalTileType(WorldFixture.Pos(6, 10)));
    }

    [Fact]
    public void EveryTileStandsOnItsCellUnderTheContainer()
    {
        // The counts are left alone on purpose of coverage: scattered jewels and rocks have to
        // stand on their cells just as dirt and walls do.
        using var f = new WorldFixture(8, seed: 4);
        foreach (var (r, c) in f.Cells())
        {
            var t = f.Main(r, c)!;
            Assert.Equal(new Vector3(-10 + c, 4 - r, 0), t.transform.position);
            Assert.Same(f.Tiles.tiles, t.Parent);
        }
    }

    // the tags the grid answers with, by template
    [Theory]
    [InlineData(1, 1, "Dirt")]
    [InlineData(0, 3, "Empty")]
    [InlineData(13, 4, "Brick")]
    [InlineData(7, 2, "Brick")] // a wall piece of level 11
    public void TagsOfTheBuiltTiles(int row, int col, string tag)
    {
        // Row 7 of level 11 starts "X2l", so column 2 is a wall piece; without the scatter, cell
        // (1, 1) is sure to be dirt.
        using var f = new WorldFixture(11, configure: lv => { lv.numRocks = 0; lv.numCollectables = 0; });
        Assert.Equal(tag, f.Tiles.GetTag(WorldFixture.Pos(row, col)));
    }

    [Theory]
    // truncation toward zero: a little past the top or left edge is still row or column 0
    [InlineData(-10.4f, 4f, 0, 0, "Empty")]
    [InlineData(-10.6f, 4f, 0, 0, "Empty")]
    [InlineData(-11.2f, 4f, 0, -1, "none")]
    [InlineData(0f, 4.5f, 0, 10, "Empty")]
    [InlineData(0f, 4.99f, 0, 10, "Empty")]
    [InlineData(0f, 5f, -1, 10, "none")]
    [InlineData(0f, 3.5f, 0, 10, "Empty")]
    [InlineData(0f, 2.5f, 1, 10, "Dirt")]
    [InlineData(-9.01f, 3f, 1, 0, "Brick")]
    [InlineData(-8.99f, 3f, 1, 1, "Dirt")]
    [InlineData(10.9f, -9f, 13, 20, "Brick")]
    [InlineData(11f, -9f, 13, 21, "none")]
    [InlineData(0f, -9.9f, 13, 10, "Brick")]
    [InlineData(0f, -10f, 14, 10, "none")]
    public void WorldPositionsMapToCellsByTruncation(float x, float y, int row, int col, string tag)
    {
        // With the origin at (-10, 4) the column is x + 10 and the row 4 - y, each cut toward
        // zero: x = -10.6 gives -0.6 and column 0, x = -11.2 gives -1.2 and column -1, y = 2.5
        // gives row 1.
        using var f = new WorldFixture(1, configure: lv => { lv.numRocks = 0; lv.numCollectables = 0; });
        var p = new Vector2(x, y);
        Assert.Equal(new RowCol(row, col), f.Tiles.GetArrayRowColFromPos(p));
        // The Vector3 form has to agree with the Vector2 one, whatever z is.
        Assert.Equal(new RowCol(row, col), f.Tiles.GetArrayRowColFromPos(new Vector3(x, y, 5f)));
        Assert.Equal(tag, f.Tiles.GetTag(p));
        // Off the grid the tag is the text "none" while the tile is null, so callers need a
        // different test for each.
        var tile = f.Tiles.GetTile(p);
        if (tag == "none") Assert.Null(tile);
        else Assert.Equal(tag, tile!.tag);
    }

    /// <summary>
    /// Both limits are excluded. The check does not go by cells: -9.999 is inside although it
    /// truncates to column 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, false)]
    [InlineData(10f, false)]
    [InlineData(-10.5f, false)]
    [InlineData(10.2f, false)]
    [InlineData(-9.999f, true)]
    [InlineData(-9f, true)]
    [InlineData(0f, true)]
    [InlineData(9.999f, true)]
    public void WithinBoundsLooksAtXOnlyAndKeepsOutOfTheBorderColumns(float x, bool inside)
    {
        using var f = new WorldFixture(1, load: false);
        f.Load();
        // The top row, the bottom row and a height far above the grid must all give the same
        // answer.
        foreach (var y in new[] { 4f, -9f, 100f })
            Assert.Equal(inside, f.Tiles.WithinBounds(new Vector3(x, y, 7f)));
        Assert.Equal((-10f, 10f, 4f), (f.Tiles.GetXMin(), f.Tiles.GetXMax(), f.Tiles.GetYMax()));
    }

    [Fact]
    public void ADifferentOriginMovesTheWholeGrid()
    {
        // Both coordinates move, so a place that still used the default origin would show up in at
        // least one assertion.
        using var f = new WorldFixture(1, configure: lv => { lv.xPosStart = -3f; lv.yPosStart = 10f; });
        Assert.Equal(new Vector3(-3, 10, 0), f.Main(0, 0)!.transform.position);
        Assert.Equal(new Vector3(17, -3, 0), f.Main(13, 20)!.transform.position);
        // 2.3 + 3 = 5.3 gives column 5, and 10 - 7.6 = 2.4 gives row 2.
        Assert.Equal(new RowCol(2, 5), f.Tiles.GetArrayRowColFromPos(new Vector2(2.3f, 7.6f)));
        Assert.Equal((-3f, 3f, 10f), (f.Tiles.GetXMin(), f.Tiles.GetXMax(), f.Tiles.GetYMax()));
    }

    [Fact]
    public void QueriesDoNotAllocate()
    {
        using var f = new WorldFixture(7);
        var tm = f.Tiles;
        var p = new Vector3(0.2f, -1f, 0f);
        // One round before measuring, so that the cost of first calls does not count against the
        // queries.
        tm.GetTag(p); tm.GetTile(p); tm.WithinBounds(p); tm.GetArrayRowColFromPos(p);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sums the answers so that the calls have a use; the position lies in row 5, so each pass
        // adds at least that much.
        int n = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (tm.GetTag(p) == "Dirt") n++;
            // x = -11 is column -1, so the path for a position off the grid is measured too.
            if (tm.GetTile(new Vector2(-11f, 4f)) == null) n++;
            if (tm.WithinBounds(p)) n++;
            n += tm.GetArrayRowColFromPos(p).row;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(n > 0);
    }

    [Fact]
    public void WithoutALevelLayoutNothingIsBuiltAndTheLogSaysSo()
    {
        // The callback builds a scene with a TileManager but no layout and returns the manager for
        // the fixture to use.
        using var f = new WorldFixture(1, e =>
        {
            var tm = e.CreateObject("TileManager").AddComponent<TileManager>();
            WorldScene.SetTemplates(tm);
            return tm;
        });
        Assert.Contains("Level not loaded", f.Lines);
        Assert.False(f.Tiles.IsLoaded);
        // Queries on a grid that was never built must still answer, and as they do for a position
        // off the grid.
        Assert.Equal("none", f.Tiles.GetTag(WorldFixture.Pos(1, 1)));
        Assert.Equal(0, f.Tiles.GetNumCollectables());
        Assert.All(WorldGridDump.DumpGrid(f.Tiles), row => Assert.Equal(new string('.', 21), row));
        // the cell operations leave a grid that does not exist alone
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(1, 1), Vector2.UnitX);
        f.Tiles.SwapRockTiles_rev(WorldFixture.Pos(1, 1), WorldFixture.Pos(2, 1));
        Assert.False(f.Tiles.IsLoaded);
    }

    [Fact]
    public void ALayoutWithoutALevelIsPassedOverAndSaysWhatItLacks()
    {
        using var f = new WorldFixture(1, e =>
        {
            // The layout is there but its game object carries no level, so finding a layout is not
            // enough for a load.
            e.CreateObject("Level").AddComponent<LevelLayout>();
            var tm = e.CreateObject("TileManager").AddComponent<TileManager>();
            WorldScene.SetTemplates(tm);
            return tm;
        });
        Assert.Contains("Level not loaded", f.Lines);
        Assert.False(f.Tiles.IsLoaded);
        Assert.Equal(0, f.Tiles.GetNumCollectables());
        var layout = f.Engine.FindObjectOfType<LevelLayout>()!;
        // GetLevel reports the lack quietly with null, which lets a caller ask first; the setting
        // getters throw instead.
        Assert.Null(layout.GetLevel());
        var error = Assert.Throws<InvalidOperationException>(() => layout.GetNumRocks());
        Assert.Contains("no level", error.Message);
    }

    [Fact]
    public void ALayoutThatGoesAwayTearsTheGridDownOnTheNextLoad()
    {
        using var f = new WorldFixture(2);
        // Collected before the reload, since afterwards the grid no longer leads to these objects.
        var first = f.LayerObjects();
        f.Engine.Destroy(f.Engine.FindObjectOfType<LevelLayout>()!.gameObject);
        // Lets the engine take a step between destroying the layout and loading, so that the load
        // no longer finds it.
        f.Step();
        // Drops the lines of the first load, so the exact comparison below sees those of the
        // second alone.
        f.Lines.Clear();
        f.Load();
        Assert.Equal(new[] { "Level not loaded" }, f.Lines);
        Assert.False(f.Tiles.IsLoaded);
        Assert.All(first, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void ASecondLoadDestroysEveryObjectOfTheFirstGridAndScattersAnew()
    {
        using var f = new WorldFixture(9, seed: 11);
        // put something in every layer of some cells first
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(1, 4), Vector2.UnitX);
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(1, 5), Vector2.UnitX);
        f.Step();
        var first = f.LayerObjects();
        var firstDump = WorldGridDump.DumpGrid(f.Tiles);
        // Makes sure digging really added objects, or the test would pass without covering them.
        Assert.Contains(first, o => o.name == "digAnim");

        f.Load();
        Assert.All(first, o => Assert.True(o.IsDestroyed, $"{o.name} survived the reload"));
        var second = f.LayerObjects();
        // One object for each of the 294 cells, plus one for each jewel and rock, because the dirt
        // it replaced is kept behind it.
        Assert.Equal(14 * 21 + f.Level.numCollectables + f.Level.numRocks, second.Count);
        Assert.DoesNotContain(second, o => o.IsDestroyed);
        // nothing else was left under the container
        Assert.Equal(second.Count, f.Tiles.tiles!.Children.Count);
        Assert.NotEqual(firstDump, WorldGridDump.DumpGrid(f.Tiles));
    }

    [Fact]
    public void TheLayoutIsKeptFromTheFirstLoad()
    {
        using var f = new WorldFixture(3);
        var kept = f.Tiles.level_string!;
        Assert.Equal("X2222222ebbbf2222222X", kept[6, 0]);
        // a later change to the definition's layout does not reach the grid
        f.Level.current_level_string[6, 0] = "X2222222222222222222X";
        f.Load();
        // Column 8 held the 'e' of "ebbbf", which builds rockB; both the stored character and the
        // new tile must still show it.
        Assert.Equal('e', f.Tiles.GetOriginalTileType(WorldFixture.Pos(6, 8)));
        Assert.Equal("rockB", f.Main(6, 8)!.name);
    }

    [Fact]
    public void TheGridDumpShowsEachCellByItsTag()
    {
        using var f = new WorldFixture(7, seed: 21);
        var dump = WorldGridDump.DumpGrid(f.Tiles);
        Assert.Equal(14, dump.Length);
        Assert.All(dump, row => Assert.Equal(21, row.Length));
        Assert.Equal(new string('E', 21), dump[0]);
        Assert.Equal(new string('B', 21), dump[13]);
        Assert.Equal(f.Level.numCollectables, dump.Sum(r => r.Count(ch => ch == 'J')));
        Assert.Equal(f.Level.numRocks, dump.Sum(r => r.Count(ch => ch == 'R')));
        // Ties every letter to the live tag of its cell, so row and column cannot be swapped or
        // shifted.
        foreach (var (r, c) in f.Cells())
            Assert.Equal(WorldGridDump.Letter(f.Tiles.TagAt(r, c)), dump[r][c]);
        // level 7's walls: "Xebf...ebfX" in row 1, "X3ebkbf..." in row 9
        Assert.Equal("BBBB", dump[1][..4]);
        // The last four characters of the row are "ebfX", so walls and border share the letter
        // 'B'.
        Assert.Equal("BBBB", dump[1][17..]);
        Assert.Equal("BBBBB", dump[9][2..7]);

        // a dug cell and a door
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(2, 3), Vector2.UnitY);
        // The cell reads as empty at once, with no step of the engine between digging and dumping.
        Assert.Equal('E', WorldGridDump.DumpGrid(f.Tiles)[2][3]);
        // A door is 'O' because 'D' belongs to dirt. "none" and a tag the dump does not know, such
        // as "Player", both become '.'.
        Assert.Equal(new[] { 'D', 'E', 'J', 'R', 'B', 'O', '.', '.' },
            new[] { "Dirt", "Empty", "Jewel", "Rock", "Brick", "Door", "none", "Player" }.Select(WorldGridDump.Letter));
    }
}
