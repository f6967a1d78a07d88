using System.Diagnostics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// A busy stage: Level3 headless with the demon, a digger and the autopilot playing, frames per second and
/// bytes allocated per frame over 20,000 frames once the stage is under way.
/// </summary>
public static class EnemyBench
{
    public static void Run(int frames = 20_000)
    {
        bool autoplay = GameOptions.Autoplay;
        GameOptions.Autoplay = true;
        try
        {
            using var e = new Engine(3);
            new GameSetup().Setup(e);
            e.Scenes.LoadSceneNow("Level3");
            // warm up past the intro and the first digger's delay: JIT, pools, list capacities
            for (int i = 0; i < 3000; i++) e.Step(1 / 60f);

            var gm = e.FindObjectOfType<GameMaster>();
            int diggerFrames = 0, demonFrames = 0;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                e.Step(1 / 60f);
                if (gm is null || gm.IsDestroyed) gm = e.FindObjectOfType<GameMaster>();
                if (gm is not null && gm.digger is not null && !gm.digger.IsDestroyed) diggerFrames++;
                if (gm is not null && gm.demon is not null && !gm.demon.IsDestroyed) demonFrames++;
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            Report.Line("enemies", $"{frames / sw.Elapsed.TotalSeconds:N0} frames/s, {bytes / (double)frames:N2} bytes/frame " +
                $"(Level3 headless, autopilot; digger about {100.0 * diggerFrames / frames:N0}% and demon {100.0 * demonFrames / frames:N0}% of the frames)");
        }
        finally { GameOptions.Autoplay = autoplay; }
    }
}
