using Delve.Host;

namespace Delve;

/// <summary>Hides its object once its time is up; the object stays in the scene.</summary>
public sealed class DestroyAfterDelay : Behaviour
{
    internal float lifeTime;

    protected override void Update()
    {
        lifeTime -= Time.deltaTime;
        if (lifeTime <= 0f) gameObject.SetActive(false);
    }
}
