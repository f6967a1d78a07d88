/*
 * Drives the level scene through LevelRun and checks stage endings, the banner, pauses, popups,
 * lost lives and the camera against simulated time. A test that needs the scene builds its own
 * run, usually past the intro with Playing(), changes state directly on run.gc or the digger, then
 * moves the clock with run.Run(seconds) or one run.e.Step and reads the outcome. Waits are written
 * as sums of the game's own constants and are often probed shortly before and shortly after they
 * run out, so an ending that comes too early fails as well as one that comes too late. The jewel
 * helpers report jewels to the controller without moving the digger over any tile.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>The controller with the real digger and the enemy scheduler of the level scene.</summary>
public class PlayerFlowTests
{
    /// <summary>
    /// Looks the digger up anew on each call, passing over objects already marked as dying, so a
    /// caller gets one that stays in the scene. An inactive digger still counts, which the intro
    /// test relies on.
    /// </summary>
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

    /// <summary>
    /// Reports the grid's whole number of jewels at one point each, which ends the stage. It counts
    /// from zero, so it fits a stage from which nothing has been taken yet. The total is read once
    /// before the loop, because the last call sets the stage's end going.
    /// </summary>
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
        // At 1.9 seconds the digger must still be hidden and at 2.1 it must be there, which pins
        // the length of the intro to within a tenth of a second either way.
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
        // Stages 0 and 1 each lead on to another stage; the third, after the loop, ends the level
        // instead.
        for (int stage = 0; stage < 2; stage++)
        {
            TakeAllJewels(run);
            Assert.False(gc.IsActive());
            Assert.False(p.isAlive); // celebrating
            // Stops 0.1 seconds short of the restart, where the stage number must still be the old
            // one; the next 0.2 seconds cross it.
            run.Run(Delve.Player.CelebrateSeconds + GameControl.RestartSeconds - 0.1f);
            Assert.Equal(stage, gc.GetStage());
            run.Run(0.2f);
            Assert.Equal(stage + 1, gc.GetStage());
            Assert.Equal((stage + 1).ToString(), run.MarkerShown);
            Assert.True(p.isAlive);
            Assert.True(gc.IsActive());
        }
        TakeAllJewels(run);
        // The last stage waits LevelEndSeconds after the celebration instead of RestartSeconds,
        // and then the panel appears and the digger is gone.
        run.Run(Delve.Player.CelebrateSeconds + GameControl.LevelEndSeconds - 0.1f);
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        run.Run(0.2f);
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.False(p.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Counts how often a clip was played since the run began, not since the last check, so later
    /// expectations have to include earlier plays. The cast needs the run's audio backend to be the
    /// recording one.
    /// </summary>
    private static int Played(LevelRun run, string clip) => ((RecordingAudioBackend)run.e.Audio.Backend).Played.Count(p => p.clip == clip);

    /// <summary>
    /// Brings the jewel count up to the total from wherever it stands, passing zero points each
    /// time, so the stage runs out of jewels without the digger earning anything.
    /// </summary>
    private static void EnemiesEatAllJewels(LevelRun run)
    {
        int n = run.e.FindObjectOfType<TileManager>()!.GetNumCollectables();
        for (int i = run.gc.collectables; i < n; i++) run.gc.AddCollectables(0, Vector3.Zero);
    }

    [Theory]
    // the last life gone: the game-over wait runs on and the stage does not end over it
    [InlineData(1)]
    // a life left: the stage restarts on a fresh grid as after any lost life
    [InlineData(2)]
    public void AStageEndsOnlyWhileTheDiggerIsAlive(int livesBefore)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Set before the life is taken, so the rows go from 1 to 0 lives and from 2 to 1. The
        // jewels then run out while the digger is dead.
        gc.currentLives = livesBefore;
        gc.TakeLive();
        EnemiesEatAllJewels(run);
        Assert.Equal(0, Played(run, SoundBank.PlayerCelebrate));
        // Taking the last jewel in the normal way makes IsActive false at once; that it stays true
        // here shows that no stage end was started.
        Assert.True(gc.IsActive());
        // Adds up the waits of both outcomes and half a second more, so whichever row runs, a
        // stage end that had been wrongly queued would have shown itself by now.
        run.Run(gc.respawnTime + GameControl.GameOverSeconds + GameControl.RestartSeconds + Delve.Player.CelebrateSeconds + 0.5f);
        Assert.Equal(0, Played(run, SoundBank.PlayerCelebrate));
        Assert.Equal(0, gc.GetStage());
        Assert.False(run.ui.levelCompletedPanel!.ActiveSelf);
        if (livesBefore == 1) Assert.True(run.ui.gameOverPanel!.ActiveSelf);
        else
        {
            Assert.True(Digger(run).gameObject.ActiveSelf);
            Assert.Equal(0, gc.collectables);
            // and the restarted stage ends as any does
            EnemiesEatAllJewels(run);
            Assert.Equal(1, Played(run, SoundBank.PlayerCelebrate));
        }
    }

    [Fact]
    public void TheStageBannerReadsTheNextStageThenTheLevelEndAndGoesWithTheWait()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var feedback = gc.feedback!;
        Assert.False(feedback.BannerShown);
        // The counter is one ahead of GetStage(): stage 0 reads as 1/3. Once the stage is cleared,
        // it already names the next one.
        Assert.Equal("STAGE 1/3", feedback.stageCounter!.text);
        TakeAllJewels(run);
        Assert.True(feedback.BannerShown);
        Assert.Equal("STAGE 2 OF 3", feedback.bannerTitle!.text);
        // the display's counter says what the banner says, all the while it stands
        run.Run(0.1f);
        Assert.Equal("STAGE 2/3", feedback.stageCounter.text);
        // With the 0.1 seconds already run, this stops 0.2 short of the restart; the 0.3 that
        // follow end 0.1 past it.
        run.Run(Delve.Player.CelebrateSeconds + GameControl.RestartSeconds - 0.3f);
        Assert.Equal("STAGE 2/3", feedback.stageCounter.text);
        Assert.True(feedback.BannerShown);
        run.Run(0.3f);
        Assert.False(feedback.BannerShown);
        Assert.Equal("STAGE 2/3", feedback.stageCounter.text);

        // Jumps to the last stage instead of playing the one between, so the next full set of
        // jewels ends the level.
        gc.stageCount = 2;
        TakeAllJewels(run);
        Assert.Equal("LEVEL COMPLETE", feedback.bannerTitle.text);
        run.Run(0.1f);
        Assert.Equal("STAGE 3/3", feedback.stageCounter.text);
        run.Run(Delve.Player.CelebrateSeconds + GameControl.LevelEndSeconds + 0.2f);
        // the panel takes over from the banner
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.False(feedback.BannerShown);
    }

    // The mended fault: the band, wider than the pause panel, showed its ends to the left and right of it.
    [Theory]
    [InlineData(false, "Play")]
    [InlineData(true, "Play")]
    [InlineData(false, "Reload")]
    public void ThePausePanelHidesTheBannerUntilPlayBringsItBackForTheRestOfItsWait(bool focusLost, string action)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var feedback = gc.feedback!;
        // Pauses one second into the wait between stages, while the banner stands. The rows cover
        // one pause or two on top of each other, and leaving by Play or by Reload.
        TakeAllJewels(run);
        run.Run(1f);
        Assert.True(feedback.BannerShown);
        if (focusLost) gc.PauseWithoutAd();
        gc.PauseGame(); // a second pause over the first must not lose the banner
        Assert.False(feedback.BannerShown);
        run.Run(5f);
        Assert.False(feedback.BannerShown);
        gc.UnPauseGame(action);
        if (action == "Reload")
        {
            // the replay dropped the wait: nothing brings the banner back
            Assert.False(feedback.BannerShown);
            run.Run(5f);
            Assert.False(feedback.BannerShown);
            return;
        }
        Assert.True(feedback.BannerShown);
        // Runs the full wait although one second of it had passed before the pause, so the end is
        // surely crossed. Stage 1 shows that the interrupted restart still took place, and only
        // once.
        run.Run(Delve.Player.CelebrateSeconds + GameControl.RestartSeconds);
        Assert.False(feedback.BannerShown);
        Assert.Equal(1, gc.GetStage());
        // a pause in play has no banner to bring back
        gc.PauseGame();
        gc.UnPauseGame("Play");
        Assert.False(feedback.BannerShown);
    }

    /// <summary>
    /// The second argument is the zero-based number of the stage just cleared. With 3 stages and 0
    /// cleared, the title names stage 2 and the line stage 1; with 2 cleared there is no next
    /// stage, so the level is complete. A level of a single stage drops the number from its line.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "STAGE 2 OF 3", "STAGE 1 CLEARED")]
    [InlineData(3, 1, "STAGE 3 OF 3", "STAGE 2 CLEARED")]
    [InlineData(3, 2, "LEVEL COMPLETE", "ALL 3 STAGES CLEARED")]
    [InlineData(1, 0, "LEVEL COMPLETE", "STAGE CLEARED")]
    public void TheBannerNamesTheStageToCome(int stages, int cleared, string title, string line)
    {
        Assert.Equal((title, line), LevelFeedback.BannerText(cleared, stages));
    }

    /// <summary>
    /// The bonus is shown beside the count and not multiplied in: 12 with a bonus of 2 reads +12
    /// *2, not +24.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "+5")]       // no bonus: the count alone
    [InlineData(5, 3, "+5 *3")]    // the font draws * as a times sign
    [InlineData(12, 2, "+12 *2")]
    public void ABankedLoadShowsItsCountAndItsBonus(int count, int multiplier, string text)
    {
        Assert.Equal(text, LevelFeedback.BankText(count, multiplier));
    }

    /// <summary>
    /// Leaves out the popups that are not showing and keeps the order of the feedback's own list,
    /// on which the banking test depends when it takes the last one as the bank's.
    /// </summary>
    private static List<ScorePopup> PopupsUp(LevelRun run) =>
        run.gc.feedback!.popups.Where(p => p.gameObject.ActiveSelf).ToList();

    [Fact]
    public void BankingRaisesItsPointsOverTheDiggerWithAJingleAndAPickupShowsItsOwn()
    {
        using var run = new LevelRun("Level7").Playing();
        var gc = run.gc;
        var p = Digger(run);
        gc.AddCollectables(3, new Vector3(2f, 1f, 0f));
        var jewel = Assert.Single(PopupsUp(run));
        Assert.Equal("+3", jewel.label!.text);
        gc.AddCollectables(5, new Vector3(2f, 1f, 0f));
        // Moved well away from where the jewels were taken, so the position check below can tell a
        // popup over the digger from one over the pickup.
        p.transform.position = new Vector3(-4f, 4f, 0f);
        // The expected text follows whatever bonus the scene has at this moment; anything below 1
        // counts as no bonus. The load is 3 + 5 = 8.
        int mult = Math.Max(gc.bonusMultiplier, 1);
        gc.RewardPlayerSurfaceHolding(true);
        var bank = PopupsUp(run).Last();
        Assert.Equal(mult > 1 ? "+8 *" + mult : "+8", bank.label!.text);
        Assert.Equal(1, Played(run, SoundBank.Bank));
        // it starts over the digger, rises and is gone within its life
        var at = run.e.Renderer.WorldToScreen(p.transform.position, run.e.Renderer.MainCamera!.transform.position);
        // Kept as a number before time runs, since the popup's rectangle moves. Screen Y grows
        // downwards, so a smaller value is higher up.
        float startY = bank.rect!.position.Y;
        // The rectangle's position is its left edge, so half the width is added to compare
        // centres, with one pixel of leeway.
        Assert.InRange(bank.rect.position.X + bank.rect.size.X / 2, at.X - 1, at.X + 1);
        Assert.True(startY < at.Y);
        run.Run(FeelScene.PopupSeconds / 2);
        Assert.True(bank.rect.position.Y < startY);
        run.Run(FeelScene.PopupSeconds / 2 + 0.1f);
        Assert.Empty(PopupsUp(run));
        // the stage's closing bank shows its points without a jingle of its own (the celebration plays)
        gc.AddCollectables(2, Vector3.Zero);
        gc.RewardPlayerSurfaceHolding(false);
        Assert.Equal(1, Played(run, SoundBank.Bank));
    }

    [Theory]
    [InlineData("pickup, bank", false)]         // the stage's last jewel taken on the way up, and the load banked at once
    [InlineData("pickup, pickup, pickup", false)] // jewels taken one after another in a row
    [InlineData("bank, pickup", false)]
    [InlineData("pickup, bank", true)]          // in the same frame, over the same cell
    [InlineData("pickup, pickup, pickup", true)]
    public void PopupsThatStartTogetherStackClearOfEachOtherAndOfTheDigger(string order, bool sameMoment)
    {
        using var run = new LevelRun("Level7").Playing();
        var gc = run.gc;
        var p = Digger(run);
        // held in a row of the dirt, where nothing it touches costs a life
        p.isAlive = false;
        gc.isPlayerImmune = true;
        p.transform.position = new Vector3(-4f, 3f, 0f);
        gc.UpdateScore(2);
        foreach (var what in order.Split(", "))
        {
            if (what == "bank") gc.RewardPlayerSurfaceHolding(false);
            else gc.AddCollectables(6, p.transform.position);
            // In the same-moment rows neither time nor the digger moves between events, so the
            // popups all start from one spot. Otherwise each begins 0.1 seconds later and one unit
            // further right.
            if (sameMoment) continue;
            run.Run(0.1f);
            p.transform.position += new Vector3(1f, 0f, 0f);
        }
        run.e.Step(LevelRun.Frame);
        var up = PopupsUp(run);
        // One popup for each event: they must be stacked, not merged or replaced.
        Assert.Equal(order.Split(", ").Length, up.Count);
        var cam = run.e.Renderer.MainCamera!.transform.position;
        var digger = run.e.Renderer.WorldToScreen(p.transform.position, cam);
        for (int i = 0; i < up.Count; i++)
        {
            var (x, y, w, h) = up[i].TextBox;
            // not over the digger's picture, a cell square about its centre
            Assert.False(x < digger.X + 8 && digger.X - 8 < x + w && y < digger.Y + 8 && digger.Y - 8 < y + h, $"{up[i].label!.text} over the digger");
            // Compares each popup only with those before it, so every pair is checked once.
            for (int k = 0; k < i; k++)
            {
                var (x2, y2, w2, h2) = up[k].TextBox;
                Assert.False(x < x2 + w2 && x2 < x + w && y < y2 + h2 && y2 < y + h, $"{up[i].label!.text} over {up[k].label!.text}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALostLifeShakesTheCameraUnlessMotionIsReduced(bool reduced)
    {
        using var run = new LevelRun().Playing();
        GameOptions.Of(run.e).reducedMotion = reduced;
        var cam = run.e.Renderer.MainCamera!.transform;
        float most = run.ShakeOfALostLife(out var rest);
        // Reduced motion must leave the camera exactly still, not merely shake it less; otherwise
        // the lower bound demands a shake that is more than rounding noise.
        if (reduced) Assert.Equal(0f, most);
        else Assert.InRange(most, 0.03f, FeelScene.ShakeUnits * 2);
        run.Run(1f);
        Assert.True(Vector3.Distance(cam.position, rest) < 0.01f, "the camera is back where it was");
        // the burst's dirt is thrown and falls back, the same in both
        Assert.Null(run.e.FindByName("deathBurst"));
    }

    [Fact]
    public void ALostLifeTakesTheDiggerAwayWithABurstAndASecondContactCostsNothing()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var p = Digger(run);
        // Away from the default position, so the burst's place and the later return to the start
        // can be told apart.
        p.transform.position = new Vector3(3f, 4f, 0f);
        gc.TakeLive();
        // No time passes between the two contacts. If the second one counted, one life would be
        // left instead of two.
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
        // Holds on to the first demon, so that after the restart it can be tested apart from
        // whatever gm.demon then refers to.
        var demon = gm.demon;
        Assert.True(demon);
        gc.TakeLive();
        Assert.False(gm.isActive);
        run.Run(gc.respawnTime + GameControl.RestartSeconds + 0.1f);
        Assert.True(gm.isActive);
        // The variable still holds a reference, so a null check would not do; the object's
        // conversion to bool turns false once it has been destroyed.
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
        // Runs a second longer than the whole wait that Reload interrupted. Had that wait
        // survived, the replayed stage would have moved on to stage 1.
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
        // The camera has this digger as its target, yet after two seconds it must still stand at
        // the scene's own camera position, to four decimals.
        Digger(run).transform.position = new Vector3(9f, 4f, 0f);
        run.Run(2f);
        Assert.Equal(LevelScenes.CameraX, cam.transform.position.X, 4);
        Assert.Equal(LevelScenes.CameraY, cam.transform.position.Y, 4);
    }
}
