using Delve.Host;

namespace Delve;

/// <summary>
/// The game's sounds as data: one definition per effect slot of <see cref="AudioControl"/> (each clip is
/// named after its slot) and the music loop. Clips are rendered once, on first use, and shared.
/// </summary>
public static class SoundBank
{
    public const string Pickup = "pickup";
    public const string PlayerDeath = "playerDeath";
    public const string PlayerCelebrate = "playerCelebrate";
    public const string PlayerMove = "playerMove";
    public const string PlayerDig = "playerDig";
    public const string RockStartDropping = "rockStartDropping";
    public const string RockDropping = "rockDropping";
    public const string RockLanded = "rockLanded";
    public const string EnemyFiller = "enemyFiller";
    public const string EnemyFirefly = "enemyFirefly";
    public const string EnemyDigger = "enemyDigger";
    public const string EnemyJumper = "enemyJumper";
    public const string EnemyDeath = "enemyDeath";
    public const string DoorMoving = "doorMoving";
    public const string Bank = "bank";
    public const string Music = "music";

    /// <summary>The effect slots, in the order the controller lists them; the bank's jingle came last.</summary>
    public static readonly string[] EffectNames =
    {
        Pickup, PlayerDeath, PlayerCelebrate, PlayerMove, PlayerDig, RockStartDropping, RockDropping,
        RockLanded, EnemyFiller, EnemyFirefly, EnemyDigger, EnemyJumper, EnemyDeath, DoorMoving, Bank,
    };

    /// <summary>Sounds that warn of a hazard on its way: no step tick plays over them.</summary>
    public static readonly string[] WarningNames = { RockStartDropping, RockDropping, DoorMoving };

    /// <summary>Sounds that play on every step of a mover, several times a second: kept short and quiet.</summary>
    public static readonly string[] StepNames = { PlayerMove, PlayerDig, EnemyFiller, EnemyFirefly, EnemyDigger, EnemyJumper };

    public static readonly SoundDef[] Effects =
    {
        // a bright two-step chime up a fifth and an octave, with a sine sparkle on top
        new(Pickup, 0.8f,
            new Tone { wave = Wave.Square, duty = 0.25f, length = 0.22f, freq = 1046.5f, arpeggio = new[] { 0, 7, 12 }, arpStep = 0.045f, decay = 0.18f, sustain = 0.2f, release = 0.03f },
            new Tone { wave = Wave.Sine, at = 0.09f, length = 0.13f, freq = 4186f, gain = 0.35f, decay = 0.1f, sustain = 0f }),

        // a wailing saw that slides down over a second, over a burst of grit
        new(PlayerDeath, 0.9f,
            new Tone { wave = Wave.Saw, length = 1.0f, freq = 880f, freqEnd = 90f, vibratoRate = 9f, vibratoDepth = 0.06f, attack = 0.01f, decay = 0.5f, sustain = 0.6f, release = 0.3f, lowpass = 6000f },
            new Tone { wave = Wave.Noise, length = 0.35f, freq = 8000f, freqEnd = 1200f, gain = 0.7f, decay = 0.3f, sustain = 0f, lowpass = 5000f }),

        // a major fanfare run, the top note held with vibrato over a triangle bass
        new(PlayerCelebrate, 0.8f,
            new Tone { wave = Wave.Square, duty = 0.25f, length = 1.2f, freq = 523.25f, arpeggio = new[] { 0, 4, 7, 12, 7, 12 }, arpStep = 0.1f, vibratoRate = 6f, vibratoDepth = 0.012f, decay = 0.3f, sustain = 0.6f, release = 0.35f },
            new Tone { wave = Wave.Triangle, length = 1.2f, freq = 130.8f, arpeggio = new[] { 0, 7, 12 }, arpStep = 0.2f, gain = 0.8f, decay = 0.6f, sustain = 0.5f, release = 0.3f }),

        // a light tick underfoot with a brush of grit: small, high and soon over
        new(PlayerMove, 0.45f,
            new Tone { wave = Wave.Square, length = 0.05f, freq = 1800f, freqEnd = 1200f, decay = 0.03f, sustain = 0.6f, release = 0.015f, lowpass = 5000f },
            new Tone { wave = Wave.Noise, length = 0.04f, freq = 11000f, gain = 0.3f, decay = 0.03f, sustain = 0f, lowpass = 7000f }),

        // a gritty crunch: coarse noise over a rasp and a soft thump
        new(PlayerDig, 0.5f,
            new Tone { wave = Wave.Noise, length = 0.09f, freq = 6000f, freqEnd = 2000f, gain = 0.4f, decay = 0.04f, sustain = 0.5f, release = 0.03f, lowpass = 5000f },
            new Tone { wave = Wave.Square, duty = 0.3f, length = 0.1f, freq = 900f, freqEnd = 560f, decay = 0.03f, sustain = 0.75f, release = 0.03f, lowpass = 4000f },
            new Tone { wave = Wave.Square, length = 0.07f, freq = 140f, freqEnd = 80f, gain = 0.2f, decay = 0.06f, sustain = 0f, lowpass = 800f }),

        // a warning rattle: a bright trill shaking over a low one, with loose grit trickling
        new(RockStartDropping, 0.9f,
            new Tone { wave = Wave.Square, duty = 0.2f, length = 0.4f, freq = 1175f, arpeggio = new[] { 0, 2 }, arpStep = 0.035f, arpLoop = true, gain = 0.9f, tremoloRate = 14f, tremoloDepth = 0.5f, attack = 0.02f, release = 0.08f, lowpass = 5000f },
            new Tone { wave = Wave.Triangle, length = 0.4f, freq = 98f, arpeggio = new[] { 0, 2 }, arpStep = 0.035f, arpLoop = true, gain = 0.6f, tremoloRate = 14f, tremoloDepth = 0.6f, attack = 0.02f, release = 0.08f },
            new Tone { wave = Wave.Noise, length = 0.4f, freq = 7000f, gain = 0.5f, tremoloRate = 11f, tremoloDepth = 0.8f, attack = 0.03f, release = 0.1f, lowpass = 5000f }),

        // a short falling whistle, one per cell fallen
        new(RockDropping, 0.7f,
            new Tone { wave = Wave.Square, duty = 0.125f, length = 0.2f, freq = 1320f, freqEnd = 700f, attack = 0.01f, decay = 0.1f, sustain = 0.5f, release = 0.06f, lowpass = 8000f }),

        // a heavy thud: a sine dropping to a rumble, a crack on top and a burst of gravel
        new(RockLanded, 0.9f,
            new Tone { wave = Wave.Sine, length = 0.3f, freq = 120f, freqEnd = 38f, gain = 0.5f, decay = 0.3f, sustain = 0f },
            new Tone { wave = Wave.Noise, length = 0.14f, freq = 12000f, freqEnd = 3000f, decay = 0.08f, sustain = 0.4f, release = 0.04f, lowpass = 7000f },
            new Tone { wave = Wave.Noise, length = 0.2f, freq = 5000f, freqEnd = 1200f, gain = 0.6f, decay = 0.18f, sustain = 0f, lowpass = 5000f }),

        // a wet little plop as earth is packed back into place
        new(EnemyFiller, 0.45f,
            new Tone { wave = Wave.Square, duty = 0.4f, length = 0.06f, freq = 1000f, freqEnd = 450f, decay = 0.03f, sustain = 0.7f, release = 0.02f, lowpass = 3000f },
            new Tone { wave = Wave.Noise, length = 0.05f, freq = 6000f, gain = 0.25f, decay = 0.03f, sustain = 0.3f, release = 0.02f, lowpass = 4000f }),

        // a high buzzing flutter
        new(EnemyFirefly, 0.45f,
            new Tone { wave = Wave.Square, duty = 0.3f, length = 0.1f, freq = 1250f, freqEnd = 1400f, vibratoRate = 35f, vibratoDepth = 0.08f, attack = 0.01f, release = 0.04f, lowpass = 5000f }),

        // a grinding chomp, buzzier than the player's own digging
        new(EnemyDigger, 0.5f,
            new Tone { wave = Wave.Saw, length = 0.08f, freq = 520f, freqEnd = 330f, gain = 0.4f, tremoloRate = 60f, tremoloDepth = 0.5f, decay = 0.06f, sustain = 0.6f, lowpass = 7000f },
            new Tone { wave = Wave.Square, duty = 0.3f, length = 0.08f, freq = 700f, freqEnd = 480f, tremoloRate = 60f, tremoloDepth = 0.2f, decay = 0.04f, sustain = 0.8f, lowpass = 4000f },
            new Tone { wave = Wave.Noise, length = 0.05f, freq = 6000f, gain = 0.25f, decay = 0.03f, sustain = 0.4f, lowpass = 5000f }),

        // a springy rising boing
        new(EnemyJumper, 0.45f,
            new Tone { wave = Wave.Square, length = 0.12f, freq = 400f, freqEnd = 1000f, vibratoRate = 40f, vibratoDepth = 0.03f, decay = 0.1f, sustain = 0.6f, release = 0.03f, lowpass = 6000f }),

        // a pop and crackle: noise darkening fast under a falling zap
        new(EnemyDeath, 0.85f,
            new Tone { wave = Wave.Noise, length = 0.36f, freq = 9000f, freqEnd = 600f, decay = 0.36f, sustain = 0f, lowpass = 6000f },
            new Tone { wave = Wave.Square, length = 0.22f, freq = 420f, freqEnd = 55f, gain = 0.5f, decay = 0.2f, sustain = 0f }),

        // a grinding slide of two close low pulses, a screech of stone on stone, a ratchet of grit, and a clunk as it stops
        new(DoorMoving, 0.95f,
            new Tone { wave = Wave.Square, duty = 0.2f, length = 0.4f, freq = 78f, freqEnd = 92f, gain = 0.35f, attack = 0.03f, release = 0.05f, lowpass = 1200f },
            new Tone { wave = Wave.Square, duty = 0.2f, length = 0.4f, freq = 82f, freqEnd = 97f, gain = 0.35f, attack = 0.03f, release = 0.05f, lowpass = 1200f },
            new Tone { wave = Wave.Square, duty = 0.2f, length = 0.4f, freq = 620f, freqEnd = 700f, gain = 0.8f, tremoloRate = 22f, tremoloDepth = 0.7f, attack = 0.03f, release = 0.05f, lowpass = 4000f },
            new Tone { wave = Wave.Noise, length = 0.4f, freq = 6000f, gain = 0.8f, tremoloRate = 22f, tremoloDepth = 0.9f, attack = 0.03f, release = 0.05f, lowpass = 5000f },
            new Tone { wave = Wave.Sine, at = 0.38f, length = 0.12f, freq = 160f, freqEnd = 60f, gain = 0.9f, decay = 0.1f, sustain = 0f }),

        // coins tumbling into the pot: a quick run up two octaves, then a bell on the top note
        new(Bank, 0.8f,
            new Tone { wave = Wave.Triangle, length = 0.36f, freq = 659.25f, arpeggio = new[] { 0, 5, 9, 12, 17, 21, 24 }, arpStep = 0.04f, decay = 0.3f, sustain = 0.5f, release = 0.05f },
            new Tone { wave = Wave.Square, duty = 0.125f, at = 0.02f, length = 0.3f, freq = 1318.5f, arpeggio = new[] { 0, 5, 9, 12, 17, 21 }, arpStep = 0.04f, gain = 0.35f, decay = 0.25f, sustain = 0.3f, release = 0.05f, lowpass = 6000f },
            new Tone { wave = Wave.Sine, at = 0.26f, length = 0.34f, freq = 2637f, gain = 0.6f, decay = 0.3f, sustain = 0f, vibratoRate = 7f, vibratoDepth = 0.004f }),
    };

    private static readonly Lazy<Dictionary<string, AudioClip>> clips = new(RenderAll);

    /// <summary>The rendered clip of an effect slot or of the music.</summary>
    public static AudioClip Clip(string name) =>
        clips.Value.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no sound \"{name}\"", nameof(name));

    public static AudioClip MusicClip => Clip(Music);

    public static SoundDef Def(string name)
    {
        foreach (var d in Effects) if (d.name == name) return d;
        if (name == Music) return Tune.Def;
        throw new ArgumentException($"no sound \"{name}\"", nameof(name));
    }

    private static Dictionary<string, AudioClip> RenderAll()
    {
        var all = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var d in Effects) all[d.name] = Synth.Render(d);
        all[Music] = Synth.Render(Tune.Def);
        return all;
    }
}
