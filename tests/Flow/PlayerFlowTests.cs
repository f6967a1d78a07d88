using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>The controller with the real digger and the enemy scheduler of the level scene.</summary>
[Collection("Game")]
public class PlayerFlowTests
{
    private static Delve.Player Digger(LevelRun run)
    {
        foreach (var go in run.e.Objects)
            if (go.GetComponent<Delve.Player>() is { } p && !go.IsDying) return p;
        throw new InvalidOperationException("no player in the scene");
    }

    private static int Count<T>(LevelRun run) where T : class
    {
        var list = new List<T>();
        run.e.FindObjectsOfType(list);
        return list.Count;
    }

    private static void TakeAllJewels(LevelRun run)
    {
        int n = run.e.FindObjectOfType<TileManager>()!.GetNumCollectables();
        for (int i = 0; i < n; i++) run.gc.AddCollectables(1, Vector3.Zero);
    }

    [Fact]
    public void TheDiggerWaitsOutTheIntroAndComesBackAtItsStart()
    {
        using var run = new LevelRun();
        var p = Digger(run);
        Assert.False(p.gameObject.ActiveSelf);
        Assert.False(p.isAlive);
        run.Run(1.9f);
        Assert.False(p.gameObject.ActiveSelf);
        run.Run(0.2f);
        Assert.True(p.gameObject.ActiveSelf);
        Assert.True(p.isAlive);
        Assert.Equal(p.defaultPosition, p.transform.position);
    }

    [Fact]
    public void EachStageEndsWithTheCelebrationThenRestartsTwoAndAHalfSecondsLater()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var p = Digger(run);
        for (int stage = 0; stage < 2; stage++)
        {
            TakeAllJewels(run);
            Assert.False(gc.IsActive());
            Assert.False(p.isAlive); // celebrating
            run.Run(Delve.Player.CelebrateSeconds + GameControl.RestartSeconds - 0.1f);
            Assert.Equal(stage, gc.GetStage());
            run.Run(0.2f);
            Assert.Equal(stage + 1, gc.GetStage());
            Assert.Equal((stage + 1).ToString(), run.MarkerShown);
            Assert.True(p.isAlive);
            Assert.True(gc.IsActive());
        }
        TakeAllJewels(run);
        run.Run(Delve.Player.CelebrateSeconds + GameControl.LevelEndSeconds - 0.1f);
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        run.Run(0.2f);
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.False(p.gameObject.ActiveSelf);
    }

    [Fact]
    public void ALostLifeTakesTheDiggerAwayWithABurstAndASecondContactCostsNothing()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var p = Digger(run);
        p.transform.position = new Vector3(3f, 4f, 0f);
        gc.TakeLive();
        gc.TakeLive();
        Assert.Equal(2, gc.currentLives);
        Assert.False(p.gameObject.ActiveSelf);
        var burst = run.e.FindByName("deathBurst");
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(3f, 4f, 0f), burst!.transform.position);
        run.Run(gc.respawnTime + GameControl.RestartSeconds + 0.1f);
        Assert.True(p.gameObject.ActiveSelf);
        Assert.Equal(p.defaultPosition, p.transform.position);
        Assert.Equal(2, gc.currentLives);
    }

    [Fact]
    public void ALostLifeStopsTheSpawnClockAndTheRestartBringsANewDemon()
    {
        using var run = new LevelRun(enemies: true).Playing();
        var gc = run.gc;
        var gm = run.e.FindObjectOfType<GameMaster>()!;
        Assert.True(gm.isActive);
        var demon = gm.demon;
        Assert.True(demon);
        gc.TakeLive();
        Assert.False(gm.isActive);
        run.Run(gc.respawnTime + GameControl.RestartSeconds + 0.1f);
        Assert.True(gm.isActive);
        Assert.False(demon); // the old one was cleared with the restart
        Assert.True(gm.demon);
    }

    [Fact]
    public void ReloadDuringTheCelebrationDoesNotEndTheReplayedStage()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        TakeAllJewels(run);
        run.Run(0.5f);
        gc.PauseGame();
        gc.UnPauseGame("Reload");
        Assert.True(gc.IsActive());
        run.Run(Delve.Player.CelebrateSeconds + GameControl.RestartSeconds + 1f);
        Assert.Equal(0, gc.GetStage());
        Assert.True(gc.IsActive());
        Assert.True(Digger(run).isAlive);
    }

    [Fact]
    public void TheCameraFollowsTheDiggerAndTheGridStaysInView()
    {
        using var run = new LevelRun().Playing();
        var cam = run.e.FindObjectOfType<CameraControl>()!;
        Assert.Same(Digger(run).transform, cam.target);
        Digger(run).transform.position = new Vector3(9f, 4f, 0f);
        run.Run(2f);
        Assert.Equal(LevelScenes.CameraX, cam.transform.position.X, 4);
        Assert.Equal(LevelScenes.CameraY, cam.transform.position.Y, 4);
    }
}
