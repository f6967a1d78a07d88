using Delve.Host;

namespace Delve;

/// <summary>Removes whatever touches it; a catch-all under places where nothing should arrive.</summary>
public sealed class RockSupport : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        Log.Info("Rock " + go.name + " (" + nameof(Collider2D) + ")");
        Destroy(go);
    }
}
