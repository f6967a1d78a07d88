using Delve.Host;

namespace Delve;

/// <summary>A falling jewel of the rain removes itself after ten seconds, well below the picture by then.</summary>
public sealed class DiamondDeath : Behaviour
{
    protected override void Start() => Invoke(nameof(DestroyMe), 10f);

    public void DestroyMe() => Destroy(gameObject);
}
