/*
 * Checks the save object, DataCtrl, inside a running engine: what a first run writes, what
 * survives a restart, and what happens to damaged, locked or half-written files. Start plays the
 * part of launching the game: it disposes the earlier engine, builds a new one and returns
 * DataCtrl.instance, so a second Start is a restart that reads what the first left on disk. The
 * tests set dc.data, the record in memory, against OnDisk, which reads the file anew. After a
 * restart the old DataCtrl must not be used.
 */
using System.Text.Json;
using Delve.Host;

namespace Delve.Tests.Persistence;

/// <summary>The save object in a running game, against a data directory of its own.</summary>
public sealed partial class DataCtrlTests : IDisposable
{
    private static readonly int MaxLevels = PersistenceScene.MaxLevels;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<Engine> engines = new();
    /// <summary>
    /// Start empties the list, so it holds the log of the latest run alone.
    /// </summary>
    private readonly List<string> lines = new();

    public DataCtrlTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// DataCtrl.instance is static and outlives a test, so it must be null once the engines are
    /// gone; otherwise the next test would begin with a stale save object.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in engines) e.Dispose();
        Assert.Null(DataCtrl.instance);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Has to match the name the save object uses; the first-run test compares it with
    /// dc.dataFilePath.
    /// </summary>
    private string SavePath => Path.Combine(dir, "game.dat");

    /// <summary>Starts a game (a new run) whose scenes each stand up the save object.</summary>
    private DataCtrl Start(string? dataPath = "")
    {
        // The old run has to end first. While an instance lives, a later copy removes itself, and
        // the new engine would get no save object of its own.
        foreach (var old in engines) old.Dispose();
        engines.Clear();
        lines.Clear();
        var log = new Log { Capture = lines };
        // The empty string is the default argument and selects the test's own directory. Null is
        // passed on as it is and means a game without a data directory.
        var e = new Engine(5, log) { DataPath = dataPath == "" ? dir : dataPath, RethrowExceptions = true };
        // Both scenes are built by the same function, so going from MainMenu to Level3 brings a
        // second save object into a running game. The single-instance test depends on that.
        foreach (var name in new[] { "MainMenu", "Level3" }) e.Scenes.Register(name, PersistenceScene.AddTo);
        e.Scenes.LoadSceneNow("MainMenu");
        e.Step(1 / 60f);
        engines.Add(e);
        return DataCtrl.instance!;
    }

    /// <summary>Unlocks <paramref name="level"/> in the record and saves it.</summary>
    private static void Unlock(DataCtrl dc, int level)
    {
        // The array is indexed by level number. The save that follows also turns the previous file
        // into the backup, and the backup tests count on one save per call.
        dc.data.levelData![level] = new LevelData(level, true);
        dc.SaveData();
    }

    /// <summary>
    /// A file that cannot be read fails the test here with the store's own explanation, so callers
    /// get a record that is not null.
    /// </summary>
    private GameData OnDisk()
    {
        Assert.True(SaveStore.TryRead(SavePath, out var d, out var problem), problem);
        return d!;
    }

    /// <summary>What copies killed in the middle of a write leave: a start removes theirs, never a running copy's.</summary>
    [Theory]
    [InlineData("game.dat.999999999-0a1b2c3d.tmp", false)]            // no such process
    [InlineData("scores.json.bak.999999998-ffffffff.tmp", false)]
    [InlineData("levels/my-level.level.999999997-12345678.tmp", false)]
    [InlineData("game.dat.1-0a1b2c3d.tmp", true)]                     // a process that runs (init)
    [InlineData("game.dat.SELF-0a1b2c3d.tmp", true)]                  // this very process
    [InlineData("notes.tmp", true)]                                   // not a name of ours
    [InlineData("game.dat.999999999-0A1B2C3D.tmp", true)]
    [InlineData("game.dat.999999999-0a1b2c3d4e.tmp", true)]
    public void AStartRemovesTheTemporaryFilesOfCopiesThatAreGone(string name, bool stays)
    {
        // A file goes when its name carries the id of a process that is gone, a dash and eight
        // lower-case hex digits before .tmp. Upper-case digits or ten of them do not match, so
        // those files stay although process 999999999 does not run.
        var file = Path.Combine(dir, name.Replace("SELF", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // One case lies in the levels subdirectory, which does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "half a save");
        Start();
        Assert.Equal(stays, File.Exists(file));
        // The log line must appear exactly when the file was removed, so a start that removes
        // nothing does not claim to have.
        Assert.Equal(!stays, lines.Any(l => l.StartsWith("Removed 1 temporary file", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFirstRunWritesANewSave()
    {
        var dc = Start();
        var d = OnDisk();
        // There is one slot more than there are levels, because the index is the level number and
        // slot 0 stays null.
        Assert.Equal(MaxLevels + 1, d.levelData!.Length);
        Assert.Null(d.levelData[0]);
        for (int i = 1; i <= MaxLevels; i++)
        {
            Assert.Equal(i, d.levelData[i]!.levelNumber);
            Assert.Equal(i == 1, d.levelData[i]!.isUnlocked);
        }
        Assert.Equal(0, d.startLevelNumber);
        Assert.Equal(0, d.startLevelScore);
        Assert.Equal(dc.maxLives, d.startLevelLives);
        Assert.Equal(dc.defaultHighScore, d.highScore);
        Assert.True(d.playSound && d.playMusic);
        // Compares the two records as text, so the file and the live record must agree from the
        // very first start.
        Assert.Equal(SaveFormatTests.Show(d), SaveFormatTests.Show(dc.data));
        Assert.Equal(SavePath, dc.dataFilePath);
        Assert.False(dc.startGame);
    }

    /// <summary>
    /// MaxLevels + 1 is the first index past the end of the array, and slot 0 is null. These, like
    /// -1 and int.MaxValue, must give false and not an exception.
    /// </summary>
    public static TheoryData<int, bool> NewSaveLocks => new()
    {
        { 0, false }, { -1, false }, { 1, true }, { 2, false },
        { MaxLevels, false }, { MaxLevels + 1, false }, { int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(NewSaveLocks))]
    public void IsUnlockedOnANewSave(int level, bool unlocked) => Assert.Equal(unlocked, Start().IsUnlocked(level));

    [Fact]
    public void IsUnlockedToleratesEmptySlotsAndNoArray()
    {
        var dc = Start();
        // An empty slot counts as locked, and so does every level once the array itself is null.
        dc.data.levelData![2] = null;
        Assert.False(dc.IsUnlocked(2));
        dc.data.levelData = null;
        Assert.False(dc.IsUnlocked(1));
    }

    /// <summary>
    /// Two sets of numbers are involved. ResetParams puts StartScore and StartLives back to 0 and
    /// maxLives, but leaves the stored (5, 120, 2) in the record and on disk. LoadData then sets
    /// the starting numbers from the stored ones again.
    /// </summary>
    [Fact]
    public void ResetParamsKeepsTheStoredResumePointThatLoadDataBringsBack()
    {
        var dc = Start();
        dc.StoreResumePoint(5, 120, 2);

        dc.ResetParams();
        Assert.Equal(0, dc.StartScore);
        Assert.Equal(dc.maxLives, dc.StartLives);
        Assert.Equal(5, dc.data.startLevelNumber);
        Assert.Equal(120, OnDisk().startLevelScore);

        var loaded = dc.LoadData();
        Assert.Same(dc.data, loaded);
        Assert.Equal((5, 120, 2), (loaded.startLevelNumber, loaded.startLevelScore, loaded.startLevelLives));
        Assert.Equal((120, 2), (dc.StartScore, dc.StartLives));
    }

    [Fact]
    public void ProgressSurvivesARestart()
    {
        var dc = Start();
        dc.data.levelData![4] = new LevelData(4, true);
        dc.data.scoreCount = 17;
        dc.data.playMusic = false;
        dc.SaveData();

        // The variable is assigned again because Start disposes the engine that owned the first
        // save object.
        dc = Start();
        Assert.True(dc.IsUnlocked(4));
        Assert.Equal(17, dc.data.scoreCount);
        Assert.False(dc.data.playMusic);
    }

    [Fact]
    public void OneInstanceSurvivesSceneLoadsAndALaterCopyRemovesItself()
    {
        var first = Start();
        // The 31 is not saved, so memory and disk now differ. If the copy made by the next scene
        // loaded the file over the live record, the 31 would be gone.
        first.data.highScore = 31;
        var e = engines[0];
        e.Scenes.LoadSceneNow("Level3");
        e.Step(1 / 60f);
        Assert.Same(first, DataCtrl.instance);
        var all = new List<DataCtrl>();
        e.FindObjectsOfType(all);
        Assert.Single(all);
        // the copy must not have re-read the record over the live one
        Assert.Equal(31, first.data.highScore);
    }

    [Fact]
    public void ANewHighScoreIsWrittenAtOnceAndKeptAcrossARestart()
    {
        var dc = Start();
        // Puts a resume point on disk, so the test can tell whether saving the high score carries
        // the reset numbers along.
        dc.StoreResumePoint(5, 120, 2);
        // a new game from the menu resets the starting numbers in memory only
        dc.ResetParams();

        dc.SaveHighScore(4321);
        var d = OnDisk();
        Assert.Equal(4321, d.highScore);
        Assert.Equal((5, 120, 2), (d.startLevelNumber, d.startLevelScore, d.startLevelLives));

        // a lower score, or the same one every frame, leaves the file alone
        var written = File.GetLastWriteTimeUtc(SavePath);
        // Setting the time stamp back an hour makes a rewrite visible however coarse the file
        // system's clock is, since a new write would bring it back to the present.
        File.SetLastWriteTimeUtc(SavePath, written.AddHours(-1));
        dc.SaveHighScore(4321);
        dc.SaveHighScore(50);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(SavePath));
        Assert.Equal(4321, dc.data.highScore);

        Assert.Equal(4321, Start().data.highScore);
    }

    [Fact]
    public void AHighScoreSetDirectlyOnTheRecordIsWrittenBySaveHighScore()
    {
        var dc = Start();
        // The record already holds 900 when SaveHighScore is called. Comparing with the record
        // alone would find nothing new and skip the write, so what has been saved must count.
        dc.data.highScore = 900;
        dc.SaveHighScore(900);
        Assert.Equal(900, OnDisk().highScore);
    }

    [Fact]
    public void SaveSwitchesWritesOnlyTheSwitches()
    {
        var dc = Start();
        dc.data.startLevelNumber = 6;
        dc.SaveData();
        // Resets the starting numbers between the two saves. The level 6 on disk has to come
        // through the saving of the switches untouched.
        dc.ResetParams();
        dc.SaveSwitches(playSound: false, playMusic: true);
        var d = OnDisk();
        Assert.False(d.playSound);
        Assert.True(d.playMusic);
        Assert.Equal(6, d.startLevelNumber);
    }

    /// <summary>
    /// Length 5 has slots for levels 1 to 4, length 1 has just the empty slot 0, and length 0 has
    /// no slot at all.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(0)]
    public void AShortLevelArrayIsExtendedBeforeAnUnlockWritesPastItsEnd(int length)
    {
        var old = new GameData { highScore = 7, levelData = new LevelData?[length] };
        for (int i = 1; i < length; i++) old.levelData[i] = new LevelData(i, i <= 3);
        File.WriteAllBytes(SavePath, SaveFormat.Write(old));

        var dc = Start();
        var slots = dc.data.levelData!;
        Assert.Equal(MaxLevels + 1, slots.Length);
        Assert.Null(slots[0]);
        // Slots that were in the file keep their state, and added ones start locked, except level
        // 1. With length 5, levels 1 to 3 are open and 4 onwards closed; with length 1 or 0, level
        // 1 alone is open.
        for (int i = 1; i <= MaxLevels; i++)
            Assert.Equal(i < length ? i <= 3 : i == 1, dc.IsUnlocked(i));
        // as the level end does for the last level of the road
        dc.data.levelData![MaxLevels - 1] = new LevelData(MaxLevels - 1, true);
        dc.SaveData();
        Assert.True(OnDisk().levelData![MaxLevels - 1]!.isUnlocked);
        Assert.Equal(7, OnDisk().highScore);
    }

    [Fact]
    public void ASaveWithNoLevelArrayGetsOneWithTheFirstLevelOpen()
    {
        // No levelData is set, so the array is null in the file and not merely short. The high
        // score shows that the rest of the record is kept.
        File.WriteAllBytes(SavePath, SaveFormat.Write(new GameData { highScore = 3 }));
        var dc = Start();
        Assert.True(dc.IsUnlocked(1));
        Assert.False(dc.IsUnlocked(2));
        Assert.Equal(3, dc.data.highScore);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Names), MemberType = typeof(HostileFiles))]
    public void AnUnreadableSaveIsMovedAsideAndTheGameRunsOnWithANewOne(string name)
    {
        // The corpus maps a name to a function that makes the bytes; they are kept so the file
        // moved aside can be compared byte for byte.
        var bytes = HostileFiles.Corpus[name]();
        File.WriteAllBytes(SavePath, bytes);

        var dc = Start();
        // One more step shows that the game keeps running after the recovery, and the exception
        // count at the end covers it.
        engines[0].Step(1 / 60f);

        var aside = Assert.Single(Directory.GetFiles(dir, "game.dat.*.unreadable"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(lines, l => l.Contains("could not be read"));
        Assert.Contains(Path.GetFileName(aside), line);
        // There is no backup in this directory, so a new save is the last resort. With a backup
        // the previous save is restored instead.
        Assert.Contains("started a new save", line);
        Assert.True(dc.IsUnlocked(1));
        Assert.False(dc.IsUnlocked(2));
        Assert.Equal(dc.defaultHighScore, OnDisk().highScore);
        Assert.Equal(0, engines[0].ExceptionCount);
    }

    [Fact]
    public void AnUnreadableSaveFallsBackToThePreviousOne()
    {
        var dc = Start();
        Unlock(dc, 2);
        // Three saves have been made by now: the new one, the one with level 2 and the one with
        // level 3. The backup is one save behind the file.
        Unlock(dc, 3); // the backup now holds levels 1 and 2
        // Keeps the first 40 bytes, which leaves a save that breaks off in the middle.
        File.WriteAllBytes(SavePath, SaveFormat.Write(dc.data)[..40]);

        dc = Start();
        Assert.Contains(lines, l => l.Contains("could not be read") && l.Contains("restored the previous save from game.dat.bak"));
        Assert.True(dc.IsUnlocked(2));
        Assert.False(dc.IsUnlocked(3));
        // The restored record must also be back in game.dat, not just in memory, or the next start
        // would find no save there.
        Assert.True(OnDisk().levelData![2]!.isUnlocked);
        Assert.Single(Directory.GetFiles(dir, "game.dat.*.unreadable"));
    }

    [Fact]
    public void AMissingSaveWithABackupIsRestoredFromIt()
    {
        var dc = Start();
        Unlock(dc, 5);
        // The second save is needed: after Unlock the backup still holds the state before level 5
        // was opened, and this one moves the unlocked state into it.
        dc.SaveData();
        File.Delete(SavePath);

        Assert.True(Start().IsUnlocked(5));
        Assert.True(OnDisk().levelData![5]!.isUnlocked);
    }

    [Fact]
    public void ASaveThatCannotBeOpenedIsNeitherMovedNorOverwritten()
    {
        var old = SaveFormatTests.NewSave(MaxLevels);
        // Level 4 tells the two records apart: it is open in the file and locked in a new record.
        old.levelData![4] = new LevelData(4, true);
        var before = SaveFormat.Write(old);
        File.WriteAllBytes(SavePath, before);

        DataCtrl dc;
        // Holding the file open with FileShare.None makes it impossible to open elsewhere while
        // its contents are perfectly good, so it must not be treated as damaged.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            dc = Start();
            Assert.Single(lines, l => l.StartsWith("Save file game.dat could not be opened"));
            // playable on a new record in memory, which must not replace the one on disk
            Assert.True(dc.IsUnlocked(1));
            Assert.False(dc.IsUnlocked(4));
            // Saving, a new best and a reset each go near the file. None may write it or drop the
            // progress in memory, and the problem is to be logged once, not on each attempt.
            Unlock(dc, 2);
            dc.SaveHighScore(9999);
            dc.ResetParams();
            Assert.True(dc.IsUnlocked(2));
            Assert.Single(lines, l => l.Contains("could not be opened"));
        }
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable"));

        // once it opens again its record is taken and saving resumes
        dc.ResetParams();
        Assert.True(dc.IsUnlocked(4));
        dc.SaveHighScore(9999);
        Assert.Equal(9999, OnDisk().highScore);
        Assert.True(OnDisk().levelData![4]!.isUnlocked);
    }

    /// <summary>Writes the first bytes through, then fails as a full disk does.</summary>
    internal sealed class FullDisk(Stream inner, int room) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on, so a test can tell a write cut off midway from one that did
        /// not begin.
        /// </summary>
        public int Written;
        /// <summary>
        /// Hands over to the span overload, so the limit is applied in one place for both ways of
        /// writing.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room 100 and 80 bytes written, a buffer of 50 passes on 20 and then throws.
            // Later writes pass on nothing and throw again; an empty buffer does not throw.
            int n = Math.Min(buffer.Length, room - Written);
            inner.Write(buffer[..n]);
            Written += n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// Just writing forward and flushing work here. Asking for the length, the position, a seek
        /// or a read throws, so a store that began to use one of these would fail with a different
        /// exception.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void ASaveCutShortLeavesThePreviousFileWhole()
    {
        var dc = Start();
        Unlock(dc, 2);
        var before = File.ReadAllBytes(SavePath);

        FullDisk? disk = null;
        // Room for half the previous file makes the next save, of much the same size, run out
        // partway. The variable catches the wrapper, which is made during the save, so its count
        // can be read afterwards.
        dc.store!.tempStreamFilter = s => disk = new FullDisk(s, before.Length / 2);
        Unlock(dc, 3);

        Assert.True(disk!.Written > 0);
        // The new save goes to a temporary file first, so the failure leaves game.dat as it was,
        // and the partial file is cleared away.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Contains(lines, l => l.StartsWith("Could not save game.dat: No space left on device"));

        // and when the disk has room again, the next save goes through
        dc.store.tempStreamFilter = null;
        // Level 3 was opened in memory before the failed write and is still open there, so saving
        // again is enough.
        dc.SaveData();
        Assert.True(OnDisk().levelData![3]!.isUnlocked);
    }

    [Theory]
    [InlineData("game.dat.tmp")]
    [InlineData("game.dat.1-0badcafe.tmp")]
    public void AHalfWrittenTemporaryFileOfAnotherRunIsIgnoredAndLeftAlone(string name)
    {
        // not a name of ours, or a running copy's save in progress: removing it would lose that copy's save
        var dc = Start();
        dc.data.highScore = 250;
        dc.SaveData();
        // The 999 stands out from this test's own 250 and 300, so it would show if the partial
        // file were ever loaded.
        var theirs = SaveFormat.Write(new GameData { highScore = 999 })[..30];
        File.WriteAllBytes(Path.Combine(dir, name), theirs);

        dc = Start();
        Assert.Equal(250, dc.data.highScore);
        Assert.DoesNotContain(lines, l => l.Contains("could not"));
        dc.data.highScore = 300;
        dc.SaveData();
        Assert.Equal(300, OnDisk().highScore);
        Assert.Equal(theirs, File.ReadAllBytes(Path.Combine(dir, name)));
        // The name from the test case is the one temporary file left, so this run's own saves have
        // cleaned up after themselves.
        Assert.Equal([name], Directory.GetFiles(dir, "*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutADataDirectoryTheGameRunsOnUnsaved()
    {
        var dc = Start(dataPath: null);
        Assert.Equal(["No data directory: progress will not be saved"], lines.Where(l => l.Contains("data directory")));
        Assert.Null(dc.dataFilePath);
        Assert.True(dc.IsUnlocked(1));
        Unlock(dc, 2);
        // With no file to read, refreshing, resetting and loading must hand back the record in
        // memory, where level 2 is still open.
        dc.RefreshData();
        dc.ResetParams();
        Assert.True(dc.LoadData().levelData![2]!.isUnlocked);
        // The directory exists but was not given to the engine, so a file in it would mean a path
        // was made up.
        Assert.Empty(Directory.GetFiles(dir));
        Assert.Null(DataCtrl.DumpSave());
    }

    [Fact]
    public void TheDumpShowsTheRecordOnDisk()
    {
        var dc = Start();
        dc.data.startLevelNumber = 4;
        dc.SaveData();
        dc.data.startLevelNumber = 9; // in memory only: the dump shows the file

        // The dump is turned into JSON text and parsed again, so the checks cover its written form
        // and not the objects behind it.
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(DataCtrl.DumpSave()));
        var root = doc.RootElement;
        Assert.Equal(4, root.GetProperty("startLevelNumber").GetInt32());
        Assert.Equal(dc.defaultHighScore, root.GetProperty("highScore").GetInt32());
        Assert.True(root.GetProperty("playSound").GetBoolean());
        var slots = root.GetProperty("levelData");
        Assert.Equal(MaxLevels + 1, slots.GetArrayLength());
        Assert.Equal(JsonValueKind.Null, slots[0].ValueKind);
        // A level is written as a pair of number and unlocked flag, and slot 0 as null, which
        // keeps index and level number the same in the dump.
        Assert.Equal("[1,true]", slots[1].GetRawText());
        Assert.Equal("[2,false]", slots[2].GetRawText());
        // Counts the top-level properties, so a field added to or dropped from the dump fails here
        // until the number is changed.
        Assert.Equal(9, root.EnumerateObject().Count());
    }
}
