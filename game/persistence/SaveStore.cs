using System.Globalization;

namespace Delve;

/// <summary>
/// The save file on disk. A save is made whole in memory, written to a temporary file beside the save, flushed
/// to the disk and only then moved over the save, whose previous contents are kept as a backup: a crash or a
/// full disk part-way through leaves the previous save as it was.
/// </summary>
public sealed class SaveStore
{
    public enum ReadOutcome
    {
        Read,
        Missing,
        /// <summary>The file is there but could not be opened (locked, no permission): its contents may be fine.</summary>
        Inaccessible,
        /// <summary>The file was read whole and is not a save of ours.</summary>
        Unreadable,
    }

    public readonly string path;
    public readonly string backupPath;
    public readonly string tempPath;

    /// <summary>Lets tests cut a write short, as a full disk or a crash would.</summary>
    internal Func<Stream, Stream>? tempStreamFilter;

    public SaveStore(string path)
    {
        this.path = path;
        backupPath = path + ".bak";
        tempPath = path + ".tmp";
    }

    public bool Exists => File.Exists(path);
    public bool BackupExists => File.Exists(backupPath);

    /// <summary>Reads a record from <paramref name="file"/>; false with a reason when it cannot be had.</summary>
    public static bool TryRead(string file, out GameData? data, out string? problem) =>
        Read(file, out data, out problem) == ReadOutcome.Read;

    public static ReadOutcome Read(string file, out GameData? data, out string? problem)
    {
        data = null;
        byte[] bytes;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // a save is a kilobyte or so: never take more than the reader would look at
            int length = (int)Math.Min(fs.Length, SaveFormat.MaxFileBytes);
            bytes = new byte[length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return e is FileNotFoundException or DirectoryNotFoundException ? ReadOutcome.Missing : ReadOutcome.Inaccessible;
        }
        try
        {
            data = SaveFormat.Read(bytes);
            problem = null;
            return ReadOutcome.Read;
        }
        catch (SaveFormatException e)
        {
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>Replaces the save with <paramref name="data"/>. Throws IOException or UnauthorizedAccessException, leaving the previous save whole.</summary>
    public void Write(GameData data) => WriteAtomically(path, SaveFormat.Write(data), f => TryRead(f, out _, out _), tempStreamFilter);

    /// <summary>
    /// Replaces <paramref name="file"/> with <paramref name="bytes"/> the way the save is written: through
    /// "file.tmp", keeping the previous file as "file.bak" when <paramref name="readable"/> accepts it. Other
    /// files of the game (the settings) are written with it too. Throws IOException or
    /// UnauthorizedAccessException, leaving the previous file whole.
    /// </summary>
    public static void WriteAtomically(string file, byte[] bytes, Func<string, bool> readable, Func<Stream, Stream>? filter = null)
    {
        string temp = file + ".tmp", backup = file + ".bak";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var s = filter is null ? fs : filter(fs);
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            // a copy, not a move, so that a file stands at every moment; and only of a file that reads,
            // so a damaged file never replaces a good backup
            if (File.Exists(file) && readable(file)) File.Copy(file, backup, overwrite: true);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames <paramref name="file"/> to a dated name beside it and returns that name, or null when it cannot be moved.</summary>
    public static string? MoveAside(string file, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = file + "." + stamp + ".unreadable";
        for (int n = 2; File.Exists(target) && n < 1000; n++)
            target = file + "." + stamp + "-" + n + ".unreadable";
        try
        {
            File.Move(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
