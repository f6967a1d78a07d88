/*
 * Drives GameControl through running levels and checks the numbers, panels and scenes that come
 * out. A typical test creates a LevelRun, passes the intro with Playing, sets the controller's
 * fields to the state it needs and calls an entry point such as CheckLevelStage, TakeLive or
 * PauseGame. Time moves only when a test steps frames, so a wait is checked by running to just
 * before its end and then just past it. A check made straight after a call, with no frame between,
 * shows what the call did by itself. Each run owns its engine and temporary data folder, and both
 * go when it is disposed.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>
/// A LevelRun made without a scene name loads Level7, which is why the numbers of level 7 turn up
/// in tests that name no level.
/// </summary>
public class LevelStartTests
{
    /// <summary>
    /// The number and the digits are separate because the display pads to two places: level 7 has
    /// to read 07, and 0 has to read 00.
    /// </summary>
    [Theory]
    [InlineData("Level0", 0, "00")]
    [InlineData("Level7", 7, "07")]
    [InlineData("Level18", 18, "18")]
    [InlineData("Level20", 20, "20")]
    [InlineData("Level50", 50, "50")]
    public void TheSceneNameGivesTheLevelAndItsDigits(string scene, int level, string digits)
    {
        using var run = new LevelRun(scene);
        Assert.Equal(level, run.gc.GetLevel());
        Assert.Equal(digits, run.LevelShown);
        // The run starts capturing the log before it loads the scene, so a line written while the
        // level is set up is still found here.
        Assert.Contains("level:" + level, run.log);
    }

    [Fact]
    public void ANewLevelStartsWithFullLivesAndNoScore()
    {
        using var run = new LevelRun();
        var gc = run.gc;
        Assert.Equal(3, gc.currentLives);
        Assert.Equal(3, gc.startLevelLives);
        Assert.Equal(0, gc.DisplayedScore);
        Assert.Equal("00000", run.ScoreShown);
        Assert.Equal("111", run.LivesShown);
    }

    /// <summary>
    /// An empty marker string means that none of the three enemy sprites is active, which tells the
    /// intro apart from stage 0 with its marker "0".
    /// </summary>
    [Fact]
    public void TheIntroShowsForTwoSecondsThenStageZeroStarts()
    {
        using var run = new LevelRun();
        var gc = run.gc;
        Assert.True(run.ui.introPanel!.ActiveSelf);
        Assert.False(gc.IsActive());
        Assert.Equal("", run.MarkerShown);

        // 1.9 s is 114 frames and the 0.2 s below adds 12, so the checks stand at 1.9 s and 2.1 s,
        // on either side of the two-second wait with room for rounding.
        run.Run(1.9f);
        Assert.True(run.ui.introPanel!.ActiveSelf);
        Assert.False(gc.IsActive());

        run.Run(0.2f);
        Assert.False(run.ui.introPanel!.ActiveSelf);
        Assert.True(gc.IsActive());
        Assert.Equal(0, gc.GetStage());
        Assert.Equal("0", run.MarkerShown);
        Assert.Equal(0, gc.collectables);
    }

    [Fact]
    public void WithoutAnIntroPanelTheStageStartsAtOnce()
    {
        using var e = new Engine(3) { RethrowExceptions = true };
        e.Scenes.Register("Bare", eng =>
        {
            // The scene is built from the table's entry for 7, yet the controller reports level 0
            // below, because its level number comes from the scene's name.
            LevelScenes.Build(eng, LevelTable.For(7));
            // The panel is taken away while the scene is still being built, so the controller has
            // none by its first frame, and a single step is enough to have the stage in play.
            eng.FindObjectOfType<GameControl>()!.ui.introPanel = null;
        });
        e.Scenes.LoadSceneNow("Bare");
        e.Step(LevelRun.Frame);
        var gc = e.FindObjectOfType<GameControl>()!;
        Assert.True(gc.IsActive());
        Assert.Equal(0, gc.GetLevel()); // a name without a number gives level 0
    }
}

/// <summary>
/// These tests mostly set the controller's numbers by hand and call the Update method that redraws
/// them, which checks the drawing apart from the play that earns the numbers.
/// </summary>
public class DisplayTests
{
    /// <summary>
    /// The two parts are added before padding, so 9999 + 1 carries through to 10000. 99000 + 999
    /// lands exactly on the cap, while 99999 + 1 = 100000 would need a sixth digit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "00000")]
    [InlineData(0, 7, "00007")]
    [InlineData(40, 2, "00042")]
    [InlineData(300, 5, "00305")]
    [InlineData(1000, 0, "01000")]
    [InlineData(9999, 1, "10000")]    // every digit up to the cap shows
    [InlineData(20000, 345, "20345")]
    [InlineData(99000, 999, "99999")]
    [InlineData(99999, 1, "99999")]   // past the cap the display holds at it
    public void TheScoreShowsCarriedPlusLevelPointsInFiveDigits(int carried, int earned, string shown)
    {
        using var run = new LevelRun();
        var gc = run.gc;
        gc.currentScore = carried;
        gc.levelCurrentScore = earned;
        gc.UpdateScoreText();
        Assert.Equal(shown, run.ScoreShown);
    }

    /// <summary>
    /// Above 99 the count is held at 99 and not cut to its last two digits: 150 shows 99, not 50.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(42, "42")]
    [InlineData(99, "99")]
    [InlineData(150, "99")]
    public void TheHoldingCountShowsInTwoDigits(int holding, string shown)
    {
        using var run = new LevelRun();
        run.gc.levelDiamondCount = holding;
        run.gc.UpdateHoldingText();
        Assert.Equal(shown, run.HoldingShown);
    }

    /// <summary>
    /// The characters stand for live0, live1 and live2 in that order. live2 is lit from one life,
    /// live1 from two and live0 only at three, so live0 is the first to go out.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(1, "001")]
    [InlineData(2, "011")]
    [InlineData(3, "111")]
    public void LifeIconsFollowTheLives(int lives, string shown)
    {
        using var run = new LevelRun();
        run.gc.currentLives = lives;
        run.gc.UpdateLivesDisplay();
        Assert.Equal(shown, run.LivesShown);
    }

    /// <summary>
    /// The icons are first brought to 001, which differs from both the full 111 and the empty 000.
    /// An unchanged reading then shows that 4 and -1 are ignored, not clamped to 3 or 0.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void LifeCountsOutsideTheIconsLeaveThemAsTheyWere(int lives)
    {
        using var run = new LevelRun();
        var gc = run.gc;
        gc.currentLives = 1;
        gc.UpdateLivesDisplay();
        gc.currentLives = lives;
        gc.UpdateLivesDisplay();
        Assert.Equal("001", run.LivesShown);
    }

    [Fact]
    public void AJewelScoresItsValueOnceAndIsHeld()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.AddCollectables(12, new Vector3(2, -3, 0));
        gc.AddCollectables(0, new Vector3(3, -3, 0)); // eaten by an enemy: counts towards the stage only
        Assert.Equal(2, gc.collectables);
        Assert.Equal(12, gc.levelCurrentScore);
        // The holding adds up values, not jewels: one jewel worth 12 makes it 12, while
        // collectables counts both calls.
        Assert.Equal(12, gc.levelDiamondCount);
        Assert.Equal("00012", run.ScoreShown);
        Assert.Equal("12", run.HoldingShown);
        Assert.Equal(2, run.log.Count(l => l == "Diamond explosion"));
        // Only the count before the slash is pinned down; the total after it is left open.
        Assert.Contains(run.log, l => l.StartsWith("Collected : 2 / ", StringComparison.Ordinal));
    }
}

/// <summary>
/// A jewel's value scores twice: once when it is picked up, through UpdateScore, and once more,
/// times the multiplier, when RewardPlayerSurfaceHolding banks the holding and empties it.
/// </summary>
public class BankingTests
{
    /// <summary>
    /// The score ends at holding + holding * max(multiplier, 1). 5 with 3 gives 5 + 15 = 20, and 7
    /// with -2 gives 7 + 7 = 14, so a low multiplier cannot take points away.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]   // a multiplier below 1 counts as 1
    [InlineData(5, 1, 5)]
    [InlineData(5, 3, 15)]
    [InlineData(7, -2, 7)]
    public void BankingAddsTheHoldingTimesTheMultiplier(int holding, int multiplier, int added)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.bonusMultiplier = multiplier;
        gc.UpdateScore(holding); // scores the held jewels once, as pickups do
        gc.RewardPlayerSurfaceHolding(true);
        Assert.Equal(holding + added, gc.levelCurrentScore);
        Assert.Equal(0, gc.levelDiamondCount);
        Assert.Equal("00", run.HoldingShown);
        Assert.Equal((holding + added).ToString("00000"), run.ScoreShown);
    }

    [Fact]
    public void BankingFlashesTheSkyWhiteTwiceAndRestoresIt()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var sky = run.SkyFlash;
        var own = sky.color;
        // A sky that was white by itself would make the flashes impossible to count.
        Assert.NotEqual(Color.White, own);
        gc.UpdateScore(3);
        gc.RewardPlayerSurfaceHolding(true);
        // The first sample is taken before any frame, as the banking call itself turns the sky
        // white.
        var seen = new List<bool> { sky.color == Color.White };
        for (int i = 0; i < 12; i++)
        {
            run.e.Step(LevelRun.Frame);
            seen.Add(sky.color == Color.White);
        }
        // white, sky, white, sky: two separate flashes of about 0.05 s each, then the sky for good
        int flashes = 0;
        // A flash counts where white begins, that is at a white sample that is the first or
        // follows one that is not white. White, white, sky, white therefore gives 2, however many
        // frames each flash lasts.
        for (int i = 0; i < seen.Count; i++) if (seen[i] && (i == 0 || !seen[i - 1])) flashes++;
        Assert.Equal(2, flashes);
        Assert.Equal(own, sky.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BankingNothingChangesNothingAndDoesNotFlash(bool flash)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // The 40 points are set without any holding, so a different score at the end could only
        // come from banking an empty one.
        gc.levelCurrentScore = 40;
        var own = run.SkyFlash.color;
        gc.RewardPlayerSurfaceHolding(flash);
        Assert.Equal(40, gc.levelCurrentScore);
        // Read with no frame stepped, at the moment when a flash would already show white.
        Assert.Equal(own, run.SkyFlash.color);
    }

    [Fact]
    public void BankingWithoutTheFlashLeavesTheSkyAlone()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var own = run.SkyFlash.color;
        gc.UpdateScore(4);
        gc.RewardPlayerSurfaceHolding(false);
        Assert.Equal(own, run.SkyFlash.color);
        // The level keeps its own multiplier here, so the expected score is worked out from it;
        // with 0 or 1 it would be 4 + 4 = 8.
        Assert.Equal(4 + 4 * Math.Max(gc.bonusMultiplier, 1), gc.levelCurrentScore);
    }

    [Fact]
    public void AFlashOverAFlashStillEndsOnTheSkyColour()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Taken before the first flash. If the second flash kept the colour it found as the one to
        // restore, it would keep white and leave the sky that way.
        var own = run.SkyFlash.color;
        gc.UpdateScore(2);
        gc.RewardPlayerSurfaceHolding(true);
        gc.UpdateScore(2);
        gc.RewardPlayerSurfaceHolding(true); // starts while the sky is white
        // Half a second is 30 frames, well beyond the 0.2 s or so that a double flash takes.
        run.Run(0.5f);
        Assert.Equal(own, run.SkyFlash.color);
    }
}

/// <summary>
/// Stages count from 0, and CheckLevelStage decides what follows a cleared one: a delayed restart
/// with the next stage, or the end of the level after stage maxStageCount - 1. The tests set
/// stageCount to jump straight to the stage they need.
/// </summary>
public class StageTests
{
    [Fact]
    public void EachClearedStageRestartsTwoAndAHalfSecondsLaterWithTheNextMarker()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.levelCurrentScore = 30;
        // Only stages 0 and 1 lead to a restart; clearing stage 2 ends the level instead.
        for (int stage = 0; stage < 2; stage++)
        {
            // Taking the stage out of play and leaving a count of 4 gives the restart something to
            // undo, so the values checked after the wait must come from it.
            gc.isActive = false;
            gc.collectables = 4;
            gc.CheckLevelStage();
            // The checks stand at 2.4 s and 2.6 s. The stage number moves on with the restart and
            // not when the stage is cleared, so it is still the old one at the first check.
            run.Run(2.4f);
            Assert.Equal(stage, gc.GetStage());
            Assert.False(gc.IsActive());
            run.Run(0.2f);
            Assert.Equal(stage + 1, gc.GetStage());
            Assert.True(gc.IsActive());
            Assert.Equal(0, gc.collectables);
            Assert.Equal((stage + 1).ToString(), run.MarkerShown);
            Assert.Equal(30, gc.levelCurrentScore); // points carry over between stages
        }
    }

    [Fact]
    public void ClearingTheLastStageUnlocksSavesAndShowsThePanelTwoSecondsLater()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.stageCount = 2;
        gc.isActive = false;
        gc.CheckLevelStage();
        // Both lines are there before any frame is stepped: the unlock of level 7 + 1 = 8 happens
        // inside the call, and only the panel waits.
        Assert.Contains("Next Level = 8", run.log);
        Assert.Contains("Level Unlocked : 8", run.log);
        run.Run(1.9f);
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        run.Run(0.2f);
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
        // The end of a level does not count the stage on, so a replay from the panel finds the
        // same stage.
        Assert.Equal(2, gc.GetStage());
    }

    [Fact]
    public void ClearingTheLastLevelOfTheRoadLoadsTheNextSceneAtOnce()
    {
        // the finale, whatever number follows the road's last level (an arena may hold it)
        const string next = LevelTable.FinaleScene;
        // The finale gets a builder that does nothing, so there is no controller to ask once it
        // has loaded; the checks read the engine and the log instead.
        using var run = new LevelRun("Level" + MenuScenes.SelectableLevels, before: e => e.Scenes.Register(next, _ => { }));
        run.Playing();
        var gc = run.gc;
        gc.stageCount = 2;
        gc.isActive = false;
        gc.CheckLevelStage();
        // One step lets the requested load take place. No two-second wait comes first, unlike at
        // the end of an ordinary level.
        run.e.Step(LevelRun.Frame);
        Assert.Equal(next, run.e.Scenes.ActiveScene);
        Assert.DoesNotContain(run.log, l => l.StartsWith("Next Level", StringComparison.Ordinal));
    }

    [Fact]
    public void PastTheRoadWithNoSceneToLoadTheGameReturnsToTheMenu()
    {
        using var run = new LevelRun("Level50").Playing();
        var gc = run.gc;
        gc.stageCount = 2;
        gc.CheckLevelStage();
        run.e.Step(LevelRun.Frame);
        // With nothing to load after level 50 the controller falls back on the menu, which the run
        // registers as an empty scene if the game has not done so.
        Assert.Equal("MainMenu", run.e.Scenes.ActiveScene);
    }

    /// <summary>
    /// The last stage is maxStageCount - 1: stage 0 for a count of 1 and stage 1 for a count of 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // a one-stage level ends with its first stage
    [InlineData(2, 1)]
    public void AShorterLevelEndsAfterItsLastStage(int maxStages, int lastStage)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.maxStageCount = maxStages;
        gc.stageCount = lastStage;
        gc.CheckLevelStage();
        run.Run(2.1f);
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
    }

    [Fact]
    public void LoadNextLevelSavesAndLoadsTheNextLevelScene()
    {
        using var run = new LevelRun().Playing();
        run.gc.LoadNextLevel();
        run.e.Step(LevelRun.Frame);
        Assert.Equal("Level8", run.e.Scenes.ActiveScene);
        // run.gc looks the controller up anew at each use, so this reads the one in Level8, not
        // the one that asked for the load.
        Assert.Equal(8, run.gc.GetLevel());
    }
}

/// <summary>
/// TakeLive takes the life at once and then waits respawnTime. After that the same stage restarts
/// once RestartSeconds have passed, or, with no life left, the game-over panel comes up after
/// GameOverSeconds.
/// </summary>
public class LivesTests
{
    [Fact]
    public void ALostLifeKeepsThePointsDropsTheHoldingAndReplaysTheSameStage()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Starting from stage 1 shows up both kinds of wrong replay, one that falls back to stage
        // 0 and one that moves on to stage 2.
        gc.stageCount = 1;
        // One call sets score, holding and count, and a death treats each differently: the score
        // stays, the holding drops at once, and the count is cleared only when the stage restarts.
        gc.AddCollectables(10, Vector3.Zero);
        gc.TakeLive();
        Assert.Equal(2, gc.currentLives);
        Assert.Equal("011", run.LivesShown);
        Assert.Equal(0, gc.levelDiamondCount);
        Assert.Equal("00", run.HoldingShown);
        Assert.Equal(10, gc.levelCurrentScore);
        Assert.Equal("00010", run.ScoreShown);
        Assert.True(gc.IsActive()); // a death does not end the stage

        run.Run(gc.respawnTime + GameControl.RestartSeconds - 0.1f);
        Assert.Equal(1, gc.collectables); // not restarted yet
        run.Run(0.2f);
        Assert.Equal(0, gc.collectables);
        Assert.Equal(1, gc.GetStage());
        Assert.Equal("1", run.MarkerShown);
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void AnImmunePlayerLosesNothing()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.isPlayerImmune = true;
        gc.TakeLive();
        // Running well past the respawn wait would also bring out a loss that came late.
        run.Run(gc.respawnTime + 3f);
        Assert.Equal(3, gc.currentLives);
    }

    [Fact]
    public void TheLastLifeEndsTheGameOneSecondAfterTheRespawnWait()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.currentLives = 1;
        gc.levelCurrentScore = 57;
        // A stage restart would set this count to 0, so finding it unchanged at the end shows that
        // none took place.
        gc.collectables = 2;
        gc.TakeLive();
        Assert.Equal("000", run.LivesShown);
        // Counted from the end of the respawn wait, the checks stand at 0.05 s, then 0.05 s before
        // GameOverSeconds is over, then 0.1 s after it.
        run.Run(gc.respawnTime + 0.05f);
        Assert.Equal(57, gc.finalScore);
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
        run.Run(GameControl.GameOverSeconds - 0.1f);
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
        run.Run(0.15f);
        Assert.True(run.ui.gameOverPanel!.ActiveSelf);
        run.Run(5f);
        Assert.Equal(2, gc.collectables); // nothing restarts behind the panel
        Assert.True(run.ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void RedoLevelReplaysTheStageWithTheLevelsStartingNumbers()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // With the 9 points earned below the score stands at 209, and the replay has to bring it
        // back to the 200 the level began with.
        gc.startLevelScore = gc.currentScore = 200;
        gc.stageCount = 2;
        gc.AddCollectables(9, Vector3.Zero);
        run.LoseTheLastLife();

        // No frame is stepped after this call, so the panels, lives, score and stage must be in
        // place when it returns, with no intro and no wait.
        gc.RedoLevel();
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.Equal(3, gc.currentLives);
        Assert.Equal("111", run.LivesShown);
        Assert.Equal(200, gc.DisplayedScore);
        Assert.Equal("00200", run.ScoreShown);
        Assert.Equal(0, gc.levelDiamondCount);
        Assert.Equal(2, gc.GetStage());
        Assert.Equal("2", run.MarkerShown);
        Assert.True(gc.IsActive());
    }
}

/// <summary>
/// The controller's waits run on engine time, which a pause stops. Play lets a wait go on, while
/// Reload and Home must end it, or it would fire into a stage that has been replayed or a scene
/// that is being left.
/// </summary>
public class PauseTests
{
    /// <summary>
    /// Brings the run half a second into one of the five waits. A fresh run is already in the
    /// intro; the other phases pass it first and then start their wait through TakeLive or
    /// CheckLevelStage. Each name here needs its counterpart in Reached.
    /// </summary>
    private static void AtPhase(LevelRun run, string phase)
    {
        var gc = run.gc;
        if (phase != "intro")
        {
            run.Playing();
            switch (phase)
            {
                case "respawn":
                    // Reached knows the respawn by this count returning to 0, so it has to start
                    // from something else.
                    gc.collectables = 3;
                    gc.TakeLive();
                    break;
                case "restart":
                    gc.CheckLevelStage();
                    break;
                case "level end":
                    gc.stageCount = 2;
                    gc.CheckLevelStage();
                    break;
                case "game over":
                    gc.currentLives = 1;
                    gc.TakeLive();
                    break;
            }
        }
        // Half a second is shorter than each of the waits, so the phase's outcome is still to come
        // on return.
        run.Run(0.5f);
    }

    /// <summary>What each phase leads to once its wait is over.</summary>
    private static bool Reached(LevelRun run, string phase) => phase switch
    {
        "intro" => run.gc.IsActive() && !run.ui.introPanel!.ActiveSelf,
        "respawn" => run.gc.collectables == 0,
        "restart" => run.gc.GetStage() == 1,
        "level end" => run.ui.levelCompletedPanel!.ActiveSelf,
        "game over" => run.ui.gameOverPanel!.ActiveSelf,
        _ => false,
    };

    [Fact]
    public void PausingFreezesTimeAndSwapsTheButtonForThePanel()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        float step = run.e.Time.fixedDeltaTime;
        gc.PauseGame();
        Assert.Equal(0f, run.e.Time.timeScale);
        // The step from before the pause is kept in fixedDelta so that resuming can put it back.
        Assert.Equal(step, gc.fixedDelta);
        Assert.True(run.ui.pausePanel!.ActiveSelf);
        Assert.False(run.ui.pauseButton!.ActiveSelf);
        double t = run.e.Time.time;
        run.Run(1f);
        // Compared exactly, because at a time scale of 0 even sixty frames must add nothing.
        Assert.Equal(t, run.e.Time.time);
    }

    /// <summary>
    /// An unknown action such as "Sideways" still resumes the game; null only means that no log
    /// line is looked for.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("Reload", "Reload")]
    [InlineData("Sideways", null)]
    public void ResumingRestoresTimeAndTheButtonAndLogsTheAction(string action, string? line)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        float step = run.e.Time.fixedDeltaTime;
        gc.PauseGame();
        gc.UnPauseGame(action);
        Assert.Equal(1f, run.e.Time.timeScale);
        Assert.Equal(step, run.e.Time.fixedDeltaTime);
        Assert.False(run.ui.pausePanel!.ActiveSelf);
        Assert.True(run.ui.pauseButton!.ActiveSelf);
        if (line is not null) Assert.Contains(line, run.log);
        Assert.Equal("Level7", run.e.Scenes.ActiveScene);
    }

    [Fact]
    public void HomeLoadsTheMainMenuAtFullSpeed()
    {
        using var run = new LevelRun().Playing();
        run.gc.PauseGame();
        run.gc.UnPauseGame("Home");
        run.e.Step(LevelRun.Frame);
        Assert.Equal("MainMenu", run.e.Scenes.ActiveScene);
        // The time scale belongs to the engine and outlives the scene, so a pause carried along
        // would leave the menu frozen.
        Assert.Equal(1f, run.e.Time.timeScale);
    }

    [Fact]
    public void ResumingWithoutAPauseKeepsThePhysicsStep()
    {
        using var run = new LevelRun().Playing();
        float step = run.e.Time.fixedDeltaTime;
        // PauseGame has not stored a step here, so this call must not write an unset one, such as
        // 0, over the engine's.
        run.gc.UnPauseGame("Play");
        Assert.Equal(step, run.e.Time.fixedDeltaTime);
    }

    // The mended fault: a pause used to stop the controller's routines for good, so a pause in any wait
    // left the level stuck (no respawn, no next stage, no panel). Now the pause only freezes them.
    [Theory]
    [InlineData("intro")]
    [InlineData("respawn")]
    [InlineData("restart")]
    [InlineData("level end")]
    [InlineData("game over")]
    public void PlayAfterAPauseInAnyWaitCarriesOnWhereItStood(string phase)
    {
        using var run = new LevelRun();
        AtPhase(run, phase);
        Assert.False(Reached(run, phase));
        run.gc.PauseGame();
        // Ten seconds are longer than any of the waits, so one that ran on during the pause would
        // have finished by now.
        run.Run(10f);
        Assert.False(Reached(run, phase)); // frozen while paused
        run.gc.UnPauseGame("Play");
        // This has to outlast the longest remainder, that of the respawn: respawnTime plus
        // RestartSeconds, less the half second already spent.
        run.Run(6f);
        Assert.True(Reached(run, phase), phase);
    }

    // The mended fault: the intro's box, wider than the pause panel's, showed its edges around it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePausePanelHidesTheIntroUntilPlayBringsItBackForTheRestOfItsWait(bool focusLost)
    {
        using var run = new LevelRun();
        var gc = run.gc;
        run.Run(0.5f);
        Assert.True(run.ui.introPanel!.ActiveSelf);
        // With focusLost the intro is already hidden when PauseGame runs, so its state at that
        // moment would wrongly say that there was none.
        if (focusLost) gc.PauseWithoutAd();
        gc.PauseGame(); // a second pause over the first must not forget the intro
        Assert.False(run.ui.introPanel!.ActiveSelf);
        Assert.True(run.ui.pausePanel!.ActiveSelf);
        run.Run(5f);
        Assert.False(run.ui.introPanel!.ActiveSelf);
        gc.UnPauseGame("Play");
        Assert.True(run.ui.introPanel!.ActiveSelf);
        // About 1.5 s of the intro is left after the half second before the pause, so a full
        // IntroSeconds is more than enough.
        run.Run(GameControl.IntroSeconds);
        Assert.False(run.ui.introPanel!.ActiveSelf);
        Assert.True(gc.IsActive());
        // a pause in play has no intro to bring back
        gc.PauseGame();
        gc.UnPauseGame("Play");
        Assert.False(run.ui.introPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("intro")]
    [InlineData("respawn")]
    [InlineData("restart")]
    [InlineData("level end")]
    [InlineData("game over")]
    public void ReloadStopsThePendingWaitsBeforeReplaying(string phase)
    {
        using var run = new LevelRun();
        AtPhase(run, phase);
        var gc = run.gc;
        // The stage is 2 in the "level end" phase and 0 in the others, and Reload must keep
        // whichever it finds.
        int stage = gc.GetStage();
        gc.PauseGame();
        gc.UnPauseGame("Reload");
        Assert.True(gc.IsActive());
        // Three again, even where the phase had already taken a life or the last one.
        Assert.Equal(3, gc.currentLives);
        Assert.False(run.ui.introPanel!.ActiveSelf);
        gc.collectables = 5; // a stale stage start would set it back to 0
        run.Run(8f);
        // nothing stale fires: no second restart, no stage change, no panel
        Assert.Equal(5, gc.collectables);
        Assert.Equal(stage, gc.GetStage());
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(3, gc.currentLives);
    }

    [Fact]
    public void ReloadDuringAFlashLeavesTheSkyItsOwnColour()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var own = run.SkyFlash.color;
        gc.UpdateScore(5);
        gc.RewardPlayerSurfaceHolding(true);
        // Makes sure that the reload falls inside a flash; otherwise the right colour below would
        // prove nothing.
        Assert.Equal(Color.White, run.SkyFlash.color);
        gc.PauseGame();
        gc.UnPauseGame("Reload");
        // Ending a flash in its white phase would leave the sky white, so the reload has to put
        // the colour back itself, before any frame.
        Assert.Equal(own, run.SkyFlash.color);
        run.Run(1f);
        Assert.Equal(own, run.SkyFlash.color);
    }

    [Fact]
    public void HomeStopsThePendingWaits()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.currentLives = 1;
        gc.TakeLive();
        gc.PauseGame();
        gc.UnPauseGame("Home");
        // Counted before a frame is stepped, so Home itself must have ended the waits, not the
        // scene change that follows.
        Assert.Equal(0, run.e.Routines.Count);
    }
}
