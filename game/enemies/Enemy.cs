using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>What a kind does when its step's <c>moving</c> flag is cleared from outside while it slides.</summary>
public enum StepHold
{
    /// <summary>The slide goes on as if nothing happened.</summary>
    NotLookedAt,
    /// <summary>It stops placing the enemy, which stays wherever it was.</summary>
    StopPlacing,
    /// <summary>It stops placing the enemy and the step ends back on the cell it started from.</summary>
    BackToStart,
}

/// <summary>
/// The grid enemies: one cell per step, four directions, each step a slide carried out by a timed routine,
/// and a direction choice on every physics step while idle. This class holds what they share: the fields,
/// the step routine whose variants the kinds select through the hooks below, the enemy fall rule, the random
/// pick with its no-reversal rule, the surface walk pieces, the pull toward the player and the common player
/// contact. Used on its own it is the plain walker that <c>enemyFiller</c> builds on; every kind overrides
/// what differs.
/// </summary>
public class Enemy : Behaviour
{
    public static readonly Vector2 Up = new(0, 1), Right = new(1, 0), Down = new(0, -1), Left = new(-1, 0);

    // designer's values
    public float moveTime;
    public float fallTime;

    // partners, found at start
    public TileManager? tileManager;
    public GameControl? gameControl;
    public GameMaster? gameMaster;
    public Player? player;
    public Animator? animator;

    // run-time state
    public Vector2 lastMove;
    public Vector3 startPosition;
    public Vector2 move;
    public bool moving;
    public float moveH, moveV;
    public bool isAlive;
    public bool onSurface;
    public Vector2 prevSurfaceMove;
    public bool enemyFalling;

    /// <summary>The direction choice's candidate list, kept so that a choice allocates nothing.</summary>
    protected readonly List<Vector2> candidates = new(4);

    private EnemyStep? step;

    // ------------------------------------------------------------------ life cycle

    /// <summary>Start-up of the plain walker: partners, then <see cref="Initialise"/>.</summary>
    protected override void Start()
    {
        tileManager = FindObjectOfType<TileManager>();
        gameControl = FindObjectOfType<GameControl>();
        animator = GetComponent<Animator>();
        Initialise();
    }

    public virtual void Initialise() => isAlive = true;

    /// <summary>The common start of the kinds: every partner by type, alive, idle, on the surface.</summary>
    protected void FindPartners()
    {
        tileManager = FindObjectOfType<TileManager>();
        gameControl = FindObjectOfType<GameControl>();
        gameMaster = FindObjectOfType<GameMaster>();
        player = FindObjectOfType<Player>();
        animator = GetComponent<Animator>();
    }

    // ------------------------------------------------------------------ offered to the scheduler and the demo

    public virtual void SetInitialMove(float moveH, float moveV)
    {
        this.moveH = moveH;
        this.moveV = moveV;
    }

    public void SetMoveTime(float time) => moveTime = time;

    public virtual void WakeUp()
    {
        isAlive = true;
        moving = false;
    }

    /// <summary>The stage is in play, or there is no stage (a field of its own); the placed cast waits for it.</summary>
    protected bool StageInPlay => gameControl == null || gameControl.IsActive();

    /// <summary>The kind's direction choice; the plain walker has none.</summary>
    public virtual void MoveEnemyAI() { }

    // ------------------------------------------------------------------ the step routine

    /// <summary>
    /// One step of <paramref name="move"/> over <paramref name="time"/> seconds, to be started as a routine.
    /// The first advance is made inside the call that starts it, later ones once per frame.
    /// </summary>
    public virtual IEnumerator MoveOverTime(Vector3 move, float time)
    {
        // the routine object is reused once its last run has ended; only an overlap (or a run cut short by
        // deactivation) needs a fresh one
        if (step is null || step.Busy) step = new EnemyStep(this);
        step.Prepare(move, time);
        return step;
    }

    /// <summary>Starts <see cref="MoveOverTime"/> as a routine of this enemy.</summary>
    protected void StartStep(Vector3 move, float time) => StartCoroutine(MoveOverTime(move, time));

    /// <summary>The kind's actions when a step starts (sounds, history, refill behind it).</summary>
    protected virtual void OnStepStart(Vector3 move) { }

    /// <summary>
    /// The kind's off-grid rule: true when this step must not be made (the routine then waits a frame and ends).
    /// The plain walker re-initialises itself at either end column.
    /// </summary>
    protected virtual bool LeavesGrid(Vector3 end)
    {
        if (tileManager == null || (end.X > tileManager.GetXMin() && end.X < tileManager.GetXMax())) return false;
        Initialise();
        return true;
    }

    /// <summary>What the slide does about a <c>moving</c> flag cleared during the step.</summary>
    protected virtual StepHold HoldWhenStopped => StepHold.StopPlacing;

    /// <summary>The kind's actions when a step has run its course, before <c>moving</c> is cleared.</summary>
    protected virtual void OnStepEnd(Vector3 end) { }

    /// <summary>
    /// The step routine, written out as a reusable state machine so that a step allocates nothing.
    /// Start actions, the off-grid rule, the slide (with the kind's hold rule), end actions, moving cleared.
    /// </summary>
    private sealed class EnemyStep : IEnumerator
    {
        private readonly Enemy enemy;
        private Vector3 delta, end;
        private float time, rate, index;
        private int state = Done;

        public EnemyStep(Enemy enemy) { this.enemy = enemy; }

        public object? Current => null;

        /// <summary>Handed out and not yet run to its end.</summary>
        public bool Busy => state != Done;

        public void Prepare(Vector3 move, float time)
        {
            delta = move;
            this.time = time;
            state = 0;
        }

        private const int Done = 3;

        public bool MoveNext()
        {
            var e = enemy;
            switch (state)
            {
                case 0:
                    e.moving = true;
                    e.OnStepStart(delta);
                    rate = time > 0f ? 1f / time : float.PositiveInfinity;
                    index = 0f;
                    e.startPosition = e.transform.position;
                    end = e.startPosition + delta;
                    if (e.LeavesGrid(end))
                    {
                        state = 2;
                        return true;
                    }
                    return Advance();
                case 1:
                    if (index < 1f) return Advance();
                    e.OnStepEnd(end);
                    e.moving = false;
                    state = Done;
                    return false;
                case 2:
                    e.moving = false;
                    state = Done;
                    return false;
                default:
                    return false;
            }
        }

        private bool Advance()
        {
            var e = enemy;
            index = float.IsPositiveInfinity(rate) ? 1f : index + rate * e.Time.deltaTime;
            var hold = e.HoldWhenStopped;
            if (e.moving || hold == StepHold.NotLookedAt)
                e.transform.position = e.startPosition + (end - e.startPosition) * MathF.Min(index, 1f);
            else if (hold == StepHold.BackToStart)
                end = e.startPosition;
            state = 1;
            return true;
        }

        public void Reset() => state = 0;
    }

    // ------------------------------------------------------------------ shared rules

    protected const string Dirt = TileTags.Dirt, Empty = TileTags.Empty, Jewel = TileTags.Jewel, Rock = TileTags.Rock, Brick = TileTags.Brick, Door = TileTags.Door;

    /// <summary>Digs out a touched dirt or jewel tile in the way the enemy is going.</summary>
    protected void Excavate(GameObject tile)
    {
        if (tileManager == null) return;
        var t = tile.transform.position;
        tileManager.FillActiveTileWithExcavationAnim(new Vector2(t.X, t.Y), new Vector2(moveH, moveV));
    }

    /// <summary>The tag of the cell that holds world point (x, y); "none" without a grid.</summary>
    protected string TagAt(float x, float y) => tileManager != null ? tileManager.GetTag(new Vector2(x, y)) : TileTags.None;

    /// <summary>"Brick" and "Rock" stop the digging kinds.</summary>
    protected static bool Blocks(string tag) => tag == Brick || tag == Rock;

    /// <summary>
    /// The enemy fall rule at a point: never while stepping or in the border columns; otherwise the grid's fall
    /// rule, the digger's own.
    /// </summary>
    public bool FallHoldsAt(float x, float y)
    {
        if (moving || tileManager == null) return false;
        if (!tileManager.WithinBounds(new Vector3(x, y, transform.position.Z))) return false;
        return GridRules.Falls(Neighbours.Around(tileManager, new Vector2(x, y)));
    }

    /// <summary>
    /// The enemy fall rule at the enemy's own position. When it holds the horizontal direction is dropped (the
    /// vertical one is kept), <see cref="enemyFalling"/> is set and the kind's fall starts.
    /// </summary>
    public void CheckEnemyFall()
    {
        var p = transform.position;
        if (!FallHoldsAt(p.X, p.Y)) return;
        moveH = 0f;
        enemyFalling = true;
        StartFall();
    }

    /// <summary>The kind's fall: one step down over <see cref="fallTime"/>.</summary>
    protected virtual void StartFall() => StartStep(new Vector3(0f, -1f, 0f), fallTime);

    /// <summary>Takes <paramref name="d"/> as the direction of the next step.</summary>
    protected void SetDirection(Vector2 d)
    {
        moveH = d.X;
        moveV = d.Y;
    }

    /// <summary>Every entry equally likely; (0, 0) for an empty list, without a draw.</summary>
    public Vector2 GetRandomDir(List<Vector2> list) => list.Count == 0 ? Vector2.Zero : list[Random.Range(0, list.Count)];

    /// <summary>
    /// A random pick that avoids turning back: with more than one candidate, a first pick that reverses
    /// <see cref="lastMove"/> is struck off and the pick made once more, untested. A lone way back is taken.
    /// </summary>
    protected Vector2 PickWithoutReversal(List<Vector2> list)
    {
        var d = GetRandomDir(list);
        if (list.Count > 1 && d == -lastMove)
        {
            list.Remove(d);
            d = GetRandomDir(list);
        }
        return d;
    }

    /// <summary>Whether direction <paramref name="d"/> from <paramref name="p"/> heads for the player along its own axis.</summary>
    protected bool LeadsTowardPlayer(Vector2 d, Vector3 p)
    {
        // an enemy that woke while the digger was switched off looks for it until it is found
        if (player == null) player = FindObjectOfType<Player>();
        if (player == null) return false;
        var q = player.transform.position;
        return (d.Y > 0f && q.Y > p.Y) || (d.X > 0f && q.X > p.X) || (d.Y < 0f && q.Y < p.Y) || (d.X < 0f && q.X < p.X);
    }

    /// <summary>
    /// The opening every grid decision shares: false while a step is under way or without a grid; otherwise the
    /// last move is kept, the candidates cleared, the surface flag brought up to date and the cells around read.
    /// </summary>
    [MemberNotNullWhen(true, nameof(tileManager))]
    protected bool BeginDecision(out Vector3 p, out Neighbours around, out string ahead)
    {
        p = transform.position;
        if (moving || tileManager == null)
        {
            around = default;
            ahead = TileTags.None;
            return false;
        }
        lastMove = new Vector2(moveH, moveV);
        around = Neighbours.Around(tileManager, p);
        ahead = TagAt(p.X + moveH, p.Y + moveV);
        candidates.Clear();
        UpdateOnSurface(p.Y);
        return true;
    }

    /// <summary>
    /// The decision the digging kinds share: the opening, the surface walk, and underground the kind's candidates
    /// (<see cref="OfferUnderground"/>) and the pick among them. False when there is no step to take this time:
    /// a step is under way, the turn at a surface end took the physics step, there is nowhere to go (the enemy
    /// may be gone).
    /// </summary>
    /// <param name="stuckInOpenResets">With nowhere to go and the way ahead open the enemy resets too (the
    /// worms); otherwise it only waits (the digger).</param>
    /// <param name="leanWithoutPlayer">The lean toward the player draws again even with no player about.</param>
    protected bool DecideDirection(out Vector3 p, bool stuckInOpenResets, bool leanWithoutPlayer)
    {
        if (!BeginDecision(out p, out var around, out string ahead)) return false;
        if (onSurface) return WalkSurface(p, around.Down);
        OfferUnderground(p, around);
        if (candidates.Count == 0 && (stuckInOpenResets || Blocks(ahead)))
        {
            Log.Info("Enemy Reset");
            ResetEnemy();
            return false;
        }
        if (Blocks(ahead))
        {
            SetDirection(PickWithoutReversal(candidates));
            return true;
        }
        // the way it was going earns no preference: every cell is a fresh choice
        SetDirection(Vector2.Zero);
        if (candidates.Count == 0) return false;
        var pick = GetRandomDir(candidates);
        if ((leanWithoutPlayer || player != null) && !LeadsTowardPlayer(pick, p)) pick = GetRandomDir(candidates);
        SetDirection(pick);
        return true;
    }

    /// <summary>The kind's underground candidates from <paramref name="p"/>, into <see cref="candidates"/>.</summary>
    protected virtual void OfferUnderground(Vector3 p, in Neighbours around) { }

    /// <summary>An enemy with nowhere to go removes itself (and whatever belongs to it).</summary>
    protected virtual void ResetEnemy() => Destroy(gameObject);

    /// <summary>
    /// The worms' candidates: any open way but back into the neck (<paramref name="neck"/>, the head's last move),
    /// each weighed by <see cref="Offer"/>. Under a rock a turn is weighed first, whatever else rules it out.
    /// </summary>
    protected void OfferAwayFromNeck(Vector3 p, in Neighbours around, Vector2 neck)
    {
        if (!Blocks(around.Up) && neck.Y != -1f) Offer(p, Up);
        bool rightCoin = around.UpRight != Rock || Random.Range(0, 2) == 1;
        if (rightCoin && !Blocks(around.Right) && neck.X != -1f) Offer(p, Right);
        if (!Blocks(around.Down) && neck.Y != 1f) Offer(p, Down);
        bool leftCoin = around.UpLeft != Rock || Random.Range(0, 2) == 1;
        if (leftCoin && !Blocks(around.Left) && neck.X != 1f) Offer(p, Left);
    }

    /// <summary>A way that passed the kind's rules; it becomes a candidate unless the kind looks first.</summary>
    protected virtual void Offer(Vector3 p, Vector2 d) => candidates.Add(d);

    /// <summary>
    /// Whether a climb from (x, y) is safe: out onto the surface, up between two closed upper corners, or up
    /// a shaft closed on both sides. In open space it fails.
    /// </summary>
    public bool CheckCanMoveUp(float x, float y)
    {
        if (tileManager == null) return false;
        float top = tileManager.GetYMax();
        return GridRules.EnemyClimbSafe(moveV == 1f && y >= top, y < top, Neighbours.Around(tileManager, new Vector2(x, y)));
    }

    /// <summary>
    /// The surface walk of the kinds that dive into dirt: turn round at either end, walk on out of a climb, or
    /// maybe dive. False when the turn took the physics step.
    /// </summary>
    protected bool WalkSurface(Vector3 p, string below)
    {
        if (TurnAtSurfaceEnd(p.X)) return false;
        if (moveV == 1f) ResumeSurfaceWalk();
        else TryDive(p, below);
        return true;
    }

    /// <summary>On the surface row at y = GetYMax, below it under; above it the flag stays.</summary>
    protected void UpdateOnSurface(float y)
    {
        if (tileManager == null) return;
        float top = tileManager.GetYMax();
        if (y < top) onSurface = false;
        else if (y == top) onSurface = true;
    }

    /// <summary>
    /// At the first or last column, walking outward, the enemy turns round; the turn costs the physics step.
    /// </summary>
    protected bool TurnAtSurfaceEnd(float x)
    {
        if (tileManager == null) return false;
        float ahead = x + moveH;
        if ((moveH == -1f && ahead == tileManager.GetXMin() - 1f) || (moveH == 1f && ahead == tileManager.GetXMax() + 1f))
        {
            moveH = -moveH;
            return true;
        }
        return false;
    }

    /// <summary>Climbed out onto the surface: walk on the way it went before it went down.</summary>
    protected void ResumeSurfaceWalk()
    {
        moveH = prevSurfaceMove.X;
        moveV = 0f;
    }

    /// <summary>
    /// The dive of the diggers and plungers: inside the border columns, over dirt, one chance in two.
    /// The surface direction is kept for the climb back out.
    /// </summary>
    protected bool TryDive(Vector3 p, string below)
    {
        if (tileManager == null || !tileManager.WithinBounds(p) || below != Dirt || Random.Range(0, 4) < 2) return false;
        prevSurfaceMove = new Vector2(moveH, moveV);
        moveH = 0f;
        moveV = -1f;
        return true;
    }

    /// <summary>The door gate: a door ahead whose upper half is shut holds the enemy for this physics step.</summary>
    protected bool DoorShutAt(float x, float y)
    {
        if (tileManager == null || TagAt(x, y) != Door) return false;
        return CompositeDoor.TopShut(tileManager.GetTile(new Vector2(x, y)));
    }

    /// <summary>Touching the player costs a life while the stage is in play.</summary>
    protected void HitPlayer()
    {
        if (gameControl != null && gameControl.IsActive()) gameControl.TakeLive();
    }

    /// <summary>
    /// The contacts of the digging kinds: the player loses a life, a jewel or dirt is dug out (<see cref="DigOrEat"/>),
    /// a rock or a door crushes the enemy.
    /// </summary>
    protected void TouchAsDigging(GameObject go)
    {
        string tag = go.tag;
        if (tag == TileTags.Player) HitPlayer();
        else if (DigOrEat(go, tag)) { }
        else if (tag == Rock || tag == Door) Crushed();
    }

    /// <summary>
    /// A touched jewel is eaten (it counts toward the stage, for no points) and touched dirt dug out. False for any
    /// other tag.
    /// </summary>
    protected bool DigOrEat(GameObject go, string tag)
    {
        if (tag == Jewel)
        {
            AteJewel();
            Excavate(go);
            Worm.CountEatenJewel(gameControl, transform.position);
            go.SetActive(false);
            return true;
        }
        if (tag != Dirt) return false;
        // the dirt kept behind a jewel is not the cell's tile: digging it would take the jewel uncounted
        if (!Worm.IsCellTile(tileManager, go)) return true;
        Excavate(go);
        go.SetActive(false);
        return true;
    }

    /// <summary>What the kind does on eating a jewel, before the jewel's cell is dug out.</summary>
    protected virtual void AteJewel() { }

    /// <summary>A rock or a door ends a digging kind in a burst, with whatever belongs to it.</summary>
    protected virtual void Crushed()
    {
        if (gameControl != null) gameControl.PlayEnemyDeathExplosion(transform.position);
        ResetEnemy();
    }

    /// <summary>
    /// The contacts of the kinds that neither dig nor eat: the player loses a life, a rock or a door ends the
    /// enemy with a burst of sound. False for any other tag, which the kind answers itself.
    /// </summary>
    protected bool TouchPlayerOrEnd(string tag)
    {
        if (tag == TileTags.Player)
        {
            HitPlayer();
            return true;
        }
        if (tag != Rock && tag != Door) return false;
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyDeathExplosion(transform.position);
        Destroy(gameObject);
        return true;
    }

    /// <summary>Mirrors the picture to face the way it walks; a vertical move keeps the last facing.</summary>
    protected void FaceMove()
    {
        if (moveH > 0f) transform.eulerAngles = Vector3.Zero;
        else if (moveH < 0f) transform.eulerAngles = new Vector3(0f, 180f, 0f);
    }
}

/// <summary>
/// The history of started displacements. Only its top is ever read, so only the top is kept: a stack that
/// never grows however long the enemy lives.
/// </summary>
public struct MoveHistory
{
    private Vector2 top;

    public int Count { get; private set; }

    public void Push(Vector2 move)
    {
        top = move;
        Count++;
    }

    public readonly Vector2 Peek() => top;
}
