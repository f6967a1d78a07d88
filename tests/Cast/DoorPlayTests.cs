/*
 * Checks how a door answers being told to open or shut: the sound and log line each call leaves,
 * the state and animation that follow, and what a shut or closing door does to the player. The two
 * sound tests run on the engine made in the constructor, whose recording audio backend lets them
 * count plays. The two player tests build their own EnemyRig instead, take its door through DoorIn
 * with the timer put out of reach, and work both halves by hand through Move.
 */
using System.Numerics;
using Delve.Host;
using Delve.Tests.Enemies;

namespace Delve.Tests.Cast;

/// <summary>Doors with the controller, the sound object they play through, and the player.</summary>
public sealed class DoorPlayTests : IDisposable
{
    private readonly RecordingAudioBackend audio = new();
    private readonly List<string> log = new();
    private readonly Engine e;

    public DoorPlayTests()
    {
        e = new Engine(11, audio: audio) { RethrowExceptions = true };
        e.Log.Capture = log;
        e.Build(() =>
        {
            AudioScene.AddTo(e);
            e.CreateObject("GameControl").AddComponent<GameControl>();
        });
        e.Step(1 / 60f);
    }

    public void Dispose() => e.Dispose();

    /// <summary>
    /// Counts the plays since the engine was built, so the numbers expected below are running
    /// totals: 1 after the first call, 2 after the second.
    /// </summary>
    private int DoorSounds => audio.Played.Count(p => p.clip == SoundBank.DoorMoving);

    [Fact]
    public void SetOpenOnAnOpenDoorPlaysAndLogsButChangesNothing()
    {
        var door = e.Instantiate(DoorScene.door, Vector3.Zero, Vector3.Zero).GetComponent<Door>()!;
        var anim = door.GetComponent<Animator>()!;
        door.SetOpen(true);
        Assert.Equal(1, DoorSounds);
        // The logged value is the state before the call: False for the call that opens the door,
        // True for the repeated one.
        Assert.Equal("Door : Set Open : False", log[^1]);
        Assert.True(door.isDoorOpen);
        // Sixty frames of 1/60 s let the opening animation run out, so a restart by the second
        // call would show as another clip or sprite.
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        string clip = anim.CurrentClip!;

        door.SetOpen(true);
        Assert.Equal(2, DoorSounds);
        Assert.Equal("Door : Set Open : True", log[^1]);
        Assert.True(door.isDoorOpen);
        Assert.True(door.IsDoorOpen());
        e.Step(1 / 60f);
        Assert.Equal(clip, anim.CurrentClip);
        Assert.Equal("door-single-opening_5", door.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    [Fact]
    public void EveryTimedActionOfATwoPartDoorSoundsTwiceOnceForEachHalf()
    {
        var door = e.Instantiate(DoorScene.compositeDoor, Vector3.Zero, Vector3.Zero).GetComponent<CompositeDoor>()!;
        door.actionTime = 0.1f;
        // These steps take the 0.1 s timer past one action only: a second one would double the
        // sounds and shut the halves again.
        for (int i = 0; i < 10; i++) e.Step(HostTime.DefaultFixedDeltaTime);
        Assert.Equal(2, DoorSounds);
        Assert.True(door.topDoor!.isDoorOpen && door.bottomDoor!.isDoorOpen);

        // a half told what it already is still sounds, and stays as it is
        door.topDoor.ActionDoor(true);
        Assert.Equal(3, DoorSounds);
        Assert.True(door.topDoor.isDoorOpen);
    }

    /// <summary>
    /// The rig must have been built with an 'O' at (0, -2), or there is no door here to find.
    /// </summary>
    private static CompositeDoor DoorIn(EnemyRig rig)
    {
        var door = rig.TileAt(0, -2)!.GetComponent<CompositeDoor>()!;
        door.actionTime = float.MaxValue; // the test moves it
        return door;
    }

    private static void Move(CompositeDoor door, bool open)
    {
        door.topDoor!.ActionDoor(open);
        door.bottomDoor!.ActionDoor(open);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADoorClosingOnThePlayerCostsOneLifeOnlyWhileTheStageIsInPlay(bool active)
    {
        using var rig = new EnemyRig().Cell(0, -2, 'O').Cell(0, -1, 'B').Cell(0, -3, 'B').Build(new Vector3(6, 4, 0));
        var door = DoorIn(rig);
        Move(door, true);
        rig.Seconds(1f);
        Assert.True(door.IsDoorOpen());
        var player = rig.Player!;
        player.isAlive = false;
        player.transform.position = new Vector3(0, -2, 0);
        rig.Tick();
        rig.Control.isActive = active;
        // Read just before the door closes, so the difference below is the closing alone. In play
        // the count drops by one and the player is switched off; otherwise both stay.
        int lives = rig.Control.currentLives;

        Move(door, false);
        rig.Seconds(1f);
        Assert.False(door.IsDoorOpen());
        // both halves close on it together; the one life is all it costs
        Assert.Equal(active ? lives - 1 : lives, rig.Control.currentLives);
        Assert.Equal(!active, player.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ThePlayerWaitsAtAShutDoorAndWalksThroughAnOpenOne()
    {
        using var rig = new EnemyRig().Open(-3, -2, 3, -2).Cell(0, -2, 'O').Build(new Vector3(-1, -2, 0));
        var door = DoorIn(rig);
        var player = rig.Player!;
        // Asked for once: the request outlasts the wait, since nothing repeats it after the door
        // opens.
        player.MobileMoveRight();
        rig.Seconds(1f);
        Assert.Equal(new Vector3(-1, -2, 0), player.transform.position);
        Move(door, true);
        Assert.True(rig.Until(() => player.transform.position.X >= 1f, 3));
        Assert.True(player.gameObject.ActiveInHierarchy);
    }
}
