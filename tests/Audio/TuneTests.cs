using Delve.Host;

namespace Delve.Tests.Audio;

/// <summary>Every tune loops without a seam and stays under the effects; each part of the game plays its own.</summary>
public sealed class TuneTests : IDisposable
{
    private readonly RecordingAudioBackend audio = new();
    private readonly Engine engine;

    public TuneTests()
    {
        engine = new Engine(7, audio: audio) { RethrowExceptions = true };
        foreach (var name in new[] { "MainMenu", "LevelSelect", "HighScores", LevelTable.FinaleScene, LevelTable.OldFinaleScene, "DoorTest", "CustomLevels", "CustomLevel" }
            .Union(LevelTable.Rows.Select(r => LevelScenes.SceneName(r.level))))
            engine.Scenes.Register(name, AudioScene.AddTo);
    }

    public void Dispose() => engine.Dispose();

    public static TheoryData<string> Names => new(Tunes.Names);

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachTuneIsASeamlessLoopOfWholeBars(string name)
    {
        var clip = Tunes.Clip(name);
        Assert.Equal(name, clip.name);
        var s = clip.samples;
        Assert.InRange(clip.length, 8f, 30f);
        // the last sample runs into the first as smoothly as any two neighbours inside the tune
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name}: {s[0]} ... {s[^1]}");
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steepest);
        // nothing rings on past the end to be cut off: the last tenth of a second fades to the wrap
        Assert.True(Rms(s.AsSpan(s.Length - 441)) < 0.05f, name);
        int quarter = Synth.SampleRate / 4;
        for (int at = 0; at + quarter <= s.Length; at += quarter)
            Assert.True(Rms(s.AsSpan(at, quarter)) > 0.02f, $"{name}: silent quarter second at {at / (float)Synth.SampleRate:0.00}s");
    }

    [Fact]
    public void TheTunesDifferFromEachOther()
    {
        var clips = Tunes.Names.Select(Tunes.Clip).ToArray();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].samples.Length == clips[j].samples.Length && clips[i].samples.AsSpan(0, 4410).SequenceEqual(clips[j].samples.AsSpan(0, 4410)),
                    $"{clips[i].name} and {clips[j].name} are the same");
    }

    [Fact]
    public void EveryTuneAtItsVolumeSitsUnderTheEffects()
    {
        engine.Scenes.LoadSceneNow("DoorTest");
        engine.Step(1 / 60f);
        var ac = AudioControl.instance!;
        // loudness as heard: the clip's level times the volume it is played at
        float effects = SoundBank.EffectNames.Average(n => Rms(SoundBank.Clip(n).samples)) * AudioControl.SourceVolume;
        float firstLoop = Rms(SoundBank.MusicClip.samples);
        foreach (var name in Tunes.Names)
        {
            float rms = Rms(Tunes.Clip(name).samples);
            Assert.True(rms * ac.musicVolume < effects * 0.67f, $"{name}: {rms * ac.musicVolume:0.000} against the effects' {effects:0.000}");
            // no tune of a later part comes in louder than the one before it
            Assert.InRange(rms, firstLoop * 0.8f, firstLoop * 1.1f);
        }
    }

    [Fact]
    public void EachPartOfTheGamePlaysItsTuneAndTheSwitchGovernsThemAll()
    {
        var expected = new (string scene, string tune)[]
        {
            ("MainMenu", Tunes.Title), ("LevelSelect", Tunes.Title), ("HighScores", Tunes.Title),
            ("Level1", SoundBank.Music), ("Level6", SoundBank.Music), ("Level7", Tunes.Deeper), ("Level12", Tunes.Deeper),
            ("Level13", Tunes.Depths), ("Level18", Tunes.Depths), (LevelTable.FinaleScene, Tunes.Title),
            ("Level20", Tunes.Arena), ("Level50", Tunes.Arena), ("Level0", Tunes.Arena), ("CustomLevels", Tunes.Title), ("CustomLevel", SoundBank.Music),
            ("DoorTest", SoundBank.Music),
        };
        foreach (var (scene, tune) in expected)
        {
            engine.Scenes.LoadSceneNow(scene);
            engine.Step(1 / 60f);
            Assert.Equal(tune, audio.Music);
        }
        // the same tune goes on playing across scenes that share it (DoorTest and levels 1 to 6), from where it was
        int starts = audio.Played.Count(p => p.kind == AudioPlayKind.MusicStart);
        engine.Scenes.LoadSceneNow("Level1");
        engine.Step(1 / 60f);
        engine.Scenes.LoadSceneNow("Level6");
        engine.Step(1 / 60f);
        Assert.Equal(starts, audio.Played.Count(p => p.kind == AudioPlayKind.MusicStart));

        AudioControl.instance!.ToggleMusic();
        Assert.Null(audio.Music);
        foreach (var scene in new[] { "MainMenu", "Level7", "Level20" })
        {
            engine.Scenes.LoadSceneNow(scene);
            engine.Step(1 / 60f);
            Assert.Null(audio.Music);
        }
        AudioControl.instance!.ToggleMusic();
        Assert.Equal(Tunes.Arena, audio.Music);
        var start = audio.Played.Last(p => p.kind == AudioPlayKind.MusicStart);
        Assert.Equal(AudioControl.instance!.musicVolume, start.volume);
    }
}
