namespace Delve.Host;

/// <summary>Where the game keeps its save and log: the platform's convention, or --data-dir.</summary>
public static class DataDirectory
{
    /// <summary>The folder the platform suggests for <paramref name="app"/> (not created).</summary>
    public static string Default(string app)
    {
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
        // no home folder at all (a bare service account, a container): keep the data beside other temporary files
        return Path.Combine(Path.GetTempPath(), app.ToLowerInvariant() + "-data");
    }

    /// <summary>
    /// Creates the folder if needed and checks that it can be written. Returns the full path, or null with
    /// <paramref name="problem"/> saying why (the game then runs without saving).
    /// </summary>
    public static string? Prepare(string dir, out string? problem)
    {
        problem = null;
        try
        {
            var full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data directory {dir} cannot be used ({e.Message}); progress will not be saved";
            return null;
        }
    }
}
