namespace Delve.Host;

/// <summary>
/// The one check of every file the game writes because a flag named it (a screenshot, the state dump, a recording,
/// the exported sounds and icons): a name that is free or holds a file is written, a file by a fresh one moved into
/// its place; anything else there (a device, a FIFO, a folder, a socket, or a link to one) is refused, never
/// opened or replaced.
/// </summary>
public static class OutputFile
{
    /// <summary>Why <paramref name="path"/> must not be written, or null when it may.</summary>
    public static string? Refusal(string path)
    {
        if (string.IsNullOrEmpty(path)) return "no file name";
        return FileCheck.KindOf(path) switch
        {
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Directory => "it is a folder, not a file",
            _ => "it is a device, a FIFO or a socket, not a file",
        };
    }

    /// <summary>Why the folder <paramref name="dir"/> cannot take files, or null when it is a folder or can be made one.</summary>
    public static string? FolderRefusal(string dir)
    {
        if (string.IsNullOrEmpty(dir)) return "no folder name";
        return FileCheck.KindOf(dir) switch
        {
            FileKind.Missing or FileKind.Directory => null,
            FileKind.Regular => "it is a file, not a folder",
            _ => "it is a device, a FIFO or a socket, not a folder",
        };
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>: to a fresh file beside it, flushed to the disk,
    /// then moved over it, so a failure leaves the previous file whole and a link at the name is replaced, not
    /// written through. Throws IOException (a refused name among them) or UnauthorizedAccessException.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (Refusal(path) is { } why) throw new IOException($"{path}: {why}");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";
        bool created = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // looked at again just before: something may have taken the name while the file was being written
            if (Refusal(full) is { } now) throw new IOException($"{path}: {now}");
            File.Move(temp, full, overwrite: true);
            FileCheck.SyncFolder(dir);
        }
        catch
        {
            if (created) TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
