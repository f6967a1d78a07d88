namespace Delve.Bench;

/// <summary>dotnet run -c Release --project bench -- [host|world|enemies|game|window|all ...], or worms (not part of all)</summary>
public static class BenchMain
{
    private static readonly (string name, string what)[] Benchmarks =
    {
        ("host", "the host's frame loop: resting and moving sprites with colliders, headless"),
        ("world", "one grid rebuild of a level"),
        ("enemies", "a busy stage of Level3 with the autopilot"),
        ("game", "Level18 played by the autopilot, lives lost and restarts included"),
        ("window", "the drawn frame and the start-up (first frame, peak memory) against a bare window; needs a display"),
        ("all", "every benchmark above, in turn"),
        ("worms", "the placed worms' lives over 30 seeds per worm level (not part of all)"),
    };

    public static int Main(string[] args)
    {
        var which = args.Length == 0 ? new[] { "all" } : args;
        if (which.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- [NAME ...]   (no name: all)");
            foreach (var (name, what) in Benchmarks) Console.WriteLine($"  {name,-8} {what}");
            return 0;
        }
        foreach (var name in which)
        {
            if (Array.Exists(Benchmarks, b => b.name == name)) continue;
            // a mistyped name would otherwise run nothing and look like a pass
            Console.Error.WriteLine($"bench: unknown benchmark \"{name}\"; benchmarks: {string.Join(", ", Benchmarks.Select(b => b.name))}");
            return 2;
        }
        bool all = which.Contains("all");
        if (all || which.Contains("host")) HostBench.Run();
        if (all || which.Contains("world")) WorldBench.Run();
        if (all || which.Contains("enemies")) EnemyBench.Run();
        if (all || which.Contains("game")) GameBench.Run();
        if (all || which.Contains("window")) WindowBench.Run();
        if (which.Contains("worms")) WormBench.Run();
        return 0;
    }
}
