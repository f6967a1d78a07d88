using System.Diagnostics;

namespace Delve.Host;

/// <summary>The desktop around the game: its file manager.</summary>
public interface IDesktop
{
    /// <summary>Shows <paramref name="folder"/> in the desktop's file manager; false with the reason when it cannot.</summary>
    bool OpenFolder(string folder, out string? problem);
}

/// <summary>Without a window there is no desktop to show a folder on: the calls are kept, for tests to read.</summary>
public sealed class HeadlessDesktop : IDesktop
{
    public readonly List<string> opened = new();

    public bool OpenFolder(string folder, out string? problem)
    {
        opened.Add(folder);
        problem = null;
        return true;
    }
}

/// <summary>The file manager of the system the game runs on, started with the folder as its one argument (no shell
/// reads the path, so no character in it can do anything but name the folder).</summary>
public sealed class SystemDesktop(Log log) : IDesktop
{
    /// <summary>The program that shows a folder on this system.</summary>
    public static string Opener => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenFolder(string folder, out string? problem)
    {
        problem = null;
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false };
        psi.ArgumentList.Add(folder);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) { problem = Opener + " did not start"; return false; }
            log.Info($"opened {folder} with {Opener}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            problem = Opener + " cannot be started: " + e.Message;
            log.Info(problem);
            return false;
        }
    }
}
