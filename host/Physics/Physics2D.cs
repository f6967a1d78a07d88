using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Delve.Host;

/// <summary>Marks an object as a mover: its colliders are tested against everything. Objects without one never move (tiles) and are not tested against each other.</summary>
public sealed class Rigidbody2D : Component { }

/// <summary>An axis-aligned box in world units, centred on the object's position plus <see cref="offset"/>.</summary>
public sealed class Collider2D : EnabledComponent, IPoolable
{
    /// <summary>
    /// Full width and height before scaling; HalfExtents applies the object's scale, while the
    /// offset is added unscaled.
    /// </summary>
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    public bool isTrigger = true;

    /// <summary>
    /// Decided once in Register, so the Rigidbody2D must be on the object by the time its collider
    /// registers.
    /// </summary>
    internal bool dynamic;
    internal int index = -1;
    /// <summary>
    /// The cell the collider was filed under, packed as in Physics2D.Key; long.MinValue means it is
    /// in no bucket.
    /// </summary>
    internal long hashedKey = long.MinValue;
    internal Vector2 hashedCentre;
    /// <summary>
    /// The transform's version when Rehash last looked, so that a static that has not changed costs
    /// one comparison a step.
    /// </summary>
    internal int hashedVersion;

    internal override void OnAttachedAwake() => Engine.Physics.Register(this);

    /// <summary>
    /// Forgets the bucket without leaving it, so a collider must have been taken out by Compact
    /// before it is reset; Unhash could not find it afterwards.
    /// </summary>
    void IPoolable.Reset(Component recipe)
    {
        var r = (Collider2D)recipe;
        size = r.size; offset = r.offset; isTrigger = r.isTrigger;
        dynamic = false; index = -1; hashedKey = long.MinValue; hashedCentre = default; hashedVersion = 0;
    }

    public Vector2 Centre
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    /// <summary>
    /// Abs keeps the extents positive for a mirrored object: size 1 at scale -2 gives 1.
    /// </summary>
    public Vector2 HalfExtents
    {
        get
        {
            var s = transform.localScale;
            return new Vector2(MathF.Abs(size.X * s.X) * 0.5f, MathF.Abs(size.Y * s.Y) * 0.5f);
        }
    }

    /// <summary>
    /// Worked out at each use, because a contact handler may destroy or disable a collider in the
    /// middle of a step.
    /// </summary>
    internal bool Live => !destroyed && enabledFlag && owner is not null && owner.ActiveInHierarchy;
}

/// <summary>
/// The default value is a miss. Its distance is 0, the same as for a ray that starts inside a box,
/// so read hit before the distance.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public float distance;
    [MemberNotNullWhen(true, nameof(collider))]
    public bool hit => collider is not null;
    public GameObject? gameObject => collider?.owner;
    public Transform? transform => collider?.owner?.transform;
}

/// <summary>Trigger contacts between boxes, with a spatial hash for the colliders that never move, and ray casts.</summary>
public sealed class Physics2D
{
    private readonly Engine engine;
    private readonly List<Collider2D> all = new(512);
    private readonly List<Collider2D> movers = new(32);
    private readonly List<Collider2D> statics = new(512);
    /// <summary>
    /// Buckets for cells outside the flat grid.
    /// </summary>
    private readonly Dictionary<long, List<Collider2D>> cells = new(512);
    /// <summary>
    /// Pair keys that overlapped in the last finished search. Step fills the other set and swaps
    /// the two, so neither is allocated again.
    /// </summary>
    private HashSet<long> touching = new(256);
    private HashSet<long> nextTouching = new(256);
    private readonly List<(Collider2D a, Collider2D b)> begins = new(32);

    /// <summary>Side of a broad-phase cell, in world units.</summary>
    public const float CellSize = 1f;

    internal Physics2D(Engine engine) { this.engine = engine; }

    public int ColliderCount => all.Count;

    /// <summary>While a contact is being told to one side's handlers: that side's collider (null otherwise).</summary>
    public Collider2D? Notifying { get; private set; }

    internal void Register(Collider2D c)
    {
        c.dynamic = c.GetComponent<Rigidbody2D>() is not null;
        all.Add(c);
        (c.dynamic ? movers : statics).Add(c);
    }

    internal void Compact()
    {
        RemoveDead(all);
        RemoveDead(movers);
        // Backwards, so that RemoveAt does not shift entries still to be visited. Each one leaves
        // its bucket first, or the cell would go on holding a destroyed collider.
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            var c = statics[i];
            if (!c.destroyed) continue;
            Unhash(c);
            statics.RemoveAt(i);
        }
    }

    private static void RemoveDead(List<Collider2D> list)
    {
        // Moves the survivors forward in their order, then cuts the tail: A, dead, B becomes A, B,
        // B with w = 2, and the last one goes.
        int w = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].destroyed) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
    }

    // resting colliders are bucketed by the cell of their centre; near the origin in a flat array, further out in a map
    private float maxStaticHalf;
    /// <summary>
    /// The flat array covers cells -64 to 63 on both axes.
    /// </summary>
    private const int GridHalf = 64, GridSide = GridHalf * 2;
    private readonly List<Collider2D>?[] grid = new List<Collider2D>?[GridSide * GridSide];

    /// <summary>
    /// The cast to uint keeps a negative cy from spreading its sign over the upper half, where cx
    /// is.
    /// </summary>
    private static long Key(int cx, int cy) => ((long)cx << 32) ^ (uint)cy;

    /// <summary>
    /// Floor, not truncation: -0.5 belongs to cell -1, while a plain cast would put it in cell 0
    /// with 0.5.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private List<Collider2D>? Bucket(int cx, int cy)
    {
        int gx = cx + GridHalf, gy = cy + GridHalf;
        // As uint a negative index becomes huge, so one comparison checks both ends: cx = -65
        // gives gx = -1 and goes to the map.
        if ((uint)gx < GridSide && (uint)gy < GridSide) return grid[gy * GridSide + gx];
        return cells.TryGetValue(Key(cx, cy), out var list) ? list : null;
    }

    /// <summary>
    /// Creates a missing bucket, unlike Bucket, which returns null so that searching empty space
    /// allocates nothing.
    /// </summary>
    private List<Collider2D> BucketToFill(int cx, int cy)
    {
        int gx = cx + GridHalf, gy = cy + GridHalf;
        if ((uint)gx < GridSide && (uint)gy < GridSide) return grid[gy * GridSide + gx] ??= new List<Collider2D>(2);
        long key = Key(cx, cy);
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider2D>(2);
        return list;
    }

    private void Unhash(Collider2D c)
    {
        if (c.hashedKey == long.MinValue) return;
        // Unpacks the cell from the stored key; the present centre may already lie in another
        // cell.
        Bucket((int)(c.hashedKey >> 32), (int)c.hashedKey)?.Remove(c);
        c.hashedKey = long.MinValue;
    }

    private void Rehash()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            int version = c.transform.version;
            if (c.hashedKey != long.MinValue && version == c.hashedVersion) continue;
            var centre = c.Centre;
            c.hashedVersion = version;
            // The transform changed but the centre did not, so the bucket still fits. The version
            // is stored above first, so the next step takes the shorter way out.
            if (c.hashedKey != long.MinValue && centre == c.hashedCentre) continue;
            Unhash(c);
            int cx = Cell(centre.X), cy = Cell(centre.Y);
            BucketToFill(cx, cy).Add(c);
            var h = c.HalfExtents;
            // Only grows, even when the widest collider is removed. Too large a value makes Step
            // search more cells but misses no overlap.
            maxStaticHalf = MathF.Max(maxStaticHalf, MathF.Max(h.X, h.Y));
            c.hashedKey = ((long)cx << 32) | (uint)cy;
            c.hashedCentre = centre;
        }
    }

    private static bool Overlap(Collider2D a, Collider2D b)
    {
        Vector2 ca = a.Centre, cb = b.Centre, ha = a.HalfExtents, hb = b.HalfExtents;
        // Strictly less, so boxes that only share an edge do not touch: unit boxes at x = 0 and x
        // = 1 give 1 < 1, which is false.
        return MathF.Abs(ca.X - cb.X) < ha.X + hb.X && MathF.Abs(ca.Y - cb.Y) < ha.Y + hb.Y;
    }

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        // The smaller id goes first, so both orders of a pair give one key: 7 and 3 pack as 3
        // above 7.
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Finds the overlaps that began since the last step and tells both objects.</summary>
    internal void Step()
    {
        // Must come before the search, which finds statics only through their buckets.
        Rehash();
        nextTouching.Clear();
        // Pairs can be left here when a handler's exception got out of the last step.
        begins.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var a = movers[i];
            if (!a.Live) continue;
            // movers against movers
            for (int j = i + 1; j < movers.Count; j++)
            {
                // Starting at i + 1 tests each pair of movers once.
                var b = movers[j];
                if (b.Live && !ReferenceEquals(a.owner, b.owner) && Overlap(a, b)) Touch(a, b);
            }
            // movers against the resting colliders near them (bucketed by centre, so search as far as the widest of them reaches)
            var c = a.Centre;
            var h = a.HalfExtents;
            float reach = maxStaticHalf;
            // A mover at x = 0.5 with half width 0.4 and a reach of 0.5 searches from -0.4 to 1.4,
            // which is cells -1 to 1.
            int x0 = Cell(c.X - h.X - reach), x1 = Cell(c.X + h.X + reach);
            int y0 = Cell(c.Y - h.Y - reach), y1 = Cell(c.Y + h.Y + reach);
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                {
                    var list = Bucket(cx, cy);
                    if (list is null) continue;
                    for (int k = 0; k < list.Count; k++)
                    {
                        var b = list[k];
                        if (b.Live && !ReferenceEquals(a.owner, b.owner) && Overlap(a, b)) Touch(a, b);
                    }
                }
        }
        (touching, nextTouching) = (nextTouching, touching);
        // Handlers run only after the search and the swap, so they can move or destroy objects
        // without disturbing the loops above, and a contact already counts as known if one of them
        // throws.
        for (int i = 0; i < begins.Count; i++)
        {
            var (a, b) = begins[i];
            // an earlier contact of this step may have removed either of them
            if (!a.Live || !b.Live) continue;
            Notify(a, b);
            // both sides hear of the contact they had, even when the first one's answer was to destroy itself
            if (!b.Live) continue;
            Notify(b, a);
        }
        begins.Clear();
    }

    private void Touch(Collider2D a, Collider2D b)
    {
        long key = PairKey(a, b);
        // False when this step has already seen the pair. Otherwise it is new only if the last
        // step did not have it, so a lasting overlap is told once, and again only after the boxes
        // have parted.
        if (!nextTouching.Add(key)) return;
        if (!touching.Contains(key)) begins.Add((a, b));
    }

    private void Notify(Collider2D self, Collider2D other)
    {
        var handlers = self.gameObject.triggerHandlers;
        if (handlers is null) return;
        Notifying = self;
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (h.destroyed || !self.Live) continue;
            try { h.CallTrigger(other); }
            catch (Exception e) when (!engine.RethrowExceptions) { engine.Report(e); }
        }
        Notifying = null;
    }

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> that the ray meets within <paramref name="distance"/>; a ray that starts inside a box hits it at distance 0.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        var best = default(RaycastHit2D);
        best.distance = float.PositiveInfinity;
        float len = direction.Length();
        // A direction of zero length points nowhere and counts as a miss.
        if (len <= 0f) return default;
        // With length 1, t is a distance in world units: (3, 4) becomes (0.6, 0.8).
        var d = direction / len;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Live || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            // The strict comparison with the best so far lets the collider registered first win a
            // tie.
            if (RayBox(origin, d, c.Centre, c.HalfExtents, out float t) && t <= distance && t < best.distance)
            {
                best.collider = c;
                best.distance = t;
                best.point = origin + d * t;
            }
        }
        return best.collider is null ? default : best;
    }

    /// <summary>
    /// Cuts the ray to the part between the box's two sides on each axis; it hits if something is
    /// left after both. From (0, 0) along (1, 0), a box at (3, 0) with half size 0.5 leaves 2.5 to
    /// 3.5, so t = 2.5.
    /// </summary>
    private static bool RayBox(Vector2 o, Vector2 d, Vector2 c, Vector2 h, out float t)
    {
        // Starting at 0 rules out boxes behind the origin and gives 0 for a ray that starts
        // inside.
        float tmin = 0f, tmax = float.PositiveInfinity;
        t = 0f;
        for (int axis = 0; axis < 2; axis++)
        {
            float oc = axis == 0 ? o.X : o.Y, dc = axis == 0 ? d.X : d.Y;
            float lo = (axis == 0 ? c.X : c.Y) - (axis == 0 ? h.X : h.Y);
            float hi = (axis == 0 ? c.X : c.Y) + (axis == 0 ? h.X : h.Y);
            if (MathF.Abs(dc) < 1e-12f)
            {
                // Parallel to these sides, where dividing would fail: the ray must already run
                // between them, and running along an edge is a miss.
                if (oc <= lo || oc >= hi) return false;
                continue;
            }
            float t1 = (lo - oc) / dc, t2 = (hi - oc) / dc;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }

    /// <summary>Colliders on a layer of the mask that overlap a box; fills the caller's list.</summary>
    public void OverlapBox(Vector2 centre, Vector2 size, int layerMask, List<Collider2D> results)
    {
        // Earlier contents are dropped, so one list can be used again for each query. Results come
        // in the order of registration, movers and statics alike.
        results.Clear();
        var h = size * 0.5f;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Live || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            Vector2 cc = c.Centre, ch = c.HalfExtents;
            if (MathF.Abs(cc.X - centre.X) < ch.X + h.X && MathF.Abs(cc.Y - centre.Y) < ch.Y + h.Y) results.Add(c);
        }
    }
}
