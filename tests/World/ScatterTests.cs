/*
 * Checks how jewels and rocks are scattered over the dirt of a freshly built level. Draws depend
 * on the seed, so the tests repeat over many seeds and assert rules that hold for any draw.
 * AssertScatter holds those rules and most tests call it after building a WorldFixture whose
 * callback sets counts, rock rows or avoided cells. The others look at jewel shares, walls, and
 * levels with too little room, where the exact counts of AssertScatter do not fit.
 */
using System.Numerics;

namespace Delve.Tests.World;

public class ScatterTests
{
    /// <summary>
    /// The eight neighbours of a cell as row and column steps; rocks may not touch even at a
    /// corner.
    /// </summary>
    private static readonly (int dr, int dc)[] Around =
        { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    /// <summary>What every build must leave, whatever the draws: exact counts, the dirt kept behind each
    /// scattered object and nothing else behind, rocks apart and never on rock or brick.</summary>
    private static void AssertScatter(WorldFixture f, string where)
    {
        var lv = f.Level;
        int jewels = 0, rocks = 0;
        foreach (var (r, c) in f.Cells())
        {
            var main = f.Main(r, c)!;
            var back = f.Back(r, c);
            // The front layer has to be empty right after a build, so this helper is not for a
            // grid that has been dug.
            Assert.Null(f.Front(r, c));
            // Answers with the layout's character, which stays the same after a jewel or rock has
            // taken the cell; the name of the kept dirt is checked against it.
            char built = f.Tiles.GetOriginalTileType(WorldFixture.Pos(r, c));
            switch (main.tag)
            {
                case "Jewel":
                    jewels++;
                    // Rows 1 to 12 and columns 1 to 19 in a 14 by 21 grid, that is, everything
                    // inside the border.
                    Assert.InRange(r, 1, lv.numRows - 2);
                    Assert.InRange(c, 1, lv.numCols - 2);
                    break;
                case "Rock":
                    rocks++;
                    // InRange includes both ends while maxRockRow is excluded, hence the - 1: the
                    // default 1 and 8 allow rows 1 to 7.
                    Assert.InRange(r, lv.minRockRow, lv.maxRockRow - 1);
                    foreach (var (dr, dc) in Around)
                        Assert.True(f.Tiles.TagAt(r + dr, c + dc) != "Rock", $"{where}: rocks at ({r},{c}) and ({r + dr},{c + dc})");
                    // Only the cell directly below counts here. Dirt or a jewel may carry a rock;
                    // a wall piece may not.
                    Assert.True(f.Tiles.TagAt(r + 1, c) is not ("Rock" or "Brick"), $"{where}: rock at ({r},{c}) stands on {f.Tiles.TagAt(r + 1, c)}");
                    break;
                // Any other cell must have nothing behind it, and the continue skips the checks
                // meant for scattered objects.
                default:
                    Assert.True(back is null, $"{where}: ({r},{c}) holds {main.tag} with {back?.name} behind it");
                    continue;
            }
            // the dirt the cell was built with is kept behind the jewel or rock, where it stood
            Assert.True(back is not null, $"{where}: nothing behind the {main.tag} at ({r},{c})");
            Assert.Equal("Dirt", back!.tag);
            Assert.Equal($"dirt{built}Obj", back.name);
            Assert.Equal(main.transform.position, back.transform.position);
            // Column and row turned into world units from the default origin: row 6, column 10
            // stands at (0, -2, 0). A level with another origin would fail here.
            Assert.Equal(new Vector3(-10 + c, 4 - r, 0), main.transform.position);
            Assert.Equal(Vector3.Zero, main.transform.eulerAngles);
            Assert.Same(f.Tiles.tiles, main.Parent);
        }
        Assert.True(lv.numCollectables == jewels, $"{where}: {jewels} jewels");
        Assert.True(lv.numRocks == rocks, $"{where}: {rocks} rocks");
    }

    [Theory]
    [MemberData(nameof(LevelCases.All), MemberType = typeof(LevelCases))]
    public void EveryLevelScattersCleanlyOverManySeeds(int level)
    {
        // The seed is part of the failure text, so a failing draw can be repeated alone.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new WorldFixture(level, seed);
            AssertScatter(f, $"Level{level} seed {seed}");
        }
    }

    [Fact]
    public void TheDefaultCountsAndRebuildsInOneScene()
    {
        using var f = WorldFixture.Custom(77, null);
        Assert.Equal((12, 6), (f.Level.numCollectables, f.Level.numRocks));
        // Build 0 is the fixture's own load; each later one reuses the same scene, so leftovers of
        // the build before would show up in the counts.
        for (int i = 0; i < 30; i++)
        {
            AssertScatter(f, $"build {i}");
            f.Load();
        }
    }

    [Fact]
    public void CrowdedRockRowsStillKeepRocksApart()
    {
        // two rows only: six rocks always fit (a jam needs seven), but most draws are refused
        for (int seed = 1; seed <= 30; seed++)
        {
            // Rows 2 and 3 only, since 4 is excluded. A rock bars at most three columns of both
            // rows, so six bar 18 of the 19 and one stays open.
            using var f = new WorldFixture(1, seed, lv => { lv.numRocks = 6; lv.minRockRow = 2; lv.maxRockRow = 4; lv.numCollectables = 20; });
            AssertScatter(f, $"seed {seed}");
        }
    }

    [Fact]
    public void AvoidedCellsGetNoRock()
    {
        // the whole left half of the rock rows is avoided
        var avoid = new List<Vector2>();
        // The bounds match the default rock rows 1 to 7. Columns 11 to 19 stay free, and each cell
        // is stored as column, then row.
        for (int r = 1; r < 8; r++)
            for (int c = 1; c <= 10; c++) avoid.Add(new Vector2(c, r));
        for (int seed = 1; seed <= 60; seed++)
        {
            using var f = new WorldFixture(1, seed, lv => { lv.rockAvoidLocations = avoid.ToArray(); lv.numRocks = 8; });
            // Still demands all eight rocks, so the check below cannot pass merely because rocks
            // are missing.
            AssertScatter(f, $"seed {seed}");
            foreach (var (r, c) in f.Cells())
                if (f.Tiles.TagAt(r, c) == "Rock") Assert.True(c > 10, $"seed {seed}: rock in avoided ({r},{c})");
        }
    }

    [Fact]
    public void AMissingAvoidListExcludesNothing()
    {
        // Gathers rock cells over all seeds, since a single build with its few rocks cannot show
        // that the whole band is reachable.
        var seen = new HashSet<(int, int)>();
        for (int seed = 1; seed <= 150; seed++)
        {
            using var f = new WorldFixture(1, seed, lv => lv.rockAvoidLocations = null);
            AssertScatter(f, $"seed {seed}");
            foreach (var (r, c) in f.Cells())
                if (f.Tiles.TagAt(r, c) == "Rock") seen.Add((r, c));
        }
        // every row of the rock band and both ends of it are reached
        for (int r = 1; r < 8; r++) Assert.Contains(seen, s => s.Item1 == r);
        Assert.Contains(seen, s => s.Item2 == 1);
        Assert.Contains(seen, s => s.Item2 == 19);
    }

    [Fact]
    public void JewelKindsComeInTheirShares()
    {
        var counts = new Dictionary<string, int>();
        int total = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            using var f = new WorldFixture(1, seed, lv => lv.numCollectables = 50);
            foreach (var (r, c) in f.Cells())
            {
                var t = f.Main(r, c)!;
                if (t.tag != "Jewel") continue;
                counts[t.name] = counts.GetValueOrDefault(t.name) + 1;
                total++;
            }
        }
        // 100 seeds with 50 jewels each. The ranges below rest on this total, so it is checked
        // first.
        Assert.Equal(5000, total);
        // 5000 draws: each share within about four standard deviations
        Assert.InRange(counts["jewel1"], 2360, 2640);
        // The ranges centre on 2500, 1000, 1000 and 500, shares of 50, 20, 20 and 10 percent. For
        // a fifth of 5000 draws the standard deviation is about 28, which gives the 110 either
        // way.
        Assert.InRange(counts["jewel2"], 890, 1110);
        Assert.InRange(counts["jewel3"], 890, 1110);
        Assert.InRange(counts["jewel4"], 420, 580);
    }

    [Fact]
    public void WallsAreNeverScatteredOver()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            // Level 13 has long walls, and the raised counts make more draws land on them.
            using var f = new WorldFixture(13, seed, lv => { lv.numCollectables = 40; lv.numRocks = 10; });
            foreach (var (r, c) in f.Cells())
            {
                char ch = f.Tiles.GetOriginalTileType(WorldFixture.Pos(r, c));
                // Outside '1' to '4' lie surface, border and walls. Names are compared whole, so
                // the wall piece "rockA" is not mistaken for the scattered "rock".
                if (ch is < '1' or > '4') Assert.True(f.Main(r, c)!.name is not ("jewel1" or "jewel2" or "jewel3" or "jewel4" or "rock"), $"({r},{c}) '{ch}'");
            }
        }
    }

    [Fact]
    public void ALevelWithTooLittleRoomStopsScatteringInsteadOfHanging()
    {
        // 19 x 7 rock cells cannot hold 80 rocks kept apart
        using var f = new WorldFixture(1, 5, lv => { lv.numRocks = 80; lv.numCollectables = 0; });
        int rocks = f.Cells().Count(rc => f.Tiles.TagAt(rc.r, rc.c) == "Rock");
        // The rocks placed before the room ran out stay, so the count lies between none and all.
        Assert.InRange(rocks, 1, 79);
        Assert.Contains("Rock scatter found no room left", f.Lines);
        foreach (var (r, c) in f.Cells())
            if (f.Tiles.TagAt(r, c) == "Rock")
                foreach (var (dr, dc) in Around) Assert.NotEqual("Rock", f.Tiles.TagAt(r + dr, c + dc));

        using var g = new WorldFixture(1, 5, lv => { lv.numRocks = 0; lv.numCollectables = 300; });
        // Level 1 has 19 * 12 = 228 dirt cells and no rocks here, so every one must become a jewel
        // before the scatter gives up on the remaining 72.
        Assert.Equal(19 * 12, g.Cells().Count(rc => g.Tiles.TagAt(rc.r, rc.c) == "Jewel"));
        Assert.Contains("Jewel scatter found no dirt left", g.Lines);
    }
}
