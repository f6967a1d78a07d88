using System.Numerics;
using Delve.Host;

namespace Delve.Bench;

/// <summary>
/// How long the placed worms live: each worm level, many seeds, a player who stands still and cannot die. A
/// worm's life runs from its first move to its end; one that a grid rebuild removes, or that outlives the run,
/// counts as alive up to then. Prints, per kind, the median life, how many were alive after 60 s, how many
/// ended walled in ("Enemy Reset"), and for how much of the time in play one of the kind was about.
/// </summary>
public static class WormBench
{
    private static readonly int[] Levels = { 11, 14, 17, 20, 50 };

    private sealed class Tally
    {
        public readonly List<double> lives = new();
        /// <summary>The life of the first of the kind in each run, the one placed with the stage's grid.</summary>
        public readonly List<double> firsts = new();
        public int alive60, walledIn;
        public long inPlay, present;

        public void Add(double life)
        {
            lives.Add(life);
            if (life >= 60) alive60++;
        }

        public string Text()
        {
            lives.Sort();
            firsts.Sort();
            double median = lives.Count == 0 ? 0 : lives[lives.Count / 2];
            double first = firsts.Count == 0 ? 0 : firsts[firsts.Count / 2];
            return $"{lives.Count} lives, median {median:0.0} s (the first of each run {first:0.0} s), {alive60} alive after 60 s, {walledIn} walled in, " +
                $"one about {100.0 * present / Math.Max(1, inPlay):0}% of the time in play";
        }
    }

    public static void Run(int seeds = 30, float seconds = 120f)
    {
        var worms = new Tally();
        var replaying = new Tally();
        var byLevel = new List<string>();
        foreach (int level in Levels)
        {
            var here = new Tally();
            for (int seed = 1; seed <= seeds; seed++) Play(level, seed, seconds, worms, replaying, here);
            here.lives.Sort();
            byLevel.Add($"{level}: {(here.lives.Count == 0 ? 0 : here.lives[here.lives.Count / 2]):0.0} s");
        }
        Report.Line("worms", $"{Levels.Length} levels x {seeds} seeds, {seconds:0} s each, an idle immune player. " +
            $"Worm: {worms.Text()}; EnemyWorm: {replaying.Text()}; median of the Worm per level: {string.Join(", ", byLevel)}");
    }

    private sealed class Watch
    {
        public Vector3 start;
        public double moved = -1;
        public bool first;
    }

    private static void Play(int level, int seed, float seconds, Tally worms, Tally replaying, Tally here)
    {
        var log = new List<string>();
        using var e = new Engine(seed);
        e.Log.Capture = log;
        new GameSetup().Setup(e);
        e.Scenes.LoadSceneNow("Level" + level);
        var watched = new Dictionary<Enemy, Watch>();
        var found = new List<Enemy>();
        bool seenWorm = false, seenReplaying = false;
        int frames = (int)(seconds * 60f) + 180;
        for (int i = 0; i < frames; i++)
        {
            var gc = e.FindObjectOfType<GameControl>();
            if (gc != null) gc.isPlayerImmune = true;
            log.Clear();
            e.Step(1 / 60f);
            double now = e.Time.time;
            e.FindObjectsOfType(found);
            bool inPlay = gc != null && gc.isActive;
            if (inPlay)
            {
                worms.inPlay++;
                replaying.inPlay++;
                if (found.Any(w => w is Worm)) worms.present++;
                if (found.Any(w => w is EnemyWorm)) replaying.present++;
            }
            foreach (var w in found)
                if ((w is Worm || w is EnemyWorm) && !watched.ContainsKey(w))
                {
                    bool isFirst = !(w is Worm ? seenWorm : seenReplaying);
                    if (w is Worm) seenWorm = true; else seenReplaying = true;
                    watched[w] = new Watch { start = w.transform.position, first = isFirst };
                }
            foreach (var (w, watch) in watched.ToList())
            {
                if (watch.moved < 0 && w != null && w.transform.position != watch.start) watch.moved = now;
                if (w != null && !w.gameObject.IsDying) continue;
                watched.Remove(w!);
                if (watch.moved < 0) continue;
                var into = w is Worm ? worms : replaying;
                if (log.Contains("Enemy Reset")) into.walledIn++;
                into.Add(now - watch.moved);
                if (watch.first) into.firsts.Add(now - watch.moved);
                if (w is Worm) here.Add(now - watch.moved);
            }
        }
        double end = e.Time.time;
        foreach (var (w, watch) in watched)
        {
            if (watch.moved < 0) continue;
            (w is Worm ? worms : replaying).Add(end - watch.moved);
            if (watch.first) (w is Worm ? worms : replaying).firsts.Add(end - watch.moved);
            if (w is Worm) here.Add(end - watch.moved);
        }
    }
}
