/*
 * Runs the command line inside the test process through GameRunner.Run, with string writers in
 * place of the console, and judges it by exit status, text and what is left on disk. Status 0
 * means the request was carried out; 2 means a flag, value, scene or file was refused. Tests that
 * write files use a path of their own in the temporary folder and delete it in a finally block, so
 * a failed assertion leaves nothing behind for the next run.
 */
using Delve.Host;

namespace Delve.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// Output and errors go to separate writers, so a test can tell which stream a message went to.
    /// </summary>
    private static (int status, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = GameRunner.Run(args, o, e);
        return (status, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The cases cover an unknown flag, text that is no number, values out of range and flags with
    /// their value missing. "nan" is text that .NET's own number parsing accepts, so parsing alone
    /// would not refuse it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--frame-time", "-1")]
    [InlineData("--frame-time", "nan")]
    [InlineData("--scene")]
    public void BadFlagsPrintTheUsageAndExitWithTwo(params string[] args)
    {
        var (status, _, errors) = Run(args);
        Assert.Equal(2, status);
        Assert.Contains("usage: delve", errors);
    }

    [Theory]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--scene", "--headless")]
    [InlineData("--record", "--frames", "5")]
    [InlineData("--seed", "--5")]
    public void AValueThatIsAnOptionIsRefusedAndNothingIsMadeOfIt(params string[] args)
    {
        string before = Directory.GetCurrentDirectory();
        var (status, _, errors) = Run(args);
        Assert.Equal(2, status);
        // The rule is the leading --, not a list of known options: "--5" is refused as a seed
        // although it names no option.
        Assert.Contains($"(got the option \"{args[1]}\"; a value cannot begin with --)", errors);
        Assert.Contains("usage: delve", errors);
        // A value taken as a relative path would appear in the current directory, so neither a
        // folder nor a file of that name may exist there.
        Assert.False(Directory.Exists(Path.Combine(before, args[1])));
        Assert.False(File.Exists(Path.Combine(before, args[1])));
    }

    [Theory]
    [InlineData("Level11", 0, ", from Level11")]
    [InlineData("Level20", 0, ", from Level20")]
    [InlineData("MainMenu", 2, "is not one of them")]
    [InlineData("Level99", 2, "is not one of them")]
    public void ASoakStartsItsRoadAtTheSceneGivenOrRefusesOneOffIt(string scene, int expected, string said)
    {
        var (status, output, errors) = Run("--soak", "0.002", "--seed", "4", "--scene", scene);
        Assert.Equal(expected, status);
        // The streams are joined because the cases differ: two report an accepted start and two a
        // refusal.
        Assert.Contains(said, output + errors);
    }

    [Fact]
    public void ARecordingToADeviceIsRefusedAndTheDeviceLeftAsItIs()
    {
        // Where this device does not exist, the test ends here and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        try
        {
            var (status, _, errors) = Run("--headless", "--data-dir", dir, "--scene", "Level1", "--frames", "60", "--record", "/dev/full");
            Assert.Equal(2, status);
            // Single demands exactly one line that is not blank, so the usage text must not follow
            // this refusal.
            var said = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Equal("delve: --record /dev/full: it is a device, a FIFO or a socket, not a file; nothing was written", said);
            // The path must still be a special file, which shows that no regular file was put in
            // its place.
            Assert.Equal(FileKind.Special, FileCheck.KindOf("/dev/full", followLinks: false));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>Every output a flag names is a file the game may replace, or nothing: anything else there is refused and left alone.</summary>
    public static TheoryData<string, string> OddOutputs => new()
    {
        { "--screenshot", "fifo" },
        { "--screenshot", "link to a device" },
        { "--screenshot", "folder" },
        { "--dump-state", "fifo" },
        { "--dump-state", "link to fifo" },
        { "--dump-state", "link to a device" },
        { "--dump-state", "folder" },
        { "--dump-state", "under a file" },
        { "--record", "fifo" },
        { "--record", "link to a folder" },
        { "--export-sounds", "fifo" },
        { "--export-icons", "link to a device" },
        { "--export-icons", "a file" },
    };

    [Theory]
    [MemberData(nameof(OddOutputs))]
    public void AnOutputThatIsNoFileIsRefusedWithTwoAndLeftAlone(string flag, string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "out");
            // Two kinds start from a regular file holding "mine"; the others are built by
            // OddFiles.Make, and the test ends early when that returns false.
            if (kind == "under a file" || kind == "a file") File.WriteAllText(path, "mine");
            else if (!OddFiles.Make(kind, path)) return;
            // For "under a file" the target is out/x.json while out is itself a file, so the
            // target's parent can never be a folder.
            var target = kind == "under a file" ? Path.Combine(path, "x.json") : path;
            // Links are not followed, so a link is compared as a link, before and after, and not
            // as what it points to.
            var before = FileCheck.KindOf(path, followLinks: false);

            var (status, _, errors) = OddFiles.Within(() => Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "2", flag, target));

            Assert.Equal(2, status);
            var said = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains(target, said);
            Assert.Equal(before, FileCheck.KindOf(path, followLinks: false));
            // Only a regular file has contents to compare; for the other kinds the unchanged kind
            // is the evidence.
            if (before == FileKind.Regular) Assert.Equal("mine", File.ReadAllText(path));
            // A refusal must not leave a half-made temporary file, in the data folder either.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--dump-state", "{")]
    [InlineData("--record", "delve-input 1")]
    public void AnOutputReplacesAFileAndALinkWithoutWritingThroughIt(string flag, string begins)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var dump = Path.Combine(dir, "dump.json");
            File.WriteAllText(dump, "old");
            var link = Path.Combine(dir, "link.json");
            // The link points to a second file, the victim, whose text shows whether a write went
            // through the link.
            var victim = OddFiles.LinkToVictim(link, dir);
            foreach (var target in new[] { dump, link })
            {
                var (status, _, errors) = Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "2", flag, target);
                // The error text serves as the failure message, so a refused run explains itself
                // in the test report.
                Assert.True(status == 0, errors);
                Assert.StartsWith(begins, File.ReadAllText(target));
            }
            // The link itself has become a regular file with the new contents, while the victim
            // keeps its old text.
            Assert.Equal(FileKind.Regular, FileCheck.KindOf(link, followLinks: false));
            Assert.Equal(OddFiles.VictimText, File.ReadAllText(victim));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("--version", "--bogus")]
    [InlineData("--help", "--bogus")]
    [InlineData("--bogus", "--version")]
    [InlineData("--version", "--seed", "ten")]
    public void AnUnknownOptionOrABadValueIsRefusedEvenBesideVersionOrHelp(params string[] args)
    {
        // The bad argument stands before or after the version or help flag, so the whole line has
        // to be checked before either is acted on.
        var (status, output, errors) = Run(args);
        Assert.Equal(2, status);
        Assert.Contains("usage: delve", errors);
        Assert.DoesNotContain("delve 1", output);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var (status, output, _) = Run("--help");
        Assert.Equal(0, status);
        Assert.Contains("--dump-state FILE", output);
    }

    [Fact]
    public void VersionPrintsTheProjectsVersionAndNothingElse()
    {
        var (status, output, errors) = Run("--version");
        Assert.Equal(0, status);
        Assert.Equal("", errors);
        // the one place it is set; no build stamp creeps in after it
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Delve.slnx"))) root = root.Parent!;
        // The root is the nearest folder, going up from the test binaries, that holds Delve.slnx;
        // the expected version is read from the project file there, so raising it needs no change
        // here.
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(root.FullName, "game", "Delve.csproj"));
        // Single fails if the project sets no version or sets it twice.
        var version = project.Descendants("Version").Single().Value;
        // Line endings are made equal first, so the exact comparison holds on each platform and
        // still rejects any extra text.
        Assert.Equal($"delve {version}\n", output.ReplaceLineEndings("\n"));
        Assert.Equal(version, GameVersion.Text);
    }

    [Fact]
    public void ExportIconsWritesEverySizeAndRefusesAFolderItCannotMake()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        try
        {
            var (status, output, _) = Run("--export-icons", dir);
            Assert.Equal(0, status);
            Assert.Contains("icons written to", output);
            // A directory listing has no promised order, so both sides are sorted the same way
            // before they are compared.
            var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(GameIcon.Sizes.Select(n => $"delve-{n}.png").Append("delve.icns").Append("delve.ico").Order(StringComparer.Ordinal), names);

            // An ordinary file named "taken" makes the path below it impossible to create. It is
            // added after the listing, so it does not disturb the names checked above.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            var (refused, _, errors) = Run("--export-icons", Path.Combine(dir, "taken", "icons"));
            Assert.Equal(2, refused);
            Assert.Contains("cannot write icons to", errors);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void UnknownSceneExitsWithTwoAndSaysSo()
    {
        // Only the name is chosen here, and the refused run may never create the folder, hence the
        // existence check before deleting.
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        try
        {
            var (status, _, errors) = Run("--headless", "--data-dir", dir, "--scene", "Nowhere", "--frames", "2");
            Assert.Equal(2, status);
            Assert.Contains("unknown scene \"Nowhere\"", errors);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void BadReplayFileNamesItsLineAndExitsWithTwo()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The first line is a valid header and the second names an unknown key. The expected
            // ":2:" shows that lines are counted from 1 with the header included.
            File.WriteAllText(file, "delve-input 1\nk 1 Sideways\n");
            var (status, _, errors) = Run("--headless", "--replay", file);
            Assert.Equal(2, status);
            Assert.Contains(":2: unknown key", errors);
        }
        finally { File.Delete(file); }
    }
}
