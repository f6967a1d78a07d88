using System.Runtime.InteropServices;

namespace Delve.Host;

/// <summary>What stands at a path, as the operating system sees it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,
    /// <summary>A FIFO, a device or a socket: opening one can block for ever or never end.</summary>
    Special,
}

/// <summary>
/// File types and owners, which .NET does not report: opening a FIFO blocks in open() before any check could
/// run, so the files the game reads are looked at first. Where the system call is missing the answer comes
/// from what .NET can tell (regular file or directory), as before.
/// </summary>
public static unsafe class FileCheck
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;

    // struct statx is the same on every Linux architecture
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Statx
    {
        [FieldOffset(0)] public uint mask;
        [FieldOffset(20)] public uint uid;
        [FieldOffset(28)] public ushort mode;
    }

    private static readonly delegate* unmanaged<int, byte*, int, uint, Statx*, int> statx = (delegate* unmanaged<int, byte*, int, uint, Statx*, int>)Load("statx");
    private static readonly delegate* unmanaged<uint> getuid = (delegate* unmanaged<uint>)Load("getuid");

    private static readonly delegate* unmanaged<byte*, int, int> open = (delegate* unmanaged<byte*, int, int>)Load("open");
    private static readonly delegate* unmanaged<int, int> fsync = (delegate* unmanaged<int, int>)Load("fsync");
    private static readonly delegate* unmanaged<int, int> close = (delegate* unmanaged<int, int>)Load("close");
    // the same on every Linux architecture (O_DIRECTORY is not)
    private const int ORdOnly = 0, OCloExec = 0x80000;

    /// <summary>
    /// Flushes <paramref name="dir"/>'s own entries to the disk, so that a file just moved into it stays there after
    /// a power cut. Nothing where the system has no such call; a failure is no error (the move itself went through).
    /// </summary>
    public static void SyncFolder(string? dir)
    {
        if (open is null || fsync is null || close is null || string.IsNullOrEmpty(dir) || dir.Contains('\0')) return;
        int n = System.Text.Encoding.UTF8.GetByteCount(dir);
        if (n > 16384) return;
        byte* name = stackalloc byte[n + 1];
        System.Text.Encoding.UTF8.GetBytes(dir, new Span<byte>(name, n));
        name[n] = 0;
        int fd = open(name, ORdOnly | OCloExec);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    private static IntPtr Load(string name)
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        if (!NativeLibrary.TryLoad("libc.so.6", out var lib) && !NativeLibrary.TryLoad("libc.so", out lib)) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero;
    }

    /// <summary>The kind of entry at <paramref name="path"/>, following links unless told not to.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (Stat(path, followLinks, out var st))
            return (st.mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                _ => FileKind.Special,
            };
        // no system call to ask: what .NET can see
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null) return FileKind.Link;
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return FileKind.Missing; }
    }

    /// <summary>The user id owning <paramref name="path"/> itself (not a link's target); null where it cannot be told.</summary>
    public static uint? OwnerOf(string path) => Stat(path, followLinks: false, out var st) ? st.uid : null;

    /// <summary>The user id this process runs as; null where the system has none to give.</summary>
    public static uint? CurrentUser => getuid is null ? null : getuid();

    private static bool Stat(string path, bool followLinks, out Statx st)
    {
        st = default;
        if (statx is null || string.IsNullOrEmpty(path) || path.Contains('\0')) return false;
        int n = System.Text.Encoding.UTF8.GetByteCount(path);
        if (n > 16384) return false;
        byte* name = stackalloc byte[n + 1];
        System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(name, n));
        name[n] = 0;
        Statx buf;
        // on any failure (nothing there, no permission, a filter refusing the call) .NET's own view decides
        if (statx(AtFdCwd, name, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, &buf) != 0) return false;
        st = buf;
        return true;
    }
}
