using System.Globalization;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The long burrowing worm. It patrols the surface and plunges into dirt at random; underground it leans toward
/// the player, never doubles back into its neck, hesitates under rocks, climbs into open space only where it is
/// walled in, and falls over open cavities. Ray casts into the neighbouring cells keep it out of other enemies.
/// Its head digs and eats jewels; each jewel adds a segment at the tail. Rocks and doors destroy the whole chain.
/// </summary>
public class Worm : Enemy, IWormBody
{
    // designer's values
    public Template? templateWormHead, templateWormSegment, templateJoin;
    public int layerMask = Layers.EnemyMask;

    // run-time state
    public readonly List<GameObject> segments = new(8);
    public readonly List<GameObject> joins = new(8);
    public Vector3 startMovePosition, endMovePosition;
    public bool isAddSegment;
    public bool firstMove = true;
    /// <summary>Per segment index: the move of the step now under way.</summary>
    public readonly List<Vector2> currentMoves = new(8);
    /// <summary>Per segment index: the move of the last completed step; the head's first.</summary>
    public readonly List<Vector2> lastMoves = new(8);

    private WormSlide? headSlide;
    private readonly List<WormSlide> segmentSlides = new(8);
    private readonly List<WormSlide> joinSlides = new(8);

    public Worm()
    {
        moveH = 1f;
        moveV = 0f;
    }

    protected override void Start()
    {
        isAddSegment = false;
        FindPartners();
        isAlive = true;
        // a worm that fell in before it ever dived would otherwise come back up with no way to walk
        if (prevSurfaceMove == Vector2.Zero && moveH != 0f) prevSurfaceMove = new Vector2(moveH, 0f);
        if (templateWormHead is not null) segments.Add(Instantiate(templateWormHead, transform.position, Vector3.Zero));
        onSurface = true;
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || !StageInPlay) return;
        enemyFalling = false;
        CheckEnemyFall();
        if (!enemyFalling) MoveEnemyAI();
    }

    protected override void StartFall()
    {
        if (firstMove) FirstMove();
        MoveWorm(new Vector3(0f, -1f, 0f), fallTime);
    }

    private void FirstMove()
    {
        firstMove = false;
        currentMoves.Add(new Vector2(moveH, moveV));
        lastMoves.Add(Vector2.Zero);
    }

    // ------------------------------------------------------------------ the decision

    public override void MoveEnemyAI()
    {
        if (!DecideDirection(out var p, stuckInOpenResets: true, leanWithoutPlayer: true)) return;
        float x = p.X, y = p.Y;
        if (!DoorOpenAt(x + moveH, y + moveV)) return;
        if (firstMove) FirstMove();
        FaceHead();
        MoveWorm(new Vector3(moveH, moveV, 0f), moveTime);
        if (isAddSegment)
        {
            AddNewSegment();
            isAddSegment = false;
        }
    }

    /// <summary>Never back into the neck: the head's move of the last completed step.</summary>
    protected override void OfferUnderground(Vector3 p, in Neighbours around)
        => OfferAwayFromNeck(p, around, lastMoves.Count > 0 ? lastMoves[0] : Vector2.Zero);

    protected override void ResetEnemy() => DestroyWhole();

    protected override void Offer(Vector3 p, Vector2 d) => Probe(p, d, up: d == Up);

    /// <summary>
    /// The neighbour probe: a short ray cast into the cell. Nothing there admits the direction (up only where the
    /// climb is safe); something there is logged and admits it unless it is another enemy.
    /// </summary>
    private void Probe(Vector3 p, Vector2 d, bool up)
    {
        var origin = new Vector2(p.X + d.X, p.Y + d.Y);
        var hit = Engine.Physics.Raycast(origin, d, ProbeDistance, layerMask);
        if (!hit.hit)
        {
            if (!up || CheckCanMoveUp(p.X, p.Y)) candidates.Add(d);
            return;
        }
        string tag = hit.collider.tag;
        Log.Info(HitLine(d, tag));
        if (tag != TileTags.Enemy) candidates.Add(d);
    }

    public const float ProbeDistance = 0.5f;

    private static readonly Dictionary<string, string>[] hitLines = { new(), new(), new(), new() };

    // one line per direction and tag, made once
    private static string HitLine(Vector2 d, string tag)
    {
        int k = d.Y > 0f ? 0 : d.X > 0f ? 1 : d.Y < 0f ? 2 : 3;
        var lines = hitLines[k];
        lock (lines)
        {
            if (!lines.TryGetValue(tag, out var line))
            {
                line = (k == 0 ? "Hit Above " : k == 1 ? "Hit Right " : k == 2 ? "Hit Below " : "Hit Left") + tag;
                lines[tag] = line;
            }
            return line;
        }
    }

    /// <summary>A door ahead is waited for until it frees the way; a door tile without its door never does.</summary>
    private bool DoorOpenAt(float x, float y)
    {
        if (tileManager == null || TagAt(x, y) != Door) return true;
        var tile = tileManager.GetTile(new Vector2(x, y));
        var door = tile != null ? tile.GetComponent<CompositeDoor>() : null;
        return door != null && door.IsDoorOpen();
    }

    private void FaceHead()
    {
        if (segments.Count == 0 || !segments[0]) return;
        if (moveH > 0f) segments[0].transform.eulerAngles = Vector3.Zero;
        else if (moveH < 0f) segments[0].transform.eulerAngles = new Vector3(0f, 180f, 0f);
    }

    // ------------------------------------------------------------------ the body

    /// <summary>
    /// Moves the whole chain one step: the head by <paramref name="movement"/>, each body segment into the place the
    /// one ahead of it holds now, each join round the corner through the centre of the segment ahead of it.
    /// </summary>
    public void MoveWorm(Vector3 movement, float moveTime)
    {
        int n = segments.Count;
        FinishBody();
        if (currentMoves.Count == 0) FirstMove();
        currentMoves[0] = new Vector2(movement.X, movement.Y);
        MoveHeadOverTime(movement, moveTime);
        if (n < 2) return;
        for (int i = 1; i < n; i++)
        {
            var ahead = segments[i - 1].transform.position;
            var self = segments[i].transform.position;
            currentMoves[i] = new Vector2(ahead.X - self.X, ahead.Y - self.Y);
        }
        for (int j = 0; j < n - 1; j++)
        {
            var a = segments[j].transform.position;
            var b = segments[j + 1].transform.position;
            var mid = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
            joins[j].transform.position = new Vector3(mid.X, mid.Y, 0f);
            Log.Info(Text(a) + " : " + Text(b) + " midPt " + mid.ToString(null, CultureInfo.InvariantCulture));
        }
        for (int j = 0; j < n - 1; j++)
        {
            MoveJoinOverTime(j, joins[j], lastMoves[j], currentMoves[j], moveTime);
            MoveSegmentOverTime(j + 1, segments[j + 1], currentMoves[j + 1], moveTime);
        }
    }

    private static string Text(Vector3 v) => v.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>Body slides of the last move that have not quite ended are carried to their ends before the next one.</summary>
    private void FinishBody()
    {
        for (int i = 0; i < segmentSlides.Count; i++) segmentSlides[i].Finish(this);
        for (int i = 0; i < joinSlides.Count; i++) joinSlides[i].Finish(this);
    }

    public void MoveHeadOverTime(Vector3 move, float time)
    {
        headSlide ??= new WormSlide(this, WormSlide.Kind.Head);
        headSlide.Finish(this);
        var head = segments.Count > 0 && segments[0] ? segments[0].transform : null;
        headSlide.Prepare(transform, head, 0, new Vector2(move.X, move.Y), Vector2.Zero, time);
        headSlide.handle = StartCoroutine(headSlide);
    }

    public void MoveSegmentOverTime(int segIndex, GameObject segment, Vector2 move, float time)
    {
        while (segmentSlides.Count <= segIndex) segmentSlides.Add(new WormSlide(this, WormSlide.Kind.Segment));
        var slide = segmentSlides[segIndex];
        slide.Finish(this);
        slide.Prepare(segment.transform, null, segIndex, move, Vector2.Zero, time);
        slide.handle = StartCoroutine(slide);
    }

    public void MoveJoinOverTime(int joinIndex, GameObject join, Vector2 lastMove, Vector2 currentMove, float time)
    {
        while (joinSlides.Count <= joinIndex) joinSlides.Add(new WormSlide(this, WormSlide.Kind.Join));
        var slide = joinSlides[joinIndex];
        slide.Finish(this);
        slide.Prepare(join.transform, null, joinIndex, lastMove, currentMove, time);
        slide.handle = StartCoroutine(slide);
    }

    /// <summary>Adds a segment and a join at the tail, each a little smaller than the last and drawn behind it.</summary>
    public void AddNewSegment()
    {
        if (templateWormSegment is null || templateJoin is null) return;
        int count = segments.Count;
        currentMoves.Add(Vector2.Zero);
        lastMoves.Add(Vector2.Zero);
        var p = count > 0 && segments[count - 1] ? segments[count - 1].transform.position : transform.position;
        var segment = Instantiate(templateWormSegment, p, Vector3.Zero);
        var sr = segment.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sortingOrder -= 2 * count;
        segment.transform.localScale *= MathF.Max(0.75f, 1f - count / 20f);
        segments.Add(segment);

        var join = Instantiate(templateJoin, p, Vector3.Zero);
        var jr = join.GetComponent<SpriteRenderer>();
        if (jr != null) jr.sortingOrder = jr.sortingOrder - 2 * count + 1;
        join.transform.localScale = segment.transform.localScale;
        joins.Add(join);
    }

    HostTime IWormBody.Clock => Time;

    void IWormBody.HeadStarted(Vector2 move)
    {
        moving = true;
        startMovePosition = transform.position;
        endMovePosition = startMovePosition + new Vector3(move.X, move.Y, 0f);
        if (gameControl != null && gameControl.IsActive()) gameControl.PlayEnemyDiggerAudio();
    }

    void IWormBody.HeadEnded(Vector2 move)
    {
        if (lastMoves.Count > 0) lastMoves[0] = move;
        moving = false;
    }

    void IWormBody.SegmentEnded(int index, Vector2 move)
    {
        if (index < lastMoves.Count) lastMoves[index] = move;
    }

    // ------------------------------------------------------------------ contacts and death

    protected override void OnTriggerEnter2D(Collider2D other) => TouchAsDigging(other.gameObject);

    /// <summary>A jewel adds a segment at the tail after the next move.</summary>
    protected override void AteJewel() => isAddSegment = true;

    /// <summary>
    /// Whether a touched tile is its cell's tile. The dirt kept behind a scattered jewel is not: digging it
    /// would take the jewel away uneaten and uncounted.
    /// </summary>
    internal static bool IsCellTile(TileManager? tiles, GameObject tile)
    {
        if (tiles == null) return true;
        var p = tile.transform.position;
        return tiles.GetTile(new Vector2(p.X, p.Y)) == tile;
    }

    /// <summary>
    /// A jewel an enemy eats still counts toward the stage, for no points; otherwise a stage whose jewel a worm
    /// ate could never be finished.
    /// </summary>
    internal static void CountEatenJewel(GameControl? gameControl, Vector3 position)
    {
        var audio = AudioControl.instance;
        if (gameControl != null) gameControl.AddCollectables(0, position);
        else if (audio != null) audio.PlayPickup();
    }

    /// <summary>The worm goes as one: every segment, every join and its own object.</summary>
    public void DestroyWhole()
    {
        for (int i = 0; i < segments.Count; i++) Destroy(segments[i]);
        for (int i = 0; i < joins.Count; i++) Destroy(joins[i]);
        Destroy(gameObject);
    }
}
