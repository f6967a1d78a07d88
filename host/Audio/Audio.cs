using System.Numerics;

namespace Delve.Host;

/// <summary>Mono samples in [-1, 1] at <see cref="sampleRate"/>.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    internal object? backendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }

    public float length => samples.Length / (float)sampleRate;
    public override string ToString() => name;
}

public enum AudioPlayKind { OneShot, AtPoint, MusicStart, MusicStop }

/// <summary>One thing played, as the recording backend keeps it.</summary>
public readonly record struct AudioEvent(AudioPlayKind kind, string clip, float volume, Vector3 position, long frame);

/// <summary>What plays sound: the window's device, or a recorder.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioClip clip, float volume, AudioPlayKind kind, Vector3 position);
    void StartMusic(AudioClip clip, float volume);
    void StopMusic();
    /// <summary>Called once a frame (streams music).</summary>
    void Update();
    /// <summary>The loudness of the music playing now, changed while it plays.</summary>
    void SetMusicVolume(float volume) { }
    /// <summary>Holds the music where it is, or lets it go on.</summary>
    void SetMusicPaused(bool paused) { }
}

/// <summary>Plays nothing and remembers everything: the headless backend, and what runs when there is no audio device.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<AudioEvent> Played = new();
    public int Capacity = 10000;
    public Func<long>? FrameSource;
    public string? Music { get; private set; }
    public float MusicVolume { get; private set; }
    public bool MusicPaused { get; private set; }

    public void Play(AudioClip clip, float volume, AudioPlayKind kind, Vector3 position)
        => Record(new AudioEvent(kind, clip.name, volume, position, FrameSource?.Invoke() ?? 0));

    private void Record(AudioEvent e)
    {
        // all the room at the first sound, so that a long game without a device never grows the list in play
        if (Played.Capacity < Capacity) Played.Capacity = Capacity;
        if (Played.Count >= Capacity) Played.RemoveRange(0, Capacity / 2);
        Played.Add(e);
    }

    public void StartMusic(AudioClip clip, float volume)
    {
        Music = clip.name;
        MusicVolume = volume;
        Play(clip, volume, AudioPlayKind.MusicStart, Vector3.Zero);
    }

    public void StopMusic()
    {
        if (Music is null) return;
        Record(new AudioEvent(AudioPlayKind.MusicStop, Music, 0, Vector3.Zero, FrameSource?.Invoke() ?? 0));
        Music = null;
    }

    public void Update() { }
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void SetMusicPaused(bool paused) => MusicPaused = paused;
    public void Dispose() { }
}

/// <summary>The engine's sound: one-shots through sources, clips at a point, one music loop.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine engine;
    public IAudioBackend Backend { get; private set; }
    /// <summary>--mute: nothing reaches the device (the recorder still hears it).</summary>
    public bool Muted;

    private float effectsVolume = 1f, musicVolume = 1f, musicBase;
    private bool musicOn, musicPaused;

    /// <summary>Scales every effect played from now on, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Scales the music, at once for the tune playing, 0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (musicOn) Backend.SetMusicVolume(Math.Clamp(musicBase * musicVolume, 0f, 1f));
        }
    }

    /// <summary>The runner holds the music while the window is away from the player.</summary>
    public bool HoldMusicWhenUnfocused;

    /// <summary>The music holds where it is (the window lost the focus, say) until this is cleared.</summary>
    public bool MusicPaused
    {
        get => musicPaused;
        set
        {
            if (value == musicPaused) return;
            musicPaused = value;
            Backend.SetMusicPaused(value);
        }
    }

    internal AudioSystem(Engine engine, IAudioBackend backend)
    {
        this.engine = engine;
        Backend = backend;
        if (backend is RecordingAudioBackend r) r.FrameSource ??= () => engine.Time.frameCount;
    }

    public void SetBackend(IAudioBackend backend)
    {
        Backend.Dispose();
        Backend = backend;
        if (backend is RecordingAudioBackend r) r.FrameSource ??= () => engine.Time.frameCount;
    }

    public void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (!Muted || Backend is RecordingAudioBackend) Backend.Play(clip, Math.Clamp(volume * effectsVolume, 0f, 1f), AudioPlayKind.AtPoint, position);
    }

    internal void PlayOneShot(AudioClip clip, float volume, Vector3 position)
    {
        if (!Muted || Backend is RecordingAudioBackend) Backend.Play(clip, Math.Clamp(volume * effectsVolume, 0f, 1f), AudioPlayKind.OneShot, position);
    }

    public void StartMusic(AudioClip clip, float volume)
    {
        musicBase = volume;
        musicOn = true;
        if (!Muted || Backend is RecordingAudioBackend)
        {
            Backend.StartMusic(clip, Math.Clamp(volume * musicVolume, 0f, 1f));
            if (musicPaused) Backend.SetMusicPaused(true);
        }
    }

    public void StopMusic()
    {
        musicOn = false;
        Backend.StopMusic();
    }

    public void Dispose() => Backend.Dispose();
}

/// <summary>Plays one-shot clips, overlapping each other, at its volume.</summary>
public sealed class AudioSource : EnabledComponent
{
    public float volume = 1f;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || owner is null) return;
        Engine.Audio.PlayOneShot(clip, volume * volumeScale, transform.position);
    }
}
