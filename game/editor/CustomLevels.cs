using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>A level played off the road (a custom level): where it leads back to and its own best score.</summary>
public interface IOffRoadRun
{
    /// <summary>The level number it plays as: the row of the difficulty table its enemies keep to.</summary>
    int Level { get; }
    int Best { get; }
    string HomeScene { get; }
    /// <summary>Records a finished run's score (a cleared level or a game over); true when it is a new best.</summary>
    bool Record(int score, bool cleared);
}

/// <summary>
/// One level file as the custom levels screen shows it: its level, or why it cannot be played, with what the editor
/// can open of it to mend (<paramref name="mendable"/>: a file that reads as a level but cannot be played yet).
/// </summary>
public sealed record LevelEntry(string key, string path, bool sample, LevelFile? level, string? fault, LevelFile? mendable = null)
{
    public string FileName => Path.GetFileName(path);
}

/// <summary>
/// The players' own levels: the files in the data folder's "levels" folder and the samples that ship with the
/// game, their best scores (in a file of their own, never the save), the scene that plays one, and what one run
/// of the game remembers between scenes (the level being played, the level being edited).
/// </summary>
public static partial class CustomLevels
{
    public const string PlayScene = "CustomLevel";
    public const string ListScene = "CustomLevels";
    public const string FolderName = "levels";
    public const string ScoresFileName = "custom-scores.txt";
    private const string ScoresHeader = "delve-custom-scores 1";
    /// <summary>A level file is a few hundred bytes; anything much larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const string SamplePrefix = "sample:";

    /// <summary>What a run of the game carries from scene to scene.</summary>
    public sealed class Session
    {
        /// <summary>The level the play scene builds, and where its best score is kept.</summary>
        public LevelFile? play;
        public string playKey = "";
        /// <summary>Where the play scene's panels lead back to: the list, the editor or the main menu.</summary>
        public string home = ListScene;
        public int cleared;
        /// <summary>The page the custom levels screen shows.</summary>
        public int listPage;
        public LevelEditor.Document? editing;
        /// <summary>What the custom levels screen says when it is built next (what was just done to a file).</summary>
        public string? listStatus;
        /// <summary>The level deleted last: where it waits in the bin and where it came from.</summary>
        public (string trash, string from)? trashed;
    }

    private static readonly ConditionalWeakTable<Engine, Session> sessions = new();

    public static Session Of(Engine e) => sessions.GetValue(e, _ => new Session());

    public static void Register(Engine e)
    {
        e.Scenes.Register(PlayScene, BuildPlay);
        e.Scenes.Register(ListScene, CustomLevelsScreen.Build);
        e.Scenes.Register(LevelEditor.SceneName, LevelEditor.Build);
    }

    // ------------------------------------------------------------------ best scores

    private static string? ScoresPath(Engine e) => e.DataPath is { } d ? Path.Combine(d, ScoresFileName) : null;

    /// <summary>The best score of each level file by its key; unreadable lines are skipped.</summary>
    public static Dictionary<string, int> ReadScores(Engine e)
    {
        var scores = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = ScoresPath(e);
        if (path is null || FileCheck.KindOf(path) != FileKind.Regular) return scores;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes * 4) return scores;
            ParseScores(File.ReadAllText(path), scores);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            e.Log.Info("custom scores cannot be read: " + ex.Message);
        }
        return scores;
    }

    private static bool ParseScores(string text, Dictionary<string, int> into)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != ScoresHeader) return false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            int tab = line.IndexOf('\t');
            if (tab <= 0 || !int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
            var key = line[(tab + 1)..];
            if (key.Length > 0) into[key] = Math.Max(score, into.GetValueOrDefault(key));
        }
        return true;
    }

    public static int Best(Engine e, string key) => ReadScores(e).GetValueOrDefault(key);

    /// <summary>Keeps <paramref name="score"/> when it beats the level's best; true when it did and was written.</summary>
    public static bool RecordScore(Engine e, string key, int score)
    {
        var path = ScoresPath(e);
        if (path is null || key.Length == 0 || key.Contains('\n') || key.Contains('\t')) return false;
        var scores = ReadScores(e);
        if (score <= scores.GetValueOrDefault(key)) return false;
        scores[key] = score;
        var sb = new StringBuilder(ScoresHeader).Append('\n');
        foreach (var (k, v) in scores.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(k).Append('\n');
        try
        {
            new SaveStore(path).WriteBytes(Encoding.UTF8.GetBytes(sb.ToString()),
                previous => ParseScores(Encoding.UTF8.GetString(previous), new Dictionary<string, int>()));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            e.Log.Info("custom scores not written: " + ex.Message);
            return false;
        }
    }
}
