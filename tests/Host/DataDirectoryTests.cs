/*
 * Checks how DataDirectory.Prepare accepts or refuses a data folder: it returns the full path on
 * success, or null with the reason in its out parameter. With shared set, the folder must be a
 * real one owned by this user and is cut down to owner-only access; without it the permissions are
 * left as they are. Tests that rest on Unix modes or links return early on Windows.
 */
using System.Diagnostics;
using Delve.Host;

namespace Delve.Tests.Host;

/// <summary>The fallback data folder lies where every local user can write: it must be this user's alone.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private readonly string root = Path.Combine(Path.GetTempPath(), "delve-dirs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Only a path: the constructor makes root but not this, so each test decides what lies here
    /// before Prepare sees it.
    /// </summary>
    private string Dir => Path.Combine(root, "delve-data-x");

    /// <summary>
    /// xunit builds a new instance for each test, so each gets its own root and Dispose removes it.
    /// </summary>
    public DataDirectoryTests() => Directory.CreateDirectory(root);
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void TheFallbackIsNamedForTheUser()
    {
        var name = Path.GetFileName(DataDirectory.SharedFallback("Delve"));
        Assert.StartsWith("delve-data-", name);
        // The pattern fails when there is no numeric user id, and then only the prefix is checked.
        if (FileCheck.CurrentUser is uint uid) Assert.Equal($"delve-data-{uid}", name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASharedFolderIsMadePrivate(bool existedOpen)
    {
        if (OperatingSystem.IsWindows()) return;
        // The umask may strip bits: under 022 the 0703 asked for becomes 0701, still wider than
        // the 0700 expected below.
        if (existedOpen) Directory.CreateDirectory(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);

        Assert.Equal(Path.GetFullPath(Dir), DataDirectory.Prepare(Dir, out var problem, shared: true));
        Assert.Null(problem);
        Assert.Equal(Private, File.GetUnixFileMode(Dir));
    }

    [Fact]
    public void ASharedFolderThatIsALinkIsRefused()
    {
        if (OperatingSystem.IsWindows()) return;
        var theirs = Path.Combine(root, "theirs");
        Directory.CreateDirectory(theirs);
        // The target belongs to the same user, so only its being a link can cause the refusal.
        Directory.CreateSymbolicLink(Dir, theirs);

        Assert.Null(DataDirectory.Prepare(Dir, out var problem, shared: true));
        Assert.Contains("is a link", problem);
        Assert.Empty(Directory.GetFileSystemEntries(theirs));
    }

    [Fact]
    public void ASharedFolderOfAnotherUserIsRefused()
    {
        // giving a folder away takes root
        if (FileCheck.CurrentUser != 0) return;
        Directory.CreateDirectory(Dir);
        using (var p = Process.Start("chown", ["4242", Dir])) p.WaitForExit();
        // Proves that chown worked, so that the refusal below is really about the owner.
        Assert.Equal(4242u, FileCheck.OwnerOf(Dir));

        Assert.Null(DataDirectory.Prepare(Dir, out var problem, shared: true));
        Assert.Contains("belongs to another user", problem);
    }

    [Fact]
    public void TheWriteTestNeverWritesThroughALinkLeftForIt()
    {
        Directory.CreateDirectory(Dir);
        // The write test's file name holds the process id, so the link can be laid at exactly that
        // name beforehand.
        var victim = OddFiles.LinkToVictim(Path.Combine(Dir, $".write-test-{Environment.ProcessId}"), root);

        Assert.NotNull(DataDirectory.Prepare(Dir, out _));
        Assert.Equal(OddFiles.VictimText, File.ReadAllText(victim));
    }

    [Fact]
    public void AFolderGivenOnTheCommandLineIsTakenAsItIs()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Dir, Private | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // Without shared, the group's read and execute rights (0750) must survive.
        Assert.NotNull(DataDirectory.Prepare(Dir, out _));
        Assert.Equal(Private | UnixFileMode.GroupRead | UnixFileMode.GroupExecute, File.GetUnixFileMode(Dir));
    }
}
