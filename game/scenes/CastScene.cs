using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The doors, the two worms and the second digger: their templates with the designer's values, where the level
/// scenes place them, and the "DoorTest" scene.
/// </summary>
public static partial class CastScene
{
    // ------------------------------------------------------------------ doors

    /// <summary>Panel runs of six pictures at twelve a second: half a second to open or to shut.</summary>
    public const float DoorFps = 12f;

    /// <summary>Frame of the opening run at which the gap lets a mover through (the panels are nearly home).</summary>
    public const int DoorFreeFrame = 4;
    /// <summary>Frame of the closing run at which the gap has become too narrow to pass.</summary>
    public const int DoorBlockFrame = 2;

    /// <summary>Each half's trigger area: its own half of the cell, as drawn for an upright door.</summary>
    public static readonly Vector2 HalfDoorSize = new(1f, 0.5f);
    public const float HalfDoorOffset = 0.25f;

    /// <summary>The single door's area: the whole cell, as a tile's.</summary>
    public static readonly Vector2 SingleDoorSize = new(1f, 1f);

    public const int DoorFrameOrder = 0, DoorPanelOrder = 2;

    private static AnimationSet HalfSet(string half) => new AnimationSet(CompositeDoorHalf.IsOpenParam, DoorLook.WasOpenedParam)
        .State(new AnimationClip("door-" + half + "-opening", Art.Frames("door-" + half + "-opening"), DoorFps, loop: false,
            (DoorFreeFrame, nameof(CompositeDoorHalf.SetDoorOpenFlag))), (CompositeDoorHalf.IsOpenParam, true))
        .State(new AnimationClip("door-" + half + "-closing", Art.Frames("door-" + half + "-closing"), DoorFps, loop: false,
            (DoorBlockFrame, nameof(CompositeDoorHalf.SetDoorShutFlag))), (DoorLook.WasOpenedParam, true))
        .State(new AnimationClip("door-" + half + "-shut", new[] { Art.Get("door-" + half + "-opening_0") }, 1f, loop: false));

    private static readonly Lazy<AnimationSet> topSet = new(() => HalfSet("top"));
    private static readonly Lazy<AnimationSet> bottomSet = new(() => HalfSet("bottom"));

    private static readonly Lazy<AnimationSet> singleSet = new(() => new AnimationSet(Door.IsOpenParam, DoorLook.WasOpenedParam)
        .State(new AnimationClip("door-single-opening", Art.Frames("door-single-opening"), DoorFps, loop: false,
            (DoorFreeFrame, "PassageFreed")), (Door.IsOpenParam, true))
        .State(new AnimationClip("door-single-closing", Art.Frames("door-single-closing"), DoorFps, loop: false,
            (DoorBlockFrame, "PassageBlocked")), (DoorLook.WasOpenedParam, true))
        .State(new AnimationClip("door-single-shut", new[] { Art.Get("door-single-opening_0") }, 1f, loop: false)));

    private static CompositeDoorHalf AddHalf(GameObject door, string name, AnimationSet set, float offsetY)
    {
        var go = door.Engine.CreateObject(name, door);
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sortingLayer = WorldScene.TileLayer, sortingOrder = DoorPanelOrder });
        go.AddComponent(new Collider2D { size = HalfDoorSize, offset = new Vector2(0f, offsetY), isTrigger = true });
        go.AddComponent(new Animator { controller = set });
        return go.AddComponent<CompositeDoorHalf>();
    }

    /// <summary>The tile grid's two-part door: the frame on the cell, the halves above it. The grid turns the whole for a "7".</summary>
    public static void BuildCompositeDoor(GameObject go)
    {
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = WorldScene.TileLayer, sortingOrder = DoorFrameOrder });
        var door = new CompositeDoor
        {
            topDoor = AddHalf(go, "TopDoor", topSet.Value, HalfDoorOffset),
            bottomDoor = AddHalf(go, "BottomDoor", bottomSet.Value, -HalfDoorOffset),
        };
        go.AddComponent(door);
    }

    /// <summary>The same halves without a timer, for a door that something else opens and shuts.</summary>
    public static void BuildControlledDoor(GameObject go)
    {
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = WorldScene.TileLayer, sortingOrder = DoorFrameOrder });
        go.AddComponent(new ControlledCompositeDoor
        {
            topDoor = AddHalf(go, "TopDoor", topSet.Value, HalfDoorOffset),
            bottomDoor = AddHalf(go, "BottomDoor", bottomSet.Value, -HalfDoorOffset),
        });
    }

    /// <summary>The one-piece door: a single panel in the same frame, with its own timer.</summary>
    public static void BuildSingleDoor(GameObject go)
    {
        go.tag = TileTags.Door;
        // the animation calls the door's own operations, so the panel is drawn on the door's object and the frame beneath it
        var frame = go.Engine.CreateObject("Frame", go);
        frame.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = WorldScene.TileLayer, sortingOrder = DoorFrameOrder });
        go.AddComponent(new SpriteRenderer { sortingLayer = WorldScene.TileLayer, sortingOrder = DoorPanelOrder });
        go.AddComponent(new Collider2D { size = SingleDoorSize, isTrigger = true });
        go.AddComponent(new Animator { controller = singleSet.Value });
        go.AddComponent<Door>();
    }

    public static readonly Template compositeDoor = new("compositeDoor", BuildCompositeDoor);
    public static readonly Template controlledDoor = new("controlledCompositeDoor", BuildControlledDoor);
    public static readonly Template door = new("door", BuildSingleDoor);
}

public static partial class CastScene
{
    // ------------------------------------------------------------------ the worms and the second digger

    /// <summary>
    /// About the scheduled digger's pace on the worm levels. Quick enough to be out of a cell it dug under a rock
    /// before the rock's delay runs out (two steps inside 0.6 s).
    /// </summary>
    public const float WormMoveTime = 0.3f, WormFallTime = 0.2f;
    public const float EnemyWormMoveTime = 0.5f;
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
        => go.AddComponent(new SpriteRenderer { sprite = sprite, sortingLayer = EnemyScene.SortingLayer, sortingOrder = order });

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

    /// <summary>
    /// Who stands in which level. The road brings Digger2 from level 9 and the worm from level 11, each in a few
    /// levels of its own; the two arenas hold the whole cast.
    /// </summary>
    public static Cast CastOf(int level) => level switch
    {
        9 or 13 or 16 => Cast.Digger2,
        11 or 14 or 17 => Cast.Worm,
        20 => Cast.Worm | Cast.EnemyWorm | Cast.Digger2,
        50 => Cast.Worm | Cast.SecondWorm | Cast.EnemyWorm | Cast.Digger2,
        _ => Cast.None,
    };

    /// <summary>
    /// The segmented worms start in the dirt away from the player's start, the first half way down where it has
    /// room to roam (it walls itself in soon near the bottom), the second deep on the other side; Digger2 comes in
    /// at the right end of the surface and heads for the middle. They are placed on every build of the grid.
    /// </summary>
    public static void AddTo(Engine e, int level)
    {
        var cast = CastOf(level);
        if (cast == Cast.None) return;
        var placed = e.CreateObject("PlacedCast").AddComponent(new PlacedCast { returnSeconds = ReturnSeconds });
        var list = placed.placements;
        if ((cast & Cast.Worm) != 0) list.Add(new Placement(worm, WormRow, WormCol, InDirt: true));
        if ((cast & Cast.SecondWorm) != 0) list.Add(new Placement(worm, SecondWormRow, SecondWormCol, InDirt: true));
        // the replaying worm walks in from the left end of the surface, where it cannot dive: a first move to the
        // right brings its segment onto the head's track, which it then keeps
        if ((cast & Cast.EnemyWorm) != 0) list.Add(new Placement(enemyWorm, 0, 0, InDirt: false));
        if ((cast & Cast.Digger2) != 0) list.Add(new Placement(enemyDigger2, 0, 19, InDirt: false));
    }

    /// <summary>A gone member of the cast comes back about as soon as the scheduler tops up its own.</summary>
    public const float ReturnSeconds = 2f;

    /// <summary>The cells the worms are placed nearest to (row, column of the grid).</summary>
    public const int WormRow = 5, WormCol = 4, SecondWormRow = 11, SecondWormCol = 15;

    // ------------------------------------------------------------------ the door test scene

    public const string DoorTestScene = "DoorTest";

    /// <summary>Quicker doors than the grid's, so that a visitor sees them move within seconds.</summary>
    public const float TestDoorMinTime = 2f, TestDoorMaxTime = 5f;

    public static readonly Template quickCompositeDoor = new("compositeDoor", go =>
    {
        BuildCompositeDoor(go);
        var door = go.GetComponent<CompositeDoor>()!;
        door.minTime = TestDoorMinTime;
        door.maxTime = TestDoorMaxTime;
    });

    /// <summary>A few jewels and no loose rocks, so nothing but the doors gets in the way.</summary>
    public static readonly LevelSettings DoorTestSettings = new(0, 6, 0, 1, 2f, 3);

    public static void Register(Engine e) => e.Scenes.Register(DoorTestScene, BuildDoorTest);

    private static void BuildDoorTest(Engine e)
    {
        e.Build(() =>
        {
            LevelScenes.Build(e, DoorTestSettings, () => new DoorTestLevel());
            var tm = e.FindObjectOfType<TileManager>();
            if (tm != null) tm.compositeDoor = quickCompositeDoor;
        });
    }
}

/// <summary>
/// The door test's layout: a shaft from the surface with a turned door ("7") in it, a corridor below with two
/// upright doors ("8"), and a second shaft and corridor with one of each further down.
/// </summary>
public sealed class DoorTestLevel : Level
{
    private static readonly (int row, string layout)[] Rows =
    {
        (1, "X1111111110111111111X"),
        (2, "X1111111117111111111X"),
        (3, "X1111111110111111111X"),
        (4, "X2222222220222222222X"),
        (5, "X2000080000000080002X"),
        (6, "X2202222222222222222X"),
        (7, "X2272222222222222222X"),
        (8, "X3303333333333333333X"),
        (9, "X3300000000800000033X"),
    };

    protected override (int row, string layout)[] Changes => Rows;
}
