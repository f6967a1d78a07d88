using System.Numerics;
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Cast;

public class CastSceneTests
{
    [Fact]
    public void ThePlayerMeetsTheWormAndDigger2BeforeTheRoadsLastLevelAndBothArenasHoldThem()
    {
        var road = Enumerable.Range(1, MenuScenes.SelectableLevels - 1).Select(CastScene.CastOf).ToArray();
        Assert.Contains(road, c => (c & CastScene.Cast.Worm) != 0);
        Assert.Contains(road, c => (c & CastScene.Cast.Digger2) != 0);
        Assert.Equal(CastScene.Cast.None, CastScene.CastOf(0));
        foreach (int arena in new[] { 20, 50 })
        {
            var c = CastScene.CastOf(arena);
            Assert.True((c & CastScene.Cast.Worm) != 0 && (c & CastScene.Cast.EnemyWorm) != 0 && (c & CastScene.Cast.Digger2) != 0, $"level {arena}");
        }
    }

    public static TheoryData<int> CastLevels => new(LevelTable.Rows.Where(r => r.cast != CastScene.Cast.None).Select(r => r.level));

    [Theory]
    [MemberData(nameof(CastLevels))]
    public void EachLevelSceneStandsItsCastInDirtClearOfTheRocksAndThePlayer(int level)
    {
        using var run = new LevelRun(LevelScenes.SceneName(level), seed: 4);
        var tm = run.e.FindObjectOfType<TileManager>()!;
        var cast = CastScene.CastOf(level);
        var worms = new List<Worm>();
        run.e.FindObjectsOfType(worms);
        Assert.Equal(((cast & CastScene.Cast.Worm) != 0 ? 1 : 0) + ((cast & CastScene.Cast.SecondWorm) != 0 ? 1 : 0), worms.Count);
        foreach (var w in worms)
        {
            var p = w.transform.position;
            // in a lair dug out of plain dirt, no rock over it, well below the surface
            Assert.Equal("Empty", tm.GetTag(p));
            Assert.NotEqual("Rock", tm.GetTag(p + Vector3.UnitY));
            Assert.True(tm.GetArrayRowColFromPos(p).row >= 5, $"worm at {p}");
        }
        Assert.Equal((cast & CastScene.Cast.EnemyWorm) != 0, run.e.FindObjectOfType<EnemyWorm>() != null);
        Assert.Equal((cast & CastScene.Cast.Digger2) != 0, run.e.FindObjectOfType<EnemyDigger2>() != null);
        // at the level's own pace
        var row = LevelTable.For(level);
        Assert.All(worms, w => Assert.Equal(row.WormPace, w.moveTime));
        if (run.e.FindObjectOfType<EnemyDigger2>() is { } second) Assert.Equal(row.Digger2Pace, second.moveTime);

        // they go about the level through the intro and the first stage without a fault
        run.Run(12f);
        Assert.Equal(0, run.e.ExceptionCount);
    }

    public static TheoryData<int> WormLevels => new() { 11, 14, 17, 20, 50 };

    /// <summary>
    /// Counts by the tag each cell shows now, so a jewel that has been eaten or dug away drops out.
    /// Added to run.gc.collectables, it shows whether a jewel vanished without being counted.
    /// </summary>
    private static int JewelsLeft(TileManager tm)
    {
        int n = 0;
        for (int r = 0; r < tm.NumRows; r++)
            for (int c = 0; c < tm.NumCols; c++)
                if (tm.TagAt(r, c) == "Jewel") n++;
        return n;
    }

    /// <summary>
    /// The filter leaves out entries that are null or whose object is destroyed. The result is a
    /// copy, so a test can hold on to the old cast after the grid is rebuilt.
    /// </summary>
    private static List<GameObject> Cast(Engine e) => e.FindObjectOfType<PlacedCast>()!.placed.Where(o => o).Select(o => o!).ToList();

    /// <summary>Every cell a worm's body stands in: the head and each segment, rounded to its cell.</summary>
    private static IEnumerable<Vector3> BodyCells(Engine e)
    {
        var worms = new List<Worm>();
        var replaying = new List<EnemyWorm>();
        e.FindObjectsOfType(worms);
        e.FindObjectsOfType(replaying);
        // A Worm is covered by its segments alone, while an EnemyWorm's own transform is yielded
        // beside its segments. Positions come out as they stand, and the caller rounds them to
        // cells.
        foreach (var w in worms)
            foreach (var s in w.segments.Where(o => o)) yield return s.transform.position;
        foreach (var w in replaying)
        {
            yield return w.transform.position;
            foreach (var s in w.segments.Where(o => o)) yield return s.transform.position;
        }
    }

    [Theory]
    [MemberData(nameof(WormLevels))]
    public void TheLevelsOwnCastWaitsForTheStageAndIsPlacedAfreshWithEveryGrid(int level)
    {
        using var run = new LevelRun(LevelScenes.SceneName(level), seed: 2);
        var tm = run.e.FindObjectOfType<TileManager>()!;
        int total = tm.GetNumCollectables();
        var first = Cast(run.e);
        var places = first.Select(o => o.transform.position).ToList();
        Assert.NotEmpty(first);

        // through the intro nobody moves and no jewel goes
        run.Run(GameControl.IntroSeconds - 0.1f);
        Assert.False(run.gc.isActive);
        Assert.Equal(places, first.Select(o => o.transform.position));
        Assert.Equal(total, JewelsLeft(tm));

        var moved = new HashSet<GameObject>();
        for (int i = 0; i < 240; i++)
        {
            run.e.Step(LevelRun.Frame);
            for (int k = 0; k < first.Count; k++)
                if (first[k] && first[k].transform.position != places[k]) moved.Add(first[k]);
        }
        Assert.True(run.gc.isActive);
        Assert.Equal(first.Count, moved.Count);
        Assert.Equal(total, run.gc.collectables + JewelsLeft(tm));

        // a lost life rebuilds the grid: the old cast goes with its bodies, a fresh one stands in fresh lairs
        run.gc.TakeLive();
        run.Run(run.gc.respawnTime + GameControl.RestartSeconds + 0.1f);
        Assert.True(run.gc.isActive);
        Assert.All(first, o => Assert.False(o));
        var again = Cast(run.e);
        Assert.Equal(first.Count, again.Count);
        Assert.Equal(total, run.gc.collectables + JewelsLeft(tm));
        Assert.All(BodyCells(run.e), p => Assert.NotEqual("Dirt", tm.GetTag(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0))));

        // the cast of the last grid is not waiting to come back beside the new one
        var cast = run.e.FindObjectOfType<PlacedCast>()!;
        Assert.Equal(cast.placements.Count, cast.placed.Count);
        run.gc.isPlayerImmune = true;
        run.Run(CastScene.ReturnSeconds + CastScene.AnnounceSeconds + 0.5f);
        Assert.True(Cast(run.e).Count <= cast.placements.Count);
        Assert.Equal(0, run.e.ExceptionCount);
    }

    [Fact]
    public void AWormThatHasGoneComesBackInAFreshLairOnceTheStageHasBeenInPlayAWhile()
    {
        using var run = new LevelRun(LevelScenes.SceneName(20), seed: 3).Playing();
        var tm = run.e.FindObjectOfType<TileManager>()!;
        var cast = run.e.FindObjectOfType<PlacedCast>()!;
        var worm = cast.placed[0]!.GetComponent<Worm>()!;
        worm.DestroyWhole();
        run.Run(0.5f);
        Assert.False(cast.placed[0]);

        // the clock stands while the stage is not in play
        run.gc.isActive = false;
        run.Run(CastScene.ReturnSeconds + 1f);
        Assert.False(cast.placed[0]);
        run.gc.isActive = true;
        run.Run(CastScene.ReturnSeconds + CastScene.AnnounceSeconds + 0.05f);
        var back = cast.placed[0];
        Assert.True(back);
        Assert.NotSame(worm.gameObject, back);
        Assert.NotNull(back!.GetComponent<Worm>());
        Assert.Equal("Empty", tm.GetTag(back.transform.position));
    }

    public static TheoryData<string, string> Returns => new()
    {
        // the digger stands on the worm's usual lair: the worm comes back in plain dirt away from it
        { "Worm", "on its lair" },
        // the digger walks up to the glint while it shows: not there, and not beside it anywhere else
        { "Worm", "to the glint" },
        // Digger2 comes back at the surface's end, where the digger stands: only once it has gone
        { "EnemyDigger2", "on its lair" },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void AGoneEnemyComesBackAnnouncedAndNeverBesideTheDigger(string kind, string digger)
    {
        using var run = new LevelRun(LevelScenes.SceneName(20), seed: 3).Playing();
        var tm = run.e.FindObjectOfType<TileManager>()!;
        var cast = run.e.FindObjectOfType<PlacedCast>()!;
        var player = run.e.FindObjectOfType<Delve.Player>()!;
        run.gc.isPlayerImmune = true;
        int i = cast.placed.FindIndex(o => o != null && o.name == kind);
        var lair = cast.placements[i];
        var gone = cast.placed[i]!;
        if (gone.GetComponent<Worm>() is { } w) w.DestroyWhole(); else run.e.Destroy(gone);
        // the digger is held where the case puts it: it reads no input and does not fall
        player.isAlive = false;
        player.transform.position = tm.CellPosition(lair.InDirt ? lair.Row : lair.Row, lair.Col);
        run.Run(CastScene.ReturnSeconds + 0.05f);
        var glint = run.e.Objects.FirstOrDefault(o => o.name == "ReturnGlint" && !o.IsDying);
        if (kind == "EnemyDigger2")
        {
            Assert.Null(glint);
            Assert.False(cast.placed[i]);
            player.transform.position = tm.CellPosition(0, 10);
            run.Run(CastScene.AnnounceSeconds + 0.6f);
            glint = null;
        }
        else
        {
            Assert.NotNull(glint);
            Assert.True(Appearance.Cells(glint!.transform.position, player.transform.position) >= Appearance.MinCells);
            if (digger == "to the glint") player.transform.position = glint.transform.position + new System.Numerics.Vector3(1f, 0f, 0f);
            run.Run(CastScene.AnnounceSeconds + 0.05f);
        }
        var back = cast.placed[i];
        if (digger == "to the glint")
        {
            // chosen again away from the digger, announced again first
            Assert.False(back);
            run.Run(CastScene.AnnounceSeconds + 0.05f);
            back = cast.placed[i];
        }
        Assert.True(back);
        if (glint != null && digger == "on its lair") Assert.Equal(glint.transform.position, back!.transform.position);
        Assert.True(Appearance.Cells(back!.transform.position, player.transform.position) >= Appearance.MinCells, $"{back.name} at {back.transform.position}, the digger at {player.transform.position}");
    }

    [Theory]
    [InlineData("dug open")]      // a tunnel dug through the glint: the worm would stand in it with no lair
    [InlineData("rock over it")]  // a rock come to rest above the glint: it would fall on the worm at once
    [InlineData("gone again")]    // the worm that came back goes again: the full wait and a glint once more
    public void AReturnWaitsItsTimeAnnouncedAndNeverIntoACellThatChangedMeanwhile(string change)
    {
        using var run = new LevelRun(LevelScenes.SceneName(20), seed: 3).Playing();
        var tm = run.e.FindObjectOfType<TileManager>()!;
        var cast = run.e.FindObjectOfType<PlacedCast>()!;
        run.gc.isPlayerImmune = true;
        int i = cast.placed.FindIndex(o => o != null && o.name == "Worm");
        GameObject? Glint() => run.e.Objects.FirstOrDefault(o => o.name == "ReturnGlint" && !o.IsDying);

        cast.placed[i]!.GetComponent<Worm>()!.DestroyWhole();
        run.Run(CastScene.ReturnSeconds + 0.05f);
        var glint = Glint();
        Assert.NotNull(glint);
        var at = glint!.transform.position;
        if (change == "gone again")
        {
            run.Run(CastScene.AnnounceSeconds + 0.05f);
            var back = cast.placed[i]!;
            back.GetComponent<Worm>()!.DestroyWhole();
            run.Run(CastScene.AnnounceSeconds + 0.1f);
            Assert.Null(Glint());
            run.Run(CastScene.ReturnSeconds - CastScene.AnnounceSeconds - 0.2f);
            Assert.Null(Glint());
            Assert.False(cast.placed[i]);
            run.Run(0.2f);
            Assert.NotNull(Glint());
            Assert.False(cast.placed[i]);
            run.Run(CastScene.AnnounceSeconds + 0.05f);
            Assert.True(cast.placed[i]);
            return;
        }
        if (change == "dug open") tm.FillActiveTileWithExcavationAnim(at, Vector3.Zero);
        else
        {
            var cell = tm.GetArrayRowColFromPos(at);
            int r = cell.row, c = cell.col;
            var rock = FirstRock(tm);
            Assert.NotEqual("Rock", tm.TagAt(r - 1, c));
            tm.SwapRockTiles_rev(tm.CellPosition(rock.row, rock.col), tm.CellPosition(r - 1, c));
            Assert.Equal("Rock", tm.TagAt(r - 1, c));
        }
        run.Run(CastScene.AnnounceSeconds + 0.05f);
        // chosen again, announced again, and only then back
        Assert.False(cast.placed[i]);
        Assert.NotNull(Glint());
        Assert.NotEqual(at, Glint()!.transform.position);
        run.Run(CastScene.AnnounceSeconds + 0.05f);
        Assert.True(cast.placed[i]);
        Assert.NotEqual(at, cast.placed[i]!.transform.position);
    }

    private static (int row, int col) FirstRock(TileManager tm)
    {
        for (int r = 1; r < tm.NumRows; r++)
            for (int c = 1; c < tm.NumCols; c++)
                if (tm.TagAt(r, c) == "Rock") return (r, c);
        throw new InvalidOperationException("no rock in the grid");
    }

    [Theory]
    [InlineData(".", 5, 5)]          // dirt all round the cell asked for: taken
    [InlineData("R above", 5, 7)]    // a rock over it: the nearest cell along the row clear of the rock
    [InlineData("J in", 5, 6)]       // a jewel in it is left for the digger
    [InlineData("E beside", 5, 4)]   // open tunnel beside it: the nearest cell with dirt all round, the other way
    [InlineData("E below", 5, 7)]    // open below it: the nearest cell along the row clear of the hole
    [InlineData("walled row", 6, 5)] // nowhere on the row has room: the rows below
    public void AWormIsPlacedInPlainDirtWithRoomAroundIt(string around, int row, int col)
    {
        using var rig = new Delve.Tests.Enemies.EnemyRig();
        // cell (5, 5) of the grid is world (-5, -1)
        if (around == "R above") rig.Cell(-5, 0, 'R');
        if (around == "J in") rig.Cell(-5, -1, 'J');
        if (around == "E beside") rig.Cell(-4, -1, '.');
        if (around == "E below") rig.Cell(-5, -2, '.');
        if (around == "walled row") for (float x = -9; x <= 9; x += 2) rig.Cell(x, 0, 'B');
        rig.Build();
        Assert.True(PlacedCast.PlainDirtNear(rig.Tiles, 5, 5, out int r, out int c));
        Assert.Equal((row, col), (r, c));
    }

    [Theory]
    [MemberData(nameof(WormLevels))]
    public void NoSeedLosesAJewelBeforeItsFirstStageStarts(int level)
    {
        // The layout depends on the seed, so one good seed proves little. Ten are tried, each in
        // an engine of its own, and the message names the one that failed.
        for (int seed = 1; seed <= 10; seed++)
        {
            using var run = new LevelRun(LevelScenes.SceneName(level), seed, enemies: true);
            run.Run(200 * LevelRun.Frame);
            var tm = run.e.FindObjectOfType<TileManager>()!;
            Assert.True(run.gc.isActive, $"seed {seed}");
            Assert.Equal(tm.GetNumCollectables(), run.gc.collectables + JewelsLeft(tm));
        }
    }

    [Fact]
    public void TheDoorTestSceneStandsTurnedAndUprightDoorsThatOpenAndShut()
    {
        using var run = new LevelRun(DoorScene.DoorTestScene, seed: 2, before: DoorScene.Register);
        var doors = new List<CompositeDoor>();
        run.e.FindObjectsOfType(doors);
        Assert.Equal(5, doors.Count);
        Assert.Equal(2, doors.Count(d => d.transform.eulerAngles.Z == 90f));
        Assert.All(doors, d => Assert.Equal("Door", d.gameObject.tag));
        // The doors need not be open at the same moment; each has to be seen open at least once
        // during the 720 frames.
        var opened = new HashSet<CompositeDoor>();
        for (int i = 0; i < 60 * 12; i++)
        {
            run.e.Step(LevelRun.Frame);
            foreach (var d in doors) if (d.IsDoorOpen()) opened.Add(d);
        }
        Assert.Equal(doors.Count, opened.Count);
    }
}

public class ScatteredJewelTests
{
    public static TheoryData<string> Eaters => new() { "Worm", "EnemyWorm", "EnemyDigger2", "EnemyDigger" };

    [Theory]
    [MemberData(nameof(Eaters))]
    public void AJewelScatteredOverDirtIsEatenAndCountedNotDugAwayWithTheDirtBehindIt(string kind)
    {
        using var run = new LevelRun("Level1", seed: 6);
        var tm = run.e.FindObjectOfType<TileManager>()!;
        // Any name not listed falls through to the second digger, so a new entry in Eaters needs
        // its own arm here.
        var template = kind switch { "Worm" => CastScene.worm, "EnemyWorm" => CastScene.enemyWorm, "EnemyDigger" => EnemyScene.Digger, _ => CastScene.enemyDigger2 };
        var go = run.e.Instantiate(template, new Vector3(0, -8, 0), Vector3.Zero);
        // A step of no length lets the new enemy start up before its driver is switched off, so
        // that it stays where the test puts it.
        run.e.Step(0f);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.isAlive = false;
        (int r, int c) = Enumerable.Range(1, 12).SelectMany(r => Enumerable.Range(1, 19).Select(c => (r, c)))
            .First(rc => tm.TagAt(rc.r, rc.c) == "Jewel" && tm.BackgroundAt(rc.r, rc.c) is { } b && b.CompareTag("Dirt"));
        int collected = run.gc.collectables;

        go.transform.position = tm.CellPosition(r, c);
        run.e.Step(HostTime.DefaultFixedDeltaTime); // one physics step: both tiles of the cell are met in it

        Assert.Equal(collected + 1, run.gc.collectables);
        // The cell must end up Empty, not Dirt: the background goes in the same step as the jewel.
        Assert.Equal("Empty", tm.TagAt(r, c));
        if (enemy is Worm w) Assert.True(w.isAddSegment);
        if (enemy is EnemyWorm ew) Assert.Equal(2, ew.segments.Count);
    }
}
