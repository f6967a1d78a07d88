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
        setup.prepare += e => ReplayKeeper.Of(e).daily = Text(date);
    }
}
