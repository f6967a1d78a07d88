using System.Diagnostics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// The hardest road level, headless, as a player meets it: the autopilot plays Level18 through its stages with
/// every enemy kind the stages bring (demon, digger, filler, firefly, jumper) and whatever else the level holds.
/// Lives lost and game overs are part of the run (restarts rebuild the grid), as in play.
/// </summary>
public static class GameBench
{
    public static void Run(int frames = 60_000)
    {
        using var e = new Engine(18);
        new GameSetup { autoplay = true }.Setup(e);
        e.Scenes.LoadSceneNow("Level18");
        int stagesCleared = 0, livesLost = 0;
        for (int i = 0; i < 600; i++) e.Step(1 / 60f); // the intro, JIT, list capacities
        // each tune is made once a run, on first use: the finale's would count as the first clear's garbage
        foreach (var name in Tunes.Names) Tunes.Clip(name);

        var kinds = new HashSet<string>();
        var seen = new List<Enemy>();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        int lastStage = 0, lastLives = 3;
        long rebuildBytes = 0;
        int rebuilds = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(1 / 60f);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spent >= 100_000) { rebuilds++; rebuildBytes += spent; }
            // clearing the last road level goes on to the finale: come straight back
            if (e.Scenes.ActiveScene != "Level18" && e.Scenes.Pending is null) { e.Scenes.LoadScene("Level18"); lastStage = 0; lastLives = 3; }
            var gc = e.FindObjectOfType<GameControl>();
            if (gc != null)
            {
                if (gc.stageCount > lastStage) stagesCleared++;
                if (gc.currentLives < lastLives) livesLost++;
                lastStage = gc.stageCount;
                lastLives = gc.currentLives;
                // the end panels are answered at once with a replay, so that the run stays in Level18 and in play
                if (gc.EndPanelShown) gc.RedoLevel();
            }
            if ((i & 255) == 0)
            {
                e.FindObjectsOfType(seen);
                foreach (var en in seen) kinds.Add(en.GetType().Name);
                if (e.FindObjectOfType<EnemyDemon>() != null) kinds.Add(nameof(EnemyDemon));
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Report.Line("game", $"{frames / sw.Elapsed.TotalSeconds:N0} frames/s, {bytes / (double)frames:N1} bytes/frame over {frames} frames of Level18 " +
            $"(autopilot, {stagesCleared} stages cleared, {rebuilds} grid rebuilds taking {rebuildBytes / (double)frames:N1} of those bytes, {livesLost} lives lost, enemy kinds seen: {string.Join(", ", kinds.Order())})");
    }
}
