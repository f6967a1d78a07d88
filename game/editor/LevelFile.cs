using System.Globalization;
using System.Text;

namespace Delve;

/// <summary>Who a level file places by hand; the scheduled enemies come by themselves.</summary>
public enum CastKind { Worm, EnemyWorm, Digger2 }

/// <summary>One placed enemy: its kind and its cell.</summary>
public readonly record struct CastCell(CastKind kind, int row, int col);

/// <summary>The first fault of a level file: where it is (1-based line and column) and what was expected.</summary>
/// <summary>A fault of the grid also names its cell (row and column from 0); -1 for a fault of the header.</summary>
public sealed record LevelFileFault(int line, int col, string message, int row = -1, int cellCol = -1)
{
    public override string ToString() => $"line {line}, column {col}: {message}";
}

/// <summary>
/// A level as a player writes it: a header of <c>key = value</c> lines, then the 14 rows of 21 layout characters
/// the level table uses. Reading checks all of it, so that whatever it accepts builds and plays: the scatter of
/// jewels and rocks draws until it has placed them all, so a count with no room would never end.
/// </summary>
public sealed class LevelFile
{
    public const int Rows = Level.LayoutRows, Cols = Level.LayoutCols;
    public const string Extension = ".level";
    public const int MaxNameLength = 24, MaxCast = 4, MaxLives = 3, MaxBonus = 9;
    /// <summary>The difficulty rows the scheduler knows; every row past the last is the last one's pace.</summary>
    public const int MaxDifficulty = 12;
    public const string LayoutCharacters = "0123456789abcdefghijklmnoX";

    public string name = "Untitled";
    public string author = "";
    public int jewels = 10;
    public int rocks = 5;
    public int bonus = 1;
    public int lives = MaxLives;
    /// <summary>The scheduler's row of the difficulty table, unless <see cref="pace"/> gives its own values.</summary>
    public int difficulty = 1;
    public Difficulty? pace;
    public List<CastCell> cast = new();
    public string[] layout = (string[])Level.BaseLayout.Clone();

    public static readonly string[] CastKeys = { "worm", "enemyworm", "digger2" };

    // ------------------------------------------------------------------ the level it plays as

    /// <summary>The level's designer values as a level scene takes them.</summary>
    public LevelSettings Settings() => new(difficulty, jewels, rocks, bonus, 2f, 3, AllRows(), LevelKind.Custom);

    public TableLevel Definition() => TableLevel.FromLayout(difficulty, layout);

    private (int, string)[] AllRows()
    {
        var rows = new (int, string)[Rows];
        for (int r = 0; r < Rows; r++) rows[r] = (r, layout[r]);
        return rows;
    }

    public LevelFile Clone()
    {
        var c = (LevelFile)MemberwiseClone();
        c.layout = (string[])layout.Clone();
        c.cast = new List<CastCell>(cast);
        return c;
    }

    // ------------------------------------------------------------------ writing

    public string Write()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("name = ").Append(name).Append('\n');
        if (author.Length > 0) sb.Append("author = ").Append(author).Append('\n');
        sb.Append("jewels = ").Append(jewels.ToString(inv)).Append('\n');
        sb.Append("rocks = ").Append(rocks.ToString(inv)).Append('\n');
        sb.Append("bonus = ").Append(bonus.ToString(inv)).Append('\n');
        sb.Append("lives = ").Append(lives.ToString(inv)).Append('\n');
        if (pace is { } p)
            sb.Append("pace = ").Append(p.moveTime.ToString("R", inv)).Append(' ').Append(p.minTime.ToString("R", inv))
              .Append(' ').Append(p.maxTime.ToString("R", inv)).Append('\n');
        else sb.Append("difficulty = ").Append(difficulty.ToString(inv)).Append('\n');
        foreach (var c in cast)
            sb.Append(CastKeys[(int)c.kind]).Append(" = ").Append(c.row.ToString(inv)).Append(' ').Append(c.col.ToString(inv)).Append('\n');
        foreach (var row in layout) sb.Append(row).Append('\n');
        return sb.ToString();
    }

    /// <summary>A built-in level as a file: its layout and counts, its cast left to the scene.</summary>
    public static LevelFile FromTable(LevelSettings row) => new()
    {
        name = "Level " + row.level.ToString(CultureInfo.InvariantCulture),
        jewels = row.numCollectables,
        rocks = row.numRocks,
        bonus = row.bonusMultiplier,
        difficulty = Math.Min(row.level, MaxDifficulty),
        layout = row.Layout(),
    };

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a level; null with the first fault when the text is not a level that can be played.</summary>
    public static LevelFile? Read(string text, out LevelFileFault? fault)
    {
        (var f, fault) = Parse(text);
        return fault is null ? f : null;
    }

    /// <summary>Reads a level the editor can open: one that parses, even with a fault of the whole (an open border,
    /// no room for the jewels) for the player to mend there. Null only when the text cannot be read as a level.</summary>
    public static LevelFile? ReadForEditing(string text, out LevelFileFault? fault)
    {
        (var f, fault) = Parse(text);
        return f;
    }

    private static (LevelFile?, LevelFileFault?) Parse(string text)
    {
        // a byte-order mark from a text editor is no part of the first key
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var f = new LevelFile();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int jewelsLine = 0, rocksLine = 0;
        int i = 0;
        static (LevelFile?, LevelFileFault?) Fail(int line, int col, string message) => (null, new LevelFileFault(line, col, message));

        // the header: up to the first line that is not blank, a comment or a "key = value"
        for (; i < lines.Length; i++)
        {
            string raw = lines[i];
            int ln = i + 1;
            string trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int eq = raw.IndexOf('=');
            if (eq < 0) break;
            string key = raw[..eq].Trim();
            string value = raw[(eq + 1)..].Trim();
            int valueCol = eq + 2 + (raw.Length - eq - 1 - raw[(eq + 1)..].TrimStart().Length);
            int keyCol = raw.Length - raw.TrimStart().Length + 1;
            bool isCast = Array.IndexOf(CastKeys, key) >= 0;
            if (!isCast && seen.TryGetValue(key, out int firstLine)) return Fail(ln, keyCol, $"\"{key}\" is given twice (first on line {firstLine})");
            if (!isCast) seen[key] = ln;
            switch (key)
            {
                case "name":
                    if (value.Length == 0 || value.Length > MaxNameLength) return Fail(ln, valueCol, $"expected a name of 1 to {MaxNameLength} characters");
                    if (!Printable(value, out int bad)) return Fail(ln, valueCol + bad, "expected letters, digits, spaces or punctuation in the name");
                    f.name = value;
                    break;
                case "author":
                    if (value.Length > MaxNameLength) return Fail(ln, valueCol, $"expected an author of at most {MaxNameLength} characters");
                    if (!Printable(value, out int badA)) return Fail(ln, valueCol + badA, "expected letters, digits, spaces or punctuation in the author");
                    f.author = value;
                    break;
                case "jewels":
                    if (!Int(value, 1, 200, out f.jewels)) return Fail(ln, valueCol, "expected a whole number of jewels from 1 to 200");
                    jewelsLine = ln;
                    break;
                case "rocks":
                    if (!Int(value, 0, 100, out f.rocks)) return Fail(ln, valueCol, "expected a whole number of rocks from 0 to 100");
                    rocksLine = ln;
                    break;
                case "bonus":
                    if (!Int(value, 1, MaxBonus, out f.bonus)) return Fail(ln, valueCol, $"expected a bonus multiplier from 1 to {MaxBonus}");
                    break;
                case "lives":
                    if (!Int(value, 1, MaxLives, out f.lives)) return Fail(ln, valueCol, $"expected lives from 1 to {MaxLives}");
                    break;
                case "difficulty":
                    if (seen.ContainsKey("pace")) return Fail(ln, keyCol, "give either \"difficulty\" or \"pace\", not both");
                    if (!Int(value, 0, MaxDifficulty, out f.difficulty)) return Fail(ln, valueCol, $"expected a row of the difficulty table from 0 to {MaxDifficulty}");
                    break;
                case "pace":
                {
                    if (seen.ContainsKey("difficulty")) return Fail(ln, keyCol, "give either \"difficulty\" or \"pace\", not both");
                    var w = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (w.Length != 3 || !Float(w[0], 0.1f, 2f, out float move) || !Float(w[1], 0f, 60f, out float min) || !Float(w[2], 0f, 60f, out float max) || max < min)
                        return Fail(ln, valueCol, "expected three numbers: seconds per enemy step (0.1 to 2), then the shortest and the longest spawn interval (0 to 60, shortest first)");
                    f.pace = new Difficulty(move, min, max);
                    break;
                }
                case "worm" or "enemyworm" or "digger2":
                {
                    var kind = (CastKind)Array.IndexOf(CastKeys, key);
                    var w = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (w.Length != 2 || !Int(w[0], 0, Rows - 1, out int r) || !Int(w[1], 0, Cols - 1, out int c))
                        return Fail(ln, valueCol, $"expected a cell: its row (0 to {Rows - 1}) and column (0 to {Cols - 1})");
                    int count = 0;
                    foreach (var x in f.cast) if (x.kind == kind) count++;
                    if (count >= MaxCast) return Fail(ln, keyCol, $"expected at most {MaxCast} of \"{key}\"");
                    f.cast.Add(new CastCell(kind, r, c));
                    seen["cast:" + f.cast.Count.ToString(CultureInfo.InvariantCulture)] = ln;
                    break;
                }
                default:
                    return Fail(ln, keyCol, $"unknown key \"{key}\" (expected name, author, jewels, rocks, bonus, lives, difficulty, pace, worm, enemyworm or digger2)");
            }
        }

        // the layout: 14 rows of 21 characters, nothing after them
        int first = i + 1;
        for (int r = 0; r < Rows; r++, i++)
        {
            if (i >= lines.Length || (lines[i].Length == 0 && i == lines.Length - 1))
                return Fail(Math.Min(i, lines.Length - 1) + 1, 1, $"expected {Rows} layout rows, found {r}");
            string row = lines[i].TrimEnd();
            for (int c = 0; c < row.Length && c < Cols; c++)
                if (LayoutCharacters.IndexOf(row[c]) < 0)
                    return Fail(i + 1, c + 1, $"unknown layout character '{Shown(row[c])}' (expected 0-9, a-o or X)");
            if (row.Length != Cols)
                return Fail(i + 1, Math.Min(row.Length, Cols) + 1, $"expected a row of {Cols} layout characters, found {row.Length}");
            f.layout[r] = row;
        }
        for (; i < lines.Length; i++)
            if (lines[i].Trim().Length > 0) return Fail(i + 1, 1, $"expected nothing after the {Rows} layout rows");

        return (f, Check(f, first, jewelsLine, rocksLine, seen));
    }

    /// <summary>The level as a whole: a closed border, an open surface, room for the counts, the cast in the open.
    /// <paramref name="firstRowLine"/> is the file line of layout row 0.</summary>
    public static LevelFileFault? Check(LevelFile f, int firstRowLine = 1, int jewelsLine = 0, int rocksLine = 0, Dictionary<string, int>? lines = null)
    {
        var L = f.layout;
        for (int c = 0; c < Cols; c++)
            if (L[0][c] != '0') return new(firstRowLine, c + 1, "expected the surface row (row 0) open: all '0'", 0, c);
        for (int r = 1; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                bool border = r == Rows - 1 || c == 0 || c == Cols - 1;
                if (border && L[r][c] != 'X') return new(firstRowLine + r, c + 1, "the border is not closed: expected 'X' at the sides and bottom", r, c);
                if (!border && L[r][c] == 'X') return new(firstRowLine + r, c + 1, "'X' is the border: expected it only at the sides and bottom", r, c);
            }

        int dirt = 0;
        for (int r = 1; r < Rows - 1; r++)
            for (int c = 1; c < Cols - 1; c++)
                if (IsDirt(L[r][c])) dirt++;
        if (f.jewels > dirt)
            return new(Math.Max(jewelsLine, 1), 1, $"{f.jewels} jewels cannot fit the {dirt} dirt cells (expected at most {dirt})");
        int room = RockRoom(f);
        if (f.rocks > room)
            return new(Math.Max(rocksLine, 1), 1, $"{f.rocks} rocks cannot fit rows 1 to 7 apart (expected at most {room})");

        for (int k = 0; k < f.cast.Count; k++)
        {
            var c = f.cast[k];
            int line = lines is not null && lines.TryGetValue("cast:" + (k + 1).ToString(CultureInfo.InvariantCulture), out int l) ? l : 1;
            char ch = L[c.row][c.col];
            if (!IsDirt(ch) && ch != '0')
                return new(line, 1, $"{CastKeys[(int)c.kind]} at row {c.row}, column {c.col} in a wall ('{ch}'): expected dirt or open", c.row, c.col);
        }
        return null;
    }

    /// <summary>The most loose rocks rows 1 to 7 can hold under the scatter's rules: no two rocks side by side
    /// or corner to corner, so each square of two by two cells holds one at most.</summary>
    public static int RockRoom(LevelFile f)
    {
        int room = 0;
        for (int r = 1; r < 8; r += 2)
            for (int c = 1; c < Cols; c += 2)
            {
                bool any = false;
                for (int dr = 0; dr < 2 && r + dr < 8; dr++)
                    for (int dc = 0; dc < 2 && c + dc < Cols - 1; dc++)
                        any |= RockCandidate(f, r + dr, c + dc);
                if (any) room++;
            }
        return room;
    }

    private static bool RockCandidate(LevelFile f, int r, int c) => IsDirt(f.layout[r][c]) && !Blocks(f.layout[r + 1][c]);

    private static bool Blocks(char below) => below == '9' || below == 'X' || below is >= 'a' and <= 'o' and not 'j';

    public static bool IsDirt(char ch) => ch is >= '1' and <= '4';

    /// <summary>A character as a message can show it: a control character by its code.</summary>
    private static string Shown(char ch) => ch is >= ' ' and <= '~' ? ch.ToString() : "\\u" + ((int)ch).ToString("x4", CultureInfo.InvariantCulture);

    private static bool Printable(string s, out int at)
    {
        for (at = 0; at < s.Length; at++)
            if (s[at] < ' ' || s[at] > '~') return false;
        return true;
    }

    private static bool Int(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    private static bool Float(string s, float min, float max, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= min && v <= max;
}
