/*
 * Checks what surrounds the level controller: panel buttons and keys, the final score, the camera,
 * the sound effects and the state dump. Panel tests bring a panel up with Open, find a button by
 * its label and click it, then read the outcome from the controller, the log or the active scene.
 * Keys go through Press and Release, which step one frame each. Most camera tests use the small
 * engine that Rig builds in place of a level, and the sound tests listen to what the recording
 * backend has played.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>
/// A click does its work within the call, but a scene change takes one more step, so tests that
/// leave the level step a frame before they read ActiveScene.
/// </summary>
public class PanelButtonTests
{
    [Fact]
    public void ThePauseButtonPausesAndThePanelsPlayResumes()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Goes through the button and not through PauseGame, so that its wiring is checked as
        // well.
        run.ui.pauseButton!.GetComponent<UIButton>()!.Click();
        Assert.Equal(0f, run.e.Time.timeScale);
        Assert.True(run.ui.pausePanel!.ActiveSelf);
        LevelRun.Button(run.ui.pausePanel!, "PLAY").Click();
        Assert.Equal(1f, run.e.Time.timeScale);
        Assert.False(run.ui.pausePanel!.ActiveSelf);
        Assert.Contains("Play", run.log);
        Assert.True(gc.IsActive());
    }

    [Fact]
    public void ThePausePanelsReplayReplaysTheLevel()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // Gives the score and the count something to lose, so the zeros below are the work of the
        // replay.
        gc.AddCollectables(6, Vector3.Zero);
        gc.PauseGame();
        LevelRun.Button(run.ui.pausePanel!, "REPLAY").Click();
        Assert.Contains("Reload", run.log);
        Assert.Equal(0, gc.DisplayedScore);
        Assert.Equal(0, gc.collectables);
        Assert.Equal(1f, run.e.Time.timeScale);
    }

    [Theory]
    [InlineData("pause", "MAIN MENU")]
    [InlineData("level complete", "MAIN MENU")]
    [InlineData("game over", "MAIN MENU")]
    public void EveryPanelLeadsToTheMainMenu(string panel, string label)
    {
        using var run = new LevelRun().Playing();
        var p = Open(run, panel);
        LevelRun.Button(p, label).Click();
        run.e.Step(LevelRun.Frame);
        Assert.Equal("MainMenu", run.e.Scenes.ActiveScene);
        // Matters most for the pause panel, which is left while time stands still.
        Assert.Equal(1f, run.e.Time.timeScale);
    }

    [Theory]
    [InlineData("level complete", "REPLAY")]
    [InlineData("game over", "REPLAY")]
    public void AnEndPanelsReplayHidesItAndReplaysTheStage(string panel, string label)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        var p = Open(run, panel);
        // The level-complete panel opens on the last stage and the game-over panel here on stage
        // 0; the replay must stay on whichever it was.
        int stage = gc.GetStage();
        LevelRun.Button(p, label).Click();
        Assert.False(p.ActiveSelf);
        Assert.True(gc.IsActive());
        // The game-over panel opens with no lives left, so there the replay has to fill them up
        // again.
        Assert.Equal(3, gc.currentLives);
        Assert.Equal(stage, gc.GetStage());
    }

    [Fact]
    public void PlayingTheLevelAgainHasOneNameOnEveryPanel()
    {
        using var run = new LevelRun().Playing();
        var words = new List<string>();
        foreach (var panel in new[] { run.ui.pausePanel!, run.ui.levelCompletedPanel!, run.ui.gameOverPanel! })
        {
            // Button throws when no label matches, so the call is a check in itself.
            Assert.NotNull(LevelRun.Button(panel, "REPLAY"));
            Texts(panel, words);
        }
        Assert.DoesNotContain("RETRY", words);
        Assert.DoesNotContain("RESTART", words);

        // Walks the whole tree without regard to ActiveSelf, so the panels can be read without
        // being opened.
        static void Texts(GameObject go, List<string> into)
        {
            if (go.GetComponent<UIText>() is { } t) into.Add(t.text);
            foreach (var c in go.Children) Texts(c, into);
        }
    }

    [Fact]
    public void TheLevelCompletePanelsNextLevelLoadsIt()
    {
        using var run = new LevelRun().Playing();
        var p = Open(run, "level complete");
        LevelRun.Button(p, "NEXT LEVEL").Click();
        run.e.Step(LevelRun.Frame);
        Assert.Equal("Level8", run.e.Scenes.ActiveScene);
    }

    [Fact]
    public void TheLevelCompletePanelsSaveStoresTheResumePointAndSaysSo()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.levelCurrentScore = 120;
        var p = Open(run, "level complete");
        var save = LevelRun.Button(p, "SAVE");
        save.Click();
        // The resume point is the level after the one cleared, 7 + 1 = 8, with the 0 points
        // carried in plus the 120 earned and the lives left.
        Assert.Contains("Storing Level : 8 Score : 120 Lives : 3", run.log);
        Assert.NotNull(FindLabel(p, "SAVED"));
        // the caption no longer asks for the save just made
        Assert.Null(FindLabel(p, LevelComplete.SaveHint));
        Assert.NotNull(FindLabel(p, LevelComplete.SavedHint));
        // shown again later, the panel offers the save afresh
        p.SetActive(false);
        // Showing the panel is what resets the label and the hint; no frame is stepped before they
        // are read.
        p.SetActive(true);
        Assert.NotNull(FindLabel(p, "SAVE"));
        Assert.NotNull(FindLabel(p, LevelComplete.SaveHint));
        Assert.Null(FindLabel(p, LevelComplete.SavedHint));
    }

    // The mended fault: a save that never reached the disk said to resume it from the main menu, as if it had.
    [Fact]
    public void ASaveTheFolderCannotKeepSaysItLastsOnlyUntilTheGameCloses()
    {
        // The folder is made read-only in the hook that runs before the level loads, so nothing in
        // the level has been saved by then.
        using var run = new LevelRun(before: e => e.DataReadOnly = true).Playing();
        var p = Open(run, "level complete");
        LevelRun.Button(p, "SAVE").Click();
        // The button reads the same as after a lasting save; only the hint tells the player the
        // difference.
        Assert.NotNull(FindLabel(p, "SAVED"));
        Assert.NotNull(FindLabel(p, LevelComplete.SavedForThisRunHint));
        Assert.Null(FindLabel(p, LevelComplete.SavedHint));
    }

    [Fact]
    public void AnOpenedPanelSelectsItsFirstButtonForTheKeyboard()
    {
        using var run = new LevelRun().Playing();
        run.gc.PauseGame();
        // The selection is made as the panel opens, with no frame between, and must be the very
        // PLAY button, not one like it.
        Assert.Same(LevelRun.Button(run.ui.pausePanel!, "PLAY"), run.e.UI.Selected);
    }

    [Fact]
    public void EscapePausesAndEscapeAgainResumesButNotInTheSameFrame()
    {
        using var run = new LevelRun().Playing();
        for (int round = 0; round < 2; round++) // the second time the panel already takes part in every frame
        {
            Press(run, Key.Escape);
            // If the panel took the same press that opened it, the game would have resumed within
            // this frame and the scale would be 1 again.
            Assert.Equal(0f, run.e.Time.timeScale);
            Assert.True(run.ui.pausePanel!.ActiveSelf);
            // A frame with the key up makes the next Press a new one and not a key still held.
            Release(run);
            Press(run, Key.Escape);
            Assert.Equal(1f, run.e.Time.timeScale);
            Assert.False(run.ui.pausePanel!.ActiveSelf);
            Release(run);
        }
    }

    [Fact]
    public void PausingTwiceWithinSecondsShowsOneCardAndEachResumeIsOnePress()
    {
        using var run = new LevelRun().Playing();
        // Without the automatic closing a card stays until a key closes it, so the presses can be
        // counted.
        run.e.Ads.AutoCloseSeconds = null;
        // Plays on until the first interstitial is allowed; a pause before that would show no
        // card.
        run.Run(run.e.Ads.FirstInterstitialAfter);
        int cards = 0, presses = 0;
        for (int round = 0; round < 2; round++)
        {
            Press(run, Key.Escape);
            Release(run);
            Assert.True(run.ui.pausePanel!.ActiveSelf);
            // Presses are counted over both rounds, and the bound of 10 ends the loop if the game
            // never resumes.
            while (run.e.Time.timeScale == 0f && presses < 10)
            {
                // Looked at before each press, so a card that took two presses to close would
                // count twice and fail the test.
                if (run.e.Ads.Showing is not null) cards++;
                Press(run, Key.Escape);
                Release(run);
                presses++;
            }
            run.Run(3f);
        }
        // the card of the first pause is closed with a press; every pause is resumed with one
        Assert.Equal(1, cards);
        // The first pause takes two presses, one for the card and one to resume, and the second
        // takes one: 2 + 1 = 3.
        Assert.Equal(3, presses);
    }

    [Fact]
    public void EscapeDoesNotPauseOverTheGameOverPanel()
    {
        using var run = new LevelRun().Playing();
        Open(run, "game over");
        Press(run, Key.Escape);
        Assert.Equal(1f, run.e.Time.timeScale);
        Assert.False(run.ui.pausePanel!.ActiveSelf);
    }

    /// <summary>
    /// Makes this the only key down and steps one frame so that the game sees it. The state stays
    /// set, so the key counts as held until Release replaces it.
    /// </summary>
    private static void Press(LevelRun run, Key k)
    {
        var s = new InputState();
        s.Set(k, true);
        run.e.Input.SetState(s);
        run.e.Step(LevelRun.Frame);
    }

    private static void Release(LevelRun run)
    {
        run.e.Input.SetState(new InputState());
        run.e.Step(LevelRun.Frame);
    }

    /// <summary>
    /// Brings a panel up by the game's own route and returns it. Names other than the first two
    /// lead to the game-over panel, which costs the last life and leaves the controller with none.
    /// </summary>
    private static GameObject Open(LevelRun run, string panel)
    {
        var gc = run.gc;
        switch (panel)
        {
            case "pause":
                gc.PauseGame();
                return run.ui.pausePanel!;
            case "level complete":
                // The last stage is one below the stage count; clearing any earlier one would
                // restart play and show no panel.
                gc.stageCount = gc.maxStageCount - 1;
                gc.CheckLevelStage();
                run.Run(GameControl.LevelEndSeconds + 0.1f);
                Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
                return run.ui.levelCompletedPanel!;
            default:
                return run.LoseTheLastLife();
        }
    }

    /// <summary>
    /// Searches depth first, the object before its children, and gives null when nothing matches.
    /// Texts are compared whole, so a search for SAVE does not stop at SAVED.
    /// </summary>
    private static UIText? FindLabel(GameObject go, string text)
    {
        var t = go.GetComponent<UIText>();
        if (t is not null && t.text == text) return t;
        foreach (var c in go.Children)
            if (FindLabel(c, text) is { } r) return r;
        return null;
    }
}

public class GameOverPanelTests
{
    [Fact]
    public void ThePanelShowsTheFinalScoreInDigits()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        // 1200 carried and 34 earned make 1234, which the five digits show with a leading zero.
        gc.currentScore = 1200;
        gc.levelCurrentScore = 34;
        var panel = run.LoseTheLastLife().GetComponent<GameOverPanel>()!;
        Assert.Equal(1234, gc.finalScore);
        Assert.Equal("01234", LevelRun.Digits(panel.scoreDigits));
    }
}

public class CameraTests
{
    /// <summary>
    /// Builds a camera at x = 0 that follows a target at targetX, without a level around it. The
    /// caller owns the engine and has to dispose of it.
    /// </summary>
    private static (Engine e, CameraControl cam, GameObject target) Rig(float xLimit, float smoothing, float targetX)
    {
        var e = new Engine(1) { RethrowExceptions = true };
        CameraControl? cam = null;
        GameObject? target = null;
        // The fields are set in the same callback that makes the objects, so the first step
        // already uses them. Build has to run it before returning, as the objects are handed out
        // below.
        e.Build(() =>
        {
            target = e.CreateObject("Target");
            target.transform.position = new Vector3(targetX, 2f, 0f);
            var go = e.CreateObject("Main Camera");
            go.transform.position = new Vector3(0f, -1f, -10f);
            go.AddComponent<Camera>();
            cam = go.AddComponent<CameraControl>();
            cam.playerTarget = target;
            cam.xLimit = xLimit;
            cam.smoothingTime = smoothing;
        });
        return (e, cam!, target!);
    }

    /// <summary>
    /// The camera ends at the target's x, held between minus and plus the size of the limit: 8 with
    /// a limit of 3 gives 3, 1.5 lies inside and stays, and a limit of 0 keeps the camera at 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 8f, 3f)]
    [InlineData(3f, -8f, -3f)]
    [InlineData(3f, 1.5f, 1.5f)]
    [InlineData(0f, 6f, 0f)]
    [InlineData(-3f, 8f, 3f)] // a limit given the wrong way round still bounds both sides
    public void TheCameraSettlesAtTheTargetWithinItsLimit(float xLimit, float targetX, float settled)
    {
        var (e, cam, _) = Rig(xLimit, 5f, targetX);
        using (e)
        {
            // Each frame closes 5/60 of the gap, so after 600 frames nothing measurable is left.
            for (int i = 0; i < 600; i++) e.Step(1 / 60f);
            var p = cam.transform.position;
            Assert.Equal(settled, p.X, 3);
            // The target stands at y = 2 and z = 0, but following moves the camera in x only.
            Assert.Equal(-1f, p.Y);
            Assert.Equal(-10f, p.Z);
        }
    }

    [Fact]
    public void ACatchUpOfAFrameOrMoreGetsThereInOneFrame()
    {
        // A smoothing of 60 times a frame of 1/60 s is a share of 1, the whole gap. That gap runs
        // to the limit at 3, not to the target at 8.
        var (e, cam, _) = Rig(3f, 60f, 8f);
        using (e)
        {
            e.Step(1 / 60f);
            Assert.Equal(3f, cam.transform.position.X, 5);
        }
    }

    [Fact]
    public void ASlowCatchUpClosesItsShareOfTheGapEachFrame()
    {
        // The share is 6 * 1/60 = 0.1 of the gap: 0.8 of the first 8, then 0.72 of the remaining
        // 7.2, which makes 1.52. The limit of 10 lies beyond the target and plays no part.
        var (e, cam, _) = Rig(10f, 6f, 8f);
        using (e)
        {
            e.Step(1 / 60f);
            Assert.Equal(8f * 0.1f, cam.transform.position.X, 4);
            e.Step(1 / 60f);
            Assert.Equal(0.8f + 7.2f * 0.1f, cam.transform.position.X, 4);
        }
    }

    [Fact]
    public void InitalPositionJumpsToTheNewTargetAndFollowsIt()
    {
        var (e, cam, _) = Rig(3f, 5f, 0f);
        using (e)
        {
            var other = e.CreateObject("Other");
            other.transform.position = new Vector3(2f, 5f, 1f);
            cam.InitalPosition(other.transform);
            // The jump takes over all three coordinates at once, without a frame, unlike
            // following.
            Assert.Equal(new Vector3(2f, 5f, 1f), cam.transform.position);
            // The new target goes beyond the limit, so settling at -3 shows both that it is
            // followed and that the limit still holds.
            other.transform.position = new Vector3(-9f, 5f, 1f);
            for (int i = 0; i < 600; i++) e.Step(1 / 60f);
            Assert.Equal(-3f, cam.transform.position.X, 3);
        }
    }

    [Fact]
    public void TheLevelCameraHoldsTheWholeGridAndTheDisplayInView()
    {
        using var run = new LevelRun().Playing();
        var cam = run.e.Renderer.MainCamera!;
        var r = run.e.Renderer;
        var pos = cam.transform.position;
        // the outer edges of the corner cells, (-10.5, 4.5) and (10.5, -9.5), are on screen
        var topLeft = r.WorldToScreen(new Vector3(-10.5f, 4.5f, 0), pos);
        var bottomRight = r.WorldToScreen(new Vector3(10.5f, -9.5f, 0), pos);
        // The match is exact, which ties the camera to the screen edges in LevelScenes; a change
        // to either has to be made in both.
        Assert.Equal(new Vector2(LevelScenes.GridLeft, LevelScenes.GridTop), topLeft);
        Assert.Equal(new Vector2(LevelScenes.GridRight, LevelScenes.GridBottom), bottomRight);
        Assert.InRange(bottomRight.Y, 0, r.VirtualHeight);
        // no box of the display reaches into the grid
        foreach (var go in run.e.Objects)
        {
            // Only direct children of the HUD object with a name ending in "Box" are measured, so
            // a box named otherwise goes unchecked.
            if (!go.name.EndsWith("Box", StringComparison.Ordinal) || go.Parent?.name != "HUD") continue;
            var rect = go.GetComponent<UIRect>()!.ScreenRect;
            // A box has to lie wholly to the left or to the right of the grid. Touching its edge
            // is allowed, and the box's height is not considered.
            Assert.True(rect.x + rect.w <= LevelScenes.GridLeft || rect.x >= LevelScenes.GridRight, go.name);
        }
    }
}

public class SoundForwardingTests
{
    /// <summary>
    /// Pairs each forwarding method with the AudioControl field that holds its clip. Both are
    /// looked up by reflection, and nameof makes a rename that misses this list fail to compile. A
    /// new forwarder needs a row here to be tested.
    /// </summary>
    public static TheoryData<string, string> Forwarders => new()
    {
        { nameof(GameControl.PlayDoorMoving), nameof(AudioControl.doorMoving) },
        { nameof(GameControl.PlayPlayerCelebrateAudio), nameof(AudioControl.playerCelebrate) },
        { nameof(GameControl.PlayEnemyDiggerAudio), nameof(AudioControl.enemyDigger) },
        { nameof(GameControl.PlayEnemyFireflyAudio), nameof(AudioControl.enemyFirefly) },
        { nameof(GameControl.PlayEnemyFillerAudio), nameof(AudioControl.enemyFiller) },
        { nameof(GameControl.PlayEnemyJumperAudio), nameof(AudioControl.enemyJumper) },
        { nameof(GameControl.PlayPlayerDigAudio), nameof(AudioControl.playerDig) },
        { nameof(GameControl.PlayPlayerMoveAudio), nameof(AudioControl.playerMove) },
        { nameof(GameControl.PlayAudioPickup), nameof(AudioControl.pickup) },
        { nameof(GameControl.PlayAudioPlayerDeath), nameof(AudioControl.playerDeath) },
        { nameof(GameControl.PlayStartRockDrop), nameof(AudioControl.rockStartDropping) },
        { nameof(GameControl.PlayRockDropping), nameof(AudioControl.rockDropping) },
        { nameof(GameControl.PlayRockLanded), nameof(AudioControl.rockLanded) },
    };

    [Theory]
    [MemberData(nameof(Forwarders))]
    public void EachForwarderPlaysItsEffect(string forwarder, string slot)
    {
        using var run = new LevelRun().Playing();
        var played = ((RecordingAudioBackend)run.e.Audio.Backend).Played;
        var clip = (AudioClip)typeof(AudioControl).GetField(slot)!.GetValue(AudioControl.instance)!;
        // past the gap after the digger's last step tick
        run.Run(AudioControl.instance!.stepGap + 0.05f);
        // Drops what the level has played so far, so that Single sees nothing but the forwarder's
        // own clip.
        played.Clear();
        // Type.EmptyTypes picks the overload without parameters, which suits the null argument
        // list.
        typeof(GameControl).GetMethod(forwarder, Type.EmptyTypes)!.Invoke(run.gc, null);
        Assert.Equal(clip.name, Assert.Single(played).clip);
    }

    [Fact]
    public void WithoutTheSoundSingletonTheForwardersDoNothing()
    {
        using var run = new LevelRun().Playing();
        run.e.Destroy(AudioControl.instance!.gameObject);
        // The frame lets the destruction take effect before the forwarders look for the singleton.
        run.e.Step(LevelRun.Frame);
        var played = ((RecordingAudioBackend)run.e.Audio.Backend).Played;
        played.Clear();
        foreach (var row in Forwarders)
            typeof(GameControl).GetMethod((string)row[0], Type.EmptyTypes)!.Invoke(run.gc, null);
        // These two do more than play a sound, and they too must get through without one; an
        // exception from any call here fails the test.
        run.gc.PlayEnemyDeathExplosion(Vector3.Zero);
        run.gc.AddCollectables(3, Vector3.Zero);
        Assert.Empty(played);
    }

    [Fact]
    public void AnEnemyDeathPlaysItsSound()
    {
        using var run = new LevelRun().Playing();
        var played = ((RecordingAudioBackend)run.e.Audio.Backend).Played;
        played.Clear();
        run.gc.PlayEnemyDeathExplosion(new Vector3(1, 2, 0));
        Assert.Equal(AudioControl.instance!.enemyDeath!.name, Assert.Single(played).clip);
    }
}

public class LevelDumpTests
{
    [Fact]
    public void TheDumpCarriesTheControllersNumbers()
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        gc.stageCount = 1;
        gc.currentScore = 100;
        // One jewel worth 7 on top of the 100 carried separates the entries: score 107, holding 7
        // by value, collectables 1 by count.
        gc.AddCollectables(7, Vector3.Zero);
        var dump = new Dictionary<string, object?>();
        LevelDump.DumpLevel(run.e, dump);
        Assert.Equal(7, dump["level"]);
        Assert.Equal(1, dump["stage"]);
        Assert.Equal(107, dump["score"]);
        Assert.Equal(3, dump["lives"]);
        Assert.Equal(7, dump["holding"]);
        Assert.Equal(1, dump["collectables"]);
        Assert.Equal(true, dump["isActive"]);
    }

    [Fact]
    public void OutsideALevelTheDumpAddsNothing()
    {
        // An engine with no scene loaded has no controller, so the dump must neither throw nor
        // write an entry.
        using var e = new Engine(1);
        var dump = new Dictionary<string, object?>();
        LevelDump.DumpLevel(e, dump);
        Assert.Empty(dump);
    }
}
