using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Turns the digger's picture the way it travels: mirrored going left, nose up or down on a vertical step.</summary>
public sealed class PlayerFacing : Behaviour
{
    private Player? player;
    private bool mirrored;

    protected override void Awake() => player = GetComponent<Player>();

    protected override void Update()
    {
        if (player == null) return;
        var p = player;
        float yaw = mirrored ? 180f : 0f;
        if (!p.isAlive)
        {
            transform.eulerAngles = new Vector3(0f, yaw, 0f);
            return;
        }
        // a fall is not a dig: the digger keeps its heading while it drops
        if (!p.Moving || p.stepIsFall) return;
        var m = p.Move;
        if (m.X > 0f) { mirrored = false; transform.eulerAngles = Vector3.Zero; }
        else if (m.X < 0f) { mirrored = true; transform.eulerAngles = new Vector3(0f, 180f, 0f); }
        else if (m.Y > 0f) transform.eulerAngles = new Vector3(0f, yaw, 90f);
        else if (m.Y < 0f) transform.eulerAngles = new Vector3(0f, yaw, -90f);
    }
}
