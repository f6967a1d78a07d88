using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The enemy that digs its own tunnels. It walks the surface row turning back at either end, dives into the
/// dirt now and then, and underground chooses afresh at every cell, leaning toward the player. It digs by
/// touching dirt, eats jewels for no points, falls through open space, bobs when it cannot climb, and dies on
/// a rock or a door.
/// </summary>
public class EnemyDigger : Enemy
{
    /// <summary>Every started step and bob pushes its displacement here; only the top is read.</summary>
    public MoveHistory lastMoves;
    public Vector2 moveUpLittle = new(0f, 0.75f);

    private BobRoutine? bob;

    protected override void Start()
    {
        FindPartners();
        onSurface = true;
        lastMoves.Push(Vector2.Zero);
        moving = false;
        isAlive = true;
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || tileManager == null) return;
        enemyFalling = false;
        CheckEnemyFall();
        if (!enemyFalling) MoveEnemyAI();
    }

    public override void SetInitialMove(float moveH, float moveV)
    {
        base.SetInitialMove(moveH, moveV);
        prevSurfaceMove = new Vector2(moveH, moveV);
    }

    public override void MoveEnemyAI()
    {
        if (!DecideDirection(out var p, stuckInOpenResets: false, leanWithoutPlayer: false)) return;
        float x = p.X, y = p.Y;
        move = new Vector2(moveH, moveV);
        var last = lastMoves.Peek();
        if (move != Up || CheckCanMoveUp(x, y))
        {
            if (DoorShutAt(x + moveH, y + moveV)) return;
            FaceMove();
            StartStep(new Vector3(moveH, moveV, 0f), moveTime);
        }
        else
        {
            if (last == moveUpLittle) return;
            StartCoroutine(MoveUpALittle(moveUpLittle));
        }
    }

    protected override void OfferUnderground(Vector3 p, in Neighbours around)
    {
        if (!Blocks(around.Up))
        {
            // three times in five a climb must be safe to be offered; twice in five it is offered anyway
            // and the step below turns an unsafe one into a bob
            if (Random.Range(0, 5) >= 2) { if (CheckCanMoveUp(p.X, p.Y)) candidates.Add(Up); }
            else candidates.Add(Up);
        }
        if (!Blocks(around.Right) && (around.UpRight != Rock || Random.Range(0, 2) == 1)) candidates.Add(Right);
        if (!Blocks(around.Down)) candidates.Add(Down);
        if (!Blocks(around.Left) && (around.UpLeft != Rock || Random.Range(0, 2) == 1)) candidates.Add(Left);
    }

    protected override void OnStepStart(Vector3 move)
    {
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyDigger();
        lastMoves.Push(new Vector2(move.X, move.Y));
    }

    protected override bool LeavesGrid(Vector3 end) => false;

    protected override StepHold HoldWhenStopped => StepHold.NotLookedAt;

    /// <summary>The failed climb: up three quarters of a cell in half a step, back down over the fall time.</summary>
    public IEnumerator MoveUpALittle(Vector2 move)
    {
        if (bob is null || bob.Busy) bob = new BobRoutine(this);
        bob.Prepare(move);
        return bob;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => TouchAsDigging(other.gameObject);

    /// <summary>Its burst is heard even where no controller shows it.</summary>
    protected override void Crushed()
    {
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyDeathExplosion(transform.position);
        base.Crushed();
    }

    /// <summary>The bob as a reusable state machine: rise at twice the step rate, then sink over the fall time.</summary>
    private sealed class BobRoutine : IEnumerator
    {
        private const int Rising = 1, Sinking = 2, Done = 3;
        private readonly EnemyDigger digger;
        private Vector3 start, end;
        private Vector2 move;
        private float rate, index;
        private int state = Done;

        public BobRoutine(EnemyDigger digger) { this.digger = digger; }

        public object? Current => null;
        public bool Busy => state != Done;

        public void Prepare(Vector2 move)
        {
            this.move = move;
            state = 0;
        }

        public bool MoveNext()
        {
            var d = digger;
            switch (state)
            {
                case 0:
                    d.moving = true;
                    d.lastMoves.Push(move);
                    index = 0f;
                    rate = 2f / d.moveTime;
                    start = d.transform.position;
                    end = start + new Vector3(0f, 0.75f, 0f);
                    state = Rising;
                    return Rise();
                case Rising:
                    if (index < 1f) return Rise();
                    index = 0f;
                    rate = 1f / d.fallTime;
                    state = Sinking;
                    return Sink();
                case Sinking:
                    return Sink();
                default:
                    return false;
            }
        }

        private bool Rise()
        {
            index += rate * digger.Time.deltaTime;
            digger.transform.position = start + (end - start) * MathF.Min(index, 1f);
            return true;
        }

        private bool Sink()
        {
            if (index >= 1f)
            {
                digger.moving = false;
                state = Done;
                return false;
            }
            index += rate * digger.Time.deltaTime;
            digger.transform.position = end + (start - end) * MathF.Min(index, 1f);
            return true;
        }

        public void Reset() => state = 0;
    }
}
