using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Audio;

/// <summary>The sound and music switches against the save file, across restarts of the game.</summary>
public sealed class SoundSwitchSaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-switches-" + Guid.NewGuid().ToString("N"));
    private Engine? engine;
    private RecordingAudioBackend audio = new();

    public SoundSwitchSaveTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        engine?.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Starts the game afresh on the same data directory, the save object first unless told otherwise.</summary>
    private AudioControl Boot(bool soundObjectFirst = false)
    {
        engine?.Dispose();
        audio = new RecordingAudioBackend();
        engine = new Engine(3, audio: audio) { RethrowExceptions = true, DataPath = dir };
        engine.Scenes.Register("Menu", e =>
        {
            if (soundObjectFirst) AudioScene.AddTo(e);
            PersistenceScene.AddTo(e);
            if (!soundObjectFirst) AudioScene.AddTo(e);
        });
        engine.Scenes.LoadSceneNow("Menu");
        engine.Step(1 / 60f);
        return AudioControl.instance!;
    }

    private GameData Stored()
    {
        Assert.True(SaveStore.TryRead(Path.Join(dir, DataCtrl.FileName), out var d, out var problem), problem);
        return d!;
    }

    private static void PlayEverything(AudioControl a)
    {
        a.PlayPickup(); a.PlayPlayerCelebrate(); a.PlayEnemyDeathExplosion(Vector3.Zero); a.PlayEnemyDigger();
        a.PlayEnemyFirefly(); a.PlayEnemyFiller(); a.PlayEnemyJumper(); a.PlayPlayerDig(); a.PlayPlayerMove();
        a.PlayPlayerDeath(); a.PlayDoorMoving(); a.PlayStartRockDrop(); a.PlayRockDropping(); a.PlayRockLanded();
    }

    private int EffectsPlayed() => audio.Played.Count(p => p.kind is AudioPlayKind.OneShot or AudioPlayKind.AtPoint);

    [Fact]
    public void SwitchesTurnedOffStayOffAfterARestart()
    {
        var a = Boot();
        Assert.True(a.soundOn && a.musicOn);
        Assert.Equal(SoundBank.Music, audio.Music);
        a.ToggleSound();
        a.ToggleMusic();

        a = Boot();
        Assert.False(a.soundOn);
        Assert.False(a.musicOn);
        // from start-up on: no music, no effect
        Assert.DoesNotContain(audio.Played, p => p.kind == AudioPlayKind.MusicStart);
        PlayEverything(a);
        Assert.Equal(0, EffectsPlayed());

        a.ToggleSound();
        PlayEverything(a);
        // the eight events and the first step: the other steps fall within its gap
        Assert.Equal(9, EffectsPlayed());

        a = Boot();
        Assert.True(a.soundOn);
        Assert.False(a.musicOn);
        Assert.Null(audio.Music);
    }

    [Fact]
    public void ATogglePutsOnlyTheSwitchesInTheFile()
    {
        Boot();
        var dc = DataCtrl.instance!;
        dc.StoreResumePoint(5, 120, 2);
        // the main menu resets the start values in memory and leaves the stored resume point alone
        dc.ResetParams();
        Assert.Equal(0, dc.StartScore);

        AudioControl.instance!.ToggleSound();
        AudioControl.instance!.ToggleMusic();

        var stored = Stored();
        Assert.False(stored.playSound);
        Assert.False(stored.playMusic);
        Assert.Equal((5, 120, 2), (stored.startLevelNumber, stored.startLevelScore, stored.startLevelLives));
        // the record in memory agrees on the switches and keeps its reset values
        Assert.False(dc.data.playSound);
        Assert.False(dc.data.playMusic);
        Assert.Equal(0, dc.StartScore);
    }

    [Fact]
    public void SwitchesAreReadEvenWhenTheSoundObjectIsMadeBeforeTheSaveObject()
    {
        var first = Boot();
        first.ToggleSound();
        first.ToggleMusic();
        var a = Boot(soundObjectFirst: true);
        Assert.False(a.soundOn);
        Assert.False(a.musicOn);
        Assert.DoesNotContain(audio.Played, p => p.kind == AudioPlayKind.MusicStart);
        PlayEverything(a);
        Assert.Equal(0, EffectsPlayed());
    }

    [Fact]
    public void ACopyInALaterSceneLeavesTheRecordInMemoryAlone()
    {
        Boot();
        var dc = DataCtrl.instance!;
        dc.data.highScore = 999;   // not saved yet
        engine!.Scenes.LoadSceneNow("Menu");
        engine.Step(1 / 60f);
        Assert.Equal(999, DataCtrl.instance!.data.highScore);
    }
}
