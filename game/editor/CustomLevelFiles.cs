using System.Text;
using Delve.Host;

namespace Delve;

/// <summary>The level files on disk: the levels folder, reading one, the list, the samples, file names.</summary>
public static partial class CustomLevels
{
    // ------------------------------------------------------------------ files

    /// <summary>The folder of the players' level files; null without a data folder.</summary>
    public static string? Folder(Engine e) => e.DataPath is { } d ? Path.Combine(d, FolderName) : null;

    /// <summary>Reads a level file; null with a one-line reason ("line 3, column 5: ...") when it cannot be played.</summary>
    public static LevelFile? Load(string path, out string? problem)
    {
        if (ReadText(path, out problem) is not { } text) return null;
        var level = LevelFile.Read(text, out var fault);
        problem = fault?.ToString();
        return level;
    }

    /// <summary>Reads a level file for the editor: a level that cannot be played yet comes with its fault, so the
    /// player can mend it; null only for a file that is no level at all.</summary>
    public static LevelFile? LoadForEditing(string path, out string? problem)
    {
        if (ReadText(path, out problem) is not { } text) return null;
        var level = LevelFile.ReadForEditing(text, out var fault);
        problem = fault?.ToString();
        return level;
    }

    private static string? ReadText(string path, out string? problem)
    {
        problem = null;
        try
        {
            // only a plain file: opening a pipe or a device could wait for ever
            switch (FileCheck.KindOf(path))
            {
                case FileKind.Missing: problem = "no such file"; return null;
                case FileKind.Regular: break;
                case FileKind.Directory: problem = "is a folder, not a level file"; return null;
                default: problem = "not a level file (expected a plain text file)"; return null;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"not a level file (expected a text file under {MaxFileBytes / 1024} KB)";
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!fs.CanSeek) { problem = "not a level file (expected a plain file)"; return null; }
            var bytes = new byte[(int)Math.Min(fs.Length, MaxFileBytes)];
            fs.ReadExactly(bytes);
            return new UTF8Encoding(false, false).GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + ex.Message;
            return null;
        }
    }

    /// <summary>The samples first, then the folder's files by name; unreadable ones with their first fault.</summary>
    public static List<LevelEntry> List(Engine e)
    {
        var list = new List<LevelEntry>();
        foreach (var (name, text) in Samples())
        {
            var lv = LevelFile.Read(text, out var fault);
            list.Add(new LevelEntry(SamplePrefix + name, name, true, lv, fault?.ToString()));
        }
        var dir = Folder(e);
        if (dir is null || !Directory.Exists(dir)) return list;
        string[] files;
        try { files = Directory.GetFiles(dir, "*" + LevelFile.Extension); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        foreach (var f in files)
        {
            var read = LoadForEditing(f, out var problem);
            var lv = problem is null ? read : null;
            list.Add(new LevelEntry(Path.GetFileName(f), f, false, lv, problem, lv is null ? read : null));
        }
        return list;
    }

    /// <summary>The sample levels shipped inside the game, by file name.</summary>
    public static IEnumerable<(string name, string text)> Samples()
    {
        var asm = typeof(CustomLevels).Assembly;
        foreach (var res in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            if (!res.EndsWith(LevelFile.Extension, StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s, Encoding.UTF8);
            // "Delve.levels.gatehouse.level" -> "gatehouse.level"
            var parts = res.Split('.');
            yield return (parts[^2] + LevelFile.Extension, r.ReadToEnd());
        }
    }

    /// <summary>A file name for a level name: its letters and digits, lower case, with dashes between words.</summary>
    public static string FileNameFor(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name.Trim().ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(ch);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
        }
        var s = sb.ToString().Trim('-');
        return (s.Length == 0 ? "level" : s) + LevelFile.Extension;
    }

    // ------------------------------------------------------------------ managing them

    /// <summary>The folder inside the levels folder where deleted levels wait to be brought back.</summary>
    public const string TrashName = ".trash";

    /// <summary>Moves a level file into the levels folder's bin, under a name not taken there yet (an older one
    /// of the same name stays); false with the reason when it cannot.</summary>
    public static bool MoveToTrash(Engine e, string file, out string? trashed, out string? problem)
    {
        trashed = null;
        problem = null;
        if (Folder(e) is not { } dir) { problem = "no data folder"; return false; }
        var bin = Path.Combine(dir, TrashName);
        try
        {
            Directory.CreateDirectory(bin);
            trashed = FreeName(bin, Path.GetFileNameWithoutExtension(file), "");
            File.Move(file, trashed);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            trashed = null;
            return false;
        }
    }

    public static bool MoveToTrash(Engine e, string file, out string? problem) => MoveToTrash(e, file, out _, out problem);

    /// <summary>A file name in <paramref name="dir"/> not taken yet: "stem.level", else "stem-2.level" and on.</summary>
    public static string FreeName(string dir, string stem, string suffix)
    {
        var first = Path.Combine(dir, stem + suffix + LevelFile.Extension);
        if (!File.Exists(first)) return first;
        for (int n = 2; ; n++)
        {
            var next = Path.Combine(dir, stem + suffix + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + LevelFile.Extension);
            if (!File.Exists(next)) return next;
        }
    }

    /// <summary>Renames a level file within its folder; false with the reason (a name taken is refused, not replaced).</summary>
    public static bool Rename(string file, string newName, out string? renamed, out string? problem)
    {
        renamed = Path.Combine(Path.GetDirectoryName(file) ?? "", FileNameFor(newName));
        problem = null;
        if (string.Equals(renamed, file, StringComparison.Ordinal)) return true;
        if (File.Exists(renamed)) { problem = Path.GetFileName(renamed) + " IS THERE ALREADY"; return false; }
        try
        {
            File.Move(file, renamed);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>Copies a level (a file of the folder, or a sample's text) into the levels folder as "stem-copy.level"
    /// (a sample under its own name when that is free); false with the reason.</summary>
    public static bool Duplicate(Engine e, LevelEntry entry, out string? copy, out string? problem)
    {
        copy = null;
        problem = null;
        if (Folder(e) is not { } dir) { problem = "no data folder"; return false; }
        try
        {
            Directory.CreateDirectory(dir);
            string stem = Path.GetFileNameWithoutExtension(entry.FileName);
            if (entry.sample)
            {
                var text = Samples().First(s => s.name == entry.FileName).text;
                copy = FreeName(dir, stem, "");
                File.WriteAllText(copy, text);
            }
            else
            {
                copy = FreeName(dir, stem, "-copy");
                File.Copy(entry.path, copy);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            copy = null;
            return false;
        }
    }
}
