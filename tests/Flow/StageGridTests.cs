/*
 * Drives a LevelRun's controller through stage start, clear, lost life and redo, and checks what
 * becomes of the tile grid each time. Grid takes a list of the tile objects before the event;
 * afterwards a test asks whether those same objects are still alive, which tells a rebuilt grid
 * from one left standing. Jewels then counts the cells tagged as jewels against the level 7 table.
 * Tests that need a stage in play call Playing first.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>The controller's flows over a real tile grid: stage ends, rebuilt grids, the grid in the dump.</summary>
public class StageGridTests
{
    private static TileManager Tiles(LevelRun run) => run.e.FindObjectOfType<TileManager>()!;

    /// <summary>Every tile object of the grid's main layer.</summary>
    private static List<GameObject> Grid(LevelRun run)
    {
        var tm = Tiles(run);
        var list = new List<GameObject>();
        // A cell may hold null or an object already destroyed; the pattern drops the first and the
        // bool test the second.
        for (int r = 0; r < tm.NumRows; r++)
            for (int c = 0; c < tm.NumCols; c++)
                if (tm.TileAt(r, c) is { } t && t) list.Add(t);
        return list;
    }

    private static int Jewels(LevelRun run)
    {
        var tm = Tiles(run);
        int n = 0;
        for (int r = 0; r < tm.NumRows; r++)
            for (int c = 0; c < tm.NumCols; c++)
                if (tm.TagAt(r, c) == TileTags.Jewel) n++;
        return n;
    }

    [Fact]
    public void TheGridIsBuiltOnceAtTheStartAndStandsThroughTheIntro()
    {
        using var run = new LevelRun();
        var first = Grid(run);
        Assert.NotEmpty(first);
        Assert.Equal(LevelTable.For(7).numCollectables, Jewels(run));
        run.Playing();
        var second = Grid(run);
        Assert.Equal(first.Count, second.Count);
        // Equal counts alone would also pass for a rebuilt grid, so the first build's own objects
        // must still be alive.
        Assert.All(first, t => Assert.True(t, "a tile of the first build was destroyed by the stage start"));
    }

    /// <summary>Takes every jewel of the stage; the last one is worth <paramref name="lastValue"/>.</summary>
    private static void TakeAll(LevelRun run, int value, int lastValue)
    {
        var gc = run.gc;
        int n = Tiles(run).GetNumCollectables();
        // All but one jewel are taken here, and the stage must still be active before the last.
        for (int i = 0; i < n - 1; i++) gc.AddCollectables(value, Vector3.Zero);
        Assert.True(gc.IsActive());
        gc.AddCollectables(lastValue, Vector3.Zero);
    }

    [Theory]
    [InlineData(5)] // the player's pickup
    [InlineData(0)] // eaten by an enemy
    public void TheLastJewelEndsTheStageAndBanksTheHoldingWithoutAFlash(int lastValue)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.bonusMultiplier = 2;
        int n = Tiles(run).GetNumCollectables();
        var played = ((RecordingAudioBackend)run.e.Audio.Backend).Played;
        var sky = run.SkyFlash.color;
        played.Clear();
        TakeAll(run, 3, lastValue);
        // With 10 jewels and a last value of 5, the holding is 3 * 9 + 5 = 32; multiplier 2 adds
        // 64 on top, so 96 is banked.
        int held = 3 * (n - 1) + lastValue;
        Assert.False(gc.IsActive());
        Assert.Equal(0, gc.levelDiamondCount);
        Assert.Equal(held + held * 2, gc.levelCurrentScore);
        Assert.Equal(sky, run.SkyFlash.color);
        Assert.Contains($"Collected : {n} / {n}", run.log);
        Assert.Contains(played, p => p.clip == AudioControl.instance!.playerCelebrate!.name);
    }

    [Fact]
    public void AClearedStageComesBackOnAFreshGrid()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        TakeAll(run, 1, 1);
        var old = Grid(run);
        gc.CheckLevelStage();
        run.Run(GameControl.RestartSeconds + 0.1f);
        Assert.Equal(1, gc.GetStage());
        Assert.All(old, t => Assert.False(t));
        Assert.Equal(LevelTable.For(7).numCollectables, Jewels(run));
        Assert.True(gc.IsActive());
    }

    [Fact]
    public void ALostLifeReplaysTheSameStageOnANewGrid()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Starting from 1 makes a replay distinct from both a reset to 0 and an advance to 2.
        gc.stageCount = 1;
        var old = Grid(run);
        gc.TakeLive();
        // Two waits follow each other: the respawn time, which leaves the grid alone, then the
        // restart, which replaces it. The extra 0.1 s carries over into the second wait.
        run.Run(gc.respawnTime + 0.1f);
        Assert.All(old, t => Assert.True(t)); // the old grid stands through the respawn wait
        run.Run(GameControl.RestartSeconds);
        Assert.All(old, t => Assert.False(t));
        Assert.Equal(LevelTable.For(7).numCollectables, Jewels(run));
        Assert.Equal(1, gc.GetStage());
        Assert.Equal(2, gc.currentLives);
    }

    [Fact]
    public void RedoLevelRebuildsTheGrid()
    {
        using var run = new LevelRun().Playing();
        var old = Grid(run);
        run.gc.RedoLevel();
        run.e.Step(LevelRun.Frame);
        Assert.All(old, t => Assert.False(t));
        Assert.Equal(LevelTable.For(7).numCollectables, Jewels(run));
    }

    [Fact]
    public void TheDumpCarriesTheGridRowByRow()
    {
        using var run = new LevelRun().Playing();
        var dump = new Dictionary<string, object?>();
        LevelDump.DumpLevel(run.e, dump);
        var grid = Assert.IsType<string[]>(dump["grid"]);
        Assert.Equal(14, grid.Length);
        Assert.All(grid, row => Assert.Equal(21, row.Length));
        // Each character stands for one cell of the 14 by 21 grid, so the J's must add up to the
        // table's jewel count.
        Assert.Equal(LevelTable.For(7).numCollectables, grid.Sum(row => row.Count(ch => ch == 'J')));
        Assert.Contains('E', grid[0]);
    }
}
