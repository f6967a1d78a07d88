namespace Delve;

/// <summary>Where a level stands: on the road the level select opens, behind the title, an arena beyond the road,
/// or a player's own from a level file.</summary>
public enum LevelKind { Road, Demo, Arena, Custom }

/// <summary>
/// The designer's values of one level scene, its layout included: the rows in which it differs from the base
/// layout (none: the base layout itself).
/// </summary>
public readonly record struct LevelSettings(
    int level,
    int numCollectables,
    int numRocks,
    int bonusMultiplier,
    float respawnTime,
    int maxStageCount,
    (int row, string layout)[]? rows = null,
    LevelKind kind = LevelKind.Road)
{
    /// <summary>The 14 layout strings, row 0 first.</summary>
    public string[] Layout()
    {
        var layout = (string[])Level.BaseLayout.Clone();
        if (rows is not null) foreach (var (r, s) in rows) layout[r] = s;
        return layout;
    }
}

/// <summary>
/// Every level scene in one table: a level is one row here, and its scene, the length of the road and the level
/// select follow from the rows. The road from level 1 to 18 grows harder at a steady pace: more jewels to find,
/// more loose rocks overhead, a higher bank bonus to reward the risk. Level 0 backs the title-screen demo;
/// 20 and 50 are arenas.
/// </summary>
public static class LevelTable
{
    /// <summary>The scene after the road's last level. A fixed name: a road that grows must not run into it.</summary>
    public const string FinaleScene = "Level19";

    public static readonly LevelSettings[] Rows =
    {
        new(0, 12, 6, 1, 2f, 3, kind: LevelKind.Demo, rows: new[]
        {
            (3, "X1lm1lm1ll1lm1lm1lm1X"),
            (4, "X2no2no2no2no2no2no2X"),
            (6, "X2lm2lm2lm2lm2lm2lm2X"),
            (7, "X2no2no2no2no2no2no2X"),
            (9, "X3lm3lm3lm3lm3lm3lm3X"),
            (10, "X3no3no3no3no3no3no3X"),
        }),
        new(1, 8, 4, 1, 2f, 3),
        new(2, 8, 4, 1, 2f, 3, new[]
        {
            (6, "X2c222222222222222c2X"),
            (7, "X2a222222222222222a2X"),
            (8, "X3a333333333333333a3X"),
            (9, "X3a333333333333333a3X"),
            (10, "X3a333333333333333a3X"),
            (11, "X3d333333333333333d3X"),
        }),
        new(3, 9, 5, 1, 2f, 3, new[]
        {
            (6, "X2222222ebbbf2222222X"),
            (10, "X3ebbbf3333333ebbbf3X"),
        }),
        new(4, 9, 5, 2, 2f, 3, new[]
        {
            (8, "X3ef3ef3ef3ef3ef3ef3X"),
        }),
        new(5, 10, 6, 2, 2f, 3, new[]
        {
            (7, "X222ebhbf222ebhbf222X"),
            (8, "X33333a3333333a33333X"),
            (9, "X33333d3333333d33333X"),
            (10, "X3333333ebbbf3333333X"),
        }),
        new(6, 10, 6, 2, 2f, 3, new[]
        {
            (3, "X11ef1ef1ebf1ef1ef11X"),
            (7, "X2c22c22c222c22c22c2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3a33a33a333a33a33a3X"),
            (11, "X3d33d33d333d33d33d3X"),
        }),
        new(7, 11, 7, 2, 2f, 3, new[]
        {
            (1, "Xebf1111111111111ebfX"),
            (4, "X2222ef2ef2ef2ef2222X"),
            (7, "X222c22222222222c222X"),
            (8, "X333a33333333333a333X"),
            (9, "X3ebkbf3333333ebkbf3X"),
            (10, "X333a33333333333a333X"),
            (11, "X333d33333333333d333X"),
        }),
        new(8, 11, 7, 2, 2f, 3, new[]
        {
            (5, "X2222222c222c2222222X"),
            (6, "X2222222a222a2222222X"),
            (7, "X2lbbm22a222a22lbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33nbbbo33a33a3X"),
            (10, "X3a33a333333333a33a3X"),
            (11, "X3d33d333333333d33d3X"),
        }),
        new(9, 12, 8, 3, 2f, 3, new[]
        {
            (1, "X11ebbf1ebbbf1ebbf11X"),
            (6, "X22ebbf2ebbbf2ebbf22X"),
            (9, "Xef3ef3ef333ef3ef3efX"),
        }),
        new(10, 12, 8, 3, 2f, 3, new[]
        {
            (7, "X2lbf2ebm222lbf2ebm2X"),
            (8, "X3a33333a333a33333a3X"),
            (9, "X3a33333a333a33333a3X"),
            (10, "X3d33c33d333d33c33d3X"),
            (11, "X3333d333333333d3333X"),
        }),
        new(11, 13, 9, 3, 2f, 3, new[]
        {
            (1, "X111lbm1ebbbf1lbm111X"),
            (2, "X111d1d1111111d1d111X"),
            (7, "X2lbbf22c222c22ebbm2X"),
            (8, "X3a33333a333a33333a3X"),
            (9, "X3a33333a333a33333a3X"),
            (10, "X3nbbm33nbbbo33lbbo3X"),
            (11, "X3333d333333333d3333X"),
        }),
        new(12, 13, 9, 3, 2f, 3, new[]
        {
            (7, "X2lbbm22lbbbm22lbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3d33nbbo333nbbo33d3X"),
        }),
        new(13, 14, 10, 3, 2f, 3, new[]
        {
            (1, "Xebbbbbbf111ebbbbbbfX"),
            (7, "X2lbbbf2lbbbm2ebbbm2X"),
            (8, "X3a33333d333d33333a3X"),
            (9, "X3a333333333333333a3X"),
            (10, "X3a33333c333c33333a3X"),
            (11, "X3nbbbf3nbbbo3ebbbo3X"),
        }),
        new(14, 14, 10, 4, 2f, 3, new[]
        {
            (1, "X1ebbbbbf111ebbbbbf1X"),
            (6, "X2lbbm22lbbbm22lbbm2X"),
            (7, "X2d22d22d222d22d22d2X"),
            (9, "X3c33c33c333c33c33c3X"),
            (10, "X3nbbo33nbbbo33nbbo3X"),
        }),
        new(15, 15, 11, 4, 2f, 3, new[]
        {
            (7, "X2lbbhbbhbbbhbbhbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3a33a33a333a33a33a3X"),
            (11, "X3d33d33d333d33d33d3X"),
        }),
        new(16, 15, 11, 4, 2f, 3, new[]
        {
            (1, "X1ef1ef1ef1ef1ef1ef1X"),
            (6, "X2lbbbm2lbbbm2lbbbm2X"),
            (7, "X2d222d2d222d2d222d2X"),
            (9, "X3c333c3c333c3c333c3X"),
            (10, "X3nbbbo3nbbbo3nbbbo3X"),
        }),
        new(17, 16, 12, 4, 2f, 3, new[]
        {
            (5, "X222222lbbhbbm222222X"),
            (6, "X222222a22a22a222222X"),
            (7, "X222222d22a22d222222X"),
            (8, "X333333333a333333333X"),
            (9, "X3lbbhbbf3a3ebbhbbm3X"),
            (10, "X3a33a3333a3333a33a3X"),
            (11, "X3d33a3333a3333a33d3X"),
            (12, "X4444d4444d4444d4444X"),
        }),
        new(18, 16, 12, 4, 2f, 3, new[]
        {
            (1, "X1111111lbbbm1111111X"),
            (2, "X1111111a111a1111111X"),
            (3, "X1111111a111a1111111X"),
            (4, "X2222222d222d2222222X"),
            (7, "X2lbbf22c222c22ebbm2X"),
            (8, "X3a33333a333a33333a3X"),
            (9, "X3a33333a333a33333a3X"),
            (10, "X3nbbm33nbbbo33lbbo3X"),
            (11, "X3333d333333333d3333X"),
        }),
        new(20, 14, 8, 3, 2f, 3, kind: LevelKind.Arena),
        new(50, 14, 8, 3, 2f, 3, kind: LevelKind.Arena),
    };

    /// <summary>The level numbers that have a scene ("Level" followed by the number).</summary>
    public static IEnumerable<int> Levels => Rows.Select(r => r.level);

    /// <summary>The road's levels run 1, 2, 3 ... without a gap; the save's level slots and the level select
    /// are sized by the last of them.</summary>
    public static readonly int RoadLength = Rows.Count(r => r.kind == LevelKind.Road);

    public static bool Has(int level)
    {
        foreach (var r in Rows) if (r.level == level) return true;
        return false;
    }

    public static LevelSettings For(int level)
    {
        foreach (var r in Rows) if (r.level == level) return r;
        throw new ArgumentOutOfRangeException(nameof(level), level, "no such level scene");
    }
}
