/*
 * Drives games through a MenuRun: a save is seeded, buttons are clicked, time is run forward, and
 * the result is compared with the save on disk. The resume-point tests seed a level, score and
 * lives and expect the same three values back after play has moved on. The best-score tests end
 * games in different ways, or feed in extreme numbers, and check the score that is shown or kept.
 * A click that changes scene is followed by steps before the new scene is inspected, and its
 * GameControl has to be looked up afresh.
 */
using Delve.Tests.Flow;

namespace Delve.Tests.Menus;

/// <summary>A stored resume point through whole games: it stays the moment the player stored, whatever is played after.</summary>
public sealed class ResumePointTests
{
    /// <summary>A resume point at level 2 with 102 points and 3 lives, the main menu open.</summary>
    private static MenuRun Stored(int level = 2, int score = 102, int lives = 3) =>
        new MenuRun(d =>
        {
            // The unlock stays at 2 whichever level is stored, so the finale test resumes at a
            // level this call does not name.
            MenuRun.Unlock(d, 2);
            d.startLevelNumber = level;
            d.startLevelScore = score;
            d.startLevelLives = lives;
        }).Load("MainMenu");

    /// <summary>
    /// Reads the file rather than the live record, so a change made in memory alone does not show.
    /// The order is level, score, lives.
    /// </summary>
    private static (int, int, int) ResumeOnDisk(MenuRun run)
    {
        var d = run.OnDisk();
        return (d.startLevelNumber, d.startLevelScore, d.startLevelLives);
    }

    /// <summary>
    /// Runs just past the intro before the lookup, so call it once the level is loaded. Immunity
    /// stays on in the returned control; the game-over test turns it off again before it takes a
    /// life.
    /// </summary>
    private static GameControl Playing(MenuRun run)
    {
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        gc.isPlayerImmune = true;
        return gc;
    }

    /// <summary>The last stage cleared with <paramref name="points"/> more; the level-complete panel is up (or the next scene loaded).</summary>
    private static void Clear(MenuRun run, GameControl gc, int points)
    {
        gc.levelCurrentScore += points;
        // One below the maximum lets the check that follows end the level at once, without the
        // earlier stages being played.
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
    }

    /// <summary>
    /// Looks for the button in the level-complete panel, so Clear has to come first. The two steps
    /// let the scene change finish before the caller looks at the new scene.
    /// </summary>
    private static void Press(MenuRun run, GameControl gc, string label)
    {
        LevelRun.Button(gc.ui.levelCompletedPanel!, label).Click();
        run.Step(2);
    }

    /// <summary>
    /// The running score and the stored one must part ways here. Resumed at 102 and cleared with 92
    /// more, the game enters level 3 with 102 + 92 = 194, while the disk still says (2, 102, 3).
    /// </summary>
    [Fact]
    public void ResumingAndPlayingOnLeavesTheResumePointAsStored()
    {
        using var run = Stored();
        run.Click("Resume");
        run.Step();
        Assert.Equal("Level2", run.Scene);
        var gc = Playing(run);
        // Checked before points are added, so a wrong starting value is not mistaken for a wrong
        // sum later.
        Assert.Equal((102, 3), (gc.currentScore, gc.currentLives));
        Clear(run, gc, 92);
        Press(run, gc, "NEXT LEVEL");
        Assert.Equal("Level3", run.Scene);
        Assert.Equal(194, run.Find<GameControl>().currentScore);
        Assert.Equal((2, 102, 3), ResumeOnDisk(run));

        // resuming again starts level 2 with its own points only once
        run.Load("MainMenu");
        run.Click("Resume");
        run.Step();
        Assert.Equal("Level2", run.Scene);
        Assert.Equal(102, run.Find<GameControl>().currentScore);
    }

    /// <summary>
    /// Starts at level 1 although the save holds a resume point at level 2. The disk is read both
    /// at the level-complete panel and after the next level has loaded, since either moment could
    /// overwrite the point.
    /// </summary>
    [Fact]
    public void ANewGameClearedLevelByLevelKeepsTheStoredResumePoint()
    {
        using var run = Stored();
        run.Load("LevelSelect");
        run.Click("1");
        run.Step();
        Assert.Equal("Level1", run.Scene);
        var gc = Playing(run);
        // With 40 points the two games stay distinguishable: 102 in level 2 would mean the stored
        // score was taken, and 142 that both were added.
        Clear(run, gc, 40);
        Assert.True(gc.ui.levelCompletedPanel!.ActiveSelf);
        Assert.Equal((2, 102, 3), ResumeOnDisk(run));
        Press(run, gc, "NEXT LEVEL");
        // the new game's own score goes on, not the stored one
        Assert.Equal(("Level2", 40), (run.Scene, run.Find<GameControl>().currentScore));
        Assert.Equal((2, 102, 3), ResumeOnDisk(run));
    }

    [Fact]
    public void AGameOverAfterResumingLeavesTheResumePoint()
    {
        using var run = Stored(score: 102, lives: 1);
        run.Click("Resume");
        run.Step();
        var gc = Playing(run);
        // Immunity set by Playing is lifted so that the life taken below counts.
        gc.isPlayerImmune = false;
        // This is the level's own score, which comes on top of the resumed one: 102 + 60 = 162 at
        // the end.
        gc.levelCurrentScore = 60;
        gc.TakeLive();
        // The game-over panel comes after the respawn delay and its own delay, so both are waited
        // out.
        run.Run(gc.respawnTime + GameControl.GameOverSeconds + 0.1f);
        Assert.True(gc.ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(162, gc.finalScore);
        LevelRun.Button(gc.ui.gameOverPanel!, "MAIN MENU").Click();
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
        // The run has lost its last life, yet the stored count is still 1, so the same point can
        // be resumed again.
        Assert.Equal((2, 102, 1), ResumeOnDisk(run));
        Assert.Equal(162, run.OnDisk().highScore);
    }

    [Fact]
    public void TheFinaleShowsTheRunsFinalScoreAndLeavesTheResumePoint()
    {
        // MaxLevels - 1 is the last level that is played before the finale; clearing it leads
        // there with no button pressed.
        int last = PersistenceScene.MaxLevels - 1;
        using var run = Stored(level: last, score: 500, lives: 2);
        run.Click("Resume");
        run.Step();
        Assert.Equal("Level" + last, run.Scene);
        var gc = Playing(run);
        Clear(run, gc, 150);
        run.Step(2);
        Assert.Equal(PersistenceScene.FinaleScene, run.Scene);
        var finale = run.Find<FinaleCtrl>();
        // The finale has to show resumed and earned points together: 500 + 150 = 650. The same
        // number becomes the best on disk, while the resume point keeps its 500.
        Assert.Equal(650, finale.finalScore);
        Assert.True(finale.newBest);
        Assert.Equal((last, 500, 2), ResumeOnDisk(run));
        Assert.Equal(650, run.OnDisk().highScore);
    }

    [Fact]
    public void ResumingShowsAnInterstitialFirst()
    {
        using var run = Stored();
        // the service's frequency cap has its own tests; here the first minute need not pass
        run.e.Ads.FirstInterstitialAfter = 0f;
        run.Run(1.5f); // long enough for the interstitial to load
        Assert.True(AdsController.instance!.interstitialView!.IsLoaded());
        run.Click("Resume");
        // Checked before the step, because the interstitial must be up as soon as the click is
        // handled. One step later the level is loaded all the same.
        Assert.NotNull(run.e.Ads.Showing);
        Assert.Equal(1, AdsController.instance!.interstitialView!.TimesShown);
        run.Step();
        Assert.Equal("Level2", run.Scene);
    }
}

/// <summary>A best score is kept however a game ends; a score never passes the maximum or wraps round.</summary>
public sealed class BestScoreTests
{
    /// <summary>
    /// The test picks its path from these words: the prefix "pause", the exact "quit in the level",
    /// and the level-complete route for the rest. The prefix "quit" also means that no steps
    /// follow. A new ending needs a branch of its own, or it ends as a quit on the panel.
    /// </summary>
    public static TheoryData<string> Endings => new()
    {
        "level-complete main menu", "pause main menu", "quit in the level", "quit on the level-complete panel",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void ANewBestIsKeptWhenTheGameEndsAnywhere(string ending)
    {
        // The old best of 100 lies below the 293 earned later, so a save that was not updated is
        // recognised by its 100.
        var run = new MenuRun(d => d.highScore = 100).Load("LevelSelect");
        try
        {
            run.Click("1");
            run.Run(GameControl.IntroSeconds + 0.2f);
            var gc = run.Find<GameControl>();
            gc.isPlayerImmune = true;
            gc.levelCurrentScore = 293;
            // When the ending is "quit in the level", this is the last call into the game before
            // the engine is disposed, so 293 must reach the disk through it or through the
            // disposal.
            gc.UpdateScoreText();
            if (ending.StartsWith("pause", StringComparison.Ordinal))
            {
                gc.PauseGame();
                run.Step();
                gc.UnPauseGame("Home");
            }
            else if (ending == "quit in the level") run.e.Dispose();
            else
            {
                gc.stageCount = gc.maxStageCount - 1;
                gc.CheckLevelStage();
                run.Run(GameControl.LevelEndSeconds + 0.1f);
                if (ending == "level-complete main menu") LevelRun.Button(gc.ui.levelCompletedPanel!, "MAIN MENU").Click();
                else run.e.Dispose();
            }
            // After a quit the engine is gone and cannot be stepped. The other endings need the
            // steps to complete the return to the menu.
            if (!ending.StartsWith("quit", StringComparison.Ordinal)) run.Step(2);
            Assert.Equal(293, run.OnDisk().highScore);
        }
        finally { run.Dispose(); }
    }

    /// <summary>
    /// One game beats the best twice: 450 passes the seeded 300 at the end of the first level, then
    /// 450 + 100 = 550 passes it again. The best saved in between must not stop the game-over panel
    /// from announcing a new one.
    /// </summary>
    [Fact]
    public void AGameOverInTheNextLevelStillShowsItsNewBest()
    {
        using var run = new MenuRun(d => d.highScore = 300).Load("LevelSelect");
        run.Click("1");
        run.Run(GameControl.IntroSeconds + 0.2f);
        var gc = run.Find<GameControl>();
        gc.isPlayerImmune = true;
        gc.levelCurrentScore = 450;
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        LevelRun.Button(gc.ui.levelCompletedPanel!, "NEXT LEVEL").Click();
        run.Step(2);
        run.Run(GameControl.IntroSeconds + 0.1f);
        var next = run.Find<GameControl>();
        // the level's end kept its score as the best
        Assert.Equal(450, run.OnDisk().highScore);
        next.levelCurrentScore = 100;
        // With one life left, a single TakeLive ends the game.
        next.currentLives = 1;
        next.TakeLive();
        run.Run(next.respawnTime + GameControl.GameOverSeconds + 0.2f);
        var panel = next.ui.gameOverPanel!.GetComponent<GameOverPanel>()!;
        Assert.True(panel.newBestLabel!.ActiveSelf);
        Assert.Equal(550, run.OnDisk().highScore);
    }

    /// <summary>
    /// The rows test both ends of the range for lives: 0, -1 and int.MinValue are raised to 1, and
    /// 99 comes down to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(99, 3)]
    public void OddValuesInAWellFormedSaveAreClampedOnRead(int storedLives, int lives)
    {
        using var run = new MenuRun(d =>
        {
            d.startLevelNumber = 2;
            d.startLevelScore = int.MaxValue;
            d.startLevelLives = storedLives;
            d.highScore = -40;
        }).Load("MainMenu");
        // The stored best of -40 is shown as zero. It is read here because the menu's digits are
        // gone once the level is loaded.
        Assert.Equal("00000", MenuDigits.Read(run.Find<MainMenu>().highScoreImages));
        run.Click("Resume");
        run.Step();
        var gc = run.Find<GameControl>();
        Assert.Equal(lives, gc.currentLives);
        Assert.Equal(DataCtrl.MaxScore, gc.currentScore);
        // the file keeps what it held until the player stores something new
        Assert.Equal(int.MaxValue, run.OnDisk().startLevelScore);
    }

    [Fact]
    public void TheScoreStopsAtTheMaximumInPlayAndIsSavedSo()
    {
        // Starting 10 below the maximum leaves little room, so an addition that is not capped
        // overshoots at once.
        using var run = new MenuRun(d => { d.startLevelNumber = 2; d.startLevelScore = DataCtrl.MaxScore - 10; }).Load("MainMenu");
        run.Click("Resume");
        run.Step();
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        gc.isPlayerImmune = true;
        // Both factors are int.MaxValue because their product wraps to 1 in unchecked 32-bit
        // arithmetic. Such a result would add a single point and leave the score short of the
        // maximum.
        gc.bonusMultiplier = int.MaxValue;
        gc.AddCollectables(int.MaxValue, default);
        gc.RewardPlayerSurfaceHolding(false);
        Assert.Equal(DataCtrl.MaxScore, gc.DisplayedScore);
        // Stores the running score as the resume point, which shows that the capped number reaches
        // the file and not just the display.
        gc.SaveCurrentDataForResuming();
        Assert.Equal(DataCtrl.MaxScore, run.OnDisk().startLevelScore);
    }
}
