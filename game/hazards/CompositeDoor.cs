using Delve.Host;

namespace Delve;

/// <summary>
/// A door of two halves driven by one timer. It starts shut; every action flips both halves. Movers ask it
/// whether the passage is free, which is the top half's animation flag, not the timer's last word.
/// </summary>
public sealed class CompositeDoor : Behaviour
{
    public CompositeDoorHalf? topDoor, bottomDoor;
    public float maxTime = 20f, minTime = 5f;
    public float actionTime, time;

    protected override void Awake()
    {
        time = 0f;
        actionTime = Random.Range(minTime, maxTime);
        var turn = transform.eulerAngles;
        if (topDoor != null) topDoor.FollowTurn(turn);
        if (bottomDoor != null) bottomDoor.FollowTurn(turn);
    }

    protected override void FixedUpdate()
    {
        time += Time.deltaTime;
        if (time < actionTime) return;
        actionTime = Random.Range(minTime, maxTime);
        time = 0f;
        if (topDoor != null) topDoor.FlipDoorState();
        if (bottomDoor != null) bottomDoor.FlipDoorState();
    }

    /// <summary>Passable: the top half's animation has freed the way. A door without its top half never is.</summary>
    public bool IsDoorOpen() => topDoor != null && !topDoor.doorShut;

    /// <summary>The door gate of the enemies that read the top half directly: a "Door" tile whose top half is shut.</summary>
    public static bool TopShut(GameObject? tile)
    {
        if (tile == null) return false;
        var door = tile.GetComponent<CompositeDoor>();
        return door != null && door.topDoor != null && door.topDoor.doorShut;
    }
}
