using Delve.Host;

namespace Delve;

/// <summary>
/// Keeps the high-score table in "scores.json" beside the save for the whole run. It lives on the save
/// object, so it comes and goes with it. A run's score goes in the moment the run ends, under the initials
/// entered last, so a player who quits before typing loses nothing; the initials follow.
/// </summary>
public sealed class ScoreBook : Behaviour
{
    public const string FileName = "scores.json";
    public const string DefaultInitials = "AAA";

    private static readonly EngineLocal<ScoreBook> one = new();

    /// <summary>The running game's high-score table, or null without one.</summary>
    public static ScoreBook? instance => one.Value;

    public ScoreTable table = new();
    /// <summary>The initials the next entry starts from: the ones typed last.</summary>
    public string lastInitials = DefaultInitials;
    /// <summary>The table file's full path; null without a data directory (the table then lasts the run).</summary>
    public string? filePath;

    private bool writable = true;
    private bool loaded;
    // the last run recorded and what ended it, so a game over left by the menu is not entered twice
    private object? lastSource;
    private int lastScore, lastRank = -1;

    /// <summary>An assist option was on at some time in the run that is ending; without the settings no run is marked.</summary>
    public static bool AssistsOn() => SettingsCtrl.AssistsUsedThisRun;

    /// <summary>The date a run is recorded under; tests set it.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    protected override void Awake()
    {
        // a copy rides on a copy of the save object, which removes itself
        var held = one.Of(Engine);
        if (held != null && held != this) return;
        one.Set(Engine, this);
        var dir = Engine.DataPath;
        filePath = dir is null ? null : Path.Join(dir, FileName);
        // the save beside us has been read: the menu's BEST must already agree with the table
        EnsureLoaded();
    }

    protected override void OnDestroy()
    {
        if (OneInstance.Is(one, this)) one.Set(Engine, null);
    }

    /// <summary>The table, read on first use and kept in agreement with the save's best score.</summary>
    public ScoreTable Table
    {
        get
        {
            EnsureLoaded();
            return table;
        }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (filePath is not null)
        {
            table = ScoreTable.Load(filePath, Log, out var initials, out writable);
            if (initials is not null) lastInitials = initials;
            // a folder found read-only is read and left as it is
            if (Engine.DataReadOnly) writable = false;
        }
        Reconcile();
    }

    /// <summary>
    /// The save's BEST is never below the table's top: a save behind it catches up. A best the table has no row
    /// for (a new save's default best, or one from before the table) stays in the save alone and is shown apart:
    /// the table holds only runs with a name, so a fresh table is empty.
    /// </summary>
    private void Reconcile()
    {
        var save = DataCtrl.instance;
        if (save == null || save.data is null) return;
        if (table.Top > save.data.highScore) save.SaveHighScore(table.Top);
    }

    /// <summary>The best score to show: the save's, which the table's top never passes; the table's top without a save.</summary>
    public int Best
    {
        get
        {
            var save = DataCtrl.instance;
            return save != null && save.data is not null ? Math.Max(save.data.highScore, Table.Top) : Table.Top;
        }
    }

    /// <summary>
    /// Records a run that has ended, under the last initials; its rank, or -1 when it does not make the table.
    /// The save's best score is raised where the run ends, as it always was.
    /// </summary>
    public int RecordRun(int score, int level, object? source = null)
    {
        EnsureLoaded();
        if (source is not null && ReferenceEquals(source, lastSource) && score == lastScore) return lastRank;
        lastSource = source;
        lastScore = score;
        lastRank = Add(score, level);
        return lastRank;
    }

    private int Add(int score, int level)
    {
        int rank = table.Add(new ScoreEntry(lastInitials, Math.Min(score, ScoreTable.MaxScore), Math.Clamp(level, 0, ScoreTable.MaxLevel),
            ScoreTable.Today(clock()), AssistsOn()));
        if (rank < 0) return -1;
        Log.Info("High score " + score + " at place " + (rank + 1));
        Save();
        return rank;
    }

    /// <summary>Names the run at <paramref name="rank"/>; the initials are also the next run's start.</summary>
    public void SetInitials(int rank, string initials)
    {
        EnsureLoaded();
        if (!ScoreTable.ValidInitials(initials) || initials == ScoreTable.NoInitials) return;
        lastInitials = initials;
        if (rank >= 0 && rank < table.Count) table[rank].initials = initials;
        Save();
    }

    private void Save()
    {
        if (filePath is null || !writable) return;
        table.Save(filePath, lastInitials, Log);
    }
}
