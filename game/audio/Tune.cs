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

    public static readonly SoundDef Def = Build();

    private static SoundDef Build()
    {
        var tones = new List<Tone>();
        float e = Eighth;
        Voice(tones, Lead, e, (at, len, f) => new Tone
        {
            wave = Wave.Square, duty = 0.25f, at = at, length = len * 0.92f, freq = f, gain = 0.5f,
            attack = 0.005f, decay = 0.09f, sustain = 0.55f, release = 0.04f,
            vibratoRate = 5.5f, vibratoDepth = len > 2.5f * e ? 0.006f : 0f, lowpass = 5000f,
        });
        Voice(tones, Bass, e, (at, len, f) => new Tone
        {
            wave = Wave.Triangle, at = at, length = len * 0.85f, freq = f, gain = 0.55f,
            attack = 0.004f, decay = 0.08f, sustain = 0.7f, release = 0.03f,
        });
        for (int bar = 0; bar < Bars; bar++)
            for (int i = 0; i < Kit.Length; i++)
            {
                float at = (bar * Kit.Length + i) * e;
                switch (Kit[i])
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
        return new SoundDef(SoundBank.Music, 0.7f, tones.ToArray()) { length = Bars * Kit.Length * e };
    }

    private static void Voice(List<Tone> tones, string part, float eighth, Func<float, float, float, Tone> note)
    {
        int pos = 0;
        foreach (var token in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string pitch = token[..colon];
            int len = int.Parse(token[(colon + 1)..]);
            if (pitch != "-") tones.Add(note(pos * eighth, len * eighth, Frequency(pitch)));
            pos += len;
        }
        if (pos != Bars * Kit.Length) throw new InvalidOperationException($"a part of the tune runs {pos} eighths, not {Bars * Kit.Length}");
    }

    /// <summary>Equal-tempered frequency of a note name such as "A4" (440 Hz), "G#2" or "Bb3".</summary>
    public static float Frequency(string note)
    {
        int semis = note[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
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
