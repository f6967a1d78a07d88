using Delve.Host;

namespace Delve;

/// <summary>
/// Keeps the player's progress in "game.dat": unlocked levels, the resume point, the starting score and lives,
/// the high score and the sound switches. One instance lives for the whole run; a copy brought in by a later
/// scene removes itself.
/// </summary>
public sealed class DataCtrl : Behaviour
{
    public const string FileName = "game.dat";

    public static DataCtrl? instance;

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

    // the high score the file holds, so that asking to save one that is already there costs nothing
    private int fileHighScore = int.MinValue;
    // the save could not be opened, or not moved aside: it is not written over until it reads again
    private bool saveBlocked;
    // data holds a record of this run (read, restored or new), not the scene's
    private bool recordHeld;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);

        var dir = Engine.DataPath;
        if (dir is null)
        {
            dataFilePath = null;
            Log.Info("No data directory: progress will not be saved");
        }
        else
        {
            dataFilePath = Path.Join(dir, FileName);
            store = new SaveStore(dataFilePath);
        }
        startGame = false;
    }

    protected override void OnEnable()
    {
        if (ReferenceEquals(instance, this)) RefreshData();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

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
            ReadFile();
            return;
        }
        if (store.BackupExists && SaveStore.TryRead(store.backupPath, out var previous, out _))
        {
            Log.Info("Save file " + FileName + " is missing; restored the previous save from " + Path.GetFileName(store.backupPath));
            UseRecord(previous!);
            SaveData();
            return;
        }
        FillNewRecord();
        SaveData();
    }

    /// <summary>Writes the record in memory to the file.</summary>
    public void SaveData()
    {
        if (store is null || data is null || saveBlocked) return;
        if (WriteOrLog(data)) fileHighScore = data.highScore;
    }

    /// <summary>The record as the file holds it (the one in memory when there is no file).</summary>
    public GameData LoadData()
    {
        if (store is not null && store.Exists) ReadFile();
        return data;
    }

    /// <summary>Takes the file's record and resets the starting score and lives in memory only; the file keeps its resume point.</summary>
    public void ResetParams()
    {
        if (store is null || !store.Exists) return;
        ReadFile();
        data.startLevelScore = 0;
        data.startLevelLives = maxLives;
    }

    public bool IsUnlocked(int levelNumber)
    {
        var slots = data?.levelData;
        if (slots is null || levelNumber <= 0 || levelNumber >= slots.Length) return false;
        return slots[levelNumber] is { isUnlocked: true };
    }

    /// <summary>
    /// Records a final score as the best if it beats the stored one and writes it to the file at once; a game
    /// that ends with a quit must not lose it. Only the high score of the stored record changes, so a record
    /// reset in memory for a new game never overwrites the stored resume point. Cheap to call every frame.
    /// </summary>
    public void SaveHighScore(int score)
    {
        if (data is null) return;
        if (score > data.highScore) data.highScore = score;
        if (data.highScore <= fileHighScore || store is null) return;
        int best = data.highScore;
        if (PatchFile(r => r.highScore = best)) fileHighScore = best;
    }

    /// <summary>Records the sound and music switches and writes them to the file at once, touching nothing else there.</summary>
    public void SaveSwitches(bool playSound, bool playMusic)
    {
        if (data is null) return;
        data.playSound = playSound;
        data.playMusic = playMusic;
        if (store is null) return;
        PatchFile(r =>
        {
            r.playSound = playSound;
            r.playMusic = playMusic;
        });
    }

    /// <summary>The saved record for the state dump: every member, levelData as [number, unlocked] pairs; null when there is none.</summary>
    public static object? DumpSave()
    {
        var self = instance;
        if (self == null || self!.store is null) return null;
        if (!self.store.Exists || !SaveStore.TryRead(self.store.path, out var d, out _)) return null;
        return Describe(d!);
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
    }

    /// <summary>
    /// Replaces the record in memory with the file's. A file that cannot be read is moved aside under a dated
    /// name, and the previous save (or else a new record) takes its place: never a crash, never a lost file.
    /// </summary>
    private void ReadFile()
    {
        var s = store!;
        var outcome = SaveStore.Read(s.path, out var read, out var problem);
        if (outcome == SaveStore.ReadOutcome.Read)
        {
            UseRecord(read!);
            fileHighScore = read!.highScore;
            saveBlocked = false;
            return;
        }
        if (outcome == SaveStore.ReadOutcome.Inaccessible)
        {
            if (!saveBlocked)
                Log.Info("Save file " + FileName + " could not be opened (" + problem + "); progress will not be saved until it can be");
            saveBlocked = true;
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

        GameData? previous = null;
        bool restored = s.BackupExists && SaveStore.TryRead(s.backupPath, out previous, out _);
        bool moved = SetAside(problem, restored
            ? "restored the previous save from " + Path.GetFileName(s.backupPath)
            : "started a new save");
        if (restored) UseRecord(previous!);
        else FillNewRecord();
        // a file that could not be moved is left alone rather than overwritten
        if (moved) SaveData();
        else saveBlocked = true;
    }

    /// <summary>Moves the unreadable save to a dated name beside it, with one log line saying what follows.</summary>
    private bool SetAside(string? problem, string then)
    {
        string? aside = SaveStore.MoveAside(store!.path, DateTime.Now);
        Log.Info("Save file " + FileName + " could not be read (" + problem + "); "
            + (aside is null ? "could not move it aside" : "moved it to " + Path.GetFileName(aside)) + " and " + then);
        return aside is not null;
    }

    private void UseRecord(GameData read)
    {
        data = read;
        recordHeld = true;
        EnsureLevelSlots();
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

    /// <summary>
    /// Changes members of the stored record alone and writes it back; without a readable file, saves the record
    /// in memory. True when the change reached the file.
    /// </summary>
    private bool PatchFile(Action<GameData> change)
    {
        var s = store!;
        if (saveBlocked) return false;
        var outcome = SaveStore.Read(s.path, out var stored, out var problem);
        if (outcome == SaveStore.ReadOutcome.Inaccessible) return false;
        if (outcome == SaveStore.ReadOutcome.Unreadable && !SetAside(problem, "saved the record in memory")) return false;
        if (outcome != SaveStore.ReadOutcome.Read) return WriteOrLog(data);
        change(stored!);
        return WriteOrLog(stored!);
    }

    private bool WriteOrLog(GameData record)
    {
        try
        {
            store!.Write(record);
            if (store.LastBackupProblem is { } why) Log.Info("Saved " + FileName + ", but could not refresh its backup: " + why);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not save " + FileName + ": " + e.Message);
            return false;
        }
    }
}
