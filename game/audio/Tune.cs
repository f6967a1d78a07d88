namespace Delve;

/// <summary>
/// The music: an eight-bar loop in A minor at 140 beats a minute, a pulse lead over a triangle bass with
/// a soft noise kit. Parts are written as "note:eighths" (a rest is "-"); every note ends inside the loop,
/// so it wraps without a seam.
/// </summary>
public static class Tune
{
    public const float Tempo = 140f;
    public const int Bars = 8;

    private const string Lead =
        "A4:1 C5:1 E5:1 A5:1 G5:2 E5:2 " +
        "F5:1 E5:1 D5:1 C5:1 D5:2 E5:2 " +
        "A4:1 C5:1 E5:1 A5:1 B5:2 G5:2 " +
        "A5:3 G5:1 E5:4 " +
        "F5:2 A5:2 G5:2 E5:2 " +
        "D5:1 E5:1 F5:1 E5:1 D5:2 C5:2 " +
        "B4:1 C5:1 D5:1 E5:1 G5:2 B4:2 " +
        "A4:4 -:2 E4:1 G#4:1";

    private const string Bass =
        "A2:1 A3:1 E3:1 A3:1 A2:1 A3:1 E3:1 A3:1 " +
        "D2:1 D3:1 A2:1 D3:1 D2:1 D3:1 A2:1 D3:1 " +
        "E2:1 E3:1 B2:1 E3:1 E2:1 E3:1 B2:1 E3:1 " +
        "A2:1 A3:1 E3:1 A3:1 A2:1 A3:1 E3:1 A3:1 " +
        "F2:1 F3:1 C3:1 F3:1 F2:1 F3:1 C3:1 F3:1 " +
        "D2:1 D3:1 A2:1 D3:1 D2:1 D3:1 A2:1 D3:1 " +
        "G2:1 G3:1 D3:1 G3:1 E2:1 E3:1 B2:1 E3:1 " +
        "A2:1 A3:1 E3:1 A3:1 E2:1 E3:1 G#2:1 B2:1";

    // one bar of the kit, eighth by eighth: k kick, s snare, h hat, . nothing
    private const string Kit = "khshkhsh";

    public static float Eighth => 30f / Tempo;

    public static readonly SoundDef Def = Build(SoundBank.Music, Tempo, Lead, Bass, Kit,
        leadTone: new Tone { wave = Wave.Square, duty = 0.25f, gain = 0.5f, attack = 0.005f, decay = 0.09f, sustain = 0.55f, release = 0.04f, vibratoRate = 5.5f, lowpass = 5000f },
        bassTone: new Tone { wave = Wave.Triangle, gain = 0.55f, attack = 0.004f, decay = 0.08f, sustain = 0.7f, release = 0.03f });

    // every tune has this peak, so that none is louder than the others under the effects
    private const float Peak = 0.7f;

    /// <summary>
    /// A tune of <see cref="Bars"/> bars: the two parts held for most of each note with the shape of their tone,
    /// over one bar of the kit played throughout.
    /// </summary>
    internal static SoundDef Build(string name, float tempo, string lead, string bass, string kit, Tone leadTone, Tone bassTone)
    {
        float e = 30f / tempo;
        var tones = new List<Tone>();
        Voice(tones, name, lead, e, leadTone, 0.92f);
        Voice(tones, name, bass, e, bassTone, 0.85f);
        if (kit.Length != 8) throw new InvalidOperationException($"{name}: a bar of the kit is eight eighths");
        for (int bar = 0; bar < Bars; bar++)
            for (int i = 0; i < kit.Length; i++)
            {
                float at = (bar * 8 + i) * e;
                switch (kit[i])
                {
                    case 'k':
                        tones.Add(new Tone { wave = Wave.Sine, at = at, length = 0.12f, freq = 150f, freqEnd = 45f, gain = 0.5f, decay = 0.1f, sustain = 0f });
                        break;
                    case 's':
                        tones.Add(new Tone { wave = Wave.Noise, at = at, length = 0.09f, freq = 12000f, gain = 0.16f, decay = 0.08f, sustain = 0f, lowpass = 4000f });
                        break;
                    case 'h':
                        tones.Add(new Tone { wave = Wave.Noise, at = at, length = 0.03f, freq = 40000f, gain = 0.07f, decay = 0.025f, sustain = 0f });
                        break;
                }
            }
        return new SoundDef(name, Peak, tones.ToArray()) { length = Bars * 8 * e };
    }

    private static void Voice(List<Tone> tones, string name, string part, float eighth, Tone shape, float held)
    {
        int pos = 0;
        foreach (var token in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string pitch = token[..colon];
            int len = int.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (pitch != "-")
                tones.Add(new Tone
                {
                    wave = shape.wave, duty = shape.duty, at = pos * eighth, length = len * eighth * held, freq = Frequency(pitch), gain = shape.gain,
                    attack = shape.attack, decay = shape.decay, sustain = shape.sustain, release = shape.release,
                    // only the long notes sing
                    vibratoRate = shape.vibratoRate, vibratoDepth = shape.vibratoRate > 0f && len >= 3 ? 0.006f : 0f, lowpass = shape.lowpass,
                });
            pos += len;
        }
        if (pos != Bars * 8) throw new InvalidOperationException($"{name}: a part runs {pos} eighths, not {Bars * 8}");
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4" (440 Hz), "G#2" or "Bb3".</summary>
    public static float Frequency(string note)
    {
        int semis = note[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"bad note \"{note}\""),
        };
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        int octave = int.Parse(note[i..]);
        int midi = (octave + 1) * 12 + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
