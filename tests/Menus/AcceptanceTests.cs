namespace Delve.Tests.Menus;

/// <summary>The menus with the rest of the game: a first run, and level 1 cleared by the autopilot.</summary>
public sealed class AcceptanceTests
{
    [Fact]
    public void AFirstRunFromTheMainMenuCreatesANewSave()
    {
        using var run = new MenuRun();
        Assert.False(File.Exists(run.SavePath));
        run.Load("MainMenu");
        var d = run.OnDisk();
        Assert.Equal(PersistenceScene.MaxLevels + 1, d.levelData!.Length);
        Assert.Null(d.levelData[0]);
        for (int i = 1; i <= PersistenceScene.MaxLevels; i++) Assert.Equal((i, i == 1), (d.levelData[i]!.levelNumber, d.levelData[i]!.isUnlocked));
        Assert.Equal(0, d.startLevelNumber);
        Assert.True(d.playSound);
        Assert.True(d.playMusic);
        Assert.False(run.Find<MainMenu>().loadButton!.ActiveSelf);
    }

    // The mended fault: the level select's banner lingered for 2 s over the bottom rows of the level it started.
    [Fact]
    public void TheMenusBannerIsGoneFromTheFirstFrameOfTheLevelTheyStart()
    {
        using var run = new MenuRun().Load("LevelSelect");
        run.Run(2f); // the service takes a moment to load it
        var banner = AdsController.instance!.bannerView!;
        Assert.True(banner.IsVisible);
        run.Click("1");
        Assert.Equal("Level1", run.Scene);
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            run.Step();
            Assert.False(banner.IsVisible, $"the banner covers the grid at frame {frame}");
        }
    }

    [Fact]
    public void ClearingLevel1WithTheAutopilotUnlocksLevel2InTheFileBeforeThePanelShows()
    {
        using var run = new MenuRun(register: e => GameOptions.Of(e).autoplay = true).Load("LevelSelect");
        run.Click("1");
        Assert.Equal("Level1", run.Scene);
        var gc = run.Find<GameControl>();
        // the run is about the road through the menus, not the autopilot's skill
        gc.isPlayerImmune = true;
        var panel = gc.ui.levelCompletedPanel!;
        long unlockedAt = -1, shownAt = -1;
        for (int frame = 0; frame < 60 * 60 * 10 && shownAt < 0; frame++)
        {
            run.Step();
            if (unlockedAt < 0 && run.OnDisk().levelData![2]!.isUnlocked) unlockedAt = run.e.Time.frameCount;
            if (panel.ActiveSelf) shownAt = run.e.Time.frameCount;
        }
        Assert.True(shownAt > 0, "the autopilot did not clear level 1");
        Assert.InRange(unlockedAt, 1, shownAt - 1);
        Assert.Contains("Level Unlocked : 2", run.log);

        // and the level select now offers level 2
        Delve.Tests.Flow.LevelRun.Button(panel, "MAIN MENU").Click();
        run.Step();
        run.Load("LevelSelect");
        Assert.True(run.Object("2").GetComponent<ButtonCtrl>()!.unlocked);
    }
}
