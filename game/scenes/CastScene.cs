using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The two worms and the second digger: their templates with the designer's values, and where the level scenes
/// place them.
/// </summary>
public static class CastScene
{
    // ------------------------------------------------------------------ the worms and the second digger

    /// <summary>
    /// The worm's full pace (the arenas'; a road level's row may set its own, <see cref="LevelSettings.wormPace"/>), about the
    /// scheduled digger's on the worm levels. Quick enough to be out of a cell it dug under a rock before the
    /// rock's delay runs out (two steps inside 0.6 s).
    /// </summary>
    public const float WormMoveTime = 0.3f, WormFallTime = 0.2f;
    public const float EnemyWormMoveTime = 0.5f;
    /// <summary>
    /// The second digger's pace where a row sets none (<see cref="LevelSettings.digger2Pace"/>). It cannot harm
    /// the digger, but it hunts it and digs open the dirt round it, and an open cavity cannot be climbed: the
    /// quicker it goes, the harder the level.
    /// </summary>
    public const float Digger2MoveTime = 0.5f, Digger2FallTime = 0.2f;

    /// <summary>The movers' box, as the scheduled enemies': smaller than a cell, so it touches a tile only on entering it.</summary>
    public static readonly Vector2 BodySize = new(0.8f, 0.8f);

    private const float HeadFps = 4f, Digger2Fps = 8f;

    private static readonly Lazy<AnimationSet> wormHeadLooks = new(() => new AnimationSet()
        .State(new AnimationClip("chomp", Art.Frames("worm-head"), HeadFps)));
    private static readonly Lazy<AnimationSet> wormBHeadLooks = new(() => new AnimationSet()
        .State(new AnimationClip("blink", new[] { Art.Get("wormB-head_0"), Art.Get("wormB-head_0"), Art.Get("wormB-head_0"), Art.Get("wormB-head_1") }, HeadFps)));
    private static readonly Lazy<AnimationSet> digger2Looks = new(() => new AnimationSet()
        .State(new AnimationClip("drill", Art.Frames("enemyDigger2"), Digger2Fps)));

    /// <summary>What every mover of the cast has: the "Enemy" tag and layer, a box and a body.</summary>
    private static void Mover(GameObject go)
    {
        go.tag = TileTags.Enemy;
        go.layer = Layers.Enemy;
        go.AddComponent(new Collider2D { size = BodySize, isTrigger = true });
        go.AddComponent<Rigidbody2D>();
    }

    private static SpriteRenderer Picture(GameObject go, Sprite? sprite, int order = 0)
        => go.AddComponent(new SpriteRenderer { sprite = sprite, sortingLayer = DrawLayers.Mover, sortingOrder = order });

    /// <summary>The head's picture only: the worm's own box, at the same place, is the head's touch.</summary>
    public static readonly Template wormHead = new("WormHead", go =>
    {
        Picture(go, Art.Get("worm-head_0"));
        go.AddComponent(new Animator { controller = wormHeadLooks.Value });
    });

    public static readonly Template wormSegment = new("WormSegment", go =>
    {
        Mover(go);
        Picture(go, Art.Get("worm-segment"));
        go.AddComponent<WormSegment>();
    });

    /// <summary>A join is a picture; the segments on either side of it do the touching.</summary>
    public static readonly Template wormJoin = new("WormJoin", go => Picture(go, Art.Get("worm-join")));

    public static readonly Template worm = new("Worm", go =>
    {
        Mover(go);
        go.AddComponent(new Worm
        {
            moveTime = WormMoveTime,
            fallTime = WormFallTime,
            templateWormHead = wormHead,
            templateWormSegment = wormSegment,
            templateJoin = wormJoin,
            layerMask = Layers.EnemyMask,
        });
    });

    public static readonly Template enemyWormSegment = new("EnemyWormSegment", go =>
    {
        Mover(go);
        Picture(go, Art.Get("wormB-segment"), -1);
        go.AddComponent<WormSegment>();
    });

    public static readonly Template enemyWorm = new("EnemyWorm", go =>
    {
        Mover(go);
        Picture(go, Art.Get("wormB-head_0"));
        go.AddComponent(new Animator { controller = wormBHeadLooks.Value });
        go.AddComponent(new EnemyWorm { moveTime = EnemyWormMoveTime, segmentTemplate = enemyWormSegment });
    });

    public static readonly Template enemyDigger2 = new("EnemyDigger2", go =>
    {
        Mover(go);
        Picture(go, Art.Get("enemyDigger2_0"));
        go.AddComponent(new Animator { controller = digger2Looks.Value });
        go.AddComponent(new EnemyDigger2 { moveTime = Digger2MoveTime, fallTime = Digger2FallTime });
    });

    // ------------------------------------------------------------------ placement

    [Flags]
    public enum Cast { None = 0, Worm = 1, EnemyWorm = 2, Digger2 = 4, SecondWorm = 8 }

    /// <summary>Who stands in a level of the table besides the scheduled enemies: its row's cast.</summary>
    public static Cast CastOf(int level) => LevelTable.TryFor(level, out var row) ? row.cast : Cast.None;

    /// <summary>
    /// The segmented worms start in the dirt away from the player's start, the first half way down where it has
    /// room to roam (it walls itself in soon near the bottom), the second deep on the other side; Digger2 comes in
    /// at the right end of the surface and heads for the middle. They are placed on every build of the grid.
    /// </summary>
    public static void AddTo(Engine e, Cast cast, float wormPace = WormMoveTime, float digger2Pace = Digger2MoveTime)
    {
        if (cast == Cast.None) return;
        var placed = e.CreateObject("PlacedCast").AddComponent(new PlacedCast { returnSeconds = ReturnSeconds, announce = returnGlint, announceSeconds = AnnounceSeconds });
        var list = placed.placements;
        if ((cast & Cast.Worm) != 0) list.Add(new Placement(worm, WormRow, WormCol, InDirt: true, wormPace));
        if ((cast & Cast.SecondWorm) != 0) list.Add(new Placement(worm, SecondWormRow, SecondWormCol, InDirt: true, wormPace));
        // the replaying worm walks in from the left end of the surface, where it cannot dive: a first move to the
        // right brings its segment onto the head's track, which it then keeps
        if ((cast & Cast.EnemyWorm) != 0) list.Add(new Placement(enemyWorm, 0, 0, InDirt: false));
        if ((cast & Cast.Digger2) != 0) list.Add(new Placement(enemyDigger2, 0, 19, InDirt: false, digger2Pace));
    }

    /// <summary>
    /// A gone member of the cast comes back a while after the scheduler would top up its own: a worm walled in
    /// or crushed leaves the player a few seconds' peace, and the dirt it left open is not at once dug again.
    /// </summary>
    public const float ReturnSeconds = 5f;

    /// <summary>Long enough to see where an enemy is coming back, and to keep away from it.</summary>
    public const float AnnounceSeconds = 0.5f;

    private static readonly Lazy<AnimationSet> glintLooks = new(() => new AnimationSet()
        .State(new AnimationClip("glint", Art.Frames("return-glint"), 8f)));

    /// <summary>The glint and puff of dust where a gone enemy is about to come back.</summary>
    public static readonly Template returnGlint = new("ReturnGlint", go =>
    {
        go.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("return-glint_0"), sortingLayer = DrawLayers.Effect });
        go.AddComponent(new Animator { controller = glintLooks.Value });
        go.AddComponent(new SelfDestroyTimer { lifeTime = AnnounceSeconds });
    });

    /// <summary>The cells the worms are placed nearest to (row, column of the grid).</summary>
    public const int WormRow = 5, WormCol = 4, SecondWormRow = 11, SecondWormCol = 15;
}
