using Delve.Host;

namespace Delve.Tests.Host;

/// <summary>A recorded run, replayed, reaches the same state: frame times, input and seed are all it needs.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string P(string name) => Path.Combine(dir, name);

    private static void Ok(params string[] args)
    {
        var err = new StringWriter();
        int status = GameRunner.Run(args, new StringWriter(), err);
        Assert.True(status == 0, $"exit {status}: {err}");
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameStateDump()
    {
        // uneven frame times, keys and a pointer press: a replay must take all of them from the file
        File.WriteAllLines(P("script.txt"), new[]
        {
            "delve-input 1",
            "f 200 0.033", "f 201 0.004", "f 202 0.05",
            "k 150 Down", "k 230 Right", "k 330 -", "k 340 Up", "k 420 Left,Down",
            "p 500 40 250 1", "p 510 40 250 0",
            "k 520 Escape", "k 530 -", "k 600 Escape", "k 610 Right",
        });
        Ok("--headless", "--scene", "Level3", "--seed", "77", "--frames", "900", "--input", P("script.txt"),
            "--record", P("run.txt"), "--data-dir", P("a"), "--dump-state", P("first.json"));
        Ok("--headless", "--replay", P("run.txt"), "--data-dir", P("b"), "--dump-state", P("again.json"));
        var first = File.ReadAllText(P("first.json"));
        Assert.Contains("\"frame\": 900", first);
        Assert.Equal(first, File.ReadAllText(P("again.json")));
    }

    /// <summary>
    /// A replay plays with what the recorded run had besides its input: the bot, and the way a full-screen
    /// advertisement closed (by itself headless, by the player in the window).
    /// </summary>
    [Fact]
    public void AReplayTakesTheBotAndTheAdvertisementsClosingFromTheRecording()
    {
        Ok("--headless", "--scene", "Level1", "--seed", "4", "--frames", "1500", "--autoplay",
            "--record", P("bot.txt"), "--data-dir", P("a"), "--dump-state", P("bot.json"));
        var recorded = File.ReadAllLines(P("bot.txt"));
        Assert.Contains("flag autoplay", recorded);
        Assert.Contains("adclose 1", recorded);
        Ok("--headless", "--replay", P("bot.txt"), "--data-dir", P("b"), "--dump-state", P("bot-again.json"));
        Assert.Equal(File.ReadAllText(P("bot.json")), File.ReadAllText(P("bot-again.json")));

        // a window's run, where the player closes the advertisement: headless, the replay waits for that key too
        var script = InputScript.Parse(["delve-input 1", "seed 4", "scene Level1", "adclose -"]);
        Assert.True(script.AdCloseGiven);
        Assert.Null(script.AdClose);
    }

    [Fact]
    public void AnotherSeedGivesAnotherGame()
    {
        Ok("--headless", "--scene", "Level3", "--seed", "1", "--frames", "300", "--data-dir", P("a"), "--dump-state", P("one.json"));
        Ok("--headless", "--scene", "Level3", "--seed", "2", "--frames", "300", "--data-dir", P("b"), "--dump-state", P("two.json"));
        Assert.NotEqual(File.ReadAllText(P("one.json")), File.ReadAllText(P("two.json")));
    }
}
