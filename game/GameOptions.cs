using System.Runtime.CompilerServices;
using Delve.Host;

namespace Delve;

/// <summary>The game's own switches from the command line; read by the scene builders.</summary>
public static class GameOptions
{
    /// <summary>--autoplay: a bot steers the digger in every level scene.</summary>
    public static bool Autoplay;

    /// <summary>--fullscreen or --windowed was given: it wins over the settings file for this run.</summary>
    public static bool WindowModeGiven;

    private static readonly ConditionalWeakTable<Engine, EngineOptions> perEngine = new();

    /// <summary>The switches of one running game; two engines never share them.</summary>
    public static EngineOptions Of(Engine engine) => perEngine.GetOrCreateValue(engine);
}

/// <summary>Switches that belong to one running game (the options screen sets them).</summary>
public sealed class EngineOptions
{
    /// <summary>No camera shake, and no white blink when jewels are banked.</summary>
    public bool reducedMotion;
}
