/*
 * Checks how score, lives, unlocked levels, the resume point and the best score pass between the
 * controller, the data held by DataCtrl and the save file. The tests act on run.gc, the panels'
 * buttons or DataCtrl itself, then compare what is in memory with what SaveStore reads back from
 * the file. DataCtrl.instance is static and is used only once a run has been built. After a level
 * is loaded, run.gc is fetched again so that the checks address the new level's controller.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>What the controller and the panels write into the save record, and what reaches the file.</summary>
public class SavePointTests
{
    /// <summary>
    /// Reads the file afresh on each call, so the result is what had been written by that moment,
    /// whatever memory holds. An unreadable file fails the test with the store's own message.
    /// </summary>
    private static GameData File(LevelRun run)
    {
        Assert.True(SaveStore.TryRead(DataCtrl.instance!.dataFilePath!, out var d, out var problem), problem);
        return d!;
    }

    [Theory]
    [InlineData(true, 0, 3, "Starting new Game")]
    [InlineData(false, 250, 2, "Restoring Game")]
    public void TheLevelStartsFromTheSaveOrAsANewGame(bool newGame, int score, int lives, string line)
    {
        using var run = new LevelRun();
        var save = DataCtrl.instance!;
        // The same stored numbers are set in both rows. A new game must ignore them and begin with
        // 0 points and 3 lives; otherwise 250 points and 2 lives come back.
        save.data.startLevelScore = 250;
        save.data.startLevelLives = 2;
        save.startGame = newGame;
        // Loads the level again, because the one built with the run started before these values
        // were set.
        run.e.Scenes.LoadSceneNow("Level7");
        var gc = run.gc;
        Assert.Contains(line, run.log);
        Assert.False(save.startGame); // consumed
        Assert.Equal(score, gc.currentScore);
        Assert.Equal(score, gc.startLevelScore);
        Assert.Equal(lives, gc.currentLives);
        Assert.Equal(lives, gc.startLevelLives);
        Assert.Equal(score.ToString("00000"), run.ScoreShown);
    }

    // the level's numbers go to the next level in memory; only the player's resume point reaches the file,
    // whose stored one (level 4, 120 points, 1 life) stays otherwise
    [Theory]
    [InlineData(nameof(GameControl.SaveCurrentState), 330, 2, 4, 120, 1)]
    [InlineData(nameof(GameControl.SaveStartLevelCurrentState), 300, 2, 4, 120, 1)]
    [InlineData(nameof(GameControl.SaveCurrentDataForResuming), 330, 2, 8, 330, 2)]
    public void EachSavePointHandsItsNumbersOnAndOnlyTheResumePointReachesTheFile(string operation, int startScore, int startLives,
        int number, int score, int lives)
    {
        using var run = new LevelRun().Playing();
        // Differs from the level's own numbers in all three fields, so an unwanted write to the
        // resume point would show.
        DataCtrl.instance!.StoreResumePoint(4, 120, 1);
        var gc = run.gc;
        // With 300 points at the start of the level and 30 earned in it, saving the current state
        // hands on 330, while saving the level's start hands on 300.
        gc.currentScore = gc.startLevelScore = 300;
        gc.levelCurrentScore = 30;
        gc.currentLives = 2;
        // Empty parameter types pick the overload without arguments; lookup by name alone would be
        // ambiguous if there were others.
        typeof(GameControl).GetMethod(operation, Type.EmptyTypes)!.Invoke(gc, null);
        Assert.Equal((startScore, startLives), (DataCtrl.instance.StartScore, DataCtrl.instance.StartLives));
        var f = File(run);
        Assert.Equal((number, score, lives), (f.startLevelNumber, f.startLevelScore, f.startLevelLives));
    }

    [Fact]
    public void CompletingALevelUnlocksTheNextInTheFileBeforeThePanelShows()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        Assert.False(DataCtrl.instance!.IsUnlocked(8));
        gc.levelCurrentScore = 44;
        // Makes the coming check see the last stage, so the level is completed without playing any
        // of it.
        gc.stageCount = 2;
        gc.CheckLevelStage();
        // No time has run since the check, so the panel is still hidden while the file already
        // holds the unlock. Leaving the game during that wait does not lose it.
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        var f = File(run);
        Assert.True(f.levelData![8]!.isUnlocked);
        // Slots are indexed by level number, so slot 8 belongs to level 8 and slot 0 stays empty.
        Assert.Equal(8, f.levelData[8]!.levelNumber);
        Assert.Equal(0, f.startLevelNumber); // no resume point is made of it
        Assert.Null(f.levelData[0]);
    }

    [Fact]
    public void TheMainMenuButtonStoresNoResumePointButTheNextLevelStaysUnlocked()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.stageCount = 2;
        gc.CheckLevelStage();
        // The panel appears only after the wait at the level's end, so its button is clicked once
        // that has passed.
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        LevelRun.Button(run.ui.levelCompletedPanel!, "MAIN MENU").Click();
        run.e.Step(LevelRun.Frame);
        Assert.Equal("MainMenu", run.e.Scenes.ActiveScene);
        var f = File(run);
        Assert.Equal(0, f.startLevelNumber);
        Assert.True(f.levelData![8]!.isUnlocked);
    }

    [Fact]
    public void TheScoreAndLivesCarryIntoTheNextLevel()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Fixes the bonus so that the sum is known: 40 when taken plus 40 × 1 when banked makes
        // 80.
        gc.bonusMultiplier = 1;
        gc.AddCollectables(40, Vector3.Zero);
        gc.RewardPlayerSurfaceHolding(false); // 40 when taken, 40 more when banked
        gc.currentLives = 2;
        gc.LoadNextLevel();
        run.e.Step(LevelRun.Frame);
        var next = run.gc;
        Assert.Equal(8, next.GetLevel());
        Assert.Equal(80, next.currentScore);
        Assert.Equal(2, next.currentLives);
        Assert.Equal("00080", run.ScoreShown);
        Assert.Equal("011", run.LivesShown);
    }

    [Fact]
    public void AStoredResumePointSurvivesInTheFile()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.levelCurrentScore = 75;
        gc.stageCount = 2;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        // Unlike MAIN MENU, this button does write a resume point: the next level, the 75 points
        // earned and the 3 lives left.
        LevelRun.Button(run.ui.levelCompletedPanel!, "SAVE").Click();
        var f = File(run);
        Assert.Equal(8, f.startLevelNumber);
        Assert.Equal(75, f.startLevelScore);
        Assert.Equal(3, f.startLevelLives);
    }

    [Fact]
    public void UnlockingPastTheRoadOrIntoSlotZeroChangesNothing()
    {
        using var run = new LevelRun().Playing();
        var slots = DataCtrl.instance!.data.levelData!;
        // Copied into an array at once, since a lazy query would read the slots only after the
        // calls and compare them with themselves. An empty slot gives null, so filling one would
        // show too.
        var before = slots.Select(s => s?.isUnlocked).ToArray();
        // Slots count from 0, so maxLevels itself is tried as the first number past the end.
        run.gc.UnlockLevel(DataCtrl.instance.maxLevels);
        run.gc.UnlockLevel(0);
        run.gc.UnlockLevel(-3);
        Assert.Equal(before, slots.Select(s => s?.isUnlocked).ToArray());
        Assert.Null(slots[0]);
    }
}

/// <summary>
/// Follows the best score from the loss of the last life to the game-over panel and the file,
/// including a second engine that reads the same file.
/// </summary>
public class HighScoreTests
{
    /// <summary>
    /// The old best is saved to the file first, so a later read of the file tells a kept value from
    /// one never written. The final score must be in place before the last life goes, because that
    /// is when the two are compared.
    /// </summary>
    private static GameOverPanel GameOver(LevelRun run, int best, int final)
    {
        DataCtrl.instance!.data.highScore = best;
        DataCtrl.instance.SaveData();
        run.gc.currentScore = final;
        return run.LoseTheLastLife().GetComponent<GameOverPanel>()!;
    }

    private static string Best(GameOverPanel p) => LevelRun.Digits(p.bestDigits);
    private static string Final(GameOverPanel p) => LevelRun.Digits(p.scoreDigits);
    /// <summary>
    /// Gives -1 when the file cannot be read, which matches none of the scores expected here.
    /// </summary>
    private static int FileBest() =>
        SaveStore.TryRead(DataCtrl.instance!.dataFilePath!, out var d, out _) ? d!.highScore : -1;

    [Theory]
    [InlineData(500, 500, "00500")]
    [InlineData(500, 120, "00500")]
    public void AScoreThatDoesNotBeatTheBestLeavesIt(int best, int final, string shown)
    {
        using var run = new LevelRun().Playing();
        var p = GameOver(run, best, final);
        run.e.Step(LevelRun.Frame);
        Assert.Equal(best, DataCtrl.instance!.data.highScore);
        Assert.Equal(best, FileBest());
        Assert.Equal(shown, Best(p));
        Assert.False(p.newBestLabel!.ActiveSelf);
        Assert.Equal(final.ToString("00000"), Final(p));
    }

    [Fact]
    public void ANewBestIsShownAndWrittenToTheFileAtOnce()
    {
        using var run = new LevelRun().Playing();
        var p = GameOver(run, 500, 1234);
        // Memory and file are both checked before any frame is stepped, so the write cannot depend
        // on the panel's update.
        Assert.Equal(1234, DataCtrl.instance!.data.highScore);
        Assert.Equal(1234, FileBest());
        run.e.Step(LevelRun.Frame);
        Assert.Equal("01234", Best(p));
        Assert.Equal("01234", Final(p));
        Assert.True(p.newBestLabel!.ActiveSelf);
    }

    [Fact]
    public void TheBestScoreKeepsAcrossARestart()
    {
        using var run = new LevelRun().Playing();
        GameOver(run, 100, 640);
        // Taken while the first run's data is still the current instance, since loading a level in
        // the second engine comes before the final check.
        var path = DataCtrl.instance!.dataFilePath!;
        // a fresh run of the game reads the same file
        using var again = new Engine(2) { RethrowExceptions = true, DataPath = Path.GetDirectoryName(path) };
        LevelScenes.Register(again);
        run.e.Dispose();
        again.Scenes.LoadSceneNow("Level3");
        Assert.Equal(640, DataCtrl.instance!.data.highScore);
    }
}
