using Delve.Tests.Flow;

namespace Delve.Tests.Enemies;

/// <summary>The scheduler as the controller drives it in a real level scene.</summary>
public class LevelSceneEnemyTests
{
    private static int Count(LevelRun run, string name) => run.e.Objects.Count(o => o.ActiveInHierarchy && !o.IsDying && o.name == name);

    [Fact]
    public void ALostLifeStopsTheSpawnsUntilTheSameStageRestartsWithAFreshDemon()
    {
        using var run = new LevelRun("Level3", seed: 5, enemies: true).Playing();
        var gm = run.e.FindObjectOfType<GameMaster>()!;
        Assert.Equal(1, Count(run, "EnemyDemon"));
        var firstDemon = gm.demon;

        // the first pass of the stage brings the stage's filler (and a digger, unless the first one came already)
        double t = run.e.Time.time;
        while (gm.filler == null) { run.Run(0.1f); Assert.True(run.e.Time.time - t < 21, "no spawn pass"); }
        Assert.True(gm.digger != null);
        run.e.Destroy(gm.filler!.gameObject);
        run.e.Destroy(gm.digger!.gameObject);
        run.gc.TakeLive();

        // dead and waiting: passes would come every 1.5 to 4.5 s, but the clock is stopped
        run.Run(run.gc.respawnTime + GameControl.RestartSeconds - 0.2f);
        Assert.Equal(0, Count(run, "EnemyDigger"));
        Assert.Equal(0, Count(run, "EnemyFiller"));
        Assert.True(firstDemon != null, "the demon stays while the player is away");

        // the same stage again on a rebuilt grid: the old demon gone, a new one at once, the clock running
        run.Run(0.4f);
        Assert.Equal(0, run.gc.stageCount);
        Assert.True(firstDemon == null);
        Assert.Equal(1, Count(run, "EnemyDemon"));
        Assert.True(gm.isActive);
        run.Run(EnemyScene.DiggerDelay + 0.1f);
        Assert.Equal(1, Count(run, "EnemyDigger"));
    }
}
