/*
 * Checks when doors make their moving sound, using an engine with a recording audio backend and a
 * captured log. The constructor builds a scene holding the audio objects and a GameControl, then
 * takes one step, so each test starts with them in place. Tests instantiate a door, drive it
 * directly or through its timer, and compare the running total of recorded plays.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Cast;

/// <summary>Doors with the controller and the sound object they play through.</summary>
[Collection("Game")]
public sealed class DoorSoundTests : IDisposable
{
    private readonly RecordingAudioBackend audio = new();
    private readonly List<string> log = new();
    private readonly Engine e;

    public DoorSoundTests()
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
    /// Counts from the engine's creation and is not reset between assertions, so each expected
    /// number includes the earlier plays.
    /// </summary>
    private int DoorSounds => audio.Played.Count(p => p.clip == SoundBank.DoorMoving);

    [Fact]
    public void SetOpenOnAnOpenDoorPlaysAndLogsButChangesNothing()
    {
        var door = e.Instantiate(CastScene.door, Vector3.Zero, Vector3.Zero).GetComponent<Door>()!;
        var anim = door.GetComponent<Animator>()!;
        door.SetOpen(true);
        Assert.Equal(1, DoorSounds);
        // Both calls pass true, yet the first logs False and the second True: the logged value is
        // the state before the call.
        Assert.Equal("Door : Set Open : False", log[^1]);
        Assert.True(door.isDoorOpen);
        // One second of frames lets the opening run reach its last picture, so a restart by the
        // second call would show.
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
        var door = e.Instantiate(CastScene.compositeDoor, Vector3.Zero, Vector3.Zero).GetComponent<CompositeDoor>()!;
        // Shortens the timer so that it runs out within the ten steps; exactly two plays then mean
        // one action, one play per half.
        door.actionTime = 0.1f;
        for (int i = 0; i < 10; i++) e.Step(HostTime.DefaultFixedDeltaTime);
        Assert.Equal(2, DoorSounds);
        Assert.True(door.topDoor!.isDoorOpen && door.bottomDoor!.isDoorOpen);

        // a half told what it already is still sounds, and stays as it is
        door.topDoor.ActionDoor(true);
        Assert.Equal(3, DoorSounds);
        Assert.True(door.topDoor.isDoorOpen);
    }
}
