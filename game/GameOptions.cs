using System.Runtime.CompilerServices;
using Delve.Host;

namespace Delve;

/// <summary>The switches of each running game, from the command line and the options screen.</summary>
public static class GameOptions
{
    private static readonly ConditionalWeakTable<Engine, EngineOptions> perEngine = new();

    /// <summary>The switches of one running game; two engines never share them.</summary>
    public static EngineOptions Of(Engine engine) => perEngine.GetOrCreateValue(engine);
}

/// <summary>Switches that belong to one running game.</summary>
public sealed class EngineOptions
{
    /// <summary>--autoplay: a bot steers the digger in every level scene.</summary>
    public bool autoplay;

    /// <summary>--fullscreen or --windowed was given: it wins over the settings file for this run.</summary>
    public bool windowModeGiven;

    /// <summary>
    /// Set by the window: writes the last frame drawn to the given path. The engine itself has no pixels to
    /// save, so without a window the main menu's screenshot is only logged. True when the file was written.
    /// </summary>
    public Func<string, bool>? saveScreenshot;

    /// <summary>The how-to-play screen is being opened in the way of a first game: it goes on to play.</summary>
    public bool howToPlayBeforeFirstGame;

    /// <summary>No camera shake, and no white blink when jewels are banked.</summary>
    public bool reducedMotion;
}
