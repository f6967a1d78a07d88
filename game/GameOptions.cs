namespace Delve;

/// <summary>The game's own switches from the command line; read by the scene builders.</summary>
public static class GameOptions
{
    /// <summary>--autoplay: a bot steers the digger in every level scene.</summary>
    public static bool Autoplay;

    /// <summary>--fullscreen or --windowed was given: it wins over the settings file for this run.</summary>
    public static bool WindowModeGiven;
}
