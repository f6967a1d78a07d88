using Delve.Host;

namespace Delve.Tests.Replays;

/// <summary>The ways into the viewer and the daily dig from the game's screens, in a game run as the runner runs it.</summary>
[Collection("Game")]
public sealed class ReplayHookTests : IDisposable
{
    private readonly ReplayRig rig = new();
    private readonly GameSetup setup = new() { autoplay = true };
    private readonly Engine e;

    public ReplayHookTests()
    {
        e = new Engine(5) { DataPath = rig.dir };
        setup.Setup(e);
    }

    public void Dispose()
    {
        e.Dispose();
        rig.Dispose();
    }

    private void Frame()
    {
        e.Step(1 / 60f);
        setup.AfterFrame(e);
    }

    private void Click(string name)
    {
        var go = e.Objects.First(o => o.name == name && o.ActiveInHierarchy);
        foreach (var a in go.GetComponent<UIButton>()!.onClick) a();
    }

    [Fact]
    public void WatchOnTheEndPanelAsksForTheAttemptJustKept()
    {
        e.Scenes.LoadSceneNow("Level1");
        var gc = e.FindObjectOfType<GameControl>()!;
        for (int i = 0; i < 6000 && !gc.EndPanelShown; i++) Frame();
        Assert.True(gc.EndPanelShown);
        var kept = ReplayKeeper.Find(e)!.LastPath;
        Assert.True(File.Exists(kept));
        Click("WatchButton");
        Assert.Equal(kept, ReplayHooks.TakeRequest(e));
    }

    [Fact]
    public void TheMainMenusButtonsStartTheDigAndAskForTheLastGame()
    {
        e.Scenes.LoadSceneNow("MainMenu");
        Frame();
        Click("LastGameButton");
        Assert.Null(ReplayHooks.TakeRequest(e));
        Directory.CreateDirectory(rig.P("replays"));
        File.WriteAllText(rig.P("replays/20270101-100000-000-level01-cleared-5.replay"), "delve-replay 1\n");
        Click("LastGameButton");
        Assert.Equal(rig.P("replays/20270101-100000-000-level01-cleared-5.replay"), ReplayHooks.TakeRequest(e));

        Click("DailyButton");
        Frame();
        Assert.Equal(DailyScene.SceneName, e.Scenes.ActiveScene);
        Frame();
        Click("PlayButton");
        Frame();
        Assert.Equal("Level" + DailyDig.For(DailyDig.Today()).level, e.Scenes.ActiveScene);
        Assert.Equal(DailyDig.Text(DailyDig.Today()), ReplayKeeper.Find(e)!.daily);
    }

    [Fact]
    public void ADroppedFileOpensAsWhatItIs()
    {
        e.Scenes.LoadSceneNow("MainMenu");
        ReplayHooks.Dropped(e, setup, "/somewhere/a.replay");
        Assert.Equal("/somewhere/a.replay", setup.viewerFile);
        ReplayHooks.Dropped(e, setup, Path.Combine(ReplayRig.Root, "game", "levels", "gatehouse.level"));
        Frame();
        Assert.Equal(CustomLevels.PlayScene, e.Scenes.ActiveScene);
        Assert.Equal("Gatehouse", CustomLevels.Of(e).play!.name);
    }
}
