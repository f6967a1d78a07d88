namespace Delve.Host;

/// <summary>The window's size and mode as the game may change them; null on the engine when there is no window.</summary>
public interface IWindowControl
{
    /// <summary>Borderless fullscreen; F11 and Alt+Enter change it too.</summary>
    bool Fullscreen { get; set; }
    /// <summary>The windowed size as a whole multiple of the picture, from 1 to <see cref="MaxScale"/>.</summary>
    int Scale { get; set; }
    /// <summary>The largest multiple that fits the monitor with room for the desktop's panels.</summary>
    int MaxScale { get; }
}
