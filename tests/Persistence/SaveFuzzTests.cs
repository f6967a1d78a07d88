/*
 * Starts a game on good, hostile and randomly damaged save files and checks what becomes of each.
 * A direct SaveFormat.Read of the same bytes decides what to expect: if it succeeds, the file must
 * stay and DataCtrl must hold its values; if it throws SaveFormatException, the file must be moved
 * aside and a readable save stand in its place. The seeds run first, unchanged, and later cases
 * mutate a seed picked at random. The generator's seed is fixed, so a failing case number can be
 * run again while the seeds stay the same.
 */
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>
/// Feeds mutated and generated save files to the loading path of a running game. Each must either load as the
/// fixed record (and then nothing readable is lost) or be moved aside with the game running on.
/// DELVE_FUZZ_CASES sets how many cases run (a few hundred by default, so CI stays quick).
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-fuzz-" + Guid.NewGuid().ToString("N"));

    public SaveFuzzTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// An unset, non-numeric, zero or negative value gives 400.
    /// </summary>
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("DELVE_FUZZ_CASES"), out int n) && n > 0 ? n : 400;

    /// <summary>
    /// Makes one to four edits on a copy, so the shared seed stays intact. A cut can empty the
    /// list, and the loop then stops, as there is no byte left to index.
    /// </summary>
    private static byte[] Mutate(Random rng, byte[] seed)
    {
        var b = new List<byte>(seed);
        int edits = 1 + rng.Next(4);
        for (int k = 0; k < edits && b.Count > 0; k++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;                        // flip a bit
                case 1: b[at] = (byte)rng.Next(256); break;                               // replace a byte
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(8))); break; // cut a run
                case 3: b.Insert(at, (byte)rng.Next(256)); break;                          // insert a byte
                case 4: b.RemoveRange(at, b.Count - at); break;                            // truncate
                case 5:                                                                    // a huge length or id
                    // Writes FF FF FF 7F, which is int.MaxValue with the least significant byte
                    // first, or fewer bytes near the end of the list.
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = i == 3 ? (byte)0x7F : (byte)0xFF;
                    break;
                case 6:                                                                    // another class's name
                {
                    var name = "System.IO.FileInfo"u8.ToArray();
                    int g = IndexOf(b, "GameData"u8.ToArray());
                    // The byte before the name holds its length, so it changes from 8 to 18 to
                    // keep the string well formed. That takes the reader as far as the foreign
                    // name instead of failing on a bad length.
                    if (g >= 1) { b.RemoveRange(g, 8); b.InsertRange(g, name); b[g - 1] = (byte)name.Length; }
                    break;
                }
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Gives the first match or -1; a list shorter than the needle never enters the loop.
    /// </summary>
    private static int IndexOf(List<byte> b, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= b.Count; i++)
        {
            int j = 0;
            while (j < needle.Length && b[i + j] == needle[j]) j++;
            if (j == needle.Length) return i;
        }
        return -1;
    }

    [Fact]
    public void EveryFileLoadsAsTheRecordOrIsMovedAsideAndTheGameRunsOn()
    {
        var rng = new Random(20261222);
        var seeds = new List<byte[]> { SaveFormat.Write(SaveFormatTests.NewSave(PersistenceScene.MaxLevels)) };
        foreach (var make in HostileFiles.Corpus.Values) seeds.Add(make());
        int loaded = 0, movedAside = 0;
        for (int i = 0; i < Cases; i++)
        {
            var bytes = i < seeds.Count ? seeds[i] : Mutate(rng, seeds[rng.Next(seeds.Count)]);
            var caseDir = Path.Combine(dir, i.ToString());
            Directory.CreateDirectory(caseDir);
            var save = Path.Combine(caseDir, DataCtrl.FileName);
            File.WriteAllBytes(save, bytes);

            GameData? direct = null;
            // Only the format's own exception means unreadable; any other type escapes and fails
            // the test.
            try { direct = SaveFormat.Read(bytes); }
            catch (SaveFormatException) { }

            using (var e = new Engine(i) { DataPath = caseDir, RethrowExceptions = true })
            {
                e.Scenes.Register("S", PersistenceScene.AddTo);
                e.Scenes.LoadSceneNow("S");
                e.Step(1 / 60f);
                var dc = DataCtrl.instance!;
                // This holds for readable files too: a save with a short or missing array must
                // still end up with index 0 plus a slot for every level.
                Assert.True(dc.data.levelData is { } ld && ld.Length >= PersistenceScene.MaxLevels + 1, $"case {i}: level slots missing");
                Assert.True(dc.IsUnlocked(1), $"case {i}: level 1 locked");
                bool aside = Directory.GetFiles(caseDir, DataCtrl.FileName + ".*.unreadable").Length == 1;
                if (direct is not null)
                {
                    Assert.False(aside, $"case {i}: a readable file was moved aside");
                    Assert.Equal(direct.highScore, dc.data.highScore);
                    Assert.Equal(direct.startLevelNumber, dc.data.startLevelNumber);
                    Assert.Equal(direct.playSound, dc.data.playSound);
                    loaded++;
                }
                else
                {
                    Assert.True(aside, $"case {i}: an unreadable file was not moved aside");
                    Assert.True(SaveStore.TryRead(save, out _, out var why), $"case {i}: the fresh save does not read: {why}");
                    movedAside++;
                }
            }
            Directory.Delete(caseDir, recursive: true);
        }
        // Guards against a run that exercised one outcome only. The first case is the good save,
        // so a run needs at least two cases to pass.
        Assert.True(loaded > 0 && movedAside > 0, $"loaded {loaded}, moved aside {movedAside}");
    }
}
