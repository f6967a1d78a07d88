using System.Diagnostics;

namespace Delve.Host;

/// <summary>
/// Keeps frames at the monitor's rate where the driver does not wait for the display (virtual displays, some
/// drivers): each frame is due one interval after the last one was due, not after it was shown, so a late frame
/// is made up by the next and the frames average out at the refresh rate instead of drifting below it.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames shown without pacing to see whether the swap already waits for the display.</summary>
    internal const int ProbeFrames = 24;
    /// <summary>The last stretch before a deadline is waited out awake: a sleep can overshoot by a millisecond or more.</summary>
    private const double SpinSeconds = 0.002;

    private readonly double interval;
    private readonly double[] probe = new double[ProbeFrames];
    private int probed;
    private double lastShown, due;

    public FramePacer(double interval)
    {
        if (!(interval > 0)) throw new ArgumentOutOfRangeException(nameof(interval), "a positive frame interval");
        this.interval = interval;
    }

    /// <summary>Null while the swap is being watched; then whether frames are paced here (no wait for the display).</summary>
    public bool? Pacing { get; private set; }

    /// <summary>After each swap: watches the first frames, then waits until the frame's deadline when pacing.</summary>
    public void Presented(Stopwatch clock)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (Pacing is null)
        {
            if (probed > 0) probe[probed - 1] = now - lastShown;
            lastShown = now;
            if (++probed <= ProbeFrames) return;
            Pacing = Decide(probe, interval);
            due = now;
            if (Pacing == false) return;
        }
        if (Pacing == false) return;
        due = Next(due, now, interval);
        Wait(clock, due);
    }

    /// <summary>The swap waits for the display when frames, unpaced, already come at least half an interval apart.</summary>
    internal static bool Decide(double[] gaps, double interval)
    {
        var sorted = (double[])gaps.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2] < interval * 0.5;
    }

    /// <summary>The next deadline: one interval after the last; a frame more than an interval late starts the count afresh
    /// instead of rushing frames to catch up.</summary>
    internal static double Next(double due, double now, double interval)
    {
        double next = due + interval;
        return now > next + interval ? now : next;
    }

    private static void Wait(Stopwatch clock, double until)
    {
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
        // awake, not yielding: on a busy machine a yield gives the core away for longer than the frame can spare
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(20);
    }
}
