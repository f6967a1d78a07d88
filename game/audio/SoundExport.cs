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

    public static void WriteWav(string path, AudioClip clip)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream);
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
