using Delve.Host;

namespace Delve;

/// <summary>
/// The grass along the top of the dirt, under the surface row. A tuft over a column whose top cell is open
/// is hidden, so a shaft dug up to the surface shows as a mouth in the ground. Looks only.
/// </summary>
public sealed class SurfaceEdge : Behaviour
{
    /// <summary>One tuft a column, each centred on its column.</summary>
    public SpriteRenderer?[] tufts = Array.Empty<SpriteRenderer?>();

    private TileManager? tileManager;

    protected override void Start() => tileManager = FindObjectOfType<TileManager>();

    protected override void Update()
    {
        var tm = tileManager;
        if (tm == null || !tm.IsLoaded) return;
        // the cells just under the surface row
        float y = tm.GetYMax() - 1f;
        for (int i = 0; i < tufts.Length; i++)
        {
            var t = tufts[i];
            if (t == null) continue;
            var p = t.transform.position;
            t.enabled = !Open(tm.GetTag(new System.Numerics.Vector2(p.X, y)));
        }
    }

    /// <summary>Open tunnel and door cells show no grass over them; outside the grid there is always ground.</summary>
    public static bool Open(string tag) => tag == TileTags.Empty || tag == TileTags.Door;
}
