using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Replays;

/// <summary>A cleared level's replay, recorded once for the viewer's tests.</summary>
public sealed class ViewerReplay : IDisposable
{
    public readonly ReplayRig rig = new();
    public readonly string file;

    public ViewerReplay()
    {
        rig.Ok("--headless", "--scene", "Level1", "--seed", "5", "--autoplay", "--frames", "3400", "--data-dir", rig.P("d"));
        file = Assert.Single(ReplayRig.Kept(rig.P("d")));
    }

    public void Dispose() => rig.Dispose();
}

/// <summary>The viewer's controls, each through its input: keys, the pad and the mouse on its bar.</summary>
public sealed class ReplayViewerTests(ViewerReplay fixture) : IClassFixture<ViewerReplay>
{
    private ReplayViewer Open(string? file = null, string? level = null)
    {
        var v = ReplayViewer.Open(file ?? fixture.file, level, null, new KeyBindings(), out var problem);
        Assert.True(v is not null, problem);
        return v!;
    }

    /// <summary>Each token is one frame of the viewer: "." nothing held, a key name (or names joined by +) held, "@x,y" a click there.</summary>
    private static void Play(ReplayViewer v, string tokens)
    {
        foreach (var t in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var s = new InputState();
            if (t.StartsWith('@'))
            {
                var xy = t[1..].Split(',');
                s.pointerPresent = true;
                s.pointerDown = true;
                s.pointer = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            else if (t != ".")
                foreach (var k in t.Split('+')) s.Set(Enum.Parse<Key>(k), true);
            v.Tick(s);
        }
    }

    public static TheoryData<string, bool, int, long> Controls => new()
    {
        // tokens, paused, speed, frames played
        { ". . . . .", false, 1, 5 },
        { "Up . Up . Up . Up", false, 8, 36 },
        { "Up Down .", false, 1, 4 },
        { "Enter . . .", true, 1, 0 },
        { "Space P .", false, 1, 2 },
        { "Enter Right . Right", true, 1, 2 },
        { ". Right .", true, 1, 2 },
        { "PadA . .", true, 1, 0 },
        { "PadUp .", false, 2, 4 },
        { ". PadRight .", true, 1, 2 },
        { "PadStart . PadStart", false, 1, 1 },
        { "@20,250 . .", true, 1, 0 },
        { "@60,250 .", false, 2, 4 },
        { "@60,250 . @60,250 . @60,250 . @60,250", false, 1, 29 },
        { ". @90,250 .", true, 1, 2 },
        { "@300,100 .", false, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void EachControlActsThroughItsInput(string tokens, bool paused, int speed, long frames)
    {
        using var v = Open();
        Play(v, tokens);
        Assert.Equal((paused, speed, frames), (v.Paused, v.Speed, v.Frame));
        Assert.False(v.Closed);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Backspace")]
    [InlineData("PadB")]
    [InlineData("@450,250")]
    public void EveryWayBackClosesTheViewer(string token)
    {
        using var v = Open();
        Play(v, ". " + token);
        Assert.True(v.Closed);
        Assert.Equal(1, v.Frame);
    }

    [Theory]
    [InlineData("N")]
    [InlineData("Tab")]
    [InlineData("PadRightShoulder")]
    [InlineData("@130,250")]
    public void SkipGoesToTheNextStage(string token)
    {
        using var v = Open();
        Play(v, token);
        // the bot loses no life here: the first skip ends at the start of the second stage
        Assert.Equal(1, v.Level!.stageCount);
        Assert.True(v.Frame > 60 && v.Frame < v.LastFrame);
        long at = v.Frame;
        Play(v, ". " + token);
        Assert.Equal(2, v.Level!.stageCount);
        Assert.True(v.Frame > at);
    }

    /// <summary>Played to the end at 8x, the viewer stops there, paused, at the end the attempt had.</summary>
    [Fact]
    public void TheViewerPlaysToTheRecordedEndAndHolds()
    {
        using var v = Open();
        Play(v, "Up . Up . Up");
        for (int i = 0; i < 1000 && !v.AtEnd; i++) v.Tick(default);
        Assert.True(v.AtEnd && v.Paused);
        Assert.Equal("1:00", ReplayViewer.Clock(60.4));
        Assert.Equal(1f, v.Progress);
        // at the end the clock reads the whole length on both sides
        var clock = v.TimeText.Split(" / ");
        Assert.Equal(clock[0], clock[1]);
        Assert.NotEqual("0:00", clock[0]);
        Play(v, ". . .");
        Assert.Equal(v.LastFrame, v.Frame);
        Assert.Equal(ReplayFile.Load(fixture.file, headerOnly: true).result, ReplayKeeper.ResultOf(v.Engine), (a, b) => a!.Differences(b!).Count == 0);
    }

    /// <summary>The direction the replay holds is shown: the keys the player pressed, read through the replay's controls.</summary>
    [Fact]
    public void TheHeldDirectionIsTheReplaysOwn()
    {
        using var v = Open(Path.Combine(ReplayRig.Root, "tests", "Replays", "golden", "rocks.replay"));
        Play(v, "Up . Up . Up");
        while (v.Frame < 150) v.Tick(default);
        Assert.Equal("DOWN", v.HeldDirection());
        // the viewer's own keys never reach the replay
        Play(v, "Enter Left+Right Up");
        Assert.Equal("DOWN", v.HeldDirection());
    }

    /// <summary>A replay the game cannot watch says why on the screen: its reason without the path, in lines that fit.</summary>
    [Fact]
    public void ARefusalReadsInLinesThatFit()
    {
        var file = "/home/kim/.local/share/delve/replays/a.replay";
        var lines = ReplayViewer.NoticeLines(file, file + ": recorded with Delve \"0.9\"; this is Delve 1.0.0, whose game may play differently, so it is not played at all");
        Assert.Equal("THIS REPLAY CANNOT BE WATCHED", lines[0]);
        Assert.StartsWith("RECORDED WITH DELVE", lines[1]);
        Assert.True(lines.Length >= 3);
        Assert.All(lines, l => Assert.True(l.Length <= 70, l));
        Assert.DoesNotContain(lines, l => l.Contains("/home", StringComparison.Ordinal));
        Assert.Null(ReplayViewer.Open(Path.Combine(fixture.rig.dir, "none.replay"), null, null, new KeyBindings(), out var problem));
        Assert.Contains("cannot read", problem);
    }
}
