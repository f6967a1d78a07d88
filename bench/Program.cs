namespace Delve.Bench;

/// <summary>dotnet run -c Release --project bench -- [host|world|enemies|game|window|all ...], or worms, or road [options] (neither part of all)</summary>
public static class BenchMain
{
    private static readonly string[] Names = { "host", "world", "enemies", "game", "window", "all", "worms", RoadBench.Name };

    public static int Main(string[] args)
    {
        // the road takes options of its own, and its workers are processes of this program
        if (args.Length > 0 && args[0] == RoadBench.Name) return RoadBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == RoadBench.Worker) return RoadBench.Work(args[1..]);
        var which = args.Length == 0 ? new[] { "all" } : args;
        if (which.Contains("--help") || which.Contains("-h"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- [NAME ...]   (no name: all)");
            Console.WriteLine($"benchmarks: {string.Join(", ", Names)} (all runs every one but worms; window needs a display)");
            return 0;
        }
        foreach (var name in which)
        {
            if (Array.IndexOf(Names, name) >= 0) continue;
            // a mistyped name would otherwise run nothing and look like a pass
            Console.Error.WriteLine($"bench: unknown benchmark \"{name}\"; benchmarks: {string.Join(", ", Names)}");
            return 2;
        }
        bool all = which.Contains("all");
        if (all || which.Contains("host")) HostBench.Run();
        if (all || which.Contains("world")) WorldBench.Run();
        if (all || which.Contains("enemies")) EnemyBench.Run();
        if (all || which.Contains("game")) GameBench.Run();
        if (all || which.Contains("window")) WindowBench.Run();
        if (which.Contains("worms")) WormBench.Run();
        if (which.Contains(RoadBench.Name)) return RoadBench.Run(Array.Empty<string>());
        return 0;
    }
}
