using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>A shower of falling jewels that lasts half a minute; the clones are left to time themselves out.</summary>
public sealed class DiamondSource : Behaviour
{
    public int maxCount;
    public float minTime;
    public float maxTime;
    public Template? DiamondTemplate;
    // kept for the designer's sake; the rain leaves its clones to themselves
    private readonly GameObject?[] diamonds = new GameObject?[2000];
    private float time;
    public int count;

    protected override void Start()
    {
        count = 0;
        time = Random.Range(minTime, maxTime);
        Invoke(nameof(DestroyMe), 30f);
    }

    protected override void Update()
    {
        time -= Time.deltaTime;
        if (time > 0f) return;
        float r = Random.Range(0f, 45f);
        float x = Random.Range(-8f, 12f);
        if (DiamondTemplate is not null) Instantiate(DiamondTemplate, new Vector3(x, 7.5f, 0f), new Vector3(0f, 0f, r));
        count++;
        time = Random.Range(minTime, maxTime);
    }

    public void DestroyMe() => Destroy(gameObject);

    internal int Capacity => diamonds.Length;
}
