/*
 * Exports the sounds to a temporary folder and reads each WAV file back: the folder must hold
 * exactly the expected names, and each file's header and loudest sample must match the clip in
 * memory.
 */
using System.Text;

namespace Delve.Tests.Audio;

public sealed class SoundExportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void WritesEveryEffectAndEveryTuneAsPlayableWavFiles()
    {
        // The folder does not exist yet, so the export has to create it and its parent.
        SoundExport.ExportSounds(Path.Combine(dir, "nested"));

        var expected = SoundBank.EffectNames.Concat(Tunes.Names).Select(n => n + ".wav").Order().ToArray();
        // Both lists are sorted, as the order GetFiles returns is not guaranteed.
        var written = Directory.GetFiles(Path.Combine(dir, "nested")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(expected, written);

        foreach (var name in SoundBank.EffectNames.Concat(Tunes.Names))
        {
            var clip = Tunes.Names.Contains(name) ? Tunes.Clip(name) : SoundBank.Clip(name);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "nested", name + ".wav"));
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            // The RIFF size leaves out the first 8 bytes, the tag and the size itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20));   // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));   // mono
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
            Assert.Equal(clip.samples.Length * 2, BitConverter.ToInt32(bytes, 40));

            // the loudest sample comes back at its level, not clipped or lost
            int loudest = 0;
            for (int i = 1; i < clip.samples.Length; i++)
                if (MathF.Abs(clip.samples[i]) > MathF.Abs(clip.samples[loudest])) loudest = i;
            // Samples start after the 44-byte header at two bytes each, so sample 10 is at byte
            // 64.
            short stored = BitConverter.ToInt16(bytes, 44 + loudest * 2);
            Assert.Equal(clip.samples[loudest], stored / 32767f, 0.001f);
        }
    }
}
