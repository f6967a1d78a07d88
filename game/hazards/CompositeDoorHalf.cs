using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// One half of a two-part door: it carries the animation and the trigger area. <see cref="doorShut"/> changes
/// only when the animation reaches the moment the passage frees or closes, and the trigger area follows it.
/// </summary>
public sealed class CompositeDoorHalf : DoorPanel
{
    public const string IsOpenParam = "isOpen";

    public bool doorShut = true;

    protected override string OpenParam => IsOpenParam;

    protected override void Awake()
    {
        base.Awake();
        BlockPassage(doorShut);
    }

    public void ActionDoor(bool isOpen)
    {
        PlayMoving();
        Turn(isOpen);
    }

    public void FlipDoorState() => ActionDoor(!isDoorOpen);

    public void OpenDoor() => DoorLook.Show(animator, IsOpenParam, true);

    public void ShutDoor() => DoorLook.Show(animator, IsOpenParam, false);

    public void SetDoorOpenFlag()
    {
        doorShut = false;
        BlockPassage(false);
    }

    public void SetDoorShutFlag()
    {
        doorShut = true;
        BlockPassage(true);
    }

    /// <summary>
    /// Takes on the whole door's turn: the picture turns with it and the trigger area, drawn for an upright door
    /// around the cell's centre, is turned to match (the host turns pictures, not boxes).
    /// </summary>
    internal void FollowTurn(Vector3 euler)
    {
        transform.eulerAngles = euler;
        var box = GetComponent<Collider2D>();
        if (box == null) return;
        float rad = euler.Z * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var o = box.offset;
        box.offset = new Vector2(Snap(o.X * c - o.Y * s), Snap(o.X * s + o.Y * c));
        if (MathF.Abs(s) > 0.5f) box.size = new Vector2(box.size.Y, box.size.X);
    }

    private static float Snap(float v) => MathF.Round(v * 1024f) / 1024f;
}
