using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Delve.Host;

namespace Delve;

/// <summary>
/// The save file on disk. A save is made whole in memory, written to a temporary file beside the save, flushed
/// to the disk and only then moved over the save, whose previous contents are kept as a backup: a crash or a
/// full disk part-way through leaves the previous save as it was. Temporary files are created afresh under a
/// name of this process's own, so neither a link left in the folder nor a second copy saving at the same
/// moment can be written through or removed; a save that is a link is saved beside the file it points to.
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
    /// <summary>This store's temporary name beside the save (beside a link's target, the same name there).</summary>
    public readonly string tempPath;

    /// <summary>Lets tests cut a write short, as a full disk or a crash would.</summary>
    internal Func<Stream, Stream>? tempStreamFilter;
    /// <summary>The same for the backup's copy.</summary>
    internal Func<Stream, Stream>? backupStreamFilter;

    /// <summary>Why the last save could not refresh the backup (the save itself went through); null when it did.</summary>
    public string? LastBackupProblem { get; private set; }

    private readonly string unique;

    public SaveStore(string path)
    {
        this.path = path;
        backupPath = path + ".bak";
        unique = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..UniqueLength];
        tempPath = TempBeside(path);
    }

    private string TempBeside(string file) => file + "." + unique + ".tmp";

    /// <summary>Something stands at the save's name: a file, a link, a folder or a device.</summary>
    public bool Exists => FileCheck.KindOf(path, followLinks: false) != FileKind.Missing;
    public bool BackupExists => FileCheck.KindOf(backupPath, followLinks: false) != FileKind.Missing;

    /// <summary>Reads a record from <paramref name="file"/>; false with a reason when it cannot be had.</summary>
    public static bool TryRead(string file, [NotNullWhen(true)] out GameData? data, out string? problem)
    {
        Read(file, out data, out problem);
        return data is not null;
    }

    /// <summary>How reading <paramref name="file"/> went; <paramref name="data"/> holds the record exactly when it was read.</summary>
    public static ReadOutcome Read(string file, out GameData? data, out string? problem)
    {
        data = null;
        // a save is a kilobyte or so: never take more than the reader would look at
        var outcome = ReadWhole(file, SaveFormat.MaxFileBytes, refuseLarger: false, out var bytes, out problem);
        if (outcome != ReadOutcome.Read) return outcome;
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
    public void Write(GameData data) => WriteBytes(SaveFormat.Write(data), TryParse);

    /// <summary>
    /// Replaces <paramref name="file"/> with <paramref name="bytes"/> the way the save is written, keeping the
    /// previous file as "file.bak" when <paramref name="readable"/> accepts it. Throws IOException or
    /// UnauthorizedAccessException, leaving the previous file whole.
    /// </summary>
    public static void WriteAtomically(string file, byte[] bytes, Func<string, bool> readable, Func<Stream, Stream>? filter = null)
    {
        var store = new SaveStore(file) { tempStreamFilter = filter };
        store.WriteBytes(bytes, _ => readable(store.Target()));
    }

    /// <summary>
    /// The save's way of writing, for the game's other files (the settings) too: the backup is only taken of
    /// a previous file that <paramref name="parses"/> accepts.
    /// </summary>
    public void WriteBytes(byte[] bytes, Func<byte[], bool> parses)
    {
        string target = Target();
        string temp = target == path ? tempPath : TempBeside(target);
        LastBackupProblem = null;
        bool created = false;
        try
        {
            WriteFresh(temp, bytes, tempStreamFilter, ref created);
            // only of a file that reads, so a damaged save never replaces a good backup; a backup that cannot be
            // written costs the backup, never the new save
            if (ReadBytes(target) is { } previous && parses(previous)) WriteBackup(previous);
            File.Move(temp, target, overwrite: true);
            // the rename itself reaches the disk only with the folder's own entries
            FileCheck.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target)));
        }
        catch
        {
            // whatever went wrong, no temporary file of ours is left behind
            if (created) TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a file made afresh under our own name and flushes it to the disk.</summary>
    private static void WriteFresh(string temp, byte[] bytes, Func<Stream, Stream>? filter, ref bool created)
    {
        using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        created = true;
        var s = filter is null ? fs : filter(fs);
        s.Write(bytes);
        s.Flush();
        fs.Flush(flushToDisk: true);
    }

    /// <summary>The file a save goes to: the save itself, or the file its link points to when that is a file.</summary>
    private string Target()
    {
        if (FileCheck.KindOf(path, followLinks: false) != FileKind.Link) return path;
        try
        {
            // a link that leads nowhere or to something else than a file is replaced by the save
            var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (final is not null && FileCheck.KindOf(final.FullName, followLinks: false) == FileKind.Regular) return final.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return path;
    }

    /// <summary>Copies a save that reads to the backup: to a fresh file of ours first, then moved over it.</summary>
    private void WriteBackup(byte[] previous)
    {
        string temp = TempBeside(backupPath);
        bool created = false;
        try
        {
            WriteFresh(temp, previous, backupStreamFilter, ref created);
            File.Move(temp, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created) TryDelete(temp);
            LastBackupProblem = e.Message;
        }
    }

    private static byte[]? ReadBytes(string file) =>
        ReadWhole(file, SaveFormat.MaxFileBytes, refuseLarger: true, out var bytes, out _) == ReadOutcome.Read ? bytes : null;

    /// <summary>
    /// Reads <paramref name="file"/> whole, as each of the game's files is read. A file over
    /// <paramref name="maxBytes"/> is refused, or without <paramref name="refuseLarger"/> read only that far.
    /// </summary>
    public static ReadOutcome ReadWhole(string file, int maxBytes, bool refuseLarger, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        // only a regular file is opened: a FIFO would block in open() for ever, a device never end
        var kind = FileCheck.KindOf(file);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            problem = kind == FileKind.Directory ? "it is a folder, not a file" : "it is a FIFO, a device or a socket, not a file";
            return ReadOutcome.Unreadable;
        }
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (refuseLarger && fs.Length > maxBytes)
            {
                problem = $"larger than {maxBytes} bytes";
                return ReadOutcome.Unreadable;
            }
            bytes = new byte[(int)Math.Min(fs.Length, maxBytes)];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return e is FileNotFoundException or DirectoryNotFoundException ? ReadOutcome.Missing : ReadOutcome.Inaccessible;
        }
        problem = null;
        return ReadOutcome.Read;
    }

    public delegate ReadOutcome Reader<T>(string file, out T? value, out string? problem);

    /// <summary>What one file's recovery line says: for a file that could not be opened, for its backup, for a fresh start.</summary>
    public readonly record struct Wording(string Unopened, string Backup, string Fresh);

    /// <summary>
    /// One of the game's files beside the save, as <paramref name="read"/> makes it, or null (the caller then starts
    /// afresh). Never throws: a file that is not ours is moved aside under a dated name and its backup read instead,
    /// with one log line; <paramref name="writable"/> is false when the file must not be written over (it could not
    /// be opened, or not moved aside). <paramref name="outcome"/> is the file's own read's.
    /// </summary>
    public static T? Recover<T>(string file, Reader<T> read, Wording words, Log log, out bool writable, out ReadOutcome outcome) where T : class
    {
        string name = Path.GetFileName(file);
        writable = true;
        outcome = read(file, out var value, out var problem);
        switch (outcome)
        {
            case ReadOutcome.Read:
                return value;
            case ReadOutcome.Missing:
                return null;
            case ReadOutcome.Inaccessible:
                log.Info($"{name} could not be opened ({problem}); {words.Unopened} and it is not written");
                writable = false;
                return null;
        }
        string? aside = MoveAside(file, DateTime.Now);
        writable = aside is not null;
        bool restored = read(file + ".bak", out var backup, out _) == ReadOutcome.Read;
        log.Info($"{name} could not be read ({problem}); "
            + (aside is null ? "could not move it aside" : "moved it to " + Path.GetFileName(aside))
            + (restored ? $" and took {words.Backup} from {name}.bak" : " and " + words.Fresh));
        return restored ? backup : null;
    }

    /// <summary>Writes <paramref name="bytes"/> over <paramref name="file"/> as the save is written. False with a log line when it cannot.</summary>
    public static bool TryWrite(string file, byte[] bytes, Func<byte[], bool> parses, Log log)
    {
        try
        {
            new SaveStore(file).WriteBytes(bytes, parses);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Could not save {Path.GetFileName(file)}: {e.Message}");
            return false;
        }
    }

    private static bool TryParse(byte[] bytes)
    {
        try { SaveFormat.Read(bytes); return true; }
        catch (SaveFormatException) { return false; }
    }

    /// <summary>Renames <paramref name="file"/> to a dated name beside it and returns that name, or null when it cannot be moved.</summary>
    public static string? MoveAside(string file, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = file + "." + stamp + ".unreadable";
        for (int n = 2; FileCheck.KindOf(target, followLinks: false) != FileKind.Missing && n < 1000; n++)
            target = file + "." + stamp + "-" + n + ".unreadable";
        try
        {
            // a link is moved itself, never what it points to
            if (FileCheck.KindOf(file) == FileKind.Directory) Directory.Move(file, target);
            else File.Move(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes the temporary files in <paramref name="dir"/> that a copy of the game left when it was stopped in the
    /// middle of a write: named as ours ("NAME.PID-XXXXXXXX.tmp") by a process that is no longer running. A running
    /// copy's are never touched, nor anything that is not a plain file. Returns how many went.
    /// </summary>
    public static int RemoveOrphans(string dir, Log log)
    {
        string[] names;
        try { names = Directory.GetFiles(dir, "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        int removed = 0;
        foreach (var file in names)
        {
            if (TempOwner(Path.GetFileName(file)) is not { } pid || IsRunning(pid)) continue;
            if (FileCheck.KindOf(file, followLinks: false) != FileKind.Regular) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) log.Info($"Removed {removed} temporary file(s) left in {dir} by a copy of the game that stopped while writing");
        return removed;
    }

    /// <summary>The process id in a temporary name of ours ("game.dat.1234-0a1b2c3d.tmp"), or null for any other name.</summary>
    internal static int? TempOwner(string name)
    {
        if (!name.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = name.AsSpan(0, name.Length - 4);
        int dot = stem.LastIndexOf('.');
        if (dot <= 0) return null;
        var tag = stem[(dot + 1)..];
        int dash = tag.IndexOf('-');
        if (dash <= 0 || tag.Length - dash - 1 != UniqueLength) return null;
        foreach (char c in tag[(dash + 1)..]) if (!char.IsAsciiHexDigitLower(c)) return null;
        return int.TryParse(tag[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }

    private const int UniqueLength = 8;

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        // a process that cannot be asked about is taken to be running: its file stays
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return true; }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
