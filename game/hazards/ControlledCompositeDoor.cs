using Delve.Host;

namespace Delve;

/// <summary>The two door halves without a timer: opened and shut from outside, for scenes that bind it to something.</summary>
public sealed class ControlledCompositeDoor : Behaviour
{
    public CompositeDoorHalf? topDoor, bottomDoor;

    protected override void Awake()
    {
        var turn = transform.eulerAngles;
        if (topDoor != null) topDoor.FollowTurn(turn);
        if (bottomDoor != null) bottomDoor.FollowTurn(turn);
    }

    public void OpenDoor()
    {
        if (topDoor != null) topDoor.OpenDoor();
        if (bottomDoor != null) bottomDoor.OpenDoor();
    }

    public void ShutDoor()
    {
        if (topDoor != null) topDoor.ShutDoor();
        if (bottomDoor != null) bottomDoor.ShutDoor();
    }

    public bool IsDoorOpen() => topDoor != null && !topDoor.doorShut;
}
