using Delve.Host;

namespace Delve.Tests.Audio;

/// <summary>
/// The set heard as small laptop speakers give it: only what lies above 500 Hz, at the volume each sound is
/// played at, and how loud its loudest tenth of a second is.
/// </summary>
public sealed class SoundBalanceTests : IDisposable
{
    private const float Cutoff = 500f;
    private readonly Engine engine = new(3) { RethrowExceptions = true };
    private readonly AudioControl sound;

    public SoundBalanceTests()
    {
        engine.Build(() => AudioScene.AddTo(engine));
        sound = AudioControl.instance!;
    }

    public void Dispose() => engine.Dispose();

    private float PlaybackVolume(string name)
    {
        if (name == SoundBank.Pickup) return sound.volume;
        if (name == SoundBank.Music) return sound.musicVolume;
        float v = AudioControl.SourceVolume;
        return SoundBank.StepNames.Contains(name) ? v * sound.stepVolume : v;
    }

    /// <summary>Level in dB of the loudest 100 ms above <paramref name="cutoff"/> (two one-pole high-passes).</summary>
    internal static double BandLevel(float[] samples, int rate, float volume, float cutoff)
    {
        double a = Math.Exp(-2 * Math.PI * cutoff / rate);
        double y1 = 0, x1 = 0, y2 = 0, x2 = 0, sum = 0, best = 0;
        int window = rate / 10;
        var h = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i] * volume;
            y1 = a * (y1 + x - x1); x1 = x;
            y2 = a * (y2 + y1 - x2); x2 = y1;
            h[i] = y2;
            sum += y2 * y2;
            if (i >= window) sum -= h[i - window] * h[i - window];
            best = Math.Max(best, sum);
        }
        return 10 * Math.Log10(best / Math.Min(window, samples.Length) + 1e-20);
    }

    private double Level(string name)
    {
        var c = SoundBank.Clip(name);
        return BandLevel(c.samples, c.sampleRate, PlaybackVolume(name), Cutoff);
    }

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundBank.EffectNames) if (n != SoundBank.Pickup) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsWithinTenDecibelsOfThePickupOnSmallSpeakers(string name)
    {
        double against = Level(name) - Level(SoundBank.Pickup);
        Assert.InRange(against, -10, 10);
    }

    [Theory]
    [InlineData(SoundBank.RockStartDropping)]
    [InlineData(SoundBank.RockDropping)]
    [InlineData(SoundBank.RockLanded)]
    [InlineData(SoundBank.DoorMoving)]
    public void TheHazardsAreAmongTheLoudOnes(string hazard)
    {
        // a rock or a door is heard over a stage full of steps
        Assert.InRange(Level(hazard) - Level(SoundBank.Pickup), -7, 3);
        double quietestStep = SoundBank.StepNames.Min(Level);
        Assert.True(Level(hazard) > quietestStep, $"{hazard} is under the steps");
    }

    [Fact]
    public void TheMusicSitsUnderEveryEffect()
    {
        double music = Level(SoundBank.Music);
        foreach (var n in SoundBank.EffectNames)
            Assert.True(music < Level(n) - 3, $"the music covers {n}");
    }

    [Fact]
    public void TheBandCutsTheLowsAndKeepsTheHighs()
    {
        static float[] Sine(float hz)
        {
            var s = new float[44100 / 2];
            for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / 44100f);
            return s;
        }
        double low = BandLevel(Sine(120f), 44100, 1f, Cutoff), high = BandLevel(Sine(2000f), 44100, 1f, Cutoff);
        // a sine of 0.5 carries 0.125 of power: -9 dB, nearly all of it kept above the corner
        Assert.InRange(high, -10.5, -9);
        Assert.True(high - low > 20, $"only {high - low:0.0} dB between 2 kHz and 120 Hz");
    }
}
