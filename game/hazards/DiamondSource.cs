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
    /// <summary>When set, the shower drops these in turn instead of <see cref="DiamondTemplate"/>.</summary>
    public Template?[]? kinds;
    /// <summary>The band of x the jewels start in, above the top of the picture.</summary>
    public float minX = -8f, maxX = 12f, startY = 7.5f;
    private int nextKind;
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
        // a thick shower drops more than one a frame; a long stall does not pour out a heap
        for (int n = 0; time <= 0f && n < 8; n++)
        {
            float r = Random.Range(0f, 45f);
            float x = Random.Range(minX, maxX);
            var t = DiamondTemplate;
            if (kinds is { Length: > 0 } k)
            {
                t = k[nextKind];
                nextKind = (nextKind + 1) % k.Length;
            }
            if (t is not null) Instantiate(t, new Vector3(x, startY, 0f), new Vector3(0f, 0f, r));
            count++;
            time += Random.Range(minTime, maxTime);
        }
        if (time <= 0f) time = Random.Range(minTime, maxTime);
    }

    public void DestroyMe() => Destroy(gameObject);

    internal int Capacity => diamonds.Length;
}
