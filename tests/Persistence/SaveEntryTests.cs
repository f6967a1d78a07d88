/*
 * Checks what the save code does when the names it uses are taken by something unexpected, when
 * the disk fills, or when another copy saves at the same time. Each test prepares the folder or
 * hooks a stream filter, runs the data controller through a start and some saves, then looks at
 * the entries on disk, the logged lines and the record read back.
 */
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>What else than a file of ours may stand at the save's names: folders, FIFOs, devices, links, a second copy.</summary>
public sealed partial class DataCtrlTests
{
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to a device")]
    [InlineData("link to a folder")]
    public void ASaveThatIsNoFileIsMovedAsideAndAFreshOneWritten(string kind)
    {
        // A kind that could not be made ends the case here, and it passes with nothing checked.
        if (!OddFiles.Make(kind, SavePath)) return;

        // Opening a FIFO that has no writer blocks, so a start that tried it could hang; that is
        // why it runs inside Within.
        var dc = OddFiles.Within(() => Start());

        // GetFiles would miss the moved entry when it is a folder, so all entries are listed.
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, "game.dat.*.unreadable"));
        Assert.Single(lines, l => l.Contains("could not be read") && l.Contains("started a new save"));
        // Links are not followed, or a link to a regular file would pass for a fresh file.
        Assert.Equal(FileKind.Regular, FileCheck.KindOf(SavePath, followLinks: false));
        Assert.True(dc.IsUnlocked(1));
        Unlock(dc, 2);
        Assert.True(OnDisk().levelData![2]!.isUnlocked);
        Assert.DoesNotContain(lines, l => l.StartsWith("Could not save"));
        // a link was moved as it is, never what it pointed to
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.Equal(FileKind.Link, FileCheck.KindOf(aside, followLinks: false));
    }

    [Fact]
    public void ASaveThatIsALinkIsSavedThroughItAndStaysALink()
    {
        // The real file lives in a folder of its own, so that temporary files left beside the link
        // and beside the target can be told apart below.
        var synced = Path.Combine(dir, "synced");
        Directory.CreateDirectory(synced);
        var real = Path.Combine(synced, "game.dat");
        File.WriteAllBytes(real, SaveFormat.Write(SaveFormatTests.NewSave(MaxLevels)));
        File.CreateSymbolicLink(SavePath, real);

        var dc = Start();
        Unlock(dc, 6);
        dc.SaveData();

        Assert.Equal(FileKind.Link, FileCheck.KindOf(SavePath, followLinks: false));
        Assert.True(SaveStore.TryRead(real, out var there, out _));
        Assert.True(there!.levelData![6]!.isUnlocked);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(synced, "*.tmp"));
    }

    [Theory]
    [InlineData("game.dat.bak")]
    [InlineData("game.dat.tmp")]
    [InlineData("game.dat.bak.tmp")]
    public void ALinkPlantedAtASaveFileNameNeverWritesThroughToItsTarget(string name)
    {
        var victim = OddFiles.LinkToVictim(Path.Combine(dir, name), dir);

        var dc = Start();
        // Several saves are needed to bring the backup into play. They unlock 2, 3 and 4 in turn,
        // so at the end the save holds level 4 and the backup, one save behind, holds level 3.
        for (int i = 2; i < 5; i++)
        {
            dc.data.levelData![i] = new LevelData(i, true);
            dc.SaveData();
        }

        Assert.Equal(OddFiles.VictimText, File.ReadAllText(victim));
        Assert.True(OnDisk().levelData![4]!.isUnlocked);
        Assert.True(SaveStore.TryRead(SavePath + ".bak", out var backup, out _));
        Assert.True(backup!.levelData![3]!.isUnlocked);
    }

    [Fact]
    public void ABackupThatCannotBeWrittenCostsTheBackupNeverTheSave()
    {
        var dc = Start();
        Unlock(dc, 2);
        Unlock(dc, 3);
        var backup = File.ReadAllBytes(SavePath + ".bak");

        // the disk fills while the backup is copied, as a kill during the copy would cut it
        dc.store!.backupStreamFilter = s => new FullDisk(s, 20);
        Unlock(dc, 4);

        Assert.True(OnDisk().levelData![4]!.isUnlocked);
        // The copy that broke off must not have replaced the older backup, so the bytes are
        // compared whole.
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Single(lines, l => l.StartsWith("Saved game.dat, but could not refresh its backup: No space left on device"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void TwoCopiesSavingAtTheSameMomentBothGetThrough()
    {
        var dc = Start();
        var other = new SaveStore(SavePath);
        var theirs = SaveFormatTests.NewSave(MaxLevels);
        theirs.highScore = 777;
        Exception? failed = null;
        // the other copy saves while this one's temporary file is half written
        dc.store!.tempStreamFilter = s =>
        {
            // The exception is kept for the assertion below; thrown from inside the filter it
            // would look like a failure of this copy's own save.
            try { other.Write(theirs); }
            catch (Exception e) { failed = e; }
            return s;
        };
        dc.data.highScore = 555;
        dc.SaveData();

        // The other copy finishes first with 777, then this one completes with 555. The last to
        // finish holds the save, and the record it replaced becomes the backup.
        Assert.Null(failed);
        Assert.DoesNotContain(lines, l => l.StartsWith("Could not save"));
        Assert.Equal(555, OnDisk().highScore);
        Assert.True(SaveStore.TryRead(SavePath + ".bak", out var backup, out _));
        Assert.Equal(777, backup!.highScore);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
