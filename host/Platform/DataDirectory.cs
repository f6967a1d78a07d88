namespace Delve.Host;

/// <summary>Where the game keeps its save and log: the platform's convention, or --data-dir.</summary>
public static class DataDirectory
{
    /// <summary>The folder the platform suggests for <paramref name="app"/> (not created).</summary>
    public static string Default(string app) => Default(app, out _);

    /// <summary>
    /// As <see cref="Default(string)"/>; <paramref name="shared"/> tells that it lies in the temporary folder every
    /// local user can write, where <see cref="Prepare(string, out string?, bool)"/> must make it private.
    /// </summary>
    public static string Default(string app, out bool shared)
    {
        shared = false;
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, app);
        }
        else
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            if (OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(home))
                return Path.Combine(home, "Library", "Application Support", app);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app.ToLowerInvariant());
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", app.ToLowerInvariant());
        }
        // no home folder at all (a bare service account, a container): a folder of this user's own among the
        // temporary files, named by the user so that nobody else can make it first
        shared = true;
        return SharedFallback(app);
    }

    internal static string SharedFallback(string app) => Path.Combine(Path.GetTempPath(), app.ToLowerInvariant() + "-data-" + UserTag());

    private static string UserTag()
    {
        if (FileCheck.CurrentUser is uint uid) return uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var name = Environment.UserName;
        var sb = new System.Text.StringBuilder();
        foreach (char c in name) sb.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return sb.Length > 0 ? sb.ToString() : "user";
    }

    /// <summary>
    /// Creates the folder if needed and checks that it can be written. Returns the full path, or null with
    /// <paramref name="problem"/> saying why (the game then runs without saving).
    /// </summary>
    /// <remarks>
    /// A <paramref name="shared"/> folder is created for this user alone (mode 0700) and refused when it is a link
    /// or belongs to someone else: another user could otherwise plant links in it to files of ours.
    /// </remarks>
    public static string? Prepare(string dir, out string? problem, bool shared = false)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(dir);
            if (shared && !OperatingSystem.IsWindows())
            {
                if (!MakePrivate(full, out problem)) return null;
            }
            else Directory.CreateDirectory(full);
            // a fresh name, created exclusively: never a file (or a link) that someone left under a name we could guess
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data directory {dir} cannot be used ({e.Message}); progress will not be saved";
            return null;
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool MakePrivate(string full, out string? problem)
    {
        problem = null;
        if (FileCheck.KindOf(full, followLinks: false) == FileKind.Missing)
            Directory.CreateDirectory(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // looked at after the create: someone may have made it first, and then it is theirs
        var kind = FileCheck.KindOf(full, followLinks: false);
        uint? owner = FileCheck.OwnerOf(full), me = FileCheck.CurrentUser;
        if (kind != FileKind.Directory)
            problem = $"the data directory {full} is {(kind == FileKind.Link ? "a link" : "not a folder")}, so someone else may control it; progress will not be saved (use --data-dir)";
        else if (owner is not null && me is not null && owner != me)
            problem = $"the data directory {full} belongs to another user; progress will not be saved (use --data-dir)";
        if (problem is not null) return false;
        File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return true;
    }
}
