using Delve.Host;

namespace Delve;

public static class ReplayViewer
{
    public const string StillScene = "ReplayStill";

    public static int? AfterFrame(Engine engine, GameSetup setup) => null;
}
