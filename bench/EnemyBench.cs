using System.Diagnostics;
using System.Numerics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// A busy stage: Level3 headless with the demon, a digger, the stage's own enemy and the autopilot playing;
/// frames per second and bytes allocated per frame over 20,000 frames once the stage is under way. A second
/// run shows what the digger and the demon cost on their own, in a level already dug out so that no tile is
/// cloned for them.
/// </summary>
public static class EnemyBench
{
    /// <summary>A frame that allocates this much is taken for a grid rebuild (a new stage or a restart).</summary>
    private const long RebuildBytes = 100_000;

    public static void Run(int frames = 20_000)
    {
        Busy(frames);
        Alone(frames);
    }

    private static Engine Level3(bool autoplay)
    {
        var e = new Engine(3);
        new GameSetup { autoplay = autoplay }.Setup(e);
        e.Scenes.LoadSceneNow("Level3");
        return e;
    }

    private static void Busy(int frames)
    {
        using var e = Level3(autoplay: true);
        // past the intro and the first digger's delay: JIT, pools, list capacities
        for (int i = 0; i < 3000; i++) e.Step(1 / 60f);

        var gm = e.FindObjectOfType<GameMaster>();
        int diggerFrames = 0, demonFrames = 0, rebuilds = 0;
        long rebuildBytes = 0, total = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(1 / 60f);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            if (b >= RebuildBytes)
            {
                rebuilds++;
                rebuildBytes += b;
            }
            if (gm is null || gm.IsDestroyed) gm = e.FindObjectOfType<GameMaster>();
            if (gm is not null && gm.digger is not null && !gm.digger.IsDestroyed) diggerFrames++;
            if (gm is not null && gm.demon is not null && !gm.demon.IsDestroyed) demonFrames++;
        }
        sw.Stop();
        Report.Line("enemies", $"{frames / sw.Elapsed.TotalSeconds:N0} frames/s, {total / (double)frames:N1} bytes/frame " +
            $"(Level3 headless, autopilot, digger about {100.0 * diggerFrames / frames:N0}% and demon {100.0 * demonFrames / frames:N0}% of the frames)");
        Report.Line("", $"of which {rebuildBytes / (double)frames:N1} bytes/frame in {rebuilds} grid rebuilds (new stages, restarts) and " +
            $"{(total - rebuildBytes) / (double)frames:N1} in the frames between (mostly tiles cloned where the enemies and the player dig and refill)");
    }

    private static void Alone(int frames)
    {
        using var e = Level3(autoplay: false);
        var gc = e.FindObjectOfType<GameControl>()!;
        gc.isPlayerImmune = true;
        // the digger and the demon only: the stage's own enemies refill tunnels, which clones tiles
        var gm = e.FindObjectOfType<GameMaster>()!;
        gm.enemyFiller = gm.enemyFirefly = gm.enemyJumper = null;
        for (int i = 0; i < 200; i++) e.Step(1 / 60f);
        // dig the whole level out, so that the enemies wander, fall and bob without a tile to clone
        var tm = e.FindObjectOfType<TileManager>()!;
        for (int r = 1; r < tm.NumRows - 1; r++)
            for (int c = 1; c < tm.NumCols - 1; c++)
            {
                string tag = tm.TagAt(r, c);
                if (tag != "Dirt" && tag != "Jewel") continue;
                var p = tm.CellPosition(r, c);
                tm.FillActiveTileWithExcavationAnim(new Vector2(p.X, p.Y), new Vector2(0, -1));
            }
        for (int i = 0; i < 3000; i++) e.Step(1 / 60f);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Step(1 / 60f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Report.Line("", $"digger and demon alone: {frames / sw.Elapsed.TotalSeconds:N0} frames/s, {bytes / (double)frames:N2} bytes/frame " +
            "(Level3 dug out, the player standing still)");
    }
}
