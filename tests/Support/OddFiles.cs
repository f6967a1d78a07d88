using System.Diagnostics;

namespace Delve.Tests;

/// <summary>Entries a file name can hold besides a file, made in a test's own folder.</summary>
internal static class OddFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; false where the system has none (the test then has nothing to show).</summary>
    public static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>What the file behind a planted link holds: a test checks it is still there.</summary>
    public const string VictimText = "someone else's file";

    /// <summary>Plants at <paramref name="link"/> a link to someone else's file in <paramref name="folder"/> and returns that file.</summary>
    public static string LinkToVictim(string link, string folder)
    {
        var victim = Path.Combine(folder, "victim");
        File.WriteAllText(victim, VictimText);
        File.CreateSymbolicLink(link, victim);
        return victim;
    }

    /// <summary>Makes what a case names at <paramref name="path"/>: "folder", "fifo", "link to fifo", "link to a device", "dangling link".</summary>
    public static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); return true;
            case "fifo": return MakeFifo(path);
            case "link to fifo":
                if (!MakeFifo(path + ".fifo")) return false;
                File.CreateSymbolicLink(path, path + ".fifo");
                return true;
            case "link to a device":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "link to a folder":
                Directory.CreateDirectory(path + ".d");
                File.CreateSymbolicLink(path, path + ".d");
                return true;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/>, failing the test instead of hanging the run when it blocks.</summary>
    public static T Within<T>(Func<T> action, int seconds = 20)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still blocked after {seconds} s");
        return task.Result;
    }
}
