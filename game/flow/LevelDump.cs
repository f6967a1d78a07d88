/*
 * Copies the controller's counters and the tile grid into the caller's dictionary, looking each
 * source up in the scene on every call.
 */
using Delve.Host;

namespace Delve;

/// <summary>The level's part of the state dump.</summary>
public static class LevelDump
{
    /// <summary>
    /// Entries are set by key, so a repeated call overwrites them; a missing controller or grid
    /// adds no keys and leaves earlier ones standing.
    /// </summary>
    public static void DumpLevel(Engine e, IDictionary<string, object?> dump)
    {
        var gc = e.FindObjectOfType<GameControl>();
        if (gc != null)
        {
            var g = gc;
            dump["level"] = g.level;
            dump["stage"] = g.stageCount;
            dump["score"] = g.DisplayedScore;
            dump["lives"] = g.currentLives;
            dump["holding"] = g.levelDiamondCount;
            dump["collectables"] = g.collectables;
            dump["isActive"] = g.isActive;
        }
        var tm = e.FindObjectOfType<TileManager>();
        if (tm != null) dump["grid"] = WorldGridDump.DumpGrid(tm);
    }
}
