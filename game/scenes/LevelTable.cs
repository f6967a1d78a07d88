using Cast = Delve.CastScene.Cast;

namespace Delve;

/// <summary>Where a level stands: on the road the level select opens, behind the title, an arena beyond the road,
/// or a player's own from a level file.</summary>
public enum LevelKind { Road, Demo, Arena, Custom }

/// <summary>
/// The designer's values of one level scene, its layout included: the rows in which it differs from the base
/// layout (none: the base layout itself), the pace of its enemies, its tune and who stands in it besides the
/// scheduled enemies.
/// </summary>
public readonly record struct LevelSettings(
    int level,
    int numCollectables,
    int numRocks,
    int bonusMultiplier,
    float respawnTime,
    int maxStageCount,
    (int row, string layout)[]? rows = null,
    LevelKind kind = LevelKind.Road,
    Difficulty? difficulty = null,
    string? tune = null,
    Cast cast = Cast.None,
    float? wormPace = null,
    float? digger2Pace = null,
    int? maxRockRow = null)
{
    /// <summary>The 14 layout strings, row 0 first.</summary>
    public string[] Layout()
    {
        var layout = (string[])Level.BaseLayout.Clone();
        if (rows is not null) foreach (var (r, s) in rows) layout[r] = s;
        return layout;
    }

    /// <summary>The enemies' pace: the row's own, or the table's floor.</summary>
    public Difficulty Pace => difficulty ?? LevelTable.Floor;

    /// <summary>The placed worms' step time: the row's own, or the worm's full pace.</summary>
    public float WormPace => wormPace ?? CastScene.WormMoveTime;

    /// <summary>The second digger's step time: the row's own, or its usual pace.</summary>
    public float Digger2Pace => digger2Pace ?? CastScene.Digger2MoveTime;

    /// <summary>The row's tune, or the first loop.</summary>
    public string Tune => tune ?? Tunes.First;
}

/// <summary>
/// Every level scene in one table: a level is one row here, and its scene, its enemies' pace, its tune, its cast,
/// the length of the road and the level select all follow from the rows. The road from level 1 to 18 grows harder
/// at a steady pace: more jewels to find, more loose rocks overhead, a higher bank bonus to reward the risk, quicker
/// enemies. A level whose layout or cast makes each jewel dearer asks for fewer of them, so that no level is harder
/// than the one after it (`bench -- road` measures the pace). Level 0 backs the title-screen demo; 20 and 50 are
/// arenas.
/// </summary>
/// <remarks>
/// A row's fields: <c>level</c> its number (its scene is "Level" + number; the road's rows run 1, 2, 3 ... in
/// order, and the road's place of a level is its number), <c>kind</c> where it stands, <c>numCollectables</c> the
/// jewels scattered and to be found each stage, <c>numRocks</c> the loose rocks, <c>bonusMultiplier</c> what a
/// banked jewel is worth times, <c>respawnTime</c> the wait after a lost life, <c>maxStageCount</c> its stages,
/// <c>difficulty</c> the scheduled enemies' step time and spawn interval, <c>tune</c> its music, <c>cast</c> the
/// hand-placed enemies, <c>wormPace</c> their worms' step time (the first worm level brings them in slowly, each
/// later one a little quicker, the arenas at full pace), <c>digger2Pace</c> the second digger's step time (quicker
/// on the deeper levels: at its first level's pace it left level 13 easier than 12), <c>maxRockRow</c> the row
/// the loose rocks stay above (the grid's own bound where the row says nothing), <c>rows</c> the layout rows that differ from <see cref="Level.BaseLayout"/>.
/// <para>
/// Layout characters, one per cell of a 21-character row: 0 empty (the surface row), 1 2 3 4 dirt of the four
/// depth bands, 7 a door turned a quarter, 8 a door, 9 brick, X the border (columns 0 and 20 and the bottom row
/// only). Wall pieces by their arms: a up-down, b left-right; c end with its arm down, d arm up, e arm right,
/// f arm left; g h i junctions (h: left, right and down); k a crossing; l corner right-down, m left-down,
/// n up-right, o up-left. 5, 6, j and anything else leave the cell empty.
/// </para>
/// </remarks>
public static class LevelTable
{
    /// <summary>The scene after the road's last level: a name of its own, so a road that grows never runs into it.</summary>
    public const string FinaleScene = "Finale";

    /// <summary>What the finale was called when the road ended at 18: a resume point or a command line that names
    /// it still reaches it, as long as no level of the table takes that number.</summary>
    public const string OldFinaleScene = "Level19";

    /// <summary>The pace of every level past the last quickening one.</summary>
    public static readonly Difficulty Floor = new(moveTime: 0.25f, minTime: 0.0f, maxTime: 1.5f);

    public static readonly LevelSettings[] Rows =
    {
        new(level: 0, kind: LevelKind.Demo, numCollectables: 12, numRocks: 6, bonusMultiplier: 1, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.5f, minTime: 1.0f, maxTime: 2.5f), tune: Tunes.Arena, cast: Cast.None, rows: new[]
        {
            (3, "X1lm1lm1ll1lm1lm1lm1X"),
            (4, "X2no2no2no2no2no2no2X"),
            (6, "X2lm2lm2lm2lm2lm2lm2X"),
            (7, "X2no2no2no2no2no2no2X"),
            (9, "X3lm3lm3lm3lm3lm3lm3X"),
            (10, "X3no3no3no3no3no3no3X"),
        }),
        new(level: 1, kind: LevelKind.Road, numCollectables: 8, numRocks: 4, bonusMultiplier: 1, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.8f, minTime: 2.0f, maxTime: 5.0f), tune: Tunes.First, cast: Cast.None),
        new(level: 2, kind: LevelKind.Road, numCollectables: 8, numRocks: 4, bonusMultiplier: 1, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.75f, minTime: 1.75f, maxTime: 4.75f), tune: Tunes.First, cast: Cast.None, rows: new[]
        {
            (6, "X2c222222222222222c2X"),
            (7, "X2a222222222222222a2X"),
            (8, "X3a333333333333333a3X"),
            (9, "X3a333333333333333a3X"),
            (10, "X3a333333333333333a3X"),
            (11, "X3d333333333333333d3X"),
        }),
        new(level: 3, kind: LevelKind.Road, numCollectables: 9, numRocks: 5, bonusMultiplier: 1, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.7f, minTime: 1.5f, maxTime: 4.5f), tune: Tunes.First, cast: Cast.None, rows: new[]
        {
            (6, "X2222222ebbbf2222222X"),
            (10, "X3ebbbf3333333ebbbf3X"),
        }),
        new(level: 4, kind: LevelKind.Road, numCollectables: 9, numRocks: 5, bonusMultiplier: 2, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.65f, minTime: 1.25f, maxTime: 4.25f), tune: Tunes.First, cast: Cast.None, rows: new[]
        {
            (8, "X3ef3ef3ef3ef3ef3ef3X"),
        }),
        new(level: 5, kind: LevelKind.Road, numCollectables: 10, numRocks: 6, bonusMultiplier: 2, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.6f, minTime: 1.0f, maxTime: 4.0f), tune: Tunes.First, cast: Cast.None, rows: new[]
        {
            (7, "X222ebhbf222ebhbf222X"),
            (8, "X33333a3333333a33333X"),
            (9, "X33333d3333333d33333X"),
            (10, "X3333333ebbbf3333333X"),
        }),
        new(level: 6, kind: LevelKind.Road, numCollectables: 10, numRocks: 6, bonusMultiplier: 2, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.55f, minTime: 0.75f, maxTime: 3.75f), tune: Tunes.First, cast: Cast.None, rows: new[]
        {
            (3, "X11ef1ef1ebf1ef1ef11X"),
            (7, "X2c22c22c222c22c22c2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3a33a33a333a33a33a3X"),
            (11, "X3d33d33d333d33d33d3X"),
        }),
        new(level: 7, kind: LevelKind.Road, numCollectables: 11, numRocks: 7, bonusMultiplier: 2, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.5f, minTime: 0.5f, maxTime: 3.5f), tune: Tunes.Deeper, cast: Cast.None, rows: new[]
        {
            (1, "Xebf1111111111111ebfX"),
            (4, "X2222ef2ef2ef2ef2222X"),
            (7, "X222c22222222222c222X"),
            (8, "X333a33333333333a333X"),
            (9, "X3ebkbf3333333ebkbf3X"),
            (10, "X333a33333333333a333X"),
            (11, "X333d33333333333d333X"),
        }),
        new(level: 8, kind: LevelKind.Road, numCollectables: 11, numRocks: 7, bonusMultiplier: 2, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.45f, minTime: 0.25f, maxTime: 3.25f), tune: Tunes.Deeper, cast: Cast.None, rows: new[]
        {
            (5, "X2222222c222c2222222X"),
            (6, "X2222222a222a2222222X"),
            (7, "X2lbbm22a222a22lbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33nbbbo33a33a3X"),
            (10, "X3a33a333333333a33a3X"),
            (11, "X3d33d333333333d33d3X"),
        }),
        new(level: 9, kind: LevelKind.Road, numCollectables: 12, numRocks: 8, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.4f, minTime: 0.0f, maxTime: 3.0f), tune: Tunes.Deeper, cast: Cast.Digger2, rows: new[]
        {
            (1, "X11ebbf1ebbbf1ebbf11X"),
            (6, "X22ebbf2ebbbf2ebbf22X"),
            (9, "Xef3ef3ef333ef3ef3efX"),
        }),
        new(level: 10, kind: LevelKind.Road, numCollectables: 12, numRocks: 8, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.35f, minTime: 0.0f, maxTime: 2.5f), tune: Tunes.Deeper, cast: Cast.None, rows: new[]
        {
            (7, "X2lbf2ebm222lbf2ebm2X"),
            (8, "X3a33333a333a33333a3X"),
            (9, "X3a33333a333a33333a3X"),
            (10, "X3d33c33d333d33c33d3X"),
            (11, "X3333d333333333d3333X"),
        }),
        // the first worm level: fewer jewels and rocks than level 10, or the worm leaves it no easier than 12
        new(level: 11, kind: LevelKind.Road, numCollectables: 11, numRocks: 8, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: new(moveTime: 0.3f, minTime: 0.0f, maxTime: 2.0f), tune: Tunes.Deeper, cast: Cast.Worm, wormPace: 0.5f, rows: new[]
        {
            (1, "X111lbm1ebbbf1lbm111X"),
            (2, "X111d1d1111111d1d111X"),
            (7, "X2lbbf22c222c22ebbm2X"),
            (8, "X3a33333a333a33333a3X"),
            (9, "X3a33333a333a33333a3X"),
            (10, "X3nbbm33nbbbo33lbbo3X"),
            (11, "X3333d333333333d3333X"),
        }),
        new(level: 12, kind: LevelKind.Road, numCollectables: 13, numRocks: 9, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Deeper, cast: Cast.None, rows: new[]
        {
            (7, "X2lbbm22lbbbm22lbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3d33nbbo333nbbo33d3X"),
        }),
        new(level: 13, kind: LevelKind.Road, numCollectables: 13, numRocks: 10, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.Digger2, digger2Pace: 0.25f, rows: new[]
        {
            (1, "Xebbbbbbf111ebbbbbbfX"),
            (7, "X2lbbbf2lbbbm2ebbbm2X"),
            (8, "X3a33333d333d33333a3X"),
            (9, "X3a333333333333333a3X"),
            (10, "X3a33333c333c33333a3X"),
            (11, "X3nbbbf3nbbbo3ebbbo3X"),
        }),
        new(level: 14, kind: LevelKind.Road, numCollectables: 13, numRocks: 10, bonusMultiplier: 4, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.Worm, wormPace: 0.4f, rows: new[]
        {
            (1, "X1ebbbbbf111ebbbbbf1X"),
            (6, "X2lbbm22lbbbm22lbbm2X"),
            (7, "X2d22d22d222d22d22d2X"),
            (9, "X3c33c33c333c33c33c3X"),
            (10, "X3nbbo33nbbbo33nbbo3X"),
        }),
        new(level: 15, kind: LevelKind.Road, numCollectables: 14, numRocks: 11, bonusMultiplier: 4, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.None, rows: new[]
        {
            (7, "X2lbbhbbhbbbhbbhbbm2X"),
            (8, "X3a33a33a333a33a33a3X"),
            (9, "X3a33a33a333a33a33a3X"),
            (10, "X3a33a33a333a33a33a3X"),
            (11, "X3d33d33d333d33d33d3X"),
        }),
        new(level: 16, kind: LevelKind.Road, numCollectables: 14, numRocks: 11, bonusMultiplier: 4, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.Digger2, digger2Pace: 0.4f, rows: new[]
        {
            (1, "X1ef1ef1ef1ef1ef1ef1X"),
            (6, "X2lbbbm2lbbbm2lbbbm2X"),
            (7, "X2d222d2d222d2d222d2X"),
            (9, "X3c333c3c333c3c333c3X"),
            (10, "X3nbbbo3nbbbo3nbbbo3X"),
        }),
        // the way back from its lower chambers runs along row 8 under the upper box: a rock scattered in rows 6 or
        // 7 drops into it as the cell below is dug and buries whoever is down there, so its rocks stay higher.
        // The chambers are dead ends where any enemy that follows catches the digger: at 16 jewels a stage no run
        // of 160 cleared it, so it asks for 11
        new(level: 17, kind: LevelKind.Road, numCollectables: 11, numRocks: 12, bonusMultiplier: 4, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.Worm, wormPace: 0.35f, maxRockRow: 6, rows: new[]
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
        // the road's last level brings the second digger back, so it stays harder than 17
        new(level: 18, kind: LevelKind.Road, numCollectables: 16, numRocks: 12, bonusMultiplier: 4, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Depths, cast: Cast.Digger2, digger2Pace: 0.4f, rows: new[]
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
        new(level: 20, kind: LevelKind.Arena, numCollectables: 14, numRocks: 8, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Arena, cast: Cast.Worm | Cast.EnemyWorm | Cast.Digger2),
        new(level: 50, kind: LevelKind.Arena, numCollectables: 14, numRocks: 8, bonusMultiplier: 3, respawnTime: 2f, maxStageCount: 3,
            difficulty: Floor, tune: Tunes.Arena, cast: Cast.Worm | Cast.SecondWorm | Cast.EnemyWorm | Cast.Digger2),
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

    public static bool TryFor(int level, out LevelSettings row)
    {
        foreach (var r in Rows)
            if (r.level == level) { row = r; return true; }
        row = default;
        return false;
    }

    public static LevelSettings For(int level)
    {
        foreach (var r in Rows) if (r.level == level) return r;
        throw new ArgumentOutOfRangeException(nameof(level), level, "no such level scene");
    }
}
