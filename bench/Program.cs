namespace Delve.Bench;

/// <summary>dotnet run -c Release --project bench -- [host|world|enemies|game|window|all ...], or worms (not part of all)</summary>
public static class BenchMain
{
    public static int Main(string[] args)
    {
        var which = args.Length == 0 ? new[] { "all" } : args;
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
