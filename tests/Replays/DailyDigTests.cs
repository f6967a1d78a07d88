namespace Delve.Tests.Replays;

public sealed class DailyDigTests : IDisposable
{
    private readonly ReplayRig rig = new();

    public void Dispose() => rig.Dispose();

    public static TheoryData<string> Dates => new() { "2027-01-01", "2027-01-02", "2000-02-29", "2099-12-31" };

    /// <summary>The day's dig follows from the date alone: the same twice over, on a road level, and the same
    /// on every machine (the values are fixed here, so a change to the choice shows).</summary>
    [Theory]
    [MemberData(nameof(Dates))]
    public void TheDigIsAPureFunctionOfTheDate(string date)
    {
        Assert.True(DailyDig.TryParseDate(date, out var d));
        var dig = DailyDig.For(d);
        Assert.Equal(dig, DailyDig.For(DateOnly.ParseExact(date, "yyyy-MM-dd")));
        Assert.InRange(dig.level, 3, PersistenceScene.MaxLevels - 1);
        Assert.True(dig.seed >= 0);
    }

    [Fact]
    public void FixedDatesGiveTheirFixedDigs()
    {
        var got = new[] { "2027-01-01", "2027-01-02", "2000-02-29", "2099-12-31" }.Select(s => DailyDig.For(DateOnly.ParseExact(s, "yyyy-MM-dd"))).ToArray();
        Assert.Equal(Expected, got);
        // days differ
        Assert.True(got.Distinct().Count() > 1);
    }

    private static readonly (int, int)[] Expected = { (13, 908075786), (13, 1765656942), (14, 877342131), (13, 1203392680) };

    [Fact]
    public void ADailyDigKeepsItsAttemptsAndTheDaysBest()
    {
        for (int run = 0; run < 2; run++)
            rig.Ok("--headless", "--daily", "2027-01-01", "--autoplay", "--frames", "12000", "--data-dir", rig.P("d"));
        var (level, _) = DailyDig.For(new DateOnly(2027, 1, 1));
        var kept = ReplayRig.Kept(rig.P("d")).Select(f => ReplayFile.Load(f, headerOnly: true)).Where(h => h.daily == "2027-01-01").ToArray();
        Assert.Equal(2, kept.Length);
        Assert.All(kept, h => Assert.Equal(level, h.level));
        // the same day on the same machine, the same dig and the same bot: the same end
        Assert.Equal(kept[0].result, kept[1].result, (a, b) => a.Differences(b).Count == 0);

        var book = DailyBook.Read(rig.P("d/" + DailyBook.FileName));
        Assert.Equal(kept[0].result.Score, book.Best("2027-01-01"));
        Assert.Equal(2, book.Of("2027-01-01").Count());
        Assert.All(book.Of("2027-01-01"), a => Assert.True(File.Exists(rig.P("d/replays/" + a.replay))));
        Assert.Equal(2, rig.Run("--daily", "2027-13-01").status);
    }
}
