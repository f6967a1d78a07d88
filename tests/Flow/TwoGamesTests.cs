using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>
/// Two games in one process, as a parallel test run has them: each keeps its own save, settings, high scores, sound
/// and advertisements, and plays exactly as it plays alone.
/// </summary>
public class TwoGamesTests
{
    /// <summary>Counts the frames in which one of the run's single objects is missing or belongs to another game.</summary>
    private sealed class Probe : Behaviour
    {
        public int frames, strays;

        protected override void Update()
        {
            frames++;
            if (Stray(DataCtrl.instance) || Stray(AudioControl.instance) || Stray(AdsController.instance)
                || Stray(SettingsCtrl.instance) || Stray(ScoreBook.instance))
                strays++;
        }

        private bool Stray(Behaviour? b) => b == null || b.Engine != Engine;
    }

    /// <summary>Level 1 played by the autopilot, in a data folder of its own.</summary>
    private sealed class Game : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-two-games-" + Guid.NewGuid().ToString("N"));
        public Engine e = null!;
        private GameControl gc = null!;
        private Probe probe = null!;
        private long frames;
        private bool disposed;

        public void Start(int seed)
        {
            Directory.CreateDirectory(dir);
            e = new Engine(seed) { RethrowExceptions = true, DataPath = dir };
            GameOptions.Of(e).autoplay = true;
            e.Renderer.Atlas = Art.Atlas;
            GameSetup.RegisterScenes(e);
            e.Scenes.LoadSceneNow("Level1");
            gc = e.FindObjectOfType<GameControl>()!;
            probe = e.CreateObject("probe").AddComponent(new Probe());
        }

        public bool Over => frames >= 60 * 60 * 8 || gc.ui.levelCompletedPanel!.ActiveSelf || gc.currentLives <= 0;

        public void Step()
        {
            if (Over) return;
            e.Step(1 / 60f);
            frames++;
        }

        /// <summary>What the player saw at the end, and what the save folder kept.</summary>
        public string Outcome()
        {
            Assert.True(SaveStore.TryRead(Path.Combine(dir, DataCtrl.FileName), out var d, out var problem), problem);
            return $"{frames} frames, score {gc.DisplayedScore}, lives {gc.currentLives}, "
                + $"complete {gc.ui.levelCompletedPanel!.ActiveSelf}, level 2 unlocked on disk {d!.levelData![2]!.isUnlocked}";
        }

        public void AssertOwnObjectsEveryFrame()
        {
            Assert.True(probe.frames > 60);
            Assert.Equal(0, probe.strays);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            e?.Dispose();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Alone(int seed)
    {
        using var g = new Game();
        g.Start(seed);
        while (!g.Over) g.Step();
        return g.Outcome();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoGamesAtOnceEachPlayAsAloneAndKeepTheirOwnSave(bool onTwoThreads)
    {
        string soloA = Alone(1), soloB = Alone(2);
        using Game a = new(), b = new();
        if (onTwoThreads)
        {
            // the two frame loops take turns frame by frame, so every frame of one falls between two of the other
            using var turns = new Barrier(2);
            void Play(Game g, int seed)
            {
                try
                {
                    g.Start(seed);
                    while (true)
                    {
                        // neither steps between the two waits, so each may read the other
                        turns.SignalAndWait();
                        bool done = a.Over && b.Over;
                        turns.SignalAndWait();
                        if (done) return;
                        g.Step();
                    }
                }
                catch
                {
                    // the other one is not left waiting for a turn that never comes
                    turns.RemoveParticipant();
                    throw;
                }
            }
            Exception? failed = null;
            var other = new Thread(() =>
            {
                try { Play(b, 2); }
                catch (Exception x) { failed = x; }
            });
            other.Start();
            Play(a, 1);
            other.Join();
            if (failed is not null) throw new InvalidOperationException("the second game failed", failed);
        }
        else
        {
            a.Start(1);
            b.Start(2);
            while (!a.Over || !b.Over)
            {
                a.Step();
                b.Step();
            }
        }
        Assert.Contains("complete True, level 2 unlocked on disk True", soloA);
        Assert.Equal(soloA, a.Outcome());
        Assert.Equal(soloB, b.Outcome());
        a.AssertOwnObjectsEveryFrame();
        b.AssertOwnObjectsEveryFrame();
    }

    [Fact]
    public void EachGameShowsTheHouseAdvertisementsInItsOwnTurnFromTheFirst()
    {
        using Game a = new(), b = new();
        a.Start(1);
        a.Step();
        b.Start(2);
        b.Step();
        string? Banner(Game g) => g.e.FindObjectOfType<AdsController>()!.bannerView!.content!.title;
        Assert.Equal("DELVE: BANK YOUR JEWELS", Banner(a));
        Assert.Equal(Banner(a), Banner(b));
    }

    [Fact]
    public void AGameClosedBesideAnotherLeavesTheOthersObjectsInPlace()
    {
        using Game a = new(), b = new();
        a.Start(1);
        b.Start(2);
        a.Dispose();
        for (int i = 0; i < 120; i++) b.Step();
        b.AssertOwnObjectsEveryFrame();
        Assert.Same(b.e, DataCtrl.instance!.Engine);
        Assert.Same(b.e, AudioControl.instance!.Engine);
    }
}
