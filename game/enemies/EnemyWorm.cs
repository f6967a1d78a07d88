using System.Globalization;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The simpler worm: its own object is the head, and its segments replay the head's recorded moves, each one
/// step later than the one ahead of it. No joins, no probes, no climb test, no falling. It starts with one
/// segment to its left and grows by one at once for every jewel it eats.
/// </summary>
public class EnemyWorm : Enemy, IWormBody
{
    // designer's values
    public Template? segmentTemplate;

    // run-time state
    public Vector3 startMovePosition, endMovePosition;
    /// <summary>The head's moves, oldest first; only the newest few, one per segment and one more, are ever read.</summary>
    public readonly List<Vector2> lastHeadMoves = new(16);
    /// <summary>
    /// Where the tail stood before the step under way; AddNewSegment places the next segment there.
    /// </summary>
    public Vector3 startPosLastSegment;
    public bool firstMove = true;
    public readonly List<GameObject> segments = new(8);

    private WormSlide? headSlide;
    /// <summary>
    /// Shares its index with segments; slides are made on demand and reused for every step.
    /// </summary>
    private readonly List<WormSlide> segmentSlides = new(8);

    public EnemyWorm()
    {
        moveH = 1f;
        moveV = 0f;
    }

    protected override void Start()
    {
        FindPartners();
        isAlive = true;
        if (segmentTemplate is not null)
            segments.Add(Instantiate(segmentTemplate, transform.position - new Vector3(1f, 0f, 0f), Vector3.Zero));
        onSurface = true;
    }

    public override void SetInitialMove(float moveH, float moveV)
    {
        this.moveH = moveH;
        this.moveV = moveV;
        lastMove = new Vector2(moveH, moveV);
        prevSurfaceMove = lastMove;
    }

    protected override void FixedUpdate()
    {
        if (isAlive && StageInPlay) MoveEnemyAI();
    }

    public override void MoveEnemyAI()
    {
        if (!DecideDirection(out var p, stuckInOpenResets: true, leanWithoutPlayer: true)) return;
        float x = p.X, y = p.Y;
        if (DoorShutAt(x + moveH, y + moveV)) return;
        if (firstMove)
        {
            firstMove = false;
            for (int i = 0; i < segments.Count; i++) lastHeadMoves.Add(new Vector2(moveH, moveV));
        }
        int n = segments.Count;
        startPosLastSegment = n > 0 && segments[n - 1] ? segments[n - 1].transform.position : transform.position;
        FinishBody();
        MoveHeadOverTime(new Vector2(moveH, moveV), moveTime);
        int k = lastHeadMoves.Count;
        for (int i = 0; i < n; i++)
        {
            int at = k - 1 - i;
            MoveSegmentOverTime(segments[i], at >= 0 ? lastHeadMoves[at] : Vector2.Zero, moveTime, i);
        }
    }

    /// <summary>Never back into the neck: the head's latest completed move.</summary>
    protected override void OfferUnderground(Vector3 p, in Neighbours around)
        => OfferAwayFromNeck(p, around, lastHeadMoves.Count > 0 ? lastHeadMoves[^1] : Vector2.Zero);

    protected override void ResetEnemy() => DestroyWhole();

    private void FinishBody()
    {
        for (int i = 0; i < segmentSlides.Count; i++) segmentSlides[i].Finish(this);
    }

    public void MoveHeadOverTime(Vector2 move, float time)
    {
        headSlide ??= new WormSlide(this, WormSlide.Kind.Head);
        headSlide.Finish(this);
        headSlide.Prepare(transform, null, 0, move, Vector2.Zero, time);
        headSlide.handle = StartCoroutine(headSlide);
    }

    public void MoveSegmentOverTime(GameObject segment, Vector2 move, float time) => MoveSegmentOverTime(segment, move, time, segments.IndexOf(segment));

    private void MoveSegmentOverTime(GameObject segment, Vector2 move, float time, int index)
    {
        // IndexOf gives -1 for an object that is not one of this worm's segments; it is left
        // alone.
        if (index < 0) return;
        while (segmentSlides.Count <= index) segmentSlides.Add(new WormSlide(this, WormSlide.Kind.Segment));
        var slide = segmentSlides[index];
        slide.Finish(this);
        slide.Prepare(segment.transform, null, index, move, Vector2.Zero, time);
        slide.handle = StartCoroutine(slide);
    }

    /// <summary>A new segment where the tail stood when this step began; from the next move on it replays the head like the others.</summary>
    public void AddNewSegment()
    {
        // The old tail's move fits the new segment too: with five entries, segment 0 reads index
        // 4; one step later there are six, and new segment 1 reads index 4 again.
        Log.Info(startPosLastSegment.ToString(null, CultureInfo.InvariantCulture));
        if (segmentTemplate is null) return;
        segments.Add(Instantiate(segmentTemplate, startPosLastSegment, Vector3.Zero));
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
        lastHeadMoves.Add(move);
        // only the newest entries are read: one per segment, and one more for a segment added meanwhile
        int keep = segments.Count + 2;
        // The slack of 32 spares a removal on every step: with one segment the list is cut from 36
        // entries to 3.
        if (lastHeadMoves.Count > keep + 32) lastHeadMoves.RemoveRange(0, lastHeadMoves.Count - keep);
        moving = false;
    }

    /// <summary>
    /// Nothing to record, as segments read the head's history and keep none of their own.
    /// </summary>
    void IWormBody.SegmentEnded(int index, Vector2 move) { }

    protected override void OnTriggerEnter2D(Collider2D other) => TouchAsDigging(other.gameObject);

    /// <summary>A jewel adds a segment at once, where the tail stood when this step began.</summary>
    protected override void AteJewel() => AddNewSegment();

    /// <summary>
    /// Segments are separate objects, so destroying the head alone would leave them behind;
    /// PlacedCast also removes the worm through here.
    /// </summary>
    public void DestroyWhole()
    {
        for (int i = 0; i < segments.Count; i++) Destroy(segments[i]);
        Destroy(gameObject);
    }
}
