using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The enemy scheduler of a level scene, with the enemy templates and the designer's values.</summary>
public static class EnemyScene
{
    /// <summary>Entry points just outside the grid on the surface row (the grid spans x -10 to 10).</summary>
    public const float MinX = -11f, MaxX = 11f;

    /// <summary>A stage opens with a few seconds to dig before the first digger walks in.</summary>
    public const float DiggerDelay = 4f;

    /// <summary>
    /// A third of a cell a second and a little more: from its start 20 units down it reaches the grid's floor in
    /// about half a minute, the time a careful player takes over the deeper levels' 13 to 16 jewels, so it
    /// presses a player who dawdles or is cornered without cutting every stage short (at half a cell a second
    /// it was the first cause of lives lost from level 8 on).
    /// </summary>
    public const float DemonSpeed = 0.35f;

    /// <summary>The digger's drop through open space, a little quicker than its walk.</summary>
    public const float DiggerFallTime = 0.2f;


    private const float ColliderSize = 0.8f;

    private static readonly Lazy<AnimationSet> diggerLooks = new(() => new AnimationSet("IsDigging")
        .State(new AnimationClip("dig", Art.Frames("enemyDigger_dig"), 12f), ("IsDigging", true))
        .State(new AnimationClip("walk", Art.Frames("enemyDigger_walk"), 6f)));

    private static readonly Lazy<AnimationSet> demonLooks = new(() => new AnimationSet()
        .State(new AnimationClip("float", Art.Frames("enemyDemon"), 5f)));

    private static readonly Lazy<AnimationSet> fillerLooks = new(() => new AnimationSet(EnemyFillerLook.IsFilling)
        .State(new AnimationClip("fill", Art.Frames("enemyFiller_fill"), 8f), (EnemyFillerLook.IsFilling, true))
        .State(new AnimationClip("walk", Art.Frames("enemyFiller_walk"), 5f)));

    private static readonly Lazy<AnimationSet> fireflyLooks = new(() => new AnimationSet()
        .State(new AnimationClip("flutter", Art.Frames("enemyFirefly"), 10f)));

    private static readonly Lazy<AnimationSet> jumperLooks = new(() => new AnimationSet(EnemyJumperLook.IsPlunging)
        .State(new AnimationClip("plunge", Art.Frames("enemyJumper_plunge"), 8f), (EnemyJumperLook.IsPlunging, true))
        .State(new AnimationClip("hop", Art.Frames("enemyJumper_walk"), 4f)));

    private static readonly Lazy<AnimationSet> explosionLooks = new(() =>
    {
        var f = Art.Frames("enemyDeathExplosion");
        // the last picture is held one frame more; the call on that extra frame removes the effect
        var frames = new Sprite[f.Length + 1];
        Array.Copy(f, frames, f.Length);
        frames[^1] = f[^1];
        return new AnimationSet().State(new AnimationClip("burst", frames, 14f, loop: false, (frames.Length - 1, nameof(EnemyDeathEffect.Finished))));
    });

    public static readonly Template Digger = new("EnemyDigger", go =>
    {
        Body(go, diggerLooks.Value);
        var d = go.AddComponent<EnemyDigger>();
        d.moveTime = 0.7f;
        d.fallTime = DiggerFallTime;
        go.AddComponent<EnemyDiggerLook>();
    });

    public static readonly Template Demon = new("EnemyDemon", go =>
    {
        Body(go, demonLooks.Value);
        go.AddComponent<EnemyDemon>().moveSpeed = DemonSpeed;
    });

    // the scheduler sets the level's step time on each one it brings; these are for any other creator
    public static readonly Template Filler = new("EnemyFiller", go =>
    {
        Body(go, fillerLooks.Value);
        go.AddComponent<EnemyFiller>().moveTime = 0.7f;
        go.AddComponent<EnemyFillerLook>();
    });

    public static readonly Template Firefly = new("EnemyFirefly", go =>
    {
        Body(go, fireflyLooks.Value);
        go.AddComponent<EnemyFirefly>().moveTime = 0.6f;
    });

    public static readonly Template Jumper = new("EnemyJumper", go =>
    {
        Body(go, jumperLooks.Value);
        go.AddComponent<EnemyJumper>().moveTime = 0.7f;
        go.AddComponent<EnemyJumperLook>();
    });

    /// <summary>The burst where an enemy dies; the game controller clones it.</summary>
    public static readonly Template enemyDeathExplosion = new("EnemyDeathExplosion", go =>
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayer = DrawLayers.Effect;
        go.AddComponent(new Animator { controller = explosionLooks.Value });
        go.AddComponent<EnemyDeathEffect>();
    })
    { pooled = true }; // an effect: nothing holds it once it has played

    private static void Body(GameObject go, AnimationSet looks)
    {
        go.tag = TileTags.Enemy;
        // on a layer of their own, so that the worm's probes see them
        go.layer = Layers.Enemy;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingLayer = DrawLayers.Mover;
        go.AddComponent(new Animator { controller = looks });
        go.AddComponent(new Collider2D { size = new Vector2(ColliderSize, ColliderSize), isTrigger = true });
        go.AddComponent<Rigidbody2D>();
    }

    /// <summary>Adds the scheduler with its templates to the level scene being built.</summary>
    public static void AddTo(Engine e)
    {
        var go = e.CreateObject("GameMaster");
        var gm = go.AddComponent<GameMaster>();
        gm.minX = MinX;
        gm.maxX = MaxX;
        gm.diggerDelay = DiggerDelay;
        EnemyKinds.Fill(gm);
        gm.enemyDemon = Demon;
    }
}
