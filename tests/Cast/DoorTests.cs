/*
 * Runs single, composite and controlled doors in a bare engine and checks their timers,
 * passability, geometry and starting pose. Each test builds its own engine, instantiates a
 * template and advances time in fixed steps, reading the state after each one. Two kinds of state
 * are kept apart throughout: isDoorOpen, which changes when a door is told to open or shut, and
 * the passable state, which follows some animation frames later.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Cast;

public class DoorTests
{
    private const float Step = HostTime.DefaultFixedDeltaTime; // one physics step per frame

    /// <summary>
    /// The fixed default seed makes the randomly timed phases repeat from run to run.
    /// </summary>
    private static Engine NewEngine(int seed = 5, List<string>? log = null)
    {
        var e = new Engine(seed) { RethrowExceptions = true };
        e.Log.Capture = log;
        return e;
    }

    /// <summary>Whether a door of either kind has been told open by its timer.</summary>
    private static bool ToldOpen(GameObject go)
        => go.GetComponent<Door>() is { } d ? d.isDoorOpen : go.GetComponent<CompositeDoor>()!.topDoor!.isDoorOpen;

    public static TheoryData<string> Kinds => new() { "door", "compositeDoor" };

    private static Template TemplateOf(string kind) => kind == "door" ? DoorScene.door : DoorScene.compositeDoor;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachPhaseLastsFiveToTwentySecondsAndTwoDoorsKeepTheirOwnTime(string kind)
    {
        using var e = NewEngine();
        // Both doors live in one engine, so equal switch times would mean that they share a timer
        // or a draw.
        var a = e.Instantiate(TemplateOf(kind), new Vector3(-2, 0, 0), Vector3.Zero);
        var b = e.Instantiate(TemplateOf(kind), new Vector3(2, 0, 0), Vector3.Zero);
        var switches = new[] { new List<double>(), new List<double>() };
        var doors = new[] { a, b };
        var was = new[] { false, false };
        // Simulates 400 seconds. With no phase longer than 20 seconds, that gives about 400 / 20 =
        // 20 switches at the least, which is the count demanded below.
        for (int f = 0; f < 400 / Step; f++)
        {
            e.Step(Step);
            for (int i = 0; i < 2; i++)
            {
                bool now = ToldOpen(doors[i]);
                if (now == was[i]) continue;
                Assert.Equal(!was[i], now); // shut and open in turn, starting shut
                switches[i].Add(e.Time.time);
                was[i] = now;
            }
        }
        foreach (var times in switches)
        {
            Assert.True(times.Count >= 20, "a door keeps switching");
            // Starting at zero makes the first interval the initial shut phase, measured from the
            // engine's start.
            double last = 0;
            foreach (var t in times)
            {
                // A switch is noticed only after the step in which it happens, so an interval can
                // be off by one step either way.
                Assert.InRange(t - last, 5.0 - Step, 20.0 + Step);
                last = t;
            }
        }
        Assert.NotEqual(switches[0][0], switches[1][0]);
        Assert.NotEqual(switches[0].Take(5), switches[1].Take(5));
    }

    [Fact]
    public void CompositeDoorIsPassableOnlyFromTheOpeningFrameToTheClosingFrameOfItsTopHalf()
    {
        using var e = NewEngine();
        var go = e.Instantiate(DoorScene.compositeDoor, Vector3.Zero, Vector3.Zero);
        var door = go.GetComponent<CompositeDoor>()!;
        var top = door.topDoor!;
        var topArea = top.GetComponent<Collider2D>()!;
        Assert.False(door.IsDoorOpen());
        Assert.True(topArea.enabled);

        // Replaces the timer's own delay with a known one: the door is told to open one second
        // from here.
        door.time = 0f;
        door.actionTime = 1f;
        // Null means that the event has not been seen yet. Comparisons such as toldShut < 0 are
        // false on null, so the later checks stay idle until their turn.
        double? toldOpen = null, freed = null, toldShut = null, blocked = null;
        // Three seconds cover the one-second wait, the half-second open phase and both animations;
        // the loop ends early once the passage is blocked again.
        for (int f = 0; f < 3 / Step && blocked is null; f++)
        {
            e.Step(Step);
            double t = e.Time.time;
            if (toldOpen is null && top.isDoorOpen) { toldOpen = t; Assert.False(door.IsDoorOpen()); }
            if (freed is null && door.IsDoorOpen()) freed = t;
            if (freed is not null && toldShut is null)
            {
                // open a while, then the timer shuts it
                door.time = 0f;
                door.actionTime = 0.5f;
                // The value -1 marks that closing is scheduled but not yet seen. It keeps this
                // block from resetting the timer on each following frame, and arms the next check,
                // which replaces it with the real time.
                toldShut = -1;
            }
            if (toldShut < 0 && !top.isDoorOpen) { toldShut = t; Assert.True(door.IsDoorOpen(), "still passable as it starts to close"); }
            if (toldShut > 0 && !door.IsDoorOpen()) blocked = t;
            // the trigger area exists exactly while the passage is blocked
            Assert.Equal(top.doorShut, topArea.enabled);
        }
        Assert.NotNull(blocked);
        // The delay between flag and passage is the frame number divided by the animation's frame
        // rate. One step below and two above allow for events being sampled only at step ends.
        Assert.InRange(freed!.Value - toldOpen!.Value, DoorScene.DoorFreeFrame / DoorScene.DoorFps - Step, DoorScene.DoorFreeFrame / DoorScene.DoorFps + 2 * Step);
        Assert.InRange(blocked!.Value - toldShut!.Value, DoorScene.DoorBlockFrame / DoorScene.DoorFps - Step, DoorScene.DoorBlockFrame / DoorScene.DoorFps + 2 * Step);

        // only the top half's flag counts
        door.bottomDoor!.SetDoorOpenFlag();
        // The door is shut again after the loop, so a bottom half flagged open on its own must
        // leave it impassable.
        Assert.False(door.IsDoorOpen());
        top.SetDoorOpenFlag();
        door.bottomDoor.SetDoorShutFlag();
        Assert.True(door.IsDoorOpen());
    }

    /// <summary>
    /// The second row is the first turned by 90 degrees: offset (0, 0.25) becomes (-0.25, 0), and
    /// size 1 by 0.5 becomes 0.5 by 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(90f, -0.25f, 0f, 0.5f, 1f)]
    public void TurnedDoorTurnsItsHalvesPicturesAndAreas(float turn, float topX, float topY, float w, float h)
    {
        using var e = NewEngine();
        var go = e.Instantiate(DoorScene.compositeDoor, new Vector3(3, -2, 0), new Vector3(0, 0, turn));
        var door = go.GetComponent<CompositeDoor>()!;
        // The bottom half has the top half's offset negated. Both halves stand at the door's own
        // position, so only the offset separates their areas.
        foreach (var (half, sign) in new[] { (door.topDoor!, 1f), (door.bottomDoor!, -1f) })
        {
            var box = half.GetComponent<Collider2D>()!;
            Assert.Equal(turn, half.transform.eulerAngles.Z);
            Assert.Equal(new Vector2(topX * sign, topY * sign), box.offset);
            Assert.Equal(new Vector2(w, h), box.size);
            Assert.Equal(new Vector3(3, -2, 0), half.transform.position);
        }
    }

    [Fact]
    public void NewDoorStandsShutWithoutPlayingItsClosingRun()
    {
        using var e = NewEngine();
        var go = e.Instantiate(DoorScene.compositeDoor, Vector3.Zero, Vector3.Zero);
        e.Step(Step);
        var top = go.GetComponent<CompositeDoor>()!.topDoor!;
        Assert.Equal("door-top-shut", top.GetComponent<Animator>()!.CurrentClip);
        // The shut pose shows the first picture of the opening run, so after a single step the
        // door already looks fully closed.
        Assert.Equal("door-top-opening_0", top.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    [Fact]
    public void ControlledDoorMovesBothHalvesWithoutSoundOrTimer()
    {
        using var e = NewEngine();
        var go = e.Instantiate(DoorScene.controlledDoor, Vector3.Zero, new Vector3(0, 0, 90));
        var door = go.GetComponent<ControlledCompositeDoor>()!;
        // Thirty seconds is longer than the 20-second maximum phase of a timed door, so a timer
        // would have opened this one by now.
        for (int f = 0; f < 30 / Step; f++) e.Step(Step);
        Assert.False(door.IsDoorOpen());
        door.OpenDoor();
        for (int f = 0; f < 1 / Step; f++) e.Step(Step);
        Assert.True(door.IsDoorOpen());
        Assert.False(door.topDoor!.isDoorOpen); // told nothing: the animation alone moved
        Assert.False(door.bottomDoor!.doorShut);
        door.ShutDoor();
        for (int f = 0; f < 1 / Step; f++) e.Step(Step);
        Assert.False(door.IsDoorOpen());
        Assert.True(door.bottomDoor.doorShut);
    }
}
