using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The level camera: follows its target sideways, within [-xLimit, xLimit].</summary>
public sealed class CameraControl : Behaviour
{
    public GameObject? playerTarget;
    public float xLimit;
    /// <summary>Catch-up rate per second: the share of the gap closed in a frame is this times the frame time.</summary>
    public float smoothingTime;
    public Transform? target;

    protected override void Awake()
    {
        if (playerTarget != null) target = playerTarget.transform;
    }

    protected override void Update()
    {
        if (target is null || !target.gameObject) return;
        var p = transform.position;
        float lim = MathF.Abs(xLimit);
        float x = Math.Clamp(target.position.X, -lim, lim);
        float k = Math.Min(smoothingTime * Time.deltaTime, 1f);
        transform.position = new Vector3(p.X + (x - p.X) * k, p.Y, p.Z);
    }

    public void InitalPosition(Transform newTrans)
    {
        target = newTrans;
        transform.position = newTrans.position;
    }
}
