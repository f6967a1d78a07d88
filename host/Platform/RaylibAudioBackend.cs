/*
 * Plays one-shot sounds and a single looping music track through raylib. Play gets a clip's voices
 * from VoicesOf, which loads the device sound on first use, then picks a voice to start. Music
 * takes another path: StartMusic encodes the clip as a WAV file in native memory and streams from
 * it, and Update must be called regularly to keep the stream fed. Dispose stops the music, unloads
 * the sounds and closes the device, after which Play and StartMusic do nothing.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Delve.Host;

/// <summary>Plays clips on the sound device. Each clip becomes a device sound once; a few aliases of it let the same clip overlap itself.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Copies of one clip that may sound at once; a further play cuts the oldest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>
    /// The device sounds made for one clip. Slot 0 owns the samples, slots 1 to count - 1 are
    /// aliases of it, and valid stays false when the clip is empty or failed to load.
    /// </summary>
    private sealed class Voices
    {
        public readonly Sound[] sound = new Sound[VoicesPerClip];
        /// <summary>
        /// Holds the value of the plays counter when each slot last started, so the smallest number
        /// marks the oldest play.
        /// </summary>
        public readonly long[] startedAt = new long[VoicesPerClip];
        public int count;
        public bool valid;
    }

    /// <summary>
    /// Keyed by reference, so two clip objects with equal samples get separate device sounds.
    /// </summary>
    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Action? closed;
    private long plays;
    private Music music;
    private bool musicLoaded;
    private AudioClip? musicClip;
    private bool musicPaused;
    private byte* musicWav;
    private bool disposed;

    internal RaylibAudioBackend(Action? closed) { this.closed = closed; }

    public void Play(AudioClip clip, float volume, AudioPlayKind kind, Vector3 position)
    {
        if (disposed || volume <= 0f) return;
        var v = VoicesOf(clip);
        if (!v.valid) return;
        int pick = -1;
        for (int i = 0; i < v.count; i++)
            if (!Raylib.IsSoundPlaying(v.sound[i])) { pick = i; break; }
        // Aliases are made only when the existing voices are all busy, so a clip that never
        // overlaps itself costs one sound.
        if (pick < 0 && v.count < VoicesPerClip)
        {
            v.sound[v.count] = Raylib.LoadSoundAlias(v.sound[0]);
            pick = v.count++;
        }
        // With every slot busy, the oldest is restarted: start numbers 7, 3, 9, 4, 5, 6 pick slot
        // 1.
        if (pick < 0)
        {
            pick = 0;
            for (int i = 1; i < v.count; i++) if (v.startedAt[i] < v.startedAt[pick]) pick = i;
        }
        var s = v.sound[pick];
        Raylib.SetSoundVolume(s, Math.Min(volume, 1f));
        Raylib.PlaySound(s);
        v.startedAt[pick] = ++plays;
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        // Stored before the load is tried, so a clip that cannot be played is not tried again on
        // each Play.
        sounds.Add(clip, v);
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return v;
        fixed (float* p = clip.samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 32, Channels = 1, Data = p };
            v.sound[0] = Raylib.LoadSoundFromWave(wave);
        }
        v.valid = Raylib.IsSoundValid(v.sound[0]);
        if (v.valid) v.count = 1;
        return v;
    }

    public void StartMusic(AudioClip clip, float volume)
    {
        if (disposed) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (musicLoaded && ReferenceEquals(clip, musicClip))
        {
            // asked again for the tune already playing: it goes on where it is
            Raylib.SetMusicVolume(music, volume);
            // A paused track is left paused here; only a stream that has stopped by itself is
            // started again.
            if (!musicPaused && !Raylib.IsMusicStreamPlaying(music)) Raylib.PlayMusicStream(music);
            return;
        }
        StopMusic();
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return;
        // the stream reads the file from memory as it plays, so the bytes live until it is unloaded
        int size = WavSize(clip.samples.Length);
        musicWav = (byte*)NativeMemory.Alloc((nuint)size);
        WriteWav(new Span<byte>(musicWav, size), clip);
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicWav, size);
        // The fields musicLoaded and musicClip are still unset here, so after a failed load a
        // later request for the same clip tries again.
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(musicWav);
            musicWav = null;
            return;
        }
        musicLoaded = true;
        musicClip = clip;
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        // The pause flag outlives a track: music started while paused is loaded and held until
        // SetMusicPaused(false).
        if (musicPaused) Raylib.PauseMusicStream(music);
    }

    public void StopMusic()
    {
        if (musicLoaded)
        {
            // The stream goes before its bytes, because it reads from musicWav until it is
            // unloaded.
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            musicLoaded = false;
            music = default;
        }
        if (musicWav != null)
        {
            NativeMemory.Free(musicWav);
            musicWav = null;
        }
        musicClip = null;
    }

    public void Update()
    {
        if (musicLoaded && !musicPaused) Raylib.UpdateMusicStream(music);
    }

    public void SetMusicVolume(float volume)
    {
        if (musicLoaded) Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
    }

    public void SetMusicPaused(bool paused)
    {
        musicPaused = paused;
        if (!musicLoaded) return;
        if (paused) Raylib.PauseMusicStream(music);
        else Raylib.ResumeMusicStream(music);
    }

    /// <summary>
    /// A 44-byte header plus two bytes a sample: 22050 samples take 44144 bytes.
    /// </summary>
    private static int WavSize(int samples) => 44 + samples * 2;

    /// <summary>A mono 16-bit PCM file.</summary>
    internal static void WriteWav(Span<byte> o, AudioClip clip)
    {
        int n = clip.samples.Length, rate = clip.sampleRate;
        "RIFF"u8.CopyTo(o);
        // This size leaves out the first eight bytes of the file, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(o[4..], 36 + n * 2);
        "WAVEfmt "u8.CopyTo(o[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(o[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(o[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(o[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(o[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(o[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(o[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(o[34..], 16);
        "data"u8.CopyTo(o[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(o[40..], n * 2);
        for (int i = 0; i < n; i++)
        {
            float f = clip.samples[i];
            // Math.Clamp passes NaN through, so it is turned into silence first. Otherwise 0.5
            // becomes 16383 and anything above 1 becomes 32767.
            if (float.IsNaN(f)) f = 0;
            BinaryPrimitives.WriteInt16LittleEndian(o[(44 + i * 2)..], (short)(Math.Clamp(f, -1f, 1f) * 32767f));
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopMusic();
        foreach (var v in sounds.Values)
        {
            if (!v.valid) continue;
            // Aliases share the samples of slot 0, so they are unloaded before it.
            for (int i = 1; i < v.count; i++) Raylib.UnloadSoundAlias(v.sound[i]);
            Raylib.UnloadSound(v.sound[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
        closed?.Invoke();
    }
}
