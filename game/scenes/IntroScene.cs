using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The demo behind the title screen: level 0's grid where a level's would lie, the ordinary enemies coming
/// and going through it with nobody to chase, and the two figures in niches in the wall above it.
/// </summary>
public static class IntroScene
{
    /// <summary>Long enough to watch the stage's enemy get to work, short enough that all three come round.</summary>
    public const float StageCountDelay = 12f;

    /// <summary>The demo's digger walks in soon after each new grid; there is nobody to give a head start.</summary>
    public const float DiggerDelay = 1.5f;

    /// <summary>The first spawn interval's bounds: the demo's own pace from its first stage on, so that one too
    /// shows its enemy well within its twelve seconds.</summary>
    public const float FirstMinTime = 1f, FirstMaxTime = 2.5f;

    /// <summary>The row of wall over the grid's surface row, beside the title: the niches are cut into it.</summary>
    public const float LedgeY = 5f;

    /// <summary>The figures stand three pixels up, on the niches' sills.</summary>
    public const float FigureY = LedgeY + 3f / 16f;

    /// <summary>The walker paces the niche right of the title: eight whole steps between its ends.</summary>
    public static readonly Vector3 WalkStart = new(5f, FigureY, 0f), WalkEnd = new(13f, FigureY, 0f);

    /// <summary>The filler figure stands in the small niche left of the title, facing the middle. Both figures
    /// are made here; the walker then goes to its own start.</summary>
    public static readonly Vector3 FigurePosition = new(-9f, FigureY, 0f);

    /// <summary>The cells of the two niches, end to end.</summary>
    private static readonly (int from, int to)[] Niches = { (-10, -8), (5, 13) };


    /// <summary>A step of the title's walker, as slow as the demo's own enemies.</summary>
    public const float WalkerMoveTime = 0.5f;


    public static readonly Color Shade = new(8, 4, 12, 130);

    private static readonly Lazy<AnimationSet> walkerLooks = new(() => new AnimationSet()
        .State(new AnimationClip("walk", Art.Frames("enemyDigger_walk"), 6f)));

    private static readonly Lazy<AnimationSet> fillerLooks = new(() => new AnimationSet()
        .State(new AnimationClip("idle", Art.Frames("enemyFiller_walk"), 2f)));

    /// <summary>The walking digger: a picture and its walk, no collider, no body.</summary>
    public static readonly Template IntroDigger = new("IntroEnemyDigger", go =>
    {
        go.AddComponent(new SpriteRenderer { sortingLayer = DrawLayers.Figure });
        go.AddComponent(new Animator { controller = walkerLooks.Value });
        var d = go.AddComponent<IntroEnemyDigger>();
        d.moveTime = WalkerMoveTime;
        d.startMovePosition = WalkStart;
        d.endMovePosition = WalkEnd;
    });

    /// <summary>The filler figure, breathing slowly where it stands.</summary>
    public static readonly Template IntroFiller = new("IntroEnemyFiller", go =>
    {
        go.AddComponent(new SpriteRenderer { sortingLayer = DrawLayers.Figure });
        go.AddComponent(new Animator { controller = fillerLooks.Value });
        go.AddComponent<IntroEnemyFiller>();
    });

    /// <summary>Adds the demo to the menu scene being built. The scene brings its own camera; the demo adds none.</summary>
    public static void AddTo(Engine e)
    {
        WorldScene.AddLevel(e, 0);

        var ctrl = e.CreateObject("IntroGameControl").AddComponent<IntroGameControl>();
        ctrl.stageCountDelay = StageCountDelay;

        var gm = e.CreateObject("IntroGameMaster").AddComponent<IntroGameMaster>();
        EnemyKinds.Fill(gm);
        gm.diggerDelay = DiggerDelay;
        gm.minTime = FirstMinTime;
        gm.maxTime = FirstMaxTime;

        var anim = e.CreateObject("IntroAnimation");
        anim.transform.position = FigurePosition;
        var ia = anim.AddComponent<IntroAnimation>();
        ia.diggerTemplate = IntroDigger;
        ia.fillerTemplate = IntroFiller;

        AddShade(e);
        AddNiches(e);
    }

    private static void AddNiches(Engine e)
    {
        var root = e.CreateObject("IntroNiches");
        var left = Art.Get("intro-niche_left");
        var middle = Art.Get("intro-niche");
        var right = Art.Get("intro-niche_right");
        foreach (var (from, to) in Niches)
            for (int x = from; x <= to; x++)
            {
                var cell = e.CreateObject("Niche", root);
                cell.transform.position = new Vector3(x, LedgeY, 0f);
                var sprite = x == from ? left : x == to ? right : middle;
                cell.AddComponent(new SpriteRenderer { sprite = sprite, sortingLayer = DrawLayers.Niche });
            }
    }

    /// <summary>
    /// A translucent dark sheet over the grid and the tunnel mouths the enemies come out of; world pictures,
    /// so they take no pointer.
    /// </summary>
    private static void AddShade(Engine e)
    {
        var root = e.CreateObject("IntroShade");
        // the 21 x 14 cells from (-10, 4) to (10, -9)
        Sheet(e, root, new Vector3(0f, IntroGameMaster.EntryY - 6.5f, 0f), new Vector3(21f, 14f, 1f));
        var mouth = Art.Get("intro-mouth");
        for (int side = -1; side <= 1; side += 2)
        {
            var at = new Vector3(side * IntroGameMaster.EntryX, IntroGameMaster.EntryY, 0f);
            Sheet(e, root, at, Vector3.One);
            var m = e.CreateObject("TunnelMouth", root);
            m.transform.position = at;
            m.AddComponent(new SpriteRenderer { sprite = mouth, flipX = side > 0, sortingLayer = DrawLayers.Niche });
        }
    }

    private static void Sheet(Engine e, GameObject parent, Vector3 centre, Vector3 size)
    {
        var go = e.CreateObject("Shade", parent);
        go.transform.position = centre;
        go.transform.localScale = size;
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = Shade, sortingLayer = DrawLayers.Shade });
    }
}
