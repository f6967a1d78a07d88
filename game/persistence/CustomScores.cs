using System.Globalization;
using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>
/// The best score of each custom level, in "custom-scores.txt" beside the save (never in the save itself):
/// a header line, then one "score TAB key" line per level. Read, recovered and written as every file beside
/// the save is: a file that is not ours is moved aside with one log line and its backup taken instead.
/// </summary>
public static class CustomScores
{
    public const string FileName = "custom-scores.txt";
    public const string Header = "delve-custom-scores 1";
    /// <summary>Far more than the levels anyone keeps: a bigger file is not ours.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static string? PathIn(Engine e) => e.DataPath is { } d ? Path.Combine(d, FileName) : null;

    /// <summary>
    /// The scores in <paramref name="bytes"/>; null with the reason when they are not this file at all. A line
    /// that does not hold is left out with a note, the rest kept.
    /// </summary>
    public static Dictionary<string, int>? Parse(ReadOnlySpan<byte> bytes, List<string> notes, out string? problem)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = JsonFile.NotUtf8;
            return null;
        }
        var text = Encoding.UTF8.GetString(bytes);
        var lines = text.Split('\n');
        if (lines[0].Trim() != Header)
        {
            problem = $"the first line is not \"{Header}\"";
            return null;
        }
        var scores = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            int tab = line.IndexOf('\t');
            if (tab <= 0 || !int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out int score)
                || score > ScoreTable.MaxScore || tab == line.Length - 1)
            {
                notes.Add($"line {i + 1} left out: expected a score from 0 to {ScoreTable.MaxScore}, a tab and a level's name");
                continue;
            }
            var key = line[(tab + 1)..];
            scores[key] = Math.Max(score, scores.GetValueOrDefault(key));
        }
        problem = null;
        return scores;
    }

    public static byte[] ToBytes(Dictionary<string, int> scores)
    {
        var keys = new List<string>(scores.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var k in keys) sb.Append(scores[k].ToString(CultureInfo.InvariantCulture)).Append('\t').Append(k).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static SaveStore.ReadOutcome Read(string file, List<string> notes, out Dictionary<string, int>? scores, out string? problem)
    {
        scores = null;
        var outcome = SaveStore.ReadWhole(file, MaxFileBytes, refuseLarger: true, out var bytes, out problem);
        if (outcome != SaveStore.ReadOutcome.Read) return outcome;
        scores = Parse(bytes, notes, out problem);
        return scores is null ? SaveStore.ReadOutcome.Unreadable : SaveStore.ReadOutcome.Read;
    }

    private static readonly SaveStore.Wording Words = new("no best scores are shown", "the previous scores", "started with no scores");

    /// <summary>The best score of each level file by its key. Never throws; see the class for a file that is not ours.</summary>
    public static Dictionary<string, int> Load(Engine e) => Load(e, out _);

    private static Dictionary<string, int> Load(Engine e, out bool writable)
    {
        writable = false;
        var path = PathIn(e);
        if (path is null) return new Dictionary<string, int>(StringComparer.Ordinal);
        var notes = new List<string>();
        var scores = SaveStore.Recover(path, (string f, out Dictionary<string, int>? s, out string? problem) =>
        {
            notes.Clear();
            return Read(f, notes, out s, out problem);
        }, Words, e.Log, out writable, out var outcome);
        if (outcome == SaveStore.ReadOutcome.Read)
            foreach (var note in notes) e.Log.Info(FileName + ": " + note);
        if (e.DataReadOnly) writable = false;
        return scores ?? new Dictionary<string, int>(StringComparer.Ordinal);
    }

    public static int Best(Engine e, string key) => Load(e).GetValueOrDefault(key);

    /// <summary>Keeps <paramref name="score"/> when it beats the level's best; true when it did and was written.</summary>
    public static bool Record(Engine e, string key, int score)
    {
        var path = PathIn(e);
        if (path is null || key.Length == 0 || key.Contains('\n') || key.Contains('\r') || key.Contains('\t')) return false;
        var scores = Load(e, out bool writable);
        score = Math.Min(score, ScoreTable.MaxScore);
        if (!writable || score <= scores.GetValueOrDefault(key)) return false;
        scores[key] = score;
        return SaveStore.TryWrite(path, ToBytes(scores), previous => Parse(previous, new List<string>(), out _) is not null, e.Log);
    }
}
