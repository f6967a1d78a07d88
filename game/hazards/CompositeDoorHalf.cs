using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// One half of a two-part door: it carries the animation and the trigger area. <see cref="doorShut"/> changes
/// only when the animation reaches the moment the passage frees or closes, and the trigger area follows it.
/// </summary>
public sealed class CompositeDoorHalf : Behaviour
{
    public const string IsOpenParam = "isOpen";

    public bool isDoorOpen;
    public bool doorShut = true;
    public Animator? animator;
    public GameControl? gameControl;

    private Collider2D? area;

    protected override void Awake()
    {
        gameControl = FindObjectOfType<GameControl>();
        animator = GetComponent<Animator>();
        area = GetComponent<Collider2D>();
        isDoorOpen = false;
        if (animator != null) animator.SetBool(IsOpenParam, false);
        if (area != null) area.enabled = doorShut;
    }

    public void ActionDoor(bool isOpen)
    {
        if (gameControl != null) gameControl.PlayDoorMoving();
        if (isDoorOpen == isOpen) return;
        isDoorOpen = isOpen;
        DoorLook.Show(animator, IsOpenParam, isOpen);
    }

    public void FlipDoorState() => ActionDoor(!isDoorOpen);

    public void OpenDoor() => DoorLook.Show(animator, IsOpenParam, true);

    public void ShutDoor() => DoorLook.Show(animator, IsOpenParam, false);

    public void SetDoorOpenFlag()
    {
        doorShut = false;
        if (area != null) area.enabled = false;
    }

    public void SetDoorShutFlag()
    {
        doorShut = true;
        if (area != null) area.enabled = true;
    }

    public bool IsDoorOpen() => isDoorOpen;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(TileTags.Player)) return;
        if (gameControl != null && gameControl.isActive) gameControl.TakeLive();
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
