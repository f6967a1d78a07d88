/*
 * Checks AudioControl by what it sends to a RecordingAudioBackend, which keeps the kind, clip,
 * volume, position and frame of what is played. xUnit makes a new instance of the class for each
 * test case, so each starts with a fresh engine and recording, with scene One loaded and stepped
 * once, and Dispose ends that engine. Scenes One and Two are alike and both bring a sound object,
 * which lets the tests show that one controller survives a load. Time moves only through
 * engine.Step, so gaps between sounds can be counted in frames.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Audio;

public sealed class AudioControlTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a pickup played at a default position would not pass for one played
    /// at the camera.
    /// </summary>
    private static readonly Vector3 CameraAt = new(3f, -2f, -10f);

    private readonly Engine engine;
    private readonly RecordingAudioBackend audio = new();

    public AudioControlTests()
    {
        engine = new Engine(7, audio: audio) { RethrowExceptions = true };
        foreach (var name in new[] { "One", "Two" })
            engine.Scenes.Register(name, e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.AddComponent<Camera>();
                cam.transform.position = CameraAt;
                AudioScene.AddTo(e);
            });
        engine.Scenes.LoadSceneNow("One");
        engine.Step(1 / 60f);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Looked up afresh at each use, because destroying the controller clears the instance and a
    /// later scene may supply another.
    /// </summary>
    private static AudioControl Sound => AudioControl.instance!;

    /// <summary>
    /// The theory passes only the names and finds the calls here, so each name in OperationClips
    /// must be a key of this table. The order matters too: the steps come before the door and rock
    /// warnings, which would silence them when the whole table is played in one frame.
    /// </summary>
    private static readonly Dictionary<string, Action<AudioControl>> Operations = new()
    {
        ["PlayPickup"] = a => a.PlayPickup(),
        ["PlayPlayerCelebrate"] = a => a.PlayPlayerCelebrate(),
        ["PlayEnemyDeathExplosion"] = a => a.PlayEnemyDeathExplosion(new Vector3(5, 1, 0)),
        ["PlayEnemyDigger"] = a => a.PlayEnemyDigger(),
        ["PlayEnemyFirefly"] = a => a.PlayEnemyFirefly(),
        ["PlayEnemyFiller"] = a => a.PlayEnemyFiller(),
        ["PlayEnemyJumper"] = a => a.PlayEnemyJumper(),
        ["PlayPlayerDig"] = a => a.PlayPlayerDig(),
        ["PlayPlayerMove"] = a => a.PlayPlayerMove(),
        ["PlayPlayerDeath"] = a => a.PlayPlayerDeath(),
        ["PlayDoorMoving"] = a => a.PlayDoorMoving(),
        ["PlayStartRockDrop"] = a => a.PlayStartRockDrop(),
        ["PlayRockDropping"] = a => a.PlayRockDropping(),
        ["PlayRockLanded"] = a => a.PlayRockLanded(),
        ["PlayBank"] = a => a.PlayBank(),
    };

    public static TheoryData<string, string> OperationClips => new()
    {
        { "PlayPickup", SoundBank.Pickup },
        { "PlayPlayerCelebrate", SoundBank.PlayerCelebrate },
        { "PlayEnemyDeathExplosion", SoundBank.EnemyDeath },
        { "PlayEnemyDigger", SoundBank.EnemyDigger },
        { "PlayEnemyFirefly", SoundBank.EnemyFirefly },
        { "PlayEnemyFiller", SoundBank.EnemyFiller },
        { "PlayEnemyJumper", SoundBank.EnemyJumper },
        { "PlayPlayerDig", SoundBank.PlayerDig },
        { "PlayPlayerMove", SoundBank.PlayerMove },
        { "PlayPlayerDeath", SoundBank.PlayerDeath },
        { "PlayDoorMoving", SoundBank.DoorMoving },
        { "PlayStartRockDrop", SoundBank.RockStartDropping },
        { "PlayRockDropping", SoundBank.RockDropping },
        { "PlayRockLanded", SoundBank.RockLanded },
        { "PlayBank", SoundBank.Bank },
    };

    /// <summary>
    /// Leaves the music starts out, and returns a copy that later plays do not change.
    /// </summary>
    private List<AudioEvent> Effects() => audio.Played.Where(p => p.kind is AudioPlayKind.OneShot or AudioPlayKind.AtPoint).ToList();

    [Theory]
    [MemberData(nameof(OperationClips))]
    public void EachOperationPlaysItsClipOnce(string operation, string clip)
    {
        // The controller is fresh, so no earlier step or warning can hold this sound back.
        Operations[operation](Sound);
        var played = Assert.Single(Effects());
        Assert.Equal(clip, played.clip);
        if (clip == SoundBank.Pickup)
        {
            // the pickup alone is placed at the camera, at the controller's own volume
            Assert.Equal(AudioPlayKind.AtPoint, played.kind);
            Assert.Equal(CameraAt, played.position);
            Assert.Equal(Sound.volume, played.volume);
        }
        else
        {
            Assert.Equal(AudioPlayKind.OneShot, played.kind);
            // the steps tick under the events
            float expected = SoundBank.StepNames.Contains(clip) ? 0.25f * Sound.stepVolume : 0.25f;
            // The step volume is a product of floats, hence the tolerance; the pickup's volume is
            // compared exactly.
            Assert.Equal(expected, played.volume, 0.0001f);
        }
    }

    [Fact]
    public void NothingPlaysWhileSoundIsOffUntilItIsTurnedBackOn()
    {
        Sound.ToggleSound();
        Assert.False(Sound.soundOn);
        foreach (var op in Operations.Values) op(Sound);
        // A step is run as well, to catch sounds that were merely put off to the next frame.
        engine.Step(1 / 60f);
        Assert.Empty(Effects());

        Sound.ToggleSound();
        // Only one frame after the muted calls, less than the step gap, a step still plays: calls
        // made while sound is off start neither a gap nor a warning. The 15 operations hold 6
        // steps, so 15 - 6 + 1 = 10 different clips are expected.
        foreach (var op in Operations.Values) op(Sound);
        // every event, and the first of the steps: the others fall within its gap
        Assert.Equal(Operations.Count - SoundBank.StepNames.Length + 1, Effects().Select(p => p.clip).Distinct().Count());
    }

    [Fact]
    public void SoundsOverlapWithinAFrame()
    {
        // The engine is not stepped between the calls, so all four share a frame number, and two
        // plays of one clip must not be merged into one.
        Sound.PlayPickup();
        Sound.PlayPickup();
        Sound.PlayRockLanded();
        Sound.PlayRockLanded();
        Assert.Equal(4, Effects().Count(p => p.frame == engine.Time.frameCount));
    }

    /// <summary>
    /// Asks before each engine step and returns how many effects that added. Any effect counts, so
    /// the action passed in should ask for steps only.
    /// </summary>
    private int StepsPlayedOver(int frames, Action<AudioControl> step)
    {
        int before = Effects().Count;
        for (int i = 0; i < frames; i++)
        {
            step(Sound);
            engine.Step(1 / 60f);
        }
        return Effects().Count - before;
    }

    [Fact]
    public void StepsAskedForEveryFrameTickAtMostOnceAGapWhateverMoves()
    {
        // the digger and three enemies stepping all at once, every frame for two seconds
        int n = StepsPlayedOver(120, a => { a.PlayPlayerMove(); a.PlayEnemyDigger(); a.PlayEnemyFiller(); a.PlayPlayerDig(); });
        // The first step sounds at once and the next a gap later, so a gap of 0.11 s allows at
        // most 19 in two seconds. Steps fall on whole frames, which stretches that gap to 7 frames
        // and gives 18; the lower bound leaves room for this.
        int most = (int)MathF.Ceiling(2f / Sound.stepGap);
        Assert.InRange(n, most - 2, most);
        Assert.True(Sound.stepGap >= 3 / 60f, "a gap of a few frames at the least");
    }

    [Theory]
    [InlineData("PlayStartRockDrop", SoundBank.RockStartDropping)]
    [InlineData("PlayRockDropping", SoundBank.RockDropping)]
    [InlineData("PlayDoorMoving", SoundBank.DoorMoving)]
    public void NoStepTicksOverAWarning(string warning, string clip)
    {
        Operations[warning](Sound);
        // One frame less than the warning lasts, so each request falls while it still sounds: a
        // 0.5 s clip gives 29 frames.
        int during = (int)(SoundBank.Clip(clip).length * 60f) - 1;
        Assert.Equal(0, StepsPlayedOver(during, a => a.PlayPlayerMove()));
        // Moves past the end of the warning in one long step: in the 0.5 s example to frame 31 of
        // 30, where a step is heard again at once.
        engine.Step(2 / 60f);
        Assert.Equal(1, StepsPlayedOver(1, a => a.PlayPlayerMove()));
    }

    [Fact]
    public void OneControllerSurvivesSceneLoadsAndLaterCopiesRemoveThemselves()
    {
        var first = Sound;
        engine.Scenes.LoadSceneNow("Two");
        engine.Step(1 / 60f);
        // Scene One comes round again, so even the scene that made the controller brings a copy
        // that has to give way.
        engine.Scenes.LoadSceneNow("One");
        engine.Step(1 / 60f);

        Assert.Same(first, AudioControl.instance);
        var all = new List<AudioControl>();
        // Searches the engine itself, since a copy that failed to remove itself would not show up
        // through the instance.
        engine.FindObjectsOfType(all);
        Assert.Same(first, Assert.Single(all));
        // the copies neither restarted the music nor stopped it
        Assert.Single(audio.Played, p => p.kind == AudioPlayKind.MusicStart);
        Assert.Equal(SoundBank.Music, audio.Music);
        // switches changed in the run are kept across loads
        first.ToggleSound();
        engine.Scenes.LoadSceneNow("Two");
        engine.Step(1 / 60f);
        Assert.False(Sound.soundOn);
    }

    [Fact]
    public void MusicFollowsItsSwitch()
    {
        Assert.True(Sound.musicOn);
        Assert.Equal(SoundBank.Music, audio.Music);
        var start = Assert.Single(audio.Played, p => p.kind == AudioPlayKind.MusicStart);
        Assert.Equal(Sound.musicVolume, start.volume);

        Sound.ToggleMusic();
        Assert.Null(audio.Music);
        Sound.ToggleMusic();
        Assert.Equal(SoundBank.Music, audio.Music);
        // Turning the music back on starts it anew, which the recording shows as a second start.
        Assert.Equal(2, audio.Played.Count(p => p.kind == AudioPlayKind.MusicStart));

        // the effects switch leaves the music alone
        Sound.ToggleSound();
        Assert.Equal(SoundBank.Music, audio.Music);
    }

    [Fact]
    public void DestroyingTheControllerClearsTheInstanceAndStopsTheMusic()
    {
        engine.Destroy(Sound.gameObject);
        // The instance and the music are checked after a step, which lets the destruction take
        // effect.
        engine.Step(1 / 60f);
        Assert.Null(AudioControl.instance);
        Assert.Null(audio.Music);

        // the next scene's object takes over
        engine.Scenes.LoadSceneNow("Two");
        // This works only because the instance was cleared: with one still set, the new object
        // would take itself for a copy and go.
        engine.Step(1 / 60f);
        Assert.NotNull(AudioControl.instance);
        Assert.Equal(SoundBank.Music, audio.Music);
    }
}
