/*
 * Checks how Log and InputRecorder behave when their files fail, are moved or are links, and how
 * NativeMessages fills in C-style format strings. Tests on real files open LogPath and read the
 * result back through Lines, often while the log is still open. Tests of a full disk pass a
 * FullDisk stream instead and collect the complaint in a StringWriter.
 */
using Delve.Host;
using FullDisk = Delve.Tests.Persistence.DataCtrlTests.FullDisk;

namespace Delve.Tests.Host;

/// <summary>The log and the recording are side lines: however their files fail, the game goes on and loses no other line.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a folder of its own and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(dir, "delve.log");

    public LogTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string[] Lines(string path)
    {
        // the way a reader looks at a log that a running game still holds
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Dropping empty entries removes the piece after the last newline, so blank lines in a log
        // go unseen here.
        return new StreamReader(fs).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void AFullDiskTurnsTheFileOffWithOneLineAndEverythingElseGoesOn()
    {
        var errors = new StringWriter();
        var captured = new List<string>();
        var log = new Log { Errors = errors, Capture = captured };
        // Each line is at least 20 characters, so the 50 lines come to far more than the 30 given
        // here.
        log.AttachFile(new FullDisk(new MemoryStream(), 30), "delve.log");
        for (int i = 0; i < 50; i++) log.Info($"line {i} of a long run");
        log.Flush();
        log.Dispose();

        Assert.False(log.FileOpen);
        // The first failure is reported and the lines after it are not, or there would be dozens
        // of complaints.
        var said = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("delve.log cannot be written (No space left on device)", said);
        Assert.Equal(50, captured.Count);
        Assert.Equal(50, log.LineCount);
    }

    [Fact]
    public void EachLineIsOnDiskAsSoonAsItIsLogged()
    {
        using var log = new Log();
        log.OpenFile(LogPath);
        log.Info("about to crash");
        // The log has been neither flushed nor disposed yet, so Info alone must have brought the
        // line to the file.
        Assert.Equal(["about to crash"], Lines(LogPath));
    }

    [Fact]
    public void TheLastRunsLogIsKeptAndTwoCopiesRunningTogetherEachKeepTheirs()
    {
        File.WriteAllText(LogPath, "the run before\n");
        using (var first = new Log())
        {
            // Opening moves the existing log to delve.log.1 and starts a new one.
            first.OpenFile(LogPath);
            first.Info("first copy");
            Assert.Equal(["the run before"], Lines(LogPath + ".1"));

            using var second = new Log();
            second.OpenFile(LogPath);
            second.Info("second copy");
            // The second copy's opening renamed the file that the first still holds. An open file
            // follows its rename, so this line lands in delve.log.1 and not among the second
            // copy's lines.
            first.Info("first copy, later");

            Assert.Equal(["first copy", "first copy, later"], Lines(LogPath + ".1"));
            Assert.Equal(["second copy"], Lines(LogPath));
        }
        using (var third = new Log())
        {
            third.OpenFile(LogPath);
            Assert.Equal(["second copy"], Lines(LogPath + ".1"));
        }
    }

    [Theory]
    [InlineData("delve.log")]
    [InlineData("delve.log.1")]
    public void ALinkPlantedAtALogNameIsNeverWrittenThrough(string name)
    {
        var victim = OddFiles.LinkToVictim(Path.Combine(dir, name), dir);
        // The old log gives OpenFile something to move onto the link at delve.log.1. In the other
        // case the link sits at LogPath itself, and writing here would go through it and change
        // the victim.
        if (name != "delve.log") File.WriteAllText(LogPath, "the run before\n");

        using (var log = new Log())
        {
            log.OpenFile(LogPath);
            log.Info("ours");
            Assert.True(log.FileOpen);
        }

        Assert.Equal(OddFiles.VictimText, File.ReadAllText(victim));
        // Links are not followed, so a link left at this name would show as one instead of passing
        // for its target.
        Assert.Equal(FileKind.Regular, FileCheck.KindOf(LogPath, followLinks: false));
        Assert.Equal(["ours"], Lines(LogPath));
    }

    [Fact]
    public void ARecordingOnAFullDiskStopsWithOneLineAndTheGameGoesOn()
    {
        var errors = new StringWriter();
        var rec = new InputRecorder(new FullDisk(new MemoryStream(), 100), "run.txt", 3, "Level1", errors);
        var s = new InputState();
        // past the writer's own buffer, so the disk is asked while frames are still coming
        for (int f = 1; f <= 2000; f++)
        {
            // Right changes on every frame, down on even and up on odd ones, so there is always
            // something new to record.
            s.Set(Key.Right, f % 2 == 0);
            rec.Frame(f, 1 / 60f, s);
        }
        rec.Dispose();

        Assert.False(rec.Recording);
        var said = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("run.txt cannot be written (No space left on device)", said);
    }

    /// <summary>
    /// Only three arguments can be read, so a fourth %s stays as written. A form that is not
    /// understood, such as %5d, stops the filling, and the %s after it stays too. Read as unsigned
    /// 32 bits, -2 is 4294967294.
    /// </summary>
    [Theory]
    [InlineData("Unknown PCM %s", "Unknown PCM default")]
    [InlineData("function %s returned error: %s", "function default returned error: snd_func_refer")]
    [InlineData("%s %s %s %s", "default snd_func_refer No such file or directory %s")]
    [InlineData("card %d, device %li, mask %x, 100%%", "card -2, device 7, mask ff, 100%")]
    [InlineData("%u of %c", "4294967294 of \u0007")]
    [InlineData("at %5d of %s", "at %5d of %s")]
    public void TheSoundSystemsMessagesAreFilledInAsFarAsTheirArgumentsCanBeRead(string format, string expected)
    {
        var texts = new[] { "default", "snd_func_refer", "No such file or directory" };
        var pointers = texts.Select(t => System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(t)).ToArray();
        try
        {
            // A %s argument is an address, so formats with %s get pointers to the texts and the
            // others get plain numbers.
            nint[] args = format.Contains("%s") ? pointers : [-2, 7, 255];
            Assert.Equal(expected, NativeMessages.Format(format, args[0], args[1], args[2]));
        }
        finally { foreach (var p in pointers) System.Runtime.InteropServices.Marshal.FreeCoTaskMem(p); }
    }
}
