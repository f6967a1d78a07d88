namespace Delve;

/// <summary>
/// The autopilot's eye on the doors. A door cell is worth entering only while it is open and its timer leaves
/// time to step in and out again: a door that shuts on the digger costs a life.
/// </summary>
internal static class AutopilotDoors
{
    /// <summary>Steps the digger must be able to take while the door stays open: in, out, and one to spare.</summary>
    public const float StepsToCross = 3f;

    public static bool Passable(TileManager tm, System.Numerics.Vector2 cell, float stepSeconds)
    {
        var tile = tm.GetTile(cell);
        var door = tile != null ? tile.GetComponent<CompositeDoor>() : null;
        if (door == null || !door.IsDoorOpen()) return false;
        // told to shut already, the halves are on their way
        if (door.topDoor != null && !door.topDoor.IsDoorOpen()) return false;
        return door.actionTime - door.time >= StepsToCross * stepSeconds;
    }
}
