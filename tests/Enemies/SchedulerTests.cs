using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Enemies;

/// <summary>A stand-in for the stage enemies: a grid enemy that only stands where it was put.</summary>
public sealed class Walker : Enemy { }

public class SchedulerTests
{
    private static readonly Template Filler = Stand("Filler"), Firefly = Stand("Firefly"), Jumper = Stand("Jumper");

    private static Template Stand(string name) => new(name, go =>
    {
        go.tag = "Enemy";
        go.AddComponent<Walker>().moveTime = 9f;
    });

    /// <summary>A level scene's scheduler beside its controller, with stand-ins for the stage enemies.</summary>
    private static EnemyRig Scheduler(int level, int stage = 0, int seed = 1, float diggerDelay = 1000f, Vector3? player = null)
    {
        var rig = new EnemyRig(seed).Build(player, grid: false, scheduler: true);
        rig.Control.level = level;
        rig.Control.stageCount = stage;
        var gm = rig.Master;
        gm.enemyFiller = Filler;
        gm.enemyFirefly = Firefly;
        gm.enemyJumper = Jumper;
        gm.diggerDelay = diggerDelay;
        return rig;
    }

    private static double Now(EnemyRig rig) => rig.E.Time.time;

    [Theory]
    [InlineData(0, 0.5f, 1.0f, 2.5f)]
    [InlineData(1, 0.8f, 2.0f, 5.0f)]
    [InlineData(2, 0.75f, 1.75f, 4.75f)]
    [InlineData(3, 0.7f, 1.5f, 4.5f)]
    [InlineData(4, 0.65f, 1.25f, 4.25f)]
    [InlineData(5, 0.6f, 1.0f, 4.0f)]
    [InlineData(6, 0.55f, 0.75f, 3.75f)]
    [InlineData(7, 0.5f, 0.5f, 3.5f)]
    [InlineData(8, 0.45f, 0.25f, 3.25f)]
    [InlineData(9, 0.4f, 0.0f, 3.0f)]
    [InlineData(10, 0.35f, 0.0f, 2.5f)]
    [InlineData(11, 0.3f, 0.0f, 2.0f)]
    [InlineData(12, 0.25f, 0.0f, 1.5f)]
    [InlineData(-1, 0.25f, 0.0f, 1.5f)]
    [InlineData(18, 0.25f, 0.0f, 1.5f)]
    [InlineData(20, 0.25f, 0.0f, 1.5f)]
    [InlineData(50, 0.25f, 0.0f, 1.5f)]
    public void EachLevelTakesItsRowOfTheDifficultyTable(int level, float moveTime, float minTime, float maxTime)
    {
        using var rig = Scheduler(level);
        var gm = rig.Master;
        gm.StartLevelAI();
        Assert.Equal(level, gm.level);
        Assert.Equal((moveTime, minTime, maxTime), (gm.moveTime, gm.minTime, gm.maxTime));
        // and the enemies it sends in step at that pace
        gm.CreateFiller();
        Assert.Equal(moveTime, gm.filler!.moveTime);
    }

    [Fact]
    public void TheFirstIntervalComesFromTheDesignersBoundsAndLaterOnesFromTheRow()
    {
        var firsts = new List<double>();
        for (int seed = 1; seed <= 25; seed++)
        {
            // stage 3 sends no stage enemy: every pass shows as a new digger, since each is removed at once
            using var rig = Scheduler(3, stage: 3, seed: seed);
            var gm = rig.Master;
            var passes = new List<double>();
            gm.StartLevelAI();
            double start = Now(rig);
            while (passes.Count < 6)
            {
                rig.Tick();
                if (gm.digger != null)
                {
                    passes.Add(Now(rig));
                    rig.E.Destroy(gm.digger.gameObject);
                }
                Assert.True(Now(rig) - start < 60, "the spawn clock stopped");
            }
            firsts.Add(passes[0] - start);
            Assert.InRange(passes[0] - start, 5.0, 20.0 + 0.021);
            for (int i = 1; i < passes.Count; i++) Assert.InRange(passes[i] - passes[i - 1], 1.5, 4.5 + 0.021);

            // the next stage start draws its first interval from the row the last one left behind
            gm.StartLevelAI();
            Assert.InRange(gm.spawnTime, 1.5f, 4.5f);
        }
        // drawn over the whole designer's range, not from the row
        Assert.True(firsts.Min() < 8 && firsts.Max() > 17, string.Join(", ", firsts));
    }

    [Theory]
    [InlineData(0, false, "Filler")]
    [InlineData(0, true, "Filler")]
    [InlineData(1, false, "Firefly")]
    [InlineData(1, true, "Firefly")]
    [InlineData(2, false, "Jumper")]
    [InlineData(2, true, "Jumper")]
    [InlineData(3, false, null)]
    [InlineData(3, true, null)]
    public void ASpawnPassTopsUpADiggerAndTheStagesOwnKind(int stage, bool diggerAlive, string? kind)
    {
        using var rig = Scheduler(3, stage);
        var gm = rig.Master;
        gm.StartLevelAI();
        EnemyDigger? before = null;
        if (diggerAlive)
        {
            gm.CreateDigger();
            before = gm.digger;
        }
        // up to the end of the first interval, at most 20 s
        Assert.True(rig.Until(() => gm.time < 0.03f && Now(rig) > 1, 21f));

        Assert.Equal(1, rig.Count("EnemyDigger"));
        if (diggerAlive) Assert.True(gm.digger == before);
        Assert.Equal(1, rig.Log.Count(l => l == "Create Digger"));
        foreach (var k in new[] { "Filler", "Firefly", "Jumper" })
            Assert.Equal(k == kind ? 1 : 0, rig.Count(k));

        if (kind is null) return;
        // it enters at one end of the surface row heading for the other, at the level's pace
        var e = rig.E.FindByName(kind)!.GetComponent<Walker>()!;
        var p = e.transform.position;
        Assert.Contains(p.X, new[] { -11f, 11f });
        Assert.Equal(4f, p.Y);
        Assert.Equal(-MathF.Sign(p.X), e.moveH);
        Assert.Equal(0f, e.moveV);
        Assert.Equal(0.7f, e.moveTime);

        // with everything about, further passes bring nobody
        rig.Seconds(15);
        Assert.Equal(1, rig.Count("EnemyDigger"));
        Assert.Equal(1, rig.Count(kind));
    }

    [Theory]
    [InlineData(9f, -11f)]   // beside the right end: everyone enters at the left
    [InlineData(-9f, 11f)]  // beside the left end: at the right
    [InlineData(0f, 0f)]     // in the middle: either end, as drawn
    public void NoOneEntersAtTheEndTheDiggerStandsBy(float diggerX, float onlyAt)
    {
        var ends = new HashSet<float>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var rig = Scheduler(12, seed: seed, player: new Vector3(diggerX, 4f, 0f));
            rig.Player!.isAlive = false;
            var gm = rig.Master;
            gm.StartLevelAI();
            gm.CreateFiller();
            gm.CreateDigger();
            foreach (Enemy e in new Enemy[] { gm.filler!, gm.digger! })
            {
                ends.Add(e.transform.position.X);
                Assert.True(Appearance.Cells(e.transform.position, rig.Player.transform.position) >= Appearance.MinCells);
            }
        }
        Assert.Equal(onlyAt == 0f ? new[] { -11f, 11f } : new[] { onlyAt }, ends.Order().ToArray());
    }

    [Fact]
    public void ADiggerTakesTheLevelsPaceAndEntersAwake()
    {
        using var rig = Scheduler(7);
        var gm = rig.Master;
        gm.StartLevelAI();
        gm.CreateDigger();
        var d = gm.digger!;
        Assert.Equal(0.5f, d.moveTime);
        Assert.True(d.isAlive);
        Assert.Equal(new Vector2(-MathF.Sign(d.transform.position.X), 0), d.prevSurfaceMove);
        Assert.Equal(4f, d.transform.position.Y);
    }

    [Fact]
    public void AfterALostLifeNothingNewComesUntilTheRestartButThePendingDiggerStillDoes()
    {
        using var rig = Scheduler(3, stage: 0, diggerDelay: 3f);
        var gm = rig.Master;
        gm.StartLevelAI();
        double start = Now(rig);
        var firstDemon = gm.demon;
        Assert.NotNull(firstDemon);
        rig.Seconds(0.5f);
        gm.PauseLevelAI();

        // the digger scheduled at the stage start comes all the same, on time
        Assert.True(rig.Until(() => gm.digger != null, 5f));
        Assert.InRange(Now(rig) - start, 3.0 - 0.001, 3.0 + 0.021);
        rig.E.Destroy(gm.digger!.gameObject);

        // but the stopped clock sends nothing: no replacement digger, no filler
        rig.Seconds(30);
        Assert.Equal(0, rig.Count("EnemyDigger"));
        Assert.Equal(0, rig.Count("Filler"));
        Assert.Equal(1, rig.Log.Count(l => l == "Create Digger"));

        // the restart brings a fresh demon at once and the first digger after the delay
        gm.StartLevelAI();
        double restart = Now(rig);
        rig.Tick();
        Assert.False(firstDemon == gm.demon);
        Assert.True(firstDemon == null);
        Assert.Equal(1, rig.Count("EnemyDemon"));
        Assert.True(rig.Until(() => gm.digger != null, 25f));
        // a filler may come with the first pass, but the digger waits for its delay unless a pass comes first
        Assert.InRange(Now(rig) - restart, 1.5 - 0.001, 3.0 + 0.021);
    }

    [Fact]
    public void ALaterStartDoesNotCancelTheFirstDiggerOfAnEarlierOne()
    {
        using var rig = Scheduler(3, stage: 3, diggerDelay: 3f);
        var gm = rig.Master;
        gm.StartLevelAI();
        double start = Now(rig);
        rig.Seconds(2f);
        gm.PauseLevelAI();
        gm.StartLevelAI();
        gm.PauseLevelAI();
        // the first start's digger arrives one second into the second start; the second's finds it there
        Assert.True(rig.Until(() => gm.digger != null, 5f));
        Assert.InRange(Now(rig) - start, 3.0 - 0.001, 3.0 + 0.021);
        rig.Seconds(3f);
        Assert.Equal(1, rig.Count("EnemyDigger"));
        Assert.Equal(1, rig.Log.Count(l => l == "Create Digger"));
    }

    [Fact]
    public void EveryStartClearsTheLastAttemptsEnemiesAndBringsADemonFromBelow()
    {
        using var rig = Scheduler(3);
        var gm = rig.Master;
        gm.StartLevelAI();
        gm.CreateDigger();
        gm.CreateFiller();
        var old = new HostObject[] { gm.demon!, gm.digger!, gm.filler! };
        gm.StartLevelAI();
        rig.Tick();
        Assert.All(old, o => Assert.True(o == null));
        Assert.Null(gm.digger);
        Assert.Null(gm.filler);
        var p = gm.demon!.transform.position;
        Assert.Equal(-20f, p.Y);
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.InRange(p.X, -11f, 11f);
        Assert.Equal(2, rig.Log.Count(l => l == "Spawn Demon"));
        // the second delayed creation names no operation: no effect, and no warning a player would take for a fault
        Assert.DoesNotContain(rig.Log, l => l.Contains("\"CreateDigger2\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDemonEntersAnywhereAlongTheWidthOfTheLevel()
    {
        var xs = new HashSet<float>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var rig = Scheduler(3, seed: seed);
            rig.Master.StartLevelAI();
            xs.Add(rig.Master.demon!.transform.position.X);
        }
        Assert.All(xs, x => Assert.InRange(x, -11f, 11f));
        Assert.True(xs.Count >= 15, string.Join(", ", xs));
    }

    [Fact]
    public void WithSpawningOffNothingIsCreatedButTheClockRuns()
    {
        using var rig = Scheduler(3, stage: 0, diggerDelay: 1f);
        rig.Control.spawnEnemies = false;
        var gm = rig.Master;
        gm.StartLevelAI();
        rig.Seconds(30);
        Assert.Null(gm.demon);
        Assert.Equal(0, rig.E.Objects.Count(o => o.tag == "Enemy"));
        Assert.True(gm.isActive);
        Assert.InRange(gm.spawnTime, 1.5f, 4.5f);
    }

    [Fact]
    public void SpawnJumperSendsOneInWhateverIsAboutAtItsOwnPace()
    {
        using var rig = Scheduler(3, stage: 2);
        var gm = rig.Master;
        gm.StartLevelAI();
        gm.CreateJumper();
        var first = gm.jumper;
        gm.SpawnJumper();
        Assert.False(first == gm.jumper);
        Assert.Equal(2, rig.Count("Jumper"));
        Assert.Equal(9f, gm.jumper!.moveTime);
        Assert.Contains(gm.jumper.transform.position.X, new[] { -11f, 11f });
        Assert.Contains("Try Spawn Jumper", rig.Log);
        Assert.Contains("Spawn Jumper", rig.Log);
    }

    [Fact]
    public void WithoutTemplatesForTheStageKindsOnlyDiggersAndTheDemonCome()
    {
        using var rig = Scheduler(3, stage: 0);
        var gm = rig.Master;
        gm.enemyFiller = null;
        gm.StartLevelAI();
        rig.Seconds(21);
        Assert.Equal(1, rig.Count("EnemyDigger"));
        Assert.Equal(1, rig.Count("EnemyDemon"));
        Assert.Null(gm.filler);
    }
}
