/*
 * Checks the level table from its text to the scenes built from it. Layouts holds hand-written
 * rows that two tests share: one compares them with what a LevelLayout answers for the TableLevel
 * on its own object, the other searches the same text for walls. Further tests change a level's
 * settings behind a layout, add the two components in the opposite order, and build whole worlds
 * through WorldFixture to count the rocks and collectables that were placed. The last test
 * compares LevelTable with the registered scenes and with the level counts that the saving and
 * menu code use.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

/// <summary>
/// Layouts is the one piece of data shared between tests, and it is built anew on each read. Tests
/// that need an engine or a world create their own and dispose of it at the end, so they can run in
/// any order.
/// </summary>
public class LevelLayoutTests
{
    // every level's layout, row 0 first, written out whole
    public static TheoryData<int, string[]> Layouts => new()
    {
        { 0, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1lm1lm1ll1lm1lm1lm1X",
            "X2no2no2no2no2no2no2X",
            "X2222222222222222222X",
            "X2lm2lm2lm2lm2lm2lm2X",
            "X2no2no2no2no2no2no2X",
            "X3333333333333333333X",
            "X3lm3lm3lm3lm3lm3lm3X",
            "X3no3no3no3no3no3no3X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 1, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 2, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2c222222222222222c2X",
            "X2a222222222222222a2X",
            "X3a333333333333333a3X",
            "X3a333333333333333a3X",
            "X3a333333333333333a3X",
            "X3d333333333333333d3X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 3, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222ebbbf2222222X",
            "X2222222222222222222X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3ebbbf3333333ebbbf3X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 4, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X3ef3ef3ef3ef3ef3ef3X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 5, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X222ebhbf222ebhbf222X",
            "X33333a3333333a33333X",
            "X33333d3333333d33333X",
            "X3333333ebbbf3333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 6, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X11ef1ef1ebf1ef1ef11X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2c22c22c222c22c22c2X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33a333a33a33a3X",
            "X3d33d33d333d33d33d3X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 7, new[]
        {
            "000000000000000000000",
            "Xebf1111111111111ebfX",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222ef2ef2ef2ef2222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X222c22222222222c222X",
            "X333a33333333333a333X",
            "X3ebkbf3333333ebkbf3X",
            "X333a33333333333a333X",
            "X333d33333333333d333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 8, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222c222c2222222X",
            "X2222222a222a2222222X",
            "X2lbbm22a222a22lbbm2X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33nbbbo33a33a3X",
            "X3a33a333333333a33a3X",
            "X3d33d333333333d33d3X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 9, new[]
        {
            "000000000000000000000",
            "X11ebbf1ebbbf1ebbf11X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X22ebbf2ebbbf2ebbf22X",
            "X2222222222222222222X",
            "X3333333333333333333X",
            "Xef3ef3ef333ef3ef3efX",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 10, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbf2ebm222lbf2ebm2X",
            "X3a33333a333a33333a3X",
            "X3a33333a333a33333a3X",
            "X3d33c33d333d33c33d3X",
            "X3333d333333333d3333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 11, new[]
        {
            "000000000000000000000",
            "X111lbm1ebbbf1lbm111X",
            "X111d1d1111111d1d111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbf22c222c22ebbm2X",
            "X3a33333a333a33333a3X",
            "X3a33333a333a33333a3X",
            "X3nbbm33nbbbo33lbbo3X",
            "X3333d333333333d3333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 12, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbm22lbbbm22lbbm2X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33a333a33a33a3X",
            "X3d33nbbo333nbbo33d3X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 13, new[]
        {
            "000000000000000000000",
            "Xebbbbbbf111ebbbbbbfX",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbbf2lbbbm2ebbbm2X",
            "X3a33333d333d33333a3X",
            "X3a333333333333333a3X",
            "X3a33333c333c33333a3X",
            "X3nbbbf3nbbbo3ebbbo3X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 14, new[]
        {
            "000000000000000000000",
            "X1ebbbbbf111ebbbbbf1X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbm22lbbbm22lbbm2X",
            "X2d22d22d222d22d22d2X",
            "X3333333333333333333X",
            "X3c33c33c333c33c33c3X",
            "X3nbbo33nbbbo33nbbo3X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 15, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbhbbhbbbhbbhbbm2X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33a333a33a33a3X",
            "X3a33a33a333a33a33a3X",
            "X3d33d33d333d33d33d3X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 16, new[]
        {
            "000000000000000000000",
            "X1ef1ef1ef1ef1ef1ef1X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbbm2lbbbm2lbbbm2X",
            "X2d222d2d222d2d222d2X",
            "X3333333333333333333X",
            "X3c333c3c333c3c333c3X",
            "X3nbbbo3nbbbo3nbbbo3X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 17, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X222222lbbhbbm222222X",
            "X222222a22a22a222222X",
            "X222222d22a22d222222X",
            "X333333333a333333333X",
            "X3lbbhbbf3a3ebbhbbm3X",
            "X3a33a3333a3333a33a3X",
            "X3d33a3333a3333a33d3X",
            "X4444d4444d4444d4444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 18, new[]
        {
            "000000000000000000000",
            "X1111111lbbbm1111111X",
            "X1111111a111a1111111X",
            "X1111111a111a1111111X",
            "X2222222d222d2222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2lbbf22c222c22ebbm2X",
            "X3a33333a333a33333a3X",
            "X3a33333a333a33333a3X",
            "X3nbbm33nbbbo33lbbo3X",
            "X3333d333333333d3333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 20, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
        { 50, new[]
        {
            "000000000000000000000",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X1111111111111111111X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X2222222222222222222X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X3333333333333333333X",
            "X4444444444444444444X",
            "XXXXXXXXXXXXXXXXXXXXX",
        } },
    };

    /// <summary>
    /// Runs once per entry of Layouts. A changed character in the table fails here until the same
    /// character is changed in Layouts, so a layout edit has to be made in both places on purpose.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryLevelHoldsItsFourteenRowsExactly(int level, string[] expected)
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        var go = e.CreateObject("Level");
        // The level definition and the layout go on the same object, because the layout is given
        // no reference to its level and has to find it there.
        var def = go.AddComponent(WorldScene.NewLevel(level)!);
        var layout = go.AddComponent<LevelLayout>();
        // IsType demands exactly TableLevel, not a subclass, and hands back the cast object so
        // that its number can be read. This shows that NewLevel passed on the number it was asked
        // for.
        Assert.Equal(level, Assert.IsType<TableLevel>(def).number);
        var grid = layout.GetLevelString();
        // The grid is two-dimensional but only one column wide: each row is a single string at [r,
        // 0]. The character for row r and column c is therefore grid[r, 0][c], not grid[r, c].
        Assert.Equal(14, grid.GetLength(0));
        Assert.Equal(1, grid.GetLength(1));
        for (int r = 0; r < 14; r++)
        {
            // The width is checked before the text, so a row with a missing or extra character is
            // reported as a wrong length rather than as a long text difference.
            Assert.Equal(21, grid[r, 0].Length);
            // Assert.True with a message is used instead of Assert.Equal so that a failure names
            // the level and the row, which the two strings alone would not tell.
            Assert.True(expected[r] == grid[r, 0], $"Level{level} row {r}: \"{grid[r, 0]}\", expected \"{expected[r]}\"");
        }
    }

    /// <summary>
    /// Checks the border of the table from both sides: numbers it does not have give null instead
    /// of an exception, and numbers it lists give a level.
    /// </summary>
    [Fact]
    public void ThereIsNoLevelOutsideTheTable()
    {
        // The second argument of Range is a count, so this tries -2 to 57. That covers negative
        // numbers, numbers past 50 and any gap between levels in that span. A new level inside the
        // span drops out of this loop by itself, through Has.
        foreach (int n in Enumerable.Range(-2, 60).Where(n => !LevelTable.Has(n))) Assert.Null(WorldScene.NewLevel(n));
        foreach (var lv in LevelTable.Levels) Assert.NotNull(WorldScene.NewLevel(lv));
    }

    /// <summary>
    /// Reads the expected text in Layouts and builds no level. It says something about the real
    /// levels only together with EveryLevelHoldsItsFourteenRowsExactly, which ties that text to the
    /// table.
    /// </summary>
    [Fact]
    public void OnlyLevelSeventeenHasWallsInTheLowestDirtRow()
    {
        // TheoryData yields each entry as an object array, so the level number and the rows must
        // be cast back from positions 0 and 1.
        foreach (var (level, rows) in Layouts.Select(d => ((int)d[0], (string[])d[1])))
        {
            // Row 12 is the last one above the closing row of X. Wall characters are the
            // lower-case letters from a to o, so the digit 4 and the capital X do not match. Level
            // 17 has a d at columns 5, 10 and 15 of this row.
            bool walls = rows[12].Any(ch => ch is >= 'a' and <= 'o');
            // Comparing two booleans tests both directions: level 17 must have a wall here, and a
            // wall in this row of another level in Layouts fails too.
            Assert.Equal(level == 17, walls);
        }
    }

    /// <summary>
    /// Uses level 3 to read each setting through the layout's getters, then changes the definition
    /// and reads again through the same layout.
    /// </summary>
    [Fact]
    public void SettingsDefaultAndReadThroughTheLayout()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        var go = e.CreateObject("Level");
        var def = go.AddComponent(WorldScene.NewLevel(3)!);
        var layout = go.AddComponent<LevelLayout>();
        // The getters are compared as one tuple, so the order of the expected values must match
        // the order of the calls: rocks, collectables, rows, columns, lowest and highest rock row,
        // then the x and y start.
        Assert.Equal((6, 12, 14, 21, 1, 8, -10f, 4f), (layout.GetNumRocks(), layout.GetNumCollectables(), layout.GetNumRows(),
            layout.GetNumCols(), layout.GetMinRockRow(), layout.GetMaxRockRow(), layout.GetXPosStart(), layout.GetYPosStart()));
        // With no locations set the answer is an empty array, not null; Assert.Empty would fail on
        // null.
        Assert.Empty(layout.GetRockAvoidLocations()!);
        // The level's own cell store has one entry per cell of the whole grid, border included: 14
        // rows of 21 make 294.
        Assert.Equal(14 * 21, def.current_level.Length);

        // the layout always answers from its own level, as the scene stores it now
        def.numRocks = 9;
        // Both fields are changed after the layout was added and had already answered once. A
        // layout that kept its first answers would still return 6 rocks and an empty array here.
        def.rockAvoidLocations = new[] { new Vector2(3, 2) };
        Assert.Equal(9, layout.GetNumRocks());
        Assert.Equal(new Vector2(3, 2), layout.GetRockAvoidLocations()![0]);
    }

    /// <summary>
    /// The reverse of the order used in the other tests: when the layout is added, its object has
    /// no level yet. The lookup must therefore not be settled for good at that moment.
    /// </summary>
    [Fact]
    public void LayoutAddedBeforeItsLevelStillFindsIt()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        var go = e.CreateObject("Level");
        var layout = go.AddComponent<LevelLayout>();
        go.AddComponent(WorldScene.NewLevel(7)!);
        // Row 1 of level 7 is compared because no other level in Layouts has this text there, so a
        // match shows that the right level answered and not some default.
        Assert.Equal("Xebf1111111111111ebfX", layout.GetLevelString()[1, 0]);
    }

    /// <summary>
    /// The second number is the expected maxRockRow. Level 17 is the case that differs, with 6
    /// where the others have 8, so a bound that ignored the level would fail on it.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(7, 8)]
    [InlineData(17, 6)]
    [InlineData(50, 8)]
    public void ALevelSceneTakesItsCountsFromTheTable(int level, int rocksAbove)
    {
        // Each seed builds a fresh world, and the counts and the row bound must hold for all five.
        // A scatter that loses a rock or crosses the bound only with some seeds has more chances
        // to show up than with a single one.
        for (int seed = 1; seed <= 5; seed++)
        {
            using var f = new WorldFixture(level, seed);
            var row = LevelTable.For(level);
            Assert.Equal(row.numCollectables, f.Level.numCollectables);
            Assert.Equal(row.numRocks, f.Level.numRocks);
            Assert.Equal(rocksAbove, f.Level.maxRockRow);
            // The lines above compare settings with the table; this one asks the tiles, so it also
            // covers the step from the setting to the built world.
            Assert.Equal(row.numCollectables, f.Tiles.GetNumCollectables());
            Assert.Equal(level, Assert.IsType<TableLevel>(f.Level).number);
            // every loose rock lies above the row's bound, and all of them were scattered
            int rocks = 0;
            // Walks all 14 by 21 cells and goes by tag. Wall pieces are tagged Brick, not Rock, so
            // they do not add to the count.
            for (int r = 0; r < 14; r++)
                for (int c = 0; c < 21; c++)
                    if (f.Tiles.TagAt(r, c) == "Rock")
                    {
                        rocks++;
                        // The bound is exclusive: with 8, row 7 is the lowest row where a rock may
                        // lie, and a rock in row 8 fails.
                        Assert.True(r < rocksAbove, $"Level{level} seed {seed}: a rock at row {r}");
                    }
            // An exact match is needed, since a rock that found no place, or two put in one cell,
            // would leave fewer rocks than the table asks for.
            Assert.Equal(row.numRocks, rocks);
        }
    }

    /// <summary>
    /// Guards the places that must follow when a level is added to or taken out of LevelTable: the
    /// scene names, the order of the road, PersistenceScene.MaxLevels and
    /// MenuScenes.SelectableLevels.
    /// </summary>
    [Fact]
    public void TheTableIsTheOneSourceOfTheLevelScenesAndTheRoad()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        // The scenes must be registered before the loop asks for them, and the check at the end
        // relies on it too: registering the level scenes a second time throws because the names
        // now exist.
        GameSetup.RegisterScenes(e);
        foreach (var row in LevelTable.Rows)
        {
            Assert.True(e.Scenes.Exists("Level" + row.level), $"no scene for Level{row.level}");
            Assert.Equal(row.Layout(), ((TableLevel)WorldScene.NewLevel(row.level)!).Layout());
        }
        var road = LevelTable.Rows.Where(r => r.kind == LevelKind.Road).Select(r => r.level).ToArray();
        // The road levels must be numbered from 1 without gaps and stand in that order in the
        // table. Road levels 1, 2, 4 would be compared with 1, 2, 3 and fail.
        Assert.Equal(Enumerable.Range(1, road.Length), road);
        // MaxLevels is one more than the number of road levels, while the menu offers exactly that
        // number, so a new road level has to move both.
        Assert.Equal(road.Length + 1, PersistenceScene.MaxLevels);
        Assert.Equal(road.Length, MenuScenes.SelectableLevels);
        // the finale is a scene of its own, never a level of the table
        Assert.True(e.Scenes.Exists(LevelTable.FinaleScene));
        Assert.DoesNotContain(LevelTable.Rows, r => "Level" + r.level == LevelTable.FinaleScene);
        // a level whose scene name is taken stops the game's setup instead of replacing the other scene
        Assert.Throws<ArgumentException>(() => LevelScenes.Register(e));
    }
}
