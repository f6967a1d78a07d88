using Delve.Host;

namespace Delve;

public enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// One voice of a sound: an oscillator with a pitch slide, an envelope and optional wobble.
/// Times are seconds from the start of the sound; frequencies are Hz. For noise the frequency is how
/// often a new random level is drawn, so a lower one gives a darker, grainier hiss.
/// </summary>
public sealed class Tone
{
    public Wave wave = Wave.Square;
    public float at;
    public float length = 0.1f;
    public float freq = 440f;
    /// <summary>Pitch reached at the end of the tone (exponential slide); 0 holds <see cref="freq"/>.</summary>
    public float freqEnd;
    public float gain = 1f;
    /// <summary>Fraction of the square's period spent high; thin pulses sound reedy.</summary>
    public float duty = 0.5f;

    public float attack = 0.002f;
    public float decay;
    public float sustain = 1f;
    public float release = 0.01f;

    public float vibratoRate, vibratoDepth;
    public float tremoloRate, tremoloDepth;

    /// <summary>Semitone offsets stepped through every <see cref="arpStep"/> seconds; the last one holds unless <see cref="arpLoop"/>.</summary>
    public int[]? arpeggio;
    public float arpStep = 0.05f;
    public bool arpLoop;

    /// <summary>One-pole low-pass corner in Hz; 0 leaves the tone bright.</summary>
    public float lowpass;
}

/// <summary>A named sound: its voices mixed, then scaled so the loudest sample reaches <see cref="peak"/>.</summary>
public sealed class SoundDef
{
    public readonly string name;
    public readonly float peak;
    public readonly Tone[] tones;
    /// <summary>Length of the clip; 0 ends it with its last voice. A loop sets it to the bar grid.</summary>
    public float length;

    public SoundDef(string name, float peak, params Tone[] tones)
    {
        this.name = name; this.peak = peak; this.tones = tones;
    }
}

/// <summary>Renders sound definitions into mono clips.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    // the shortest fade in or out that does not click
    private const float MinEdge = 0.0015f;

    public static AudioClip Render(SoundDef def)
    {
        float total = def.length;
        if (total <= 0f)
            foreach (var t in def.tones) total = MathF.Max(total, t.at + t.length);
        int n = Math.Max(1, (int)MathF.Ceiling(total * SampleRate));
        var mix = new float[n];
        uint seed = Fnv(def.name);
        foreach (var t in def.tones) RenderTone(t, mix, ref seed);

        float peak = 0f;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        if (peak > 0f)
        {
            float k = def.peak / peak;
            for (int i = 0; i < n; i++) mix[i] *= k;
        }
        return new AudioClip(def.name, mix, SampleRate);
    }

    private static void RenderTone(Tone t, float[] mix, ref uint seed)
    {
        int first = (int)(t.at * SampleRate);
        int count = (int)(t.length * SampleRate);
        if (first >= mix.Length || count <= 0) return;
        count = Math.Min(count, mix.Length - first);

        float dur = count / (float)SampleRate;
        float f0 = t.freq, f1 = t.freqEnd > 0f ? t.freqEnd : t.freq;
        float logRatio = MathF.Log(f1 / f0);
        float attack = MathF.Max(t.attack, MinEdge);
        float release = MathF.Max(t.release, MinEdge);
        float lpA = t.lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * t.lowpass / SampleRate) : 1f;

        double phase = 0;
        float noiseLevel = NextNoise(ref seed);
        float lp = 0f;
        for (int i = 0; i < count; i++)
        {
            float time = i / (float)SampleRate;
            float u = time / dur;
            float f = f0 * MathF.Exp(logRatio * u);
            if (t.arpeggio is { Length: > 0 } arp)
            {
                int step = (int)(time / t.arpStep);
                step = t.arpLoop ? step % arp.Length : Math.Min(step, arp.Length - 1);
                f *= MathF.Pow(2f, arp[step] / 12f);
            }
            if (t.vibratoDepth > 0f) f *= 1f + t.vibratoDepth * MathF.Sin(2f * MathF.PI * t.vibratoRate * time);

            phase += f / SampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (t.wave == Wave.Noise) noiseLevel = NextNoise(ref seed);
            }
            float p = (float)phase;
            float s = t.wave switch
            {
                Wave.Square => p < t.duty ? 1f : -1f,
                Wave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                Wave.Saw => 2f * p - 1f,
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                _ => noiseLevel,
            };

            lp += lpA * (s - lp);
            float amp = Envelope(time, dur, attack, t.decay, t.sustain, release) * t.gain;
            if (t.tremoloDepth > 0f)
                amp *= 1f - t.tremoloDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t.tremoloRate * time));
            mix[first + i] += lp * amp;
        }
    }

    /// <summary>Attack to 1, decay to the sustain level, hold, and a release that ends with the tone.</summary>
    internal static float Envelope(float time, float dur, float attack, float decay, float sustain, float release)
    {
        float level;
        if (time < attack) level = time / attack;
        else if (time < attack + decay) level = 1f - (1f - sustain) * (time - attack) / decay;
        else level = sustain;
        float left = dur - time;
        if (left < release) level *= MathF.Max(0f, left / release);
        return level;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift: the same hiss every render, so exported files match what the game plays
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}
