using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>How an attempt at a level ended.</summary>
public enum ReplayEnd { Cleared, GameOver, Left }

/// <summary>Where an attempt ended: what the game showed at that moment.</summary>
public sealed record ReplayResult(int Score, int Lives, int Stage, string[] Grid)
{
    /// <summary>The ways <paramref name="other"/> ended differently, one short line each; empty when they agree.</summary>
    public List<string> Differences(ReplayResult other)
    {
        var d = new List<string>();
        if (Score != other.Score) d.Add($"score {Score} -> {other.Score}");
        if (Lives != other.Lives) d.Add($"lives {Lives} -> {other.Lives}");
        if (Stage != other.Stage) d.Add($"stage {Stage} -> {other.Stage}");
        int rows = Math.Max(Grid.Length, other.Grid.Length);
        for (int r = 0; r < rows; r++)
        {
            string a = r < Grid.Length ? Grid[r] : "", b = r < other.Grid.Length ? other.Grid[r] : "";
            if (a != b) d.Add($"grid row {r,2}: {a} -> {b}");
        }
        return d;
    }
}

/// <summary>
/// One attempt at a level, to be watched again: a versioned header that names everything the simulation
/// depends on, then the input in the host's recording format. The header's values are the start of the
/// attempt (the generator and clocks where they stood, the score and lives carried in) and its end.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "delve-replay";
    public const int FormatVersion = 1;
    public const string Extension = ".replay";
    /// <summary>The line between the header and the input.</summary>
    public const string InputMark = "input";

    public string gameVersion = GameVersion.Text;
    /// <summary>A road level's number; for a custom level the row of the difficulty table it plays as.</summary>
    public int level;
    /// <summary>Set for a custom level: where it was found (its best score's key), its name and its content's hash.</summary>
    public string? customKey, customName;
    /// <summary>The hash of the level's content (a road level's row, or a custom level's file).</summary>
    public string levelHash = "";
    /// <summary>The daily dig's date (yyyy-MM-dd), when the attempt was one.</summary>
    public string? daily;
    public int seed;
    public Engine.RunPoint start;
    public int startScore, startLives;
    public int gameSpeed = 100;
    public bool extraLifePerLevel, keepGridOnLifeLost, pauseOnFocusLoss = true, autoplay;
    /// <summary>The controls as the settings file writes them (a JSON object): the keys steer through them.</summary>
    public string controlsJson = "{}";
    /// <summary>Keys held in the frame before the attempt's first: a key held across the start is not a new press.</summary>
    public UInt128 heldBefore;
    /// <summary>When it was played (UTC), to the second.</summary>
    public DateTime when;
    public ReplayEnd ended;
    public long frames;
    public ReplayResult result = new(0, 0, 0, Array.Empty<string>());
    /// <summary>The high-score table's date of the run it ended (the player's local date), for the table's rows.</summary>
    public string localDate = "";
    public InputScript input = new();
    /// <summary>Set while a replay is being written: the input as it was played.</summary>
    public InputTrack? track;

    public bool Custom => customKey is not null;
    public string SceneName => Custom ? CustomLevels.PlayScene : "Level" + level.ToString(CultureInfo.InvariantCulture);
    /// <summary>Which level the attempt was at, as the keeping of bests counts them.</summary>
    public string LevelKey => Custom ? "custom:" + customKey : daily is not null ? "daily:" + daily : "road:" + level.ToString(CultureInfo.InvariantCulture);
    public string Title => Custom ? customName ?? "" : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    public bool AssistsOn => gameSpeed != 100 || extraLifePerLevel || keepGridOnLifeLost;

    public static string Hash(string text)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n", StringComparison.Ordinal)));
        return Convert.ToHexStringLower(bytes.AsSpan(0, 12));
    }

    /// <summary>A road level's content as a hash: its layout and counts as a level file would write them.</summary>
    public static string RoadHash(int level) => LevelTable.Has(level) ? Hash(LevelFile.FromTable(LevelTable.For(level)).Write()) : "";

    // ------------------------------------------------------------------ writing

    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"{Magic} {FormatVersion}\n");
        sb.Append(c, $"game {gameVersion}\n");
        if (Custom) sb.Append(c, $"custom {levelHash} {level} {customKey}\n").Append(c, $"name {customName}\n");
        else sb.Append(c, $"level {level} {levelHash}\n");
        if (daily is not null) sb.Append(c, $"daily {daily}\n");
        sb.Append(c, $"seed {seed}\n");
        sb.Append(c, $"start {start.Random0:x16} {start.Random1:x16} {start.Time:R} {start.UnscaledTime:R} {start.FixedAccumulator:R}\n");
        sb.Append(c, $"carry {startScore} {startLives}\n");
        sb.Append(c, $"speed {gameSpeed}\n");
        sb.Append(c, $"extralife {Bit(extraLifePerLevel)}\n");
        sb.Append(c, $"keepgrid {Bit(keepGridOnLifeLost)}\n");
        sb.Append(c, $"pauseonfocusloss {Bit(pauseOnFocusLoss)}\n");
        sb.Append(c, $"autoplay {Bit(autoplay)}\n");
        sb.Append("controls ").Append(controlsJson).Append('\n');
        sb.Append("held ").Append(InputRecorder.KeyList(heldBefore)).Append('\n');
        sb.Append(c, $"when {when:yyyy-MM-ddTHH:mm:ssZ} {localDate}\n");
        sb.Append(c, $"end {EndName(ended)} {frames}\n");
        sb.Append(c, $"result {result.Score} {result.Lives} {result.Stage}\n");
        foreach (var row in result.Grid) sb.Append("grid ").Append(row).Append('\n');
        sb.Append(InputMark).Append('\n');
        track?.AppendTo(sb, seed, SceneName, autoplay);
        return sb.ToString();
    }

    private static char Bit(bool b) => b ? '1' : '0';

    public static string EndName(ReplayEnd e) => e switch { ReplayEnd.Cleared => "cleared", ReplayEnd.GameOver => "gameover", _ => "left" };

    // ------------------------------------------------------------------ reading

    /// <summary>More than any header takes (its longest part, the grid, is 14 short lines).</summary>
    public const int MaxHeaderBytes = 16 * 1024;
    /// <summary>Largest replay read: an hour of play is about 5 MB.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>True when the text begins as a replay of this kind (any version); an older plain recording does not.</summary>
    public static bool LooksLike(string firstLine) => firstLine.StartsWith(Magic + " ", StringComparison.Ordinal);

    /// <summary>Reads a replay: the header, then the input. A fault names the line; a replay of another format
    /// or game version is refused, never played wrongly.</summary>
    public static ReplayFile Parse(string text, string name, bool headerOnly = false)
    {
        var lines = text.Split('\n');
        var r = new ReplayFile();
        var grid = new List<string>();
        int score = 0, lives = 0, stage = 0;
        bool any = false, ends = false, starts = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i].TrimEnd('\r');
            if (raw.Length > InputScript.MaxLineChars) throw new InputScriptException($"{name}:{i + 1}: line longer than {InputScript.MaxLineChars} characters");
            if (raw.Length == 0 || raw[0] == '#') continue;
            var w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            InputScriptException Bad(string why) => new($"{name}:{i + 1}: {why}: {InputScript.Excerpt(raw)}");
            if (!any)
            {
                if (w.Length != 2 || w[0] != Magic) throw Bad($"not a replay (expected \"{Magic} {FormatVersion}\" first)");
                if (w[1] != FormatVersion.ToString(CultureInfo.InvariantCulture))
                    throw new InputScriptException($"{name}: a replay of format {Excerpt(w[1])}, which this version of Delve ({GameVersion.Text}) does not play (it plays format {FormatVersion})");
                any = true;
                continue;
            }
            try
            {
                switch (w[0])
                {
                    case "game":
                        r.gameVersion = w[1];
                        if (r.gameVersion != GameVersion.Text)
                            throw new InputScriptException($"{name}: recorded with Delve {Excerpt(r.gameVersion)}; this is Delve {GameVersion.Text}, whose game may play differently");
                        break;
                    case "level": r.level = Int(w[1]); r.levelHash = w.Length > 2 ? w[2] : ""; break;
                    case "custom":
                        r.levelHash = w[1];
                        r.level = Int(w[2]);
                        r.customKey = raw[(raw.IndexOf(w[2], "custom ".Length + w[1].Length, StringComparison.Ordinal) + w[2].Length + 1)..];
                        break;
                    case "name": r.customName = raw.Length > 5 ? raw[5..] : ""; break;
                    case "daily": r.daily = w[1]; break;
                    case "seed": r.seed = Int(w[1]); break;
                    case "start":
                        r.start = new Engine.RunPoint(ulong.Parse(w[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(w[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                            double.Parse(w[3], CultureInfo.InvariantCulture), double.Parse(w[4], CultureInfo.InvariantCulture), float.Parse(w[5], CultureInfo.InvariantCulture));
                        starts = true;
                        break;
                    case "carry": r.startScore = Int(w[1]); r.startLives = Int(w[2]); break;
                    case "speed":
                        r.gameSpeed = Int(w[1]);
                        if (Array.IndexOf(Settings.GameSpeeds, r.gameSpeed) < 0) throw Bad("speed must be one of 100, 90, 80, 70");
                        break;
                    case "extralife": r.extraLifePerLevel = Flag(w[1]); break;
                    case "keepgrid": r.keepGridOnLifeLost = Flag(w[1]); break;
                    case "pauseonfocusloss": r.pauseOnFocusLoss = Flag(w[1]); break;
                    case "autoplay": r.autoplay = Flag(w[1]); break;
                    case "controls":
                        r.controlsJson = raw["controls ".Length..];
                        if (!r.controlsJson.StartsWith('{')) throw Bad("controls takes the settings file's controls");
                        break;
                    case "held": r.heldBefore = InputTrack.ParseKeys(w[1]) ?? throw Bad("unknown key"); break;
                    case "when":
                        r.when = DateTime.ParseExact(w[1], "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                        r.localDate = w.Length > 2 ? w[2] : "";
                        break;
                    case "end":
                        r.ended = w[1] switch { "cleared" => ReplayEnd.Cleared, "gameover" => ReplayEnd.GameOver, "left" => ReplayEnd.Left, _ => throw Bad("end is cleared, gameover or left") };
                        r.frames = long.Parse(w[2], NumberStyles.None, CultureInfo.InvariantCulture);
                        if (r.frames < 1 || r.frames > InputScript.MaxFrame) throw Bad("bad frame count");
                        ends = true;
                        break;
                    case "result": score = Int(w[1]); lives = Int(w[2]); stage = Int(w[3]); break;
                    case "grid": grid.Add(w.Length > 1 ? w[1] : ""); break;
                    case InputMark:
                        if (!starts || !ends) throw Bad("the header lacks its start or its end");
                        r.result = new ReplayResult(score, lives, stage, grid.ToArray());
                        if (!headerOnly)
                        {
                            // the header's lines stay, blank, so that a fault in the input names its line in the file
                            Array.Fill(lines, "", 0, i + 1);
                            r.input = InputScript.Parse(lines, name);
                        }
                        return r;
                    default: throw Bad("unknown entry");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw Bad("bad value");
            }
        }
        throw new InputScriptException(any ? $"{name}: the replay ends before its input" : $"{name}: empty file (expected \"{Magic} {FormatVersion}\")");
    }

    private static string Excerpt(string s) => InputScript.Excerpt(s);

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static bool Flag(string s) => s switch { "1" => true, "0" => false, _ => throw new FormatException() };

    /// <summary>Reads a replay file from disk (only a regular file, within its size).</summary>
    public static ReplayFile Load(string path, bool headerOnly = false)
    {
        // the header is a few hundred bytes: the folder's keeping reads only that much of each file
        var outcome = SaveStore.ReadWhole(path, headerOnly ? MaxHeaderBytes : MaxFileBytes, refuseLarger: !headerOnly, out var bytes, out var problem);
        if (outcome != SaveStore.ReadOutcome.Read) throw new InputScriptException($"{path}: cannot read: {problem ?? "no such file"}");
        return Parse(Encoding.UTF8.GetString(bytes), path, headerOnly);
    }

    /// <summary>The first line of a file, to tell a replay from a plain recording; null when it cannot be read.</summary>
    public static string? FirstLine(string path)
    {
        try
        {
            if (FileCheck.KindOf(path) != FileKind.Regular) return null;
            using var reader = new StreamReader(path);
            var buf = new char[64];
            int n = reader.ReadBlock(buf, 0, buf.Length);
            var s = new string(buf, 0, n);
            int nl = s.IndexOf('\n');
            return (nl >= 0 ? s[..nl] : s).TrimEnd('\r').TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
