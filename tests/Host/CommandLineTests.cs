namespace Delve.Tests.Host;

public class CommandLineTests
{
    private static (int status, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = GameRunner.Run(args, o, e);
        return (status, o.ToString(), e.ToString());
    }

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
        Assert.Contains($"(got the option \"{args[1]}\"; a value cannot begin with --)", errors);
        Assert.Contains("usage: delve", errors);
        Assert.False(Directory.Exists(Path.Combine(before, args[1])));
        Assert.False(File.Exists(Path.Combine(before, args[1])));
    }

    [Fact]
    public void ARecordingToAFullDeviceStopsWithOneLineAndTheRunEndsWell()
    {
        if (!File.Exists("/dev/full")) return;
        var dir = Path.Combine(Path.GetTempPath(), $"delve-cli-{Guid.NewGuid():N}");
        try
        {
            var (status, _, errors) = Run("--headless", "--data-dir", dir, "--scene", "Level1", "--autoplay", "--frames", "600", "--record", "/dev/full");
            Assert.Equal(0, status);
            var said = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.StartsWith("delve: the recording /dev/full cannot be written (No space left on device", said);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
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
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(root.FullName, "game", "Delve.csproj"));
        var version = project.Descendants("Version").Single().Value;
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
            var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(GameIcon.Sizes.Select(n => $"delve-{n}.png").Append("delve.icns").Order(StringComparer.Ordinal), names);

            File.WriteAllText(Path.Combine(dir, "taken"), "");
            var (refused, _, errors) = Run("--export-icons", Path.Combine(dir, "taken", "icons"));
            Assert.Equal(1, refused);
            Assert.Contains("cannot write icons to", errors);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void UnknownSceneExitsWithTwoAndSaysSo()
    {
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
            File.WriteAllText(file, "delve-input 1\nk 1 Sideways\n");
            var (status, _, errors) = Run("--headless", "--replay", file);
            Assert.Equal(2, status);
            Assert.Contains(":2: unknown key", errors);
        }
        finally { File.Delete(file); }
    }
}
