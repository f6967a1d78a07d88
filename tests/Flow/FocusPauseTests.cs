using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>The window losing the focus, told by the platform as a real window tells it, through the game's own runner.</summary>
public sealed class FocusPauseTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-focus-" + Guid.NewGuid().ToString("N"));

    /// <summary>A window that draws nothing and loses the focus for a span of frames.</summary>
    private sealed class FakeWindow(long awayFrom, long awayUntil) : IPlatform, IRenderBackend
    {
        private long polls;
        public IRenderBackend Render => this;
        public bool CloseRequested => false;
        public float FrameSeconds() => 1 / 60f;
        public InputState PollInput()
        {
            polls++;
            return new InputState { unfocused = polls >= awayFrom && polls < awayUntil };
        }
        public bool SaveScreenshot(string path) => false;
        public IAudioBackend? OpenAudio(Log log) => null;
        public void BeginFrame(Atlas atlas, Color clear) { }
        public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, bool flipX, bool flipY, Color tint) { }
        public void DrawRect(float x, float y, float w, float h, Color color) { }
        public void EndFrame() { }
        public void Dispose() { }
    }

    /// <summary>The game, with what the test wants to know taken down after every frame.</summary>
    private sealed class Watch : IGameSetup
    {
        private readonly GameSetup game = new();
        public readonly List<(bool paused, bool musicHeld, string scene, bool ad)> frames = new();
        public void Setup(Engine engine)
        {
            game.Setup(engine);
            // the advertisement's own pacing would hide one here
            engine.Ads.FirstInterstitialAfter = 0f;
        }
        public void Dump(Engine engine, IDictionary<string, object?> dump) => game.Dump(engine, dump);
        public int? AfterFrame(Engine engine)
        {
            var gc = engine.FindObjectOfType<GameControl>();
            frames.Add((gc != null && gc!.IsPaused, engine.Audio.MusicPaused, engine.Scenes.ActiveScene, engine.Ads.Showing != null));
            return null;
        }
    }

    private Watch Run(string scene, long awayFrom, long awayUntil, int frames, string? settings = null)
    {
        Directory.CreateDirectory(dir);
        if (settings is not null) File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), settings);
        var watch = new Watch();
        var o = new HostOptions { Scene = scene, Seed = 3, Frames = frames, DataDir = dir, Mute = true };
        int status = HostRunner.Run(o, watch, _ => new FakeWindow(awayFrom, awayUntil), TextWriter.Null);
        Assert.Equal(0, status);
        return watch;
    }

    [Fact]
    public void LosingTheFocusPausesAStageAndItStaysPausedWhenTheFocusComesBack()
    {
        // the stage is in play after the two-second intro
        var w = Run("Level1", 200, 260, 300);
        Assert.All(w.frames.Take(199), f => Assert.False(f.paused));
        Assert.All(w.frames.Skip(199), f => Assert.True(f.paused));
        // the player who comes back finds the pause panel, not a full-screen advertisement
        Assert.All(w.frames, f => Assert.False(f.ad));
        // the music holds only while the window is away
        Assert.All(w.frames.Skip(199).Take(60), f => Assert.True(f.musicHeld));
        Assert.All(w.frames.Skip(259), f => Assert.False(f.musicHeld));
        Assert.Equal("Level1", w.frames[^1].scene);
    }

    [Fact]
    public void LosingTheFocusInAMenuPausesOnlyTheMusic()
    {
        var w = Run("MainMenu", 100, 160, 200);
        Assert.All(w.frames, f => Assert.Equal("MainMenu", f.scene));
        Assert.All(w.frames.Skip(99).Take(60), f => Assert.True(f.musicHeld));
        Assert.All(w.frames.Skip(159), f => Assert.False(f.musicHeld));
    }

    [Fact]
    public void WithTheOptionOffTheGameRunsOnWithoutTheFocus()
    {
        var w = Run("Level1", 200, 300, 300, "{\"pauseOnFocusLoss\": false}");
        Assert.All(w.frames, f => Assert.False(f.paused || f.musicHeld));
    }

    /// <summary>Over the panels that end a level there is nothing to pause; a paused game stays paused as it was.</summary>
    [Theory]
    [InlineData("level end")]
    [InlineData("game over")]
    [InlineData("paused")]
    public void LosingTheFocusLeavesAPanelAlone(string phase)
    {
        using var run = new LevelRun().Playing();
        var gc = run.gc;
        switch (phase)
        {
            case "level end": gc.stageCount = 2; gc.CheckLevelStage(); run.Run(2.2f); break;
            case "game over": gc.currentLives = 1; gc.TakeLive(); run.Run(gc.respawnTime + 1.2f); break;
            case "paused": gc.PauseGame(); run.Run(0.1f); break;
        }
        long pausedAt = gc.PausedAtFrame;
        bool wasPaused = gc.IsPaused;
        run.e.Input.SetState(new InputState { unfocused = true });
        run.Run(0.2f);
        Assert.Equal(wasPaused, gc.IsPaused);
        Assert.Equal(pausedAt, gc.PausedAtFrame);
        Assert.DoesNotContain(run.log, l => l.Contains("lost the focus"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
