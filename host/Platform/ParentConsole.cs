using System.Runtime.InteropServices;

namespace Delve.Host;

/// <summary>
/// On Windows the game is a program of the graphical subsystem, so no console opens beside its window; started from
/// a terminal, it writes its lines (--help, --version, errors) to that terminal all the same.
/// </summary>
public static partial class ParentConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;

    /// <summary>Takes the console of the process that started this one, if it has one and we have none; elsewhere nothing.</summary>
    public static void Attach()
    {
        // before the first line is written: the console's streams take their handles then; output sent to a file
        // or a pipe keeps its own
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
