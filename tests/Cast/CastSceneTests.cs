using System.Numerics;
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Cast;

[Collection("Game")]
public class CastSceneTests
{
    [Fact]
    public void ThePlayerMeetsTheWormAndDigger2BeforeLevelEighteenAndBothArenasHoldThem()
    {
        var road = Enumerable.Range(1, 17).Select(CastScene.CastOf).ToArray();
        Assert.Contains(road, c => (c & CastScene.Cast.Worm) != 0);
        Assert.Contains(road, c => (c & CastScene.Cast.Digger2) != 0);
        Assert.Equal(CastScene.Cast.None, CastScene.CastOf(0));
        foreach (int arena in new[] { 20, 50 })
        {
            var c = CastScene.CastOf(arena);
            Assert.True((c & CastScene.Cast.Worm) != 0 && (c & CastScene.Cast.EnemyWorm) != 0 && (c & CastScene.Cast.Digger2) != 0, $"level {arena}");
        }
    }

    public static TheoryData<int> CastLevels => new() { 9, 11, 13, 14, 16, 17, 20, 50 };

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
            Assert.Contains(tm.GetTag(p), new[] { "Dirt", "Jewel" });
            // below the rows loose rocks are scattered into
            Assert.True(tm.GetArrayRowColFromPos(p).row >= 8, $"worm at {p}");
        }
        Assert.Equal((cast & CastScene.Cast.EnemyWorm) != 0, run.e.FindObjectOfType<EnemyWorm>() != null);
        Assert.Equal((cast & CastScene.Cast.Digger2) != 0, run.e.FindObjectOfType<EnemyDigger2>() != null);

        // they go about the level through the intro and the first stage without a fault
        run.Run(12f);
        Assert.Equal(0, run.e.ExceptionCount);
    }

    [Fact]
    public void TheDoorTestSceneStandsTurnedAndUprightDoorsThatOpenAndShut()
    {
        using var run = new LevelRun(CastScene.DoorTestScene, seed: 2, before: CastScene.Register);
        var doors = new List<CompositeDoor>();
        run.e.FindObjectsOfType(doors);
        Assert.Equal(5, doors.Count);
        Assert.Equal(2, doors.Count(d => d.transform.eulerAngles.Z == 90f));
        Assert.All(doors, d => Assert.Equal("Door", d.gameObject.tag));
        var opened = new HashSet<CompositeDoor>();
        for (int i = 0; i < 60 * 12; i++)
        {
            run.e.Step(LevelRun.Frame);
            foreach (var d in doors) if (d.IsDoorOpen()) opened.Add(d);
        }
        Assert.Equal(doors.Count, opened.Count);
    }
}

[Collection("Game")]
public class ScatteredJewelTests
{
    public static TheoryData<string> Eaters => new() { "Worm", "EnemyWorm", "EnemyDigger2", "EnemyDigger" };

    [Theory]
    [MemberData(nameof(Eaters))]
    public void AJewelScatteredOverDirtIsEatenAndCountedNotDugAwayWithTheDirtBehindIt(string kind)
    {
        using var run = new LevelRun("Level1", seed: 6);
        var tm = run.e.FindObjectOfType<TileManager>()!;
        var template = kind switch { "Worm" => CastScene.worm, "EnemyWorm" => CastScene.enemyWorm, "EnemyDigger" => EnemyScene.Digger, _ => CastScene.enemyDigger2 };
        var go = run.e.Instantiate(template, new Vector3(0, -8, 0), Vector3.Zero);
        run.e.Step(0f);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.isAlive = false;
        (int r, int c) = Enumerable.Range(1, 12).SelectMany(r => Enumerable.Range(1, 19).Select(c => (r, c)))
            .First(rc => tm.TagAt(rc.r, rc.c) == "Jewel" && tm.BackgroundAt(rc.r, rc.c) is { } b && b.CompareTag("Dirt"));
        int collected = run.gc.collectables;

        go.transform.position = tm.CellPosition(r, c);
        run.e.Step(HostTime.DefaultFixedDeltaTime); // one physics step: both tiles of the cell are met in it

        Assert.Equal(collected + 1, run.gc.collectables);
        Assert.Equal("Empty", tm.TagAt(r, c));
        if (enemy is Worm w) Assert.True(w.isAddSegment);
        if (enemy is EnemyWorm ew) Assert.Equal(2, ew.segments.Count);
    }
}
