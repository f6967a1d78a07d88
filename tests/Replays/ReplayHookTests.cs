/*
 * Runs the game in-process and follows what its buttons, dropped files and keys lead to. The
 * constructor sets up one engine on the rig's folder, Frame advances it, and Click calls a
 * button's handlers directly. The outcome is then read from the replay request, the active scene,
 * the viewer file or the replay last kept. The advertisement test also plays its kept replay
 * through the rig, and the allocation test builds engines of its own.
 */
using Delve.Host;

namespace Delve.Tests.Replays;

/// <summary>The ways into the viewer and the daily dig from the game's screens, in a game run as the runner runs it.</summary>
[Collection("Alone")]
public sealed class ReplayHookTests : IDisposable
{
    private readonly ReplayRig rig = new();
    /// <summary>
    /// The bot plays by default, so an attempt reaches its end without input.
    /// </summary>
    private readonly GameSetup setup = new() { autoplay = true };
    private readonly Engine e;

    public ReplayHookTests()
    {
        // The game's replays folder thus lies where rig.P("replays/...") points.
        e = new Engine(5) { DataPath = rig.dir };
        setup.Setup(e);
    }

    public void Dispose()
    {
        e.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// AfterFrame has to follow each step, since the keeping of the attempt's input hangs on it.
    /// </summary>
    private void Frame()
    {
        e.Step(1 / 60f);
        setup.AfterFrame(e);
    }

    private void Click(string name)
    {
        // First throws when no active object has the name, so a button on a hidden panel fails the
        // test here.
        var go = e.Objects.First(o => o.name == name && o.ActiveInHierarchy);
        foreach (var a in go.GetComponent<UIButton>()!.onClick) a();
    }

    [Fact]
    public void WatchOnTheEndPanelAsksForTheAttemptJustKept()
    {
        e.Scenes.LoadSceneNow("Level1");
        var gc = e.FindObjectOfType<GameControl>()!;
        // The limit is 100 seconds of play at 60 frames a second; the loop stops as soon as the
        // panel shows.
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
        // Nothing has been kept yet, so the click leaves no request.
        Assert.Null(ReplayHooks.TakeRequest(e));
        Directory.CreateDirectory(rig.P("replays"));
        // The first line alone will do as content, because the request is only for the file's
        // path.
        File.WriteAllText(rig.P("replays/20270101-100000-000-level01-cleared-5.replay"), "delve-replay 1\n");
        Click("LastGameButton");
        Assert.Equal(rig.P("replays/20270101-100000-000-level01-cleared-5.replay"), ReplayHooks.TakeRequest(e));

        Click("DailyButton");
        // A click only asks for the scene; a frame must pass before ActiveScene shows it.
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
        // A replay's path is only noted for the viewer, so the file need not exist; the level
        // dropped next is really loaded and takes a frame to start.
        Assert.Equal("/somewhere/a.replay", setup.viewerFile);
        ReplayHooks.Dropped(e, setup, Path.Combine(ReplayRig.Root, "game", "levels", "gatehouse.level"));
        Frame();
        Assert.Equal(CustomLevels.PlayScene, e.Scenes.ActiveScene);
        Assert.Equal("Gatehouse", CustomLevels.Of(e).play!.name);
    }

    /// <summary>
    /// A player who pauses in the window gets an advertisement and closes it with a key that is still held after:
    /// the game did not take that key as a new press, and neither may the replay, which shows no advertisement.
    /// </summary>
    [Fact]
    public void AKeyThatClosedAnAdvertisementIsNoNewPressInTheReplay()
    {
        e.Ads.AutoCloseSeconds = null;
        e.Ads.FirstInterstitialAfter = 0;
        e.Ads.InterstitialGap = 0;
        setup.autoplay = false;
        // Setup already ran with autoplay on, so the running engine's options must change as well
        // as the setup's flag.
        GameOptions.Of(e).autoplay = false;
        e.Scenes.LoadSceneNow("Level1");
        // Each key is down from its first frame up to but not including its last: (240, 242) holds
        // Escape in frames 240 and 241.
        var presses = new (int from, int to, Key key)[]
        {
            (150, 200, Key.Down), (240, 242, Key.Escape), (300, 340, Key.Escape), (400, 402, Key.P),
            (420, 480, Key.Right), (520, 522, Key.Escape), (560, 600, Key.Enter), (640, 642, Key.Down), (660, 662, Key.Down), (680, 682, Key.Enter),
        };
        bool anyAd = false;
        for (int f = 1; f <= 700 && e.Scenes.ActiveScene == "Level1"; f++)
        {
            var s = new InputState();
            foreach (var (from, to, key) in presses) if (f >= from && f < to) s.Set(key, true);
            e.Input.SetState(s);
            // Read before the step, so an advertisement that this very frame's key closes is still
            // seen.
            anyAd |= e.Ads.Showing is not null;
            Frame();
        }
        Assert.True(anyAd);
        Assert.Equal("MainMenu", e.Scenes.ActiveScene);
        var kept = ReplayKeeper.Find(e)!.LastPath!;
        Assert.Contains("left", kept);
        var (status, err) = rig.Run("--headless", "--replay", kept, "--data-dir", rig.P("other"));
        Assert.True(status == 0, err);
    }

    /// <summary>Keeping the attempt's input makes no garbage in steady play: the same game with and without it allocates the same.</summary>
    [Fact]
    public void KeepingAnAttemptMakesNoGarbagePerFrame()
    {
        // Both runs share seed and level and differ only in the AfterFrame calls, so the
        // difference in bytes is what those calls allocate.
        static long Bytes(bool keep)
        {
            using var engine = new Engine(18);
            var s = new GameSetup { autoplay = true };
            s.Setup(engine);
            engine.Scenes.LoadSceneNow("Level18");
            // the attempt must not end (and be written) inside the measure
            engine.FindObjectOfType<GameControl>()!.isPlayerImmune = true;
            // These 600 frames let one-time allocations happen before the count begins.
            for (int i = 0; i < 600; i++) { engine.Step(1 / 60f); if (keep) s.AfterFrame(engine); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) { engine.Step(1 / 60f); if (keep) s.AfterFrame(engine); }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long without = Bytes(false), with = Bytes(true);
        // Even one 24-byte object a frame would come to 28800 bytes over 1200 frames, far beyond
        // this limit.
        Assert.True(with - without < 1024, $"{with - without} bytes more over 1200 frames");
    }
}
