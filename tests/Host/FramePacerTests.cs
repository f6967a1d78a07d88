using Delve.Host;

namespace Delve.Tests.Host;

public class FramePacerTests
{
    private const double Hz60 = 1.0 / 60;

    [Theory]
    [InlineData(0.001, true)]    // frames spin: nothing waits for the display
    [InlineData(0.007, true)]
    [InlineData(0.0166, false)]  // the swap already waits for the display
    [InlineData(0.033, false)]   // a slow machine that cannot keep up gains nothing from waiting more
    public void PacesOnlyWhereTheSwapDoesNotWaitForTheDisplay(double gap, bool paced)
    {
        var gaps = Enumerable.Repeat(gap, FramePacer.ProbeFrames).ToArray();
        // a few odd frames (the first shader compile, a window event) do not sway the choice
        gaps[0] = gaps[1] = 0.2;
        gaps[2] = 0.0001;
        Assert.Equal(paced, FramePacer.Decide(gaps, Hz60));
    }

    [Theory]
    [InlineData(1.000, 0.990, 1.000 + Hz60)]   // early: the next is due one interval after this one was
    [InlineData(1.000, 1.010, 1.000 + Hz60)]   // late by less than a frame: the next comes sooner to make up
    [InlineData(1.000, 1.040, 1.040)]          // more than a frame behind: counted afresh, no burst to catch up
    public void EachDeadlineFollowsTheLastOneNotTheFrame(double due, double now, double next)
        => Assert.Equal(next, FramePacer.Next(due, now, Hz60), 9);

    [Fact]
    public void FramesOfUnevenWorkAverageOutAtTheRefreshInterval()
    {
        // work of 2 to 20 ms a frame: late frames are made up by the ones after them
        var work = new[] { 0.002, 0.020, 0.004, 0.003, 0.019, 0.002, 0.005, 0.002, 0.002, 0.002 };
        double now = 0, due = 0, shown = 0;
        var lengths = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            now += work[i % work.Length];
            due = FramePacer.Next(due, now, Hz60);
            now = Math.Max(now, due);
            if (i > 0) lengths.Add(now - shown);
            shown = now;
        }
        lengths.Sort();
        Assert.Equal(Hz60, lengths[lengths.Count / 2], 6);
        Assert.Equal(Hz60, lengths.Average(), 4);
    }
}
