using System.Text;
using Delve.Host;

namespace Delve;

/// <summary><c>--level</c> and <c>--edit</c>: a level file named on the command line.</summary>
public static partial class CustomLevels
{
    /// <summary>
    /// <c>--level FILE</c> and <c>--edit FILE</c>: reads the file and has the run start in the play scene or the
    /// editor. Returns the exit status when the file is refused (with its first fault on <paramref name="stderr"/>).
    /// </summary>
    public static int? FromCommandLine(string? level, string? edit, HostOptions o, GameSetup setup, TextWriter stderr)
    {
        if ((level ?? edit) is not { } path) return null;
        if (level is not null && edit is not null) { stderr.WriteLine("delve: --level and --edit cannot be combined"); return 2; }
        if (NamesAFolder(path))
        {
            string what = Directory.Exists(path) ? "is a folder" : "names a folder";
            stderr.WriteLine($"delve: {path}: {what}; {(level is not null ? "--level" : "--edit")} expects a level file{ExampleIn(path)}");
            return 2;
        }
        if (edit is not null && !File.Exists(path))
        {
            // a new level, saved where it was asked for
            var fresh = new LevelFile { name = NameFor(path) };
            setup.prepare = e => Of(e).editing = new LevelEditor.Document(fresh, Path.GetFullPath(path), "MainMenu");
            o.Scene = LevelEditor.SceneName;
            o.SceneGiven = true;
            return null;
        }
        var lv = edit is not null ? LoadForEditing(path, out var problem) : Load(path, out problem);
        if (lv is null)
        {
            stderr.WriteLine($"delve: {path}: {problem}");
            return 2;
        }
        if (edit is not null)
        {
            // the editor shows the fault on its cell and keeps the level from a test run until it is mended
            if (problem is not null) stderr.WriteLine($"delve: {path}: {problem} (opened in the editor to be mended)");
            setup.prepare = e => Of(e).editing = new LevelEditor.Document(lv, Path.GetFullPath(path), "MainMenu");
            o.Scene = LevelEditor.SceneName;
        }
        else
        {
            string key = Path.GetFileName(path);
            setup.prepare = e =>
            {
                var s = Of(e);
                s.play = lv;
                s.playKey = key;
                s.home = ListScene;
            };
            o.Scene = PlayScene;
        }
        o.SceneGiven = true;
        return null;
    }

    /// <summary>A folder, or a path written as one ("levels/"): a new level could not be saved there either.</summary>
    private static bool NamesAFolder(string path) =>
        FileCheck.KindOf(path) == FileKind.Directory || Path.EndsInDirectorySeparator(path);

    /// <summary>", such as levels/a.level" when the folder holds level files, so the player sees what to give.</summary>
    private static string ExampleIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return " (a " + LevelFile.Extension + " file)";
            var files = Directory.GetFiles(folder, "*" + LevelFile.Extension);
            if (files.Length == 0) return " (a " + LevelFile.Extension + " file), and the folder holds none";
            Array.Sort(files, StringComparer.OrdinalIgnoreCase);
            return ", such as " + Path.Join(folder, Path.GetFileName(files[0]));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return " (a " + LevelFile.Extension + " file)";
        }
    }

    /// <summary>A level name from a file name: "my-first.level" gives "My first".</summary>
    private static string NameFor(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path).Replace('-', ' ').Replace('_', ' ').Trim();
        if (stem.Length == 0) return "Untitled";
        if (stem.Length > LevelFile.MaxNameLength) stem = stem[..LevelFile.MaxNameLength];
        var sb = new StringBuilder(stem.Length);
        foreach (var ch in stem) sb.Append(ch is >= ' ' and <= '~' ? ch : ' ');
        sb[0] = char.ToUpperInvariant(sb[0]);
        return sb.ToString();
    }
}
