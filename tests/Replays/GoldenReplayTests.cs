namespace Delve.Tests.Replays;

/// <summary>
/// Recorded games with the end each reached (score, lives, stage, grid): a change to the simulation that alters one
/// by a single random draw ends it otherwise. A change meant to do so records them again with scripts/record-golden.
/// </summary>
public sealed class GoldenReplayTests : IDisposable
{
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string, string?> Games => new()
    {
        { "rocks", null },
        { "worm", null },
        { "digger2", null },
        { "door", "gatehouse.level" },
        { "assist", null },
        { "custom", "drillworks.level" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AGoldenReplayEndsAsItWasRecorded(string name, string? level)
    {
        var file = Path.Combine(ReplayRig.Root, "tests", "Replays", "golden", name + ".replay");
        var args = new List<string> { "--headless", "--replay", file, "--data-dir", rig.P("d"), "--dump-state", rig.P("end.json") };
        if (level is not null) args.AddRange(new[] { "--level", Path.Combine(ReplayRig.Root, "game", "levels", level) });
        var (status, err) = rig.Run(args.ToArray());
        Assert.True(status == 0, $"{name}: exit {status}\n{err}\n(if the simulation was changed on purpose: scripts/record-golden {name}, and say why in the commit)");
        Assert.True(ReplayRig.Dump(rig.P("end.json")).GetProperty("replay").GetProperty("matches").GetBoolean());
    }
}
