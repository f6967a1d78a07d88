using System.Reflection;

namespace Delve;

/// <summary>The game's version: set once, in the game's project file, and read from the built assembly.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
