using Delve.Host;

namespace Delve;

/// <summary>The game's own advertisements: tips and the levels to come. Nothing is fetched from anywhere.</summary>
public static class HouseAds
{
    private static readonly (string title, string[] lines)[] ads =
    {
        ("BANK YOUR JEWELS", new[] { "RETURN TO THE SURFACE TO BANK", "WHAT YOU CARRY IS LOST IF YOU FALL", "DEEPER LEVELS PAY A BIGGER BONUS" }),
        ("MIND THE ROCKS", new[] { "A ROCK WAITS A MOMENT, THEN DROPS", "NEVER DIG STRAIGHT UNDER ONE", "STEP ASIDE AND LET IT FALL" }),
        ("EIGHTEEN LEVELS", new[] { "WALLS, SHAFTS AND CAVERNS AHEAD", "EACH CLEARED LEVEL UNLOCKS THE NEXT", "CAN YOU REACH THE BOTTOM?" }),
        ("KNOW YOUR FOES", new[] { "FILLERS CLOSE YOUR TUNNELS", "FIREFLIES HAUNT THE CORRIDORS", "JUMPERS PLUNGE THROUGH DIRT" }),
    };

    /// <summary>The house advertisements in turn, from the first: each running game keeps its own turn.</summary>
    public static Func<string, bool, AdContent> InTurn()
    {
        int next = 0;
        return (_, banner) =>
        {
            var (title, lines) = ads[next++ % ads.Length];
            return new AdContent
            {
                title = banner ? "DELVE: " + title : title,
                lines = lines,
                picture = Art.Has("world-jewel1") ? Art.Get("world-jewel1") : null,
            };
        };
    }
}
