using System.Diagnostics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>One rebuild of a level's tile grid (tear-down, build, scatter) in the headless host.</summary>
public static class WorldBench
{
    public static void Run(int loads = 20_000)
    {
        foreach (var level in new[] { 1, 7, 17 }) Measure(level, loads);
    }

    private static void Measure(int level, int loads)
    {
        using var e = new Engine(12345);
        TileManager? tm = null;
        e.Build(() => tm = WorldScene.AddLevel(e, level));
        var tiles = tm!;
        for (int i = 0; i < 500; i++) { tiles.LoadCurrentLevel(); e.Step(0f); }

        // the load itself, then the end of its frame, where the old grid's objects are let go
        var load = new Stopwatch();
        var frame = new Stopwatch();
        long gc0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < loads; i++)
        {
            load.Start();
            tiles.LoadCurrentLevel();
            load.Stop();
            frame.Start();
            e.Step(0f);
            frame.Stop();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double loadUs = load.Elapsed.TotalMicroseconds / loads;
        double frameUs = frame.Elapsed.TotalMicroseconds / loads;
        Console.WriteLine($"world: Level{level} LoadCurrentLevel {loadUs:F1} us mean, with its frame end {loadUs + frameUs:F1} us; " +
                          $"{bytes / loads / 1024.0:F1} KiB and {(GC.CollectionCount(0) - gc0) / (double)loads * 1000:F2} gen-0 collections per 1000 loads; " +
                          $"{e.Objects.Count} objects live");
    }
}
