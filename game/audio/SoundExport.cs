using Delve.Host;

namespace Delve;

/// <summary>Writes the game's sounds as WAV files so they can be listened to outside the game.</summary>
public static class SoundExport
{
    /// <summary>Writes every effect and every tune as 16-bit mono PCM, one "slot.wav" file each, creating the directory.</summary>
    public static void ExportSounds(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var name in SoundBank.EffectNames) WriteWav(Path.Combine(dir, name + ".wav"), SoundBank.Clip(name));
        foreach (var name in Tunes.Names) WriteWav(Path.Combine(dir, name + ".wav"), Tunes.Clip(name));
    }

    /// <summary>Writes one clip as a WAV file, a fresh file moved into place; a name that holds no file is refused.</summary>
    public static void WriteWav(string path, AudioClip clip)
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream)) Wav(w, clip);
        OutputFile.Write(path, stream.ToArray());
    }

    private static void Wav(BinaryWriter w, AudioClip clip)
    {
        var samples = clip.samples;
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(clip.sampleRate);
        w.Write(clip.sampleRate * 2);
        w.Write((short)2);          // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
