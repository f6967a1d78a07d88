namespace Delve.Tests.Replays;

/// <summary>Every finished attempt is kept as a replay that plays to the end the attempt had; one that cannot is refused.</summary>
public sealed class ReplayKeepingTests : IDisposable
{
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AClearedLevelLeavesAReplayThatPlaysToTheSameEnd()
    {
        rig.Ok("--headless", "--scene", "Level1", "--seed", "5", "--autoplay", "--frames", "3400", "--data-dir", rig.P("d"), "--dump-state", rig.P("game.json"));
        var kept = Assert.Single(ReplayRig.Kept(rig.P("d")));
        var game = ReplayRig.Dump(rig.P("game.json"));

        rig.Ok("--headless", "--replay", kept, "--data-dir", rig.P("other"), "--dump-state", rig.P("replay.json"));
        var replay = ReplayRig.Dump(rig.P("replay.json"));
        Assert.Equal("cleared", replay.GetProperty("replay").GetProperty("ended").GetString());
        Assert.True(replay.GetProperty("replay").GetProperty("matches").GetBoolean());
        Assert.Equal(game.GetProperty("score").GetInt32(), replay.GetProperty("score").GetInt32());
        Assert.Equal(game.GetProperty("stage").GetInt32(), replay.GetProperty("stage").GetInt32());
        // the game went on past the panel, where the enemies still walk: the grid the game had as the level ended
        // is the one its replay ends on
        var ended = File.ReadLines(kept).Where(l => l.StartsWith("grid ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        Assert.Equal(14, ended.Length);
        Assert.Equal(ended, ReplayRig.Grid(replay));
    }

    /// <summary>
    /// Attempts in the middle of a run start with the generator and clocks wherever the levels before left them,
    /// with the score and lives carried in: each replays alone, in a fresh game, to its own end.
    /// </summary>
    [Fact]
    public void EveryAttemptOfALongRunReplaysAlone()
    {
        var script = new List<string> { "delve-input 1" };
        // Enter now and then takes the level-complete panel's NEXT LEVEL; the bot does the rest
        for (int f = 600; f < 20000; f += 600) script.AddRange(new[] { $"k {f} Enter", $"k {f + 3} -" });
        File.WriteAllLines(rig.P("enter.txt"), script);
        rig.Ok("--headless", "--scene", "Level2", "--seed", "11", "--autoplay", "--input", rig.P("enter.txt"), "--frames", "20000", "--data-dir", rig.P("d"));
        var kept = ReplayRig.Kept(rig.P("d"));
        Assert.True(kept.Length >= 3, $"only {kept.Length} attempts kept");
        var levels = new HashSet<int>();
        foreach (var file in kept)
        {
            var head = ReplayFile.Load(file, headerOnly: true);
            levels.Add(head.level);
            var (status, err) = rig.Run("--headless", "--replay", file, "--data-dir", rig.P("other"));
            Assert.True(status == 0, $"{Path.GetFileName(file)}: exit {status}: {err}");
        }
        Assert.True(levels.Count >= 3);
    }

    public static TheoryData<string, string, string> Incompatible => new()
    {
        // the line that begins so, what it becomes, and what the refusal says
        { "game ", "game 0.0.0-other", "recorded with Delve \"0.0.0-other\"" },
        { "delve-replay ", "delve-replay 2", "a replay of format \"2\"" },
        { "level ", "level 1 0000", "level 1 has changed since this replay was made" },
        { "level ", "level 77 0000", "does not have" },
        { "speed ", "speed 55", "speed must be one of" },
        { "end ", "end won 10", "end is cleared, gameover or left" },
    };

    /// <summary>A replay this build cannot play as it was made says why in one line, with status 2, and plays nothing.</summary>
    [Theory]
    [MemberData(nameof(Incompatible))]
    public void AnIncompatibleReplayIsRefusedWithStatus2(string line, string becomes, string why)
    {
        rig.Ok("--headless", "--scene", "Level1", "--seed", "5", "--autoplay", "--frames", "3400", "--data-dir", rig.P("d"));
        var lines = File.ReadAllLines(Assert.Single(ReplayRig.Kept(rig.P("d"))));
        int at = Array.FindIndex(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        lines[at] = becomes;
        var text = string.Join('\n', lines);
        File.WriteAllText(rig.P("bad.replay"), text);

        var (status, err) = rig.Run("--headless", "--replay", rig.P("bad.replay"), "--dump-state", rig.P("x.json"));
        Assert.Equal(2, status);
        Assert.Contains(why, err);
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.False(File.Exists(rig.P("x.json")));
    }

    [Fact]
    public void AReplayOfAChangedCustomLevelIsRefused()
    {
        var level = Path.Combine(ReplayRig.Root, "game", "levels", "drillworks.level");
        File.Copy(level, rig.P("mine.level"));
        rig.Ok("--headless", "--level", rig.P("mine.level"), "--seed", "4", "--autoplay", "--frames", "12000", "--data-dir", rig.P("d"));
        var kept = Assert.Single(ReplayRig.Kept(rig.P("d")));
        rig.Ok("--headless", "--replay", kept, "--level", rig.P("mine.level"));

        File.WriteAllText(rig.P("mine.level"), File.ReadAllText(level).Replace("jewels = ", "jewels = 1", StringComparison.Ordinal));
        var (status, err) = rig.Run("--headless", "--replay", kept, "--level", rig.P("mine.level"));
        Assert.Equal(2, status);
        Assert.Contains("has changed since this replay was made", err);
        // without the file the replay says where to find it
        (status, err) = rig.Run("--headless", "--replay", kept, "--data-dir", rig.P("empty"));
        Assert.Equal(2, status);
        Assert.Contains("--level FILE", err);
    }

    [Fact]
    public void AFolderThatCannotTakeReplaysLosesTheReplayNotTheGame()
    {
        Directory.CreateDirectory(rig.P("d"));
        // a file where the folder would be: nothing can be written under it
        File.WriteAllText(rig.P("d/replays"), "in the way");
        rig.Ok("--headless", "--scene", "Level1", "--seed", "5", "--autoplay", "--frames", "3400", "--data-dir", rig.P("d"), "--dump-state", rig.P("game.json"));
        Assert.Equal("in the way", File.ReadAllText(rig.P("d/replays")));
        var game = ReplayRig.Dump(rig.P("game.json"));
        Assert.Equal("Level1", game.GetProperty("scene").GetString());
        Assert.True(game.GetProperty("score").GetInt32() > 0);
    }
}
