using System.Globalization;
using Delve.Host;

namespace Delve;

/// <summary>
/// The daily dig: a road level and a seed that follow from the UTC date alone, so every machine plays the same
/// dig that day.
/// </summary>
public static class DailyDig
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The day's level (a road level past the first two, where every kind of trouble is about) and seed.</summary>
    public static (int level, int seed) For(DateOnly date)
    {
        // a fixed mixing of the day's number: the same on every machine and every run, unlike string hashes
        ulong z = (ulong)date.DayNumber * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        int first = Math.Min(3, PersistenceScene.MaxLevels - 1);
        int span = Math.Max(1, PersistenceScene.MaxLevels - 1 - first + 1);
        int level = first + (int)(z % (ulong)span);
        int seed = (int)((z >> 32) & 0x7FFFFFFF);
        return (level, seed);
    }

    public static DateOnly Today() => DateOnly.FromDateTime(DateTime.UtcNow);

    public static string Text(DateOnly d) => d.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDate(string s, out DateOnly d) =>
        DateOnly.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out d);

    /// <summary>--daily DATE: the run starts in that day's level with its seed.</summary>
    public static void FromCommandLine(DateOnly date, HostOptions o, GameSetup setup)
    {
        var (level, seed) = For(date);
        o.Seed = seed;
        o.Scene = "Level" + level.ToString(CultureInfo.InvariantCulture);
        o.SceneGiven = true;
        setup.prepare += e => Follow(e, date);
    }

    /// <summary>DAILY on the main menu: a new game on today's dig. The level starts from the day's seed with its
    /// clocks at nought, as a run started on it from the command line does, so the dig is the same everywhere.</summary>
    public static void StartFromMenu(Engine e) => Start(e, Today());

    public static void Start(Engine e, DateOnly date)
    {
        var (level, seed) = For(date);
        var data = DataCtrl.instance;
        if (data != null)
        {
            data.startGame = true;
            data.ResetParams();
        }
        var start = new HostRandom(seed).State;
        void Seeded(string _)
        {
            e.Scenes.sceneLoading -= Seeded;
            e.RestoreRunPoint(new Engine.RunPoint(start.S0, start.S1, 0, 0, 0));
        }
        e.Scenes.sceneLoading += Seeded;
        Follow(e, date);
        e.Scenes.LoadScene("Level" + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The next attempt kept is the day's: it goes into the daily book, and the ones after it are plain again.</summary>
    private static void Follow(Engine e, DateOnly date)
    {
        var keeper = ReplayKeeper.Of(e);
        keeper.daily = Text(date);
        keeper.finished = (h, path) =>
        {
            if (h.daily is null) return;
            keeper.daily = null;
            DailyBook.Record(e, h.daily, h.result.Score, h.ended, path);
        };
    }
}

/// <summary>
/// The daily digs played, in "daily.txt" beside the save: each day's best, and the attempts of the days still
/// listed (their scores, ends and replays). Written as every file beside the save is.
/// </summary>
public static class DailyBook
{
    public const string FileName = "daily.txt";
    private const string Header = "delve-daily 1";
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>The days whose every attempt is listed; older days keep only their best.</summary>
    public const int DaysWithAttempts = 7;

    public sealed record Attempt(string date, int score, string end, string replay);

    public sealed class Book
    {
        public readonly SortedDictionary<string, int> best = new(StringComparer.Ordinal);
        public readonly List<Attempt> attempts = new();

        public int Best(string date) => best.GetValueOrDefault(date);
        public IEnumerable<Attempt> Of(string date) => attempts.Where(a => a.date == date);
    }

    public static string? PathOf(Engine e) => e.DataPath is { } d ? Path.Combine(d, FileName) : null;

    public static Book Read(Engine e) => PathOf(e) is { } p ? Read(p) : new Book();

    public static Book Read(string path)
    {
        var book = new Book();
        if (SaveStore.ReadWhole(path, MaxFileBytes, refuseLarger: false, out var bytes, out _) != SaveStore.ReadOutcome.Read) return book;
        Parse(System.Text.Encoding.UTF8.GetString(bytes), book);
        return book;
    }

    public static bool Parse(string text, Book into)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header) return false;
        foreach (var raw in lines.Skip(1))
        {
            var w = raw.TrimEnd('\r').Split('\t');
            if (w.Length < 3 || !DailyDig.TryParseDate(w[1], out _) || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
            if (w[0] == "best" && w.Length == 3) into.best[w[1]] = Math.Max(score, into.best.GetValueOrDefault(w[1]));
            else if (w[0] == "try" && w.Length == 5) into.attempts.Add(new Attempt(w[1], score, w[3], w[4]));
        }
        return true;
    }

    public static string Write(Book b)
    {
        var sb = new System.Text.StringBuilder(Header).Append('\n');
        foreach (var (date, score) in b.best) sb.Append(CultureInfo.InvariantCulture, $"best\t{date}\t{score}\n");
        var recent = b.best.Keys.Reverse().Take(DaysWithAttempts).ToHashSet(StringComparer.Ordinal);
        foreach (var a in b.attempts)
            if (recent.Contains(a.date)) sb.Append(CultureInfo.InvariantCulture, $"try\t{a.date}\t{a.score}\t{a.end}\t{a.replay}\n");
        return sb.ToString();
    }

    /// <summary>Adds an attempt at the day's dig; its best goes up when beaten. A file that cannot be written loses the entry, never the game.</summary>
    public static void Record(Engine e, string date, int score, ReplayEnd end, string? replay)
    {
        if (PathOf(e) is not { } path || e.DataReadOnly) return;
        var book = Read(path);
        book.best[date] = Math.Max(score, book.best.GetValueOrDefault(date));
        book.attempts.Add(new Attempt(date, score, ReplayFile.EndName(end), replay is null ? "-" : Path.GetFileName(replay)));
        SaveStore.TryWrite(path, System.Text.Encoding.UTF8.GetBytes(Write(book)), static b => Parse(System.Text.Encoding.UTF8.GetString(b), new Book()), e.Log);
    }
}
