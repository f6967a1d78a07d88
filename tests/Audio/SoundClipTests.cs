/*
 * Measures the rendered samples of the effects and the music directly, with no engine and no
 * playback volume. Limits gives each effect its longest length and highest peak, and Peak, Rms,
 * ZeroCrossings and Features turn samples into the few numbers the tests compare. Other tests
 * check the music's loop, note pitches and the synthesiser itself. A new effect needs a row in
 * Limits and a change to the expected count of 15.
 */
using Delve.Host;

namespace Delve.Tests.Audio;

public class SoundClipTests
{
    /// <summary>Slot, longest fit length in seconds, loudest allowed peak. Step sounds repeat several times a second.</summary>
    public static TheoryData<string, float, float> Limits => new()
    {
        { SoundBank.Pickup, 0.5f, 0.95f },
        { SoundBank.PlayerDeath, 1.5f, 0.95f },
        // the celebration lasts two seconds before the next stage
        { SoundBank.PlayerCelebrate, 2f, 0.95f },
        { SoundBank.PlayerMove, 0.15f, 0.5f },
        { SoundBank.PlayerDig, 0.15f, 0.5f },
        { SoundBank.RockStartDropping, 0.6f, 0.95f },
        { SoundBank.RockDropping, 0.3f, 0.95f },
        { SoundBank.RockLanded, 0.6f, 0.95f },
        { SoundBank.EnemyFiller, 0.15f, 0.5f },
        { SoundBank.EnemyFirefly, 0.15f, 0.5f },
        { SoundBank.EnemyDigger, 0.15f, 0.5f },
        { SoundBank.EnemyJumper, 0.15f, 0.5f },
        { SoundBank.EnemyDeath, 0.8f, 0.95f },
        { SoundBank.DoorMoving, 0.8f, 0.95f },
        // over before the digger has taken its next step off the surface
        { SoundBank.Bank, 0.7f, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void EffectIsAudibleUnclippedAndFitsItsUse(string slot, float maxSeconds, float maxPeak)
    {
        var clip = SoundBank.Clip(slot);
        Assert.Equal(slot, clip.name);
        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, 0.02f, maxSeconds);

        var s = clip.samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = Peak(s);
        Assert.InRange(peak, 0.1f, maxPeak);
        // audible through most of its length, not one spike in silence
        Assert.True(Rms(s) > peak * 0.08f, $"{slot}: rms {Rms(s)} against peak {peak}");
        // fades in and out instead of clicking
        Assert.True(MathF.Abs(s[0]) < 0.05f && MathF.Abs(s[^1]) < 0.05f, $"{slot} starts or ends on a step");
    }

    [Fact]
    public void EverySlotHasADefinitionAndStepsAreTheQuietOnes()
    {
        Assert.Equal(15, SoundBank.EffectNames.Distinct().Count());
        // Compares the samples before any playback volume: the loudest step must stay below even
        // the softest event.
        float quietestEvent = SoundBank.EffectNames.Except(SoundBank.StepNames).Min(n => Peak(SoundBank.Clip(n).samples));
        foreach (var step in SoundBank.StepNames)
            Assert.True(Peak(SoundBank.Clip(step).samples) < quietestEvent, $"{step} is as loud as an event sound");
    }

    [Fact]
    public void NoTwoEffectsSoundAlike()
    {
        // copies or near-copies in the table show up as matching length, brightness and loudness curve
        var names = SoundBank.EffectNames;
        var f = names.Select(n => Features(SoundBank.Clip(n))).ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // One clear difference is enough. Lengths of 0.10 s and 0.12 s already count as
                // apart, as 0.02 is more than 15% of 0.12, which is 0.018.
                bool apart = Differ(f[i].length, f[j].length, 0.15f)
                    || Differ(f[i].crossings, f[j].crossings, 0.25f)
                    || Differ(f[i].centre, f[j].centre, 0.25f);
                Assert.True(apart, $"{names[i]} and {names[j]} are too much alike");
            }
    }

    [Fact]
    public void MusicLoopsWithoutASeamAndSitsOnTheBeat()
    {
        var clip = SoundBank.MusicClip;
        Assert.Equal(SoundBank.Music, clip.name);
        Assert.InRange(clip.length, 8f, 30f);
        // Eight eighths to a bar: the loop must last a whole number of bars or the beat would slip
        // at each repeat.
        Assert.Equal(Tune.Bars * 8 * Tune.Eighth, clip.length, 0.001f);
        Assert.InRange(Peak(clip.samples), 0.3f, 0.95f);
        // the wrap from the last sample to the first is as smooth as the tune's own steps
        var s = clip.samples;
        Assert.True(MathF.Abs(s[^1]) < 0.02f && MathF.Abs(s[0]) < 0.02f);
        // no long silent gap anywhere in the loop
        int window = 44100 / 4;
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Rms(s.AsSpan(at, window)) > 0.02f, $"silent quarter second at {at / 44100f:0.00}s");
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("G#2", 103.83f)]
    [InlineData("Bb3", 233.08f)]
    public void NoteNamesGiveEqualTemperedPitches(string note, float hz)
    {
        // Pitches count from A4 at 440 Hz, a twelfth of an octave per semitone: C4 lies nine
        // below, 440 * 2^(-9/12) = 261.63.
        Assert.Equal(hz, Tune.Frequency(note), 0.05f);
    }

    [Fact]
    public void RenderingIsRepeatable()
    {
        var def = SoundBank.Def(SoundBank.EnemyDeath);
        // xUnit compares the arrays sample by sample, so any noise in the sound must come out the
        // same at each render.
        Assert.Equal(Synth.Render(def).samples, Synth.Render(def).samples);
    }

    [Fact]
    public void ASquareToneHasItsPitch()
    {
        // At 44100 samples a second, 441 Hz has a period of exactly 100 samples. Half a second
        // holds 220.5 periods, about 441 crossings, and 441 / 2 / 0.5 gives 441 Hz back.
        var def = new SoundDef("probe", 0.5f, new Tone { wave = Wave.Square, length = 0.5f, freq = 441f });
        var clip = Synth.Render(def);
        // two crossings a period
        Assert.Equal(441f, ZeroCrossings(clip.samples) / 2f / clip.length, 441f * 0.02f);
        Assert.Equal(0.5f, Peak(clip.samples), 0.001f);
    }

    internal static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    internal static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Zero counts as positive, so 1, 0, -1 is one crossing and 1, 0, 1 is none.
    /// </summary>
    private static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// Brightness is crossings per second. The centre is the energy-weighted mean position as a
    /// share of the length: samples 1, 0, 0, 1 give 3 / 2 / 4 = 0.375, and a sound that dies away
    /// steadily falls below one half.
    /// </summary>
    private static (float length, float crossings, float centre) Features(AudioClip c)
    {
        var s = c.samples;
        double energy = 0, weighted = 0;
        for (int i = 0; i < s.Length; i++) { energy += s[i] * s[i]; weighted += i * (double)s[i] * s[i]; }
        float centre = (float)(weighted / energy / s.Length);
        return (c.length, ZeroCrossings(s) / c.length, centre);
    }

    /// <summary>
    /// Relative to the larger of the two, so their order does not matter; two zeros do not differ.
    /// </summary>
    private static bool Differ(float a, float b, float fraction) => MathF.Abs(a - b) > fraction * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
