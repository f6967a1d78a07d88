using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The doors: their templates with the designer's values, and the "DoorTest" scene, where a visitor sees them
/// move within seconds.
/// </summary>
public static class DoorScene
{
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
            (DoorFreeFrame, nameof(Door.PassageFreed))), (Door.IsOpenParam, true))
        .State(new AnimationClip("door-single-closing", Art.Frames("door-single-closing"), DoorFps, loop: false,
            (DoorBlockFrame, nameof(Door.PassageBlocked))), (DoorLook.WasOpenedParam, true))
        .State(new AnimationClip("door-single-shut", new[] { Art.Get("door-single-opening_0") }, 1f, loop: false)));

    private static CompositeDoorHalf AddHalf(GameObject door, string name, AnimationSet set, float offsetY)
    {
        var go = door.Engine.CreateObject(name, door);
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sortingLayer = DrawLayers.Tile, sortingOrder = DoorPanelOrder });
        go.AddComponent(new Collider2D { size = HalfDoorSize, offset = new Vector2(0f, offsetY), isTrigger = true });
        go.AddComponent(new Animator { controller = set });
        return go.AddComponent<CompositeDoorHalf>();
    }

    /// <summary>The tile grid's two-part door: the frame on the cell, the halves above it. The grid turns the whole for a "7".</summary>
    public static void BuildCompositeDoor(GameObject go) => AddCompositeDoor(go);

    private static CompositeDoor AddCompositeDoor(GameObject go)
    {
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = DrawLayers.Tile, sortingOrder = DoorFrameOrder });
        var door = new CompositeDoor
        {
            topDoor = AddHalf(go, "TopDoor", topSet.Value, HalfDoorOffset),
            bottomDoor = AddHalf(go, "BottomDoor", bottomSet.Value, -HalfDoorOffset),
        };
        return go.AddComponent(door);
    }

    /// <summary>The same halves without a timer, for a door that something else opens and shuts.</summary>
    public static void BuildControlledDoor(GameObject go)
    {
        go.tag = TileTags.Door;
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = DrawLayers.Tile, sortingOrder = DoorFrameOrder });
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
        frame.AddComponent(new SpriteRenderer { sprite = Art.Get("door-frame"), sortingLayer = DrawLayers.Tile, sortingOrder = DoorFrameOrder });
        go.AddComponent(new SpriteRenderer { sortingLayer = DrawLayers.Tile, sortingOrder = DoorPanelOrder });
        go.AddComponent(new Collider2D { size = SingleDoorSize, isTrigger = true });
        go.AddComponent(new Animator { controller = singleSet.Value });
        go.AddComponent<Door>();
    }

    public static readonly Template compositeDoor = new("compositeDoor", BuildCompositeDoor);
    public static readonly Template controlledDoor = new("controlledCompositeDoor", BuildControlledDoor);
    public static readonly Template door = new("door", BuildSingleDoor);

    public const string DoorTestScene = "DoorTest";

    /// <summary>Quicker doors than the grid's, so that a visitor sees them move within seconds.</summary>
    public const float TestDoorMinTime = 2f, TestDoorMaxTime = 5f;

    public static readonly Template quickCompositeDoor = new("compositeDoor", go =>
    {
        var door = AddCompositeDoor(go);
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
