using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Gives a jewel of the rain its tumble: it drops under gravity and spins as it goes.</summary>
public sealed class DiamondFall : Behaviour
{
    public float gravity = 14f;
    public float spin = 120f;
    private float speed;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        speed += gravity * dt;
        var t = transform;
        t.position += new Vector3(0f, -speed * dt, 0f);
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, e.Y, e.Z + spin * dt);
    }
}
