namespace Delve;

/// <summary>The designer's values of one level scene.</summary>
public readonly record struct LevelSettings(
    int level,
    int numCollectables,
    int numRocks,
    int bonusMultiplier,
    float respawnTime,
    int maxStageCount);

/// <summary>
/// Every level scene's settings in one table. The road from level 1 to 18 grows harder at a steady pace:
/// more jewels to find, more loose rocks overhead, a higher bank bonus to reward the risk.
/// Level 0 backs the title-screen demo; 20 and 50 are arenas.
/// </summary>
public static class LevelTable
{
    public static readonly LevelSettings[] Rows =
    {
        new(0, 12, 6, 1, 2f, 3),
        new(1, 8, 4, 1, 2f, 3),
        new(2, 8, 4, 1, 2f, 3),
        new(3, 9, 5, 1, 2f, 3),
        new(4, 9, 5, 2, 2f, 3),
        new(5, 10, 6, 2, 2f, 3),
        new(6, 10, 6, 2, 2f, 3),
        new(7, 11, 7, 2, 2f, 3),
        new(8, 11, 7, 2, 2f, 3),
        new(9, 12, 8, 3, 2f, 3),
        new(10, 12, 8, 3, 2f, 3),
        new(11, 13, 9, 3, 2f, 3),
        new(12, 13, 9, 3, 2f, 3),
        new(13, 14, 10, 3, 2f, 3),
        new(14, 14, 10, 4, 2f, 3),
        new(15, 15, 11, 4, 2f, 3),
        new(16, 15, 11, 4, 2f, 3),
        new(17, 16, 12, 4, 2f, 3),
        new(18, 16, 12, 4, 2f, 3),
        new(20, 14, 8, 3, 2f, 3),
        new(50, 14, 8, 3, 2f, 3),
    };

    /// <summary>The level numbers that have a scene ("Level" followed by the number).</summary>
    public static IEnumerable<int> Levels => Rows.Select(r => r.level);

    public static LevelSettings For(int level)
    {
        foreach (var r in Rows) if (r.level == level) return r;
        throw new ArgumentOutOfRangeException(nameof(level), level, "no such level scene");
    }
}
