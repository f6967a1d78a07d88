using Delve.Host;

namespace Delve;

/// <summary>Shows the digger walking on the surface row and drilling below it. Looks only; it steers nothing.</summary>
public class EnemyDiggerLook : Behaviour
{
    private EnemyDigger? digger;
    private Animator? animator;

    protected override void Start()
    {
        digger = GetComponent<EnemyDigger>();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (digger != null && animator != null) animator.SetBool("IsDigging", !digger.onSurface);
    }
}

/// <summary>A one-shot effect that removes itself when its animation calls <see cref="Finished"/>.</summary>
public class EnemyDeathEffect : Behaviour, IPoolable
{
    public void Finished() => Destroy(gameObject);

    void IPoolable.Reset(Component recipe) { }
}
