using Delve.Host;

namespace Delve;

/// <summary>
/// Keeps the player's progress in "game.dat": unlocked levels, the resume point (the level, score and lives the
/// player stored), the high score and the sound switches. One instance lives for the whole run; a copy brought in
/// by a later scene removes itself.
///
/// The score and lives carried from one level to the next stay in memory: the file's three resume members only
/// ever hold the moment the player stored, so playing on never rewrites a stored resume point into another one.
/// Every save merges with the file as it is now, so a second copy of the game on the same folder never takes
/// back the first one's unlocks or best score.
/// </summary>
public sealed class DataCtrl : Behaviour
{
    public const string FileName = "game.dat";

    /// <summary>A score read or earned stops here rather than wrapping round: the one cap the table and the displays share.</summary>
    public const int MaxScore = ScoreTable.MaxScore;

    private static readonly EngineLocal<DataCtrl> one = new();

    /// <summary>The running game's save object, or null without one.</summary>
    public static DataCtrl? instance => one.Value;

    // ---- designer settings
    /// <summary>Bound of the level road: levels below it are played in turn; the scene "Level" + maxLevels follows the last.</summary>
    public int maxLevels;
    public int maxLives;
    public int defaultHighScore;

    /// <summary>Set by the menus when a new game starts; the level's controller consumes it.</summary>
    public bool startGame;

    public GameData data = new();

    /// <summary>The save file's full path; null when there is no data directory (nothing is saved then).</summary>
    public string? dataFilePath;

    internal SaveStore? store;

    /// <summary>The score of the level in play, so that quitting in the middle of one still keeps a new best.</summary>
    internal int scoreInPlay;

    // the high score the file holds, so that asking to save one that is already there costs nothing
    private int fileHighScore = int.MinValue;
    // the save could not be opened, or not moved aside: it is not written over until it reads again
    private bool saveBlocked;
    // data holds a record of this run (read, restored or new), not the scene's
    private bool recordHeld;
    // the folder can be read but not written
    private bool readOnly;
    private string? notKept;

    // the score and lives the next level starts with, when they are not the resume point's
    private bool carryHeld;
    private int carryScore, carryLives;

    // the switches and resume point as the file held them when this copy last read or wrote it: what this copy
    // has not changed since is taken from the file at the next save
    private bool seenHeld, seenSound, seenMusic;
    private (int number, int score, int lives) seenResume;

    protected override void Awake()
    {
        if (!OneInstance.Claim(one, this)) return;

        var dir = Engine.DataPath;
        readOnly = Engine.DataReadOnly;
        if (dir is null)
        {
            dataFilePath = null;
            Log.Info("No data directory: progress will not be saved");
            if (readOnly) notKept = "THERE IS NO DATA FOLDER";
        }
        else
        {
            dataFilePath = Path.Join(dir, FileName);
            store = new SaveStore(dataFilePath);
            // what copies stopped in the middle of a write left behind, here and among the players' levels
            if (!readOnly)
            {
                SaveStore.RemoveOrphans(dir, Log);
                var levels = Path.Join(dir, CustomLevels.FolderName);
                if (FileCheck.KindOf(levels, followLinks: false) == FileKind.Directory) SaveStore.RemoveOrphans(levels, Log);
            }
            if (readOnly)
            {
                notKept = "THE DATA FOLDER CANNOT BE WRITTEN";
                Log.Info("The data directory " + dir + " cannot be written: the save is read, progress will not be kept");
            }
        }
        startGame = false;
    }

    protected override void OnEnable()
    {
        if (OneInstance.Is(one, this)) RefreshData();
    }

    protected override void OnDestroy()
    {
        if (!OneInstance.Is(one, this)) return;
        // the game is closing: a best reached in the level being played is not lost with it
        if (scoreInPlay > 0) SaveHighScore(scoreInPlay);
        OneInstance.Release(one, this);
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Why progress is not being kept (a folder that cannot be written, a failed save), or null while it is.</summary>
    public string? NotKeptReason => notKept;

    /// <summary>The folder the save lives in, as the player should look for it; null without one.</summary>
    public string? Folder => dataFilePath is null ? null : Path.GetDirectoryName(dataFilePath);

    /// <summary>The score the next level starts with: carried from the last level, or else the resume point's.</summary>
    public int StartScore => carryHeld ? carryScore : data.startLevelScore;

    /// <summary>The lives the next level starts with: carried from the last level, or else the resume point's.</summary>
    public int StartLives => carryHeld ? carryLives : data.startLevelLives;

    // ------------------------------------------------------------------ operations

    /// <summary>Reads the save, or makes and writes a new one when there is none.</summary>
    public void RefreshData()
    {
        if (store is null)
        {
            // without a directory the record in memory is all there is: make it once and keep it
            if (!recordHeld) FillNewRecord();
            return;
        }
        if (store.Exists)
        {
            ReadFile(store);
            return;
        }
        if (store.BackupExists && SaveStore.TryRead(store.backupPath, out var previous, out _))
        {
            Log.Info("Save file " + FileName + " is missing; restored the previous save from " + Path.GetFileName(store.backupPath));
            UseRecord(previous);
            SaveData();
            return;
        }
        FillNewRecord();
        SaveData();
    }

    /// <summary>
    /// Writes the record in memory to the file, merged with what the file holds now: an unlock is never taken
    /// back and the best score never goes down; the switches and the resume point are this copy's where it
    /// changed them, the file's otherwise.
    /// </summary>
    public void SaveData()
    {
        if (store is null || data is null || saveBlocked || readOnly) return;
        var outcome = SaveStore.Read(store.path, out var stored, out var problem);
        if (outcome == SaveStore.ReadOutcome.Inaccessible)
        {
            SaveFailed("could not be opened (" + problem + ")");
            return;
        }
        if (outcome == SaveStore.ReadOutcome.Unreadable)
        {
            if (!SetAside(store, problem, "saved the record in memory"))
            {
                SaveFailed("could not be moved aside");
                return;
            }
            stored = null;
        }
        var merged = Merge(stored);
        if (!WriteOrLog(store, merged)) return;
        Adopt(merged);
    }

    /// <summary>The record as the file holds it (the one in memory when there is no file).</summary>
    public GameData LoadData()
    {
        if (store is not null && store.Exists) ReadFile(store);
        carryHeld = false;
        return data;
    }

    /// <summary>
    /// Takes the file's record, and a new game's score and lives for the next level, in memory only: the file
    /// keeps its resume point, which <see cref="LoadData"/> brings back.
    /// </summary>
    public void ResetParams()
    {
        if (store is not null && store.Exists) ReadFile(store);
        Carry(0, maxLives);
    }

    /// <summary>The score and lives the next level starts with; held in memory, never in the file.</summary>
    public void Carry(int score, int lives)
    {
        carryHeld = true;
        carryScore = ClampScore(score);
        carryLives = lives;
    }

    /// <summary>Stores a resume point: the level to resume at with its score and lives, written at once.</summary>
    public void StoreResumePoint(int levelNumber, int score, int lives)
    {
        data.startLevelNumber = levelNumber;
        data.startLevelScore = ClampScore(score);
        data.startLevelLives = lives;
        SaveData();
    }

    public bool IsUnlocked(int levelNumber)
    {
        var slots = data?.levelData;
        if (slots is null || levelNumber <= 0 || levelNumber >= slots.Length) return false;
        return slots[levelNumber] is { isUnlocked: true };
    }

    /// <summary>
    /// Records a final score as the best if it beats the stored one and writes it to the file at once; a game
    /// that ends with a quit must not lose it. Cheap to call every frame.
    /// </summary>
    public void SaveHighScore(int score)
    {
        if (data is null) return;
        if (score > data.highScore) data.highScore = ClampScore(score);
        if (data.highScore <= fileHighScore || store is null) return;
        SaveData();
    }

    /// <summary>Records the sound and music switches and writes them to the file at once.</summary>
    public void SaveSwitches(bool playSound, bool playMusic)
    {
        if (data is null) return;
        data.playSound = playSound;
        data.playMusic = playMusic;
        SaveData();
    }

    /// <summary>The saved record for the state dump: every member, levelData as [number, unlocked] pairs; null when there is none.</summary>
    public static object? DumpSave()
    {
        var self = instance;
        if (self == null || self.store is null) return null;
        if (!self.store.Exists || !SaveStore.TryRead(self.store.path, out var d, out _)) return null;
        return Describe(d);
    }

    internal static Dictionary<string, object?> Describe(GameData d)
    {
        List<object?>? slots = null;
        if (d.levelData is not null)
        {
            slots = new List<object?>(d.levelData.Length);
            foreach (var e in d.levelData) slots.Add(e is null ? null : new object[] { e.levelNumber, e.isUnlocked });
        }
        return new Dictionary<string, object?>
        {
            ["levelData"] = slots,
            ["highScore"] = d.highScore,
            ["scoreCount"] = d.scoreCount,
            ["livesCount"] = d.livesCount,
            ["playSound"] = d.playSound,
            ["playMusic"] = d.playMusic,
            ["startLevelNumber"] = d.startLevelNumber,
            ["startLevelScore"] = d.startLevelScore,
            ["startLevelLives"] = d.startLevelLives,
        };
    }

    public static int ClampScore(int score) => Math.Clamp(score, 0, MaxScore);

    // ------------------------------------------------------------------ the file

    private void FillNewRecord()
    {
        data ??= new GameData();
        data.highScore = defaultHighScore;
        data.startLevelLives = maxLives;
        data.startLevelNumber = 0;
        data.startLevelScore = 0;
        data.playSound = true;
        data.playMusic = true;
        int slots = Math.Max(maxLevels, 0) + 1;
        data.levelData = new LevelData?[slots];
        for (int i = 1; i < slots; i++) data.levelData[i] = new LevelData(i, i == 1);
        recordHeld = true;
        seenHeld = false;
    }

    /// <summary>
    /// Replaces the record in memory with the file's. A file that cannot be read is moved aside under a dated
    /// name, and the previous save (or else a new record) takes its place: never a crash, never a lost file.
    /// </summary>
    private void ReadFile(SaveStore s)
    {
        var outcome = SaveStore.Read(s.path, out var read, out var problem);
        if (read is not null)
        {
            var before = recordHeld ? data : null;
            fileHighScore = read.highScore;
            UseRecord(read);
            // progress made in this run that a failed save or a read-only folder kept out of the file stays
            if (before is not null)
            {
                data.levelData = UnionOfUnlocks(data.levelData, before.levelData);
                data.highScore = Math.Max(data.highScore, before.highScore);
            }
            saveBlocked = false;
            return;
        }
        if (outcome == SaveStore.ReadOutcome.Inaccessible)
        {
            if (!saveBlocked)
                Log.Info("Save file " + FileName + " could not be opened (" + problem + "); progress will not be saved until it can be");
            saveBlocked = true;
            notKept = "THE SAVE FILE CANNOT BE OPENED";
            // a record read before stays; a game that never read one plays on a new record in memory
            if (!recordHeld) FillNewRecord();
            return;
        }
        if (outcome == SaveStore.ReadOutcome.Missing)
        {
            // gone between the test and the read: as when there was none
            FillNewRecord();
            SaveData();
            return;
        }

        if (readOnly)
        {
            // nothing can be moved or written here: play on the previous save, or a new record, in memory
            Log.Info("Save file " + FileName + " could not be read (" + problem + ")");
            if (s.BackupExists && SaveStore.TryRead(s.backupPath, out var kept, out _)) UseRecord(kept);
            else FillNewRecord();
            return;
        }
        GameData? previous = null;
        if (s.BackupExists) SaveStore.TryRead(s.backupPath, out previous, out _);
        bool moved = SetAside(s, problem, previous is not null
            ? "restored the previous save from " + Path.GetFileName(s.backupPath)
            : "started a new save");
        if (previous is not null) UseRecord(previous);
        else FillNewRecord();
        // a file that could not be moved is left alone rather than overwritten
        if (moved) SaveData();
        else saveBlocked = true;
    }

    /// <summary>Moves the unreadable save to a dated name beside it, with one log line saying what follows.</summary>
    private bool SetAside(SaveStore s, string? problem, string then)
    {
        string? aside = SaveStore.MoveAside(s.path, DateTime.Now);
        Log.Info("Save file " + FileName + " could not be read (" + problem + "); "
            + (aside is null ? "could not move it aside" : "moved it to " + Path.GetFileName(aside)) + " and " + then);
        return aside is not null;
    }

    /// <summary>Takes a record read from disk, its odd values brought into range (the file keeps them as they are).</summary>
    private void UseRecord(GameData read)
    {
        data = read;
        recordHeld = true;
        data.highScore = ClampScore(data.highScore);
        data.startLevelScore = ClampScore(data.startLevelScore);
        data.startLevelLives = Math.Clamp(data.startLevelLives, 1, Math.Max(1, maxLives));
        EnsureLevelSlots();
        Seen(data);
    }

    private void Seen(GameData d)
    {
        seenHeld = true;
        seenSound = d.playSound;
        seenMusic = d.playMusic;
        seenResume = (d.startLevelNumber, d.startLevelScore, d.startLevelLives);
    }

    /// <summary>A save from a shorter road gets entries up to maxLevels, so that an unlock never writes past its end.</summary>
    private void EnsureLevelSlots()
    {
        int need = maxLevels + 1;
        var old = data.levelData;
        int have = old?.Length ?? 0;
        if (have >= need) return;
        var slots = new LevelData?[need];
        if (old is not null) Array.Copy(old, slots, have);
        // a save without any entries would otherwise lock the first level too
        for (int i = Math.Max(have, 1); i < need; i++) slots[i] = new LevelData(i, i == 1);
        data.levelData = slots;
    }

    private bool OwnSound => !seenHeld || data.playSound != seenSound;
    private bool OwnMusic => !seenHeld || data.playMusic != seenMusic;
    private bool OwnResume => !seenHeld || (data.startLevelNumber, data.startLevelScore, data.startLevelLives) != seenResume;

    /// <summary>The record to write: this copy's, merged with the file's as it stands (null: there is none to keep).</summary>
    private GameData Merge(GameData? file)
    {
        var d = data;
        var m = new GameData
        {
            levelData = file is null ? d.levelData : UnionOfUnlocks(d.levelData, file.levelData),
            highScore = file is null ? d.highScore : Math.Max(d.highScore, file.highScore),
            scoreCount = d.scoreCount,
            livesCount = d.livesCount,
            playSound = file is null || OwnSound ? d.playSound : file.playSound,
            playMusic = file is null || OwnMusic ? d.playMusic : file.playMusic,
        };
        var resumeFrom = file is null || OwnResume ? d : file;
        m.startLevelNumber = resumeFrom.startLevelNumber;
        m.startLevelScore = resumeFrom.startLevelScore;
        m.startLevelLives = resumeFrom.startLevelLives;
        return m;
    }

    private static LevelData?[]? UnionOfUnlocks(LevelData?[]? mine, LevelData?[]? theirs)
    {
        if (theirs is null) return mine;
        if (mine is null) return theirs;
        var slots = new LevelData?[Math.Max(mine.Length, theirs.Length)];
        for (int i = 0; i < slots.Length; i++)
        {
            var a = i < mine.Length ? mine[i] : null;
            var b = i < theirs.Length ? theirs[i] : null;
            slots[i] = a is { isUnlocked: true } ? a : b is { isUnlocked: true } ? b : a ?? b;
        }
        return slots;
    }

    /// <summary>After a save: what the other copy added is now this copy's too.</summary>
    private void Adopt(GameData written)
    {
        fileHighScore = written.highScore;
        data.levelData = written.levelData;
        data.highScore = ClampScore(written.highScore);
        data.playSound = written.playSound;
        data.playMusic = written.playMusic;
        data.startLevelNumber = written.startLevelNumber;
        data.startLevelScore = ClampScore(written.startLevelScore);
        data.startLevelLives = Math.Clamp(written.startLevelLives, 1, Math.Max(1, maxLives));
        EnsureLevelSlots();
        Seen(data);
        notKept = null;
    }

    private void SaveFailed(string why)
    {
        Log.Info("Could not save " + FileName + ": the file " + why);
        notKept = "THE LAST SAVE FAILED";
    }

    private bool WriteOrLog(SaveStore store, GameData record)
    {
        try
        {
            store.Write(record);
            if (store.LastBackupProblem is { } why) Log.Info("Saved " + FileName + ", but could not refresh its backup: " + why);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not save " + FileName + ": " + e.Message);
            notKept = "THE LAST SAVE FAILED";
            return false;
        }
    }
}
