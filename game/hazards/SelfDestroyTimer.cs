using Delve.Host;

namespace Delve;

/// <summary>Removes its object once its time is up; effects that play once carry it.</summary>
public sealed class SelfDestroyTimer : Behaviour, IPoolable
{
    internal float lifeTime;

    void IPoolable.Reset(Component recipe) => lifeTime = ((SelfDestroyTimer)recipe).lifeTime;

    protected override void Update()
    {
        lifeTime -= Time.deltaTime;
        if (lifeTime <= 0f) Destroy(gameObject);
    }
}
