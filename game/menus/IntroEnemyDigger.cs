using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The title screen's digger: walks one cell at a time between two fixed points, back and forth, mirrored
/// while it walks left. It looks at no tiles and touches nothing.
/// </summary>
public sealed class IntroEnemyDigger : Behaviour
{
    public float moveTime;
    public Vector3 startMovePosition;
    public Vector3 endMovePosition;

    /// <summary>Every started step's displacement; only its top is kept, so a menu left open does not grow it.</summary>
    public MoveHistory lastMoves;
    public bool isAlive;
    public bool moving;
    public float moveH = 1f, moveV;

    /// <summary>
    /// How near an end the walker must come to turn there: enough for the rounding of many steps, far too
    /// little to mistake ends that are not a whole number of steps apart.
    /// </summary>
    private const float AtEnd = 1e-3f;

    private static readonly Vector3 FacingRight = Vector3.Zero;
    private static readonly Vector3 FacingLeft = new(0f, 180f, 0f);

    private WalkStep? step;

    protected override void Awake()
    {
        isAlive = true;
        transform.position = startMovePosition;
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || moving) return;
        StartCoroutine(MoveOverTime(new Vector3(moveH, moveV, 0f), moveTime));
    }

    /// <summary>One step of <paramref name="move"/> over <paramref name="time"/> seconds, to be started as a routine.</summary>
    public IEnumerator MoveOverTime(Vector3 move, float time)
    {
        // reused once its last run has ended; only a run cut short by deactivation leaves it busy
        if (step is null || step.Busy) step = new WalkStep(this);
        step.Prepare(move, time);
        return step;
    }

    /// <summary>At either end it faces and heads the other way.</summary>
    private void EndStep()
    {
        float x = transform.position.X;
        if (MathF.Abs(x - startMovePosition.X) < AtEnd)
        {
            transform.eulerAngles = FacingRight;
            moveH = 1f;
        }
        else if (MathF.Abs(x - endMovePosition.X) < AtEnd)
        {
            transform.eulerAngles = FacingLeft;
            moveH = -1f;
        }
        moving = false;
    }

    /// <summary>The step as a reusable state machine, so that walking allocates nothing.</summary>
    private sealed class WalkStep : IEnumerator
    {
        private const int Starting = 0, Sliding = 1, Done = 2;
        private readonly IntroEnemyDigger walker;
        private Vector3 move, start, end;
        private float time, rate, index;
        private int state = Done;

        public WalkStep(IntroEnemyDigger walker) { this.walker = walker; }

        public object? Current => null;
        public bool Busy => state != Done;

        public void Prepare(Vector3 move, float time)
        {
            this.move = move;
            this.time = time;
            state = Starting;
        }

        public bool MoveNext()
        {
            var w = walker;
            switch (state)
            {
                case Starting:
                    w.moving = true;
                    w.lastMoves.Push(new Vector2(move.X, move.Y));
                    rate = time > 0f ? 1f / time : float.PositiveInfinity;
                    index = 0f;
                    start = w.transform.position;
                    end = start + move;
                    state = Sliding;
                    return Advance();
                case Sliding:
                    if (index < 1f) return Advance();
                    state = Done;
                    w.EndStep();
                    return false;
                default:
                    return false;
            }
        }

        private bool Advance()
        {
            index = float.IsPositiveInfinity(rate) ? 1f : index + rate * walker.Time.deltaTime;
            walker.transform.position = start + (end - start) * MathF.Min(index, 1f);
            return true;
        }

        public void Reset() => state = Starting;
    }
}
