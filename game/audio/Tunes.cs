using Delve.Host;

namespace Delve;

/// <summary>
/// The music of each part of the game: a title tune for the menus, and for the levels the one their row of the
/// level table names (the first loop, a driving one, a heavy one, a fast one for the arenas). Written like the first
/// loop, "note:eighths" eight to the bar, every note ending inside the loop so it wraps without a seam; each
/// is rendered the first time it is asked for.
/// </summary>
public static class Tunes
{
    /// <summary>The first loop: the road's first stretch, and anything that has no tune of its own.</summary>
    public const string First = SoundBank.Music;
    public const string Title = "music-title";
    public const string Deeper = "music-deeper";
    public const string Depths = "music-depths";
    public const string Arena = "music-arena";

    /// <summary>Every tune name, the first loop first.</summary>
    public static readonly string[] Names = { SoundBank.Music, Title, Deeper, Depths, Arena };

    /// <summary>The tune a scene plays: the menus (and the custom levels' list and editor) and the finale the title
    /// tune, a level of the table its row's, anything else (a custom level) the first loop.</summary>
    public static string For(string scene)
    {
        if (scene is "MainMenu" or "LevelSelect" or HighScoresScene.SceneName or HowToPlayScene.SceneName or CustomLevels.ListScene or LevelEditor.SceneName) return Title;
        if (scene == PersistenceScene.FinaleScene || MenuScenes.IsOldFinale(scene)) return Title;
        if (!scene.StartsWith("Level", StringComparison.Ordinal)) return First;
        return LevelTable.TryFor(GameControl.ParseLevel(scene), out var row) && LevelScenes.SceneName(row.level) == scene ? row.Tune : First;
    }

    public static AudioClip Clip(string name)
    {
        if (name == SoundBank.Music) return SoundBank.MusicClip;
        int i = Array.IndexOf(Names, name);
        if (i < 1) throw new ArgumentException($"no tune \"{name}\"", nameof(name));
        return clips[i - 1].Value;
    }

    public static AudioClip ClipFor(string scene)
    {
        // once the player leaves the main menu the other tunes are rendered aside, so no later scene waits for its
        // own; a player who only looks at the menu never holds them
        if (scene != "MainMenu" && Interlocked.Exchange(ref warming, 1) == 0)
            ThreadPool.QueueUserWorkItem(_ => { foreach (var c in clips) _ = c.Value; });
        return Clip(For(scene));
    }

    private static int warming;

    private static readonly Lazy<AudioClip>[] clips =
    {
        new(() => Synth.Render(TitleDef())),
        new(() => Synth.Render(DeeperDef())),
        new(() => Synth.Render(DepthsDef())),
        new(() => Synth.Render(ArenaDef())),
    };

    // ------------------------------------------------------------------ the tunes

    /// <summary>D minor at 116: a slow square melody over walking quarters, a light kit.</summary>
    public static SoundDef TitleDef() => Tune.Build(Title, 116f,
        lead: "D5:3 A4:1 D5:2 F5:2 E5:3 C5:1 A4:4 Bb4:3 D5:1 F5:2 A5:2 G5:4 F5:2 E5:2 " +
              "D5:3 A4:1 D5:2 F5:2 G5:3 F5:1 E5:2 C5:2 D5:2 E5:2 F5:2 E5:2 D5:6 -:2",
        bass: "D3:2 A2:2 D3:2 A2:2 A2:2 E3:2 A2:2 E3:2 Bb2:2 F3:2 Bb2:2 F3:2 C3:2 G3:2 C3:2 G3:2 " +
              "D3:2 A2:2 D3:2 A2:2 G2:2 D3:2 C3:2 G2:2 A2:2 E3:2 A2:2 C#3:2 D3:4 A2:2 D2:2",
        kit: "k.h.s.h.",
        leadTone: new Tone { wave = Wave.Square, duty = 0.5f, gain = 0.42f, attack = 0.01f, decay = 0.12f, sustain = 0.6f, release = 0.06f, vibratoRate = 5f, lowpass = 3500f },
        bassTone: new Tone { wave = Wave.Triangle, gain = 0.6f, attack = 0.005f, decay = 0.1f, sustain = 0.75f, release = 0.04f });

    /// <summary>E minor at 150: octave-jumping eighths in the bass, a syncopated pulse lead.</summary>
    public static SoundDef DeeperDef() => Tune.Build(Deeper, 150f,
        lead: "E5:1 -:1 E5:1 G5:1 B5:2 A5:1 G5:1 F#5:2 D5:2 E5:2 B4:2 C5:1 -:1 C5:1 E5:1 G5:2 F#5:1 E5:1 D5:3 B4:1 D5:2 F#5:2 " +
              "E5:1 -:1 E5:1 G5:1 B5:2 C6:1 B5:1 A5:2 G5:2 F#5:2 D5:2 C5:1 D5:1 E5:1 G5:1 F#5:2 D#5:2 E5:4 -:2 B4:2",
        bass: "E2:1 E3:1 E2:1 E3:1 E2:1 E3:1 E2:1 E3:1 D2:1 D3:1 D2:1 D3:1 D2:1 D3:1 D2:1 D3:1 " +
              "C2:1 C3:1 C2:1 C3:1 C2:1 C3:1 C2:1 C3:1 B1:1 B2:1 B1:1 B2:1 B1:1 B2:1 D2:1 D3:1 " +
              "E2:1 E3:1 E2:1 E3:1 E2:1 E3:1 E2:1 E3:1 A1:1 A2:1 A1:1 A2:1 D2:1 D3:1 D2:1 D3:1 " +
              "C2:1 C3:1 C2:1 C3:1 B1:1 B2:1 B1:1 B2:1 E2:1 E3:1 E2:1 E3:1 B1:1 B2:1 D#2:1 B2:1",
        kit: "k.skk.sh",
        leadTone: new Tone { wave = Wave.Square, duty = 0.125f, gain = 0.45f, attack = 0.004f, decay = 0.07f, sustain = 0.5f, release = 0.03f, lowpass = 6000f },
        bassTone: new Tone { wave = Wave.Triangle, gain = 0.6f, attack = 0.003f, decay = 0.06f, sustain = 0.65f, release = 0.025f });

    /// <summary>C minor at 132: a dark filtered saw over a chugging bass, the heaviest kit.</summary>
    public static SoundDef DepthsDef() => Tune.Build(Depths, 132f,
        lead: "C5:2 Eb5:2 G5:3 F5:1 Eb5:2 D5:2 C5:4 Ab4:2 C5:2 Eb5:3 D5:1 D5:2 B4:2 G4:4 " +
              "C5:2 Eb5:2 G5:2 C6:2 Bb5:2 Ab5:2 G5:4 F5:2 Eb5:2 D5:2 B4:2 C5:6 -:2",
        bass: "C2:1 C2:1 C3:1 C2:1 G2:1 C2:1 Bb2:1 C3:1 C2:1 C2:1 C3:1 C2:1 G2:1 C2:1 G2:1 Eb2:1 " +
              "Ab1:1 Ab1:1 Ab2:1 Ab1:1 Eb2:1 Ab1:1 G2:1 Ab2:1 G1:1 G1:1 G2:1 G1:1 D2:1 G1:1 F2:1 G2:1 " +
              "C2:1 C2:1 C3:1 C2:1 G2:1 C2:1 Bb2:1 C3:1 Eb2:1 Eb2:1 Eb3:1 Eb2:1 Bb2:1 Eb2:1 Db3:1 Eb3:1 " +
              "F2:1 F2:1 F3:1 F2:1 G2:1 G2:1 G3:1 G2:1 C2:1 C2:1 C3:1 C2:1 G1:1 G1:1 B1:1 G1:1",
        kit: "k.hsk.sh",
        leadTone: new Tone { wave = Wave.Saw, gain = 0.4f, attack = 0.008f, decay = 0.1f, sustain = 0.6f, release = 0.05f, vibratoRate = 4.5f, lowpass = 1800f },
        bassTone: new Tone { wave = Wave.Square, duty = 0.3f, gain = 0.42f, attack = 0.003f, decay = 0.05f, sustain = 0.6f, release = 0.02f, lowpass = 700f });

    /// <summary>G minor at 168: broken chords in running eighths, a busy kit.</summary>
    public static SoundDef ArenaDef() => Tune.Build(Arena, 168f,
        lead: "G4:1 Bb4:1 D5:1 G5:1 D5:1 Bb4:1 G4:1 D5:1 F4:1 A4:1 C5:1 F5:1 C5:1 A4:1 F4:1 C5:1 " +
              "Eb4:1 G4:1 Bb4:1 Eb5:1 Bb4:1 G4:1 Eb4:1 Bb4:1 D4:1 F#4:1 A4:1 D5:1 F#5:2 A5:2 " +
              "G4:1 Bb4:1 D5:1 G5:1 D5:1 Bb4:1 G4:1 D5:1 Bb4:1 D5:1 F5:1 Bb5:1 A5:2 F5:2 " +
              "Eb5:1 D5:1 C5:1 Bb4:1 A4:2 F#4:2 G4:4 -:2 D5:2",
        bass: "G2:2 G2:1 G3:1 G2:2 D3:2 F2:2 F2:1 F3:1 F2:2 C3:2 Eb2:2 Eb2:1 Eb3:1 Eb2:2 Bb2:2 D2:2 D2:1 D3:1 D2:2 F#2:2 " +
              "G2:2 G2:1 G3:1 G2:2 D3:2 Bb1:2 Bb1:1 Bb2:1 F2:2 F2:2 C2:2 C2:1 C3:1 D2:2 D2:2 G1:2 G2:2 D2:2 D3:2",
        kit: "k.shkks.",
        leadTone: new Tone { wave = Wave.Square, duty = 0.25f, gain = 0.4f, attack = 0.003f, decay = 0.05f, sustain = 0.45f, release = 0.02f, lowpass = 5000f },
        bassTone: new Tone { wave = Wave.Triangle, gain = 0.6f, attack = 0.003f, decay = 0.06f, sustain = 0.7f, release = 0.03f });
}
