using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>What a worm does when one of its body's slides starts or ends.</summary>
internal interface IWormBody
{
    HostTime Clock { get; }
    void HeadStarted(Vector2 move);
    void HeadEnded(Vector2 move);
    void SegmentEnded(int index, Vector2 move);
}

/// <summary>
/// One slide of a worm's head, body segment or join, written as a reusable routine so that the body moves
/// without allocating. The first advance is made in the call that starts it, later ones once per frame; a join
/// makes two half-cell slides at double speed, the second straight after the first.
/// </summary>
internal sealed class WormSlide : IEnumerator
{
    public enum Kind : byte { Head, Segment, Join }

    private const int Idle = 0, First = 1, Second = 2, Done = 3;

    private readonly IWormBody body;
    private readonly Kind kind;
    private Transform? target, follower;
    // every run is prepared before it starts
    private Transform Target => target ?? throw new InvalidOperationException("a worm's slide ran before it was prepared");
    private int index;
    private Vector2 move, nextMove;
    private Vector3 start, end;
    private float rate, progress;
    private int state = Done;

    /// <summary>The handle of the run under way, so that a new run can end it first.</summary>
    public Coroutine handle;

    public WormSlide(IWormBody body, Kind kind)
    {
        this.body = body;
        this.kind = kind;
    }

    public object? Current => null;

    public bool Busy => state != Done;

    /// <summary>
    /// Sets up a run. A head slide places <paramref name="target"/> and, when given, <paramref name="follower"/>
    /// with it; a join slides <paramref name="move"/> × 0.5 and then <paramref name="second"/> × 0.5.
    /// </summary>
    public WormSlide Prepare(Transform target, Transform? follower, int index, Vector2 move, Vector2 second, float time)
    {
        this.target = target;
        this.follower = follower;
        this.index = index;
        this.move = move;
        nextMove = second;
        rate = kind == Kind.Join ? 2f / time : 1f / time;
        state = Idle;
        return this;
    }

    /// <summary>
    /// A run still under way when the next move begins is carried to its end at once, end actions included. A run
    /// the host has stopped (its object was switched off) is dropped where it stands.
    /// </summary>
    public void Finish(Behaviour owner)
    {
        if (!Busy) return;
        if (!handle.IsRunning)
        {
            state = Done;
            return;
        }
        owner.StopCoroutine(handle);
        if (state == Idle) Begin();
        if (kind == Kind.Join && state == First) { Place(end); BeginSecondHalf(); }
        Place(end);
        End();
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case Idle:
                Begin();
                return Advance();
            case First:
                if (progress < 1f) return Advance();
                if (kind == Kind.Join)
                {
                    BeginSecondHalf();
                    return Advance();
                }
                End();
                return false;
            case Second:
                if (progress < 1f) return Advance();
                End();
                return false;
            default:
                return false;
        }
    }

    private void Begin()
    {
        if (kind == Kind.Head) body.HeadStarted(move);
        progress = 0f;
        start = Target.position;
        var m = kind == Kind.Join ? move * 0.5f : move;
        end = start + new Vector3(m.X, m.Y, 0f);
        state = First;
    }

    private void BeginSecondHalf()
    {
        progress = 0f;
        start = Target.position;
        var m = nextMove * 0.5f;
        end = start + new Vector3(m.X, m.Y, 0f);
        state = Second;
    }

    private bool Advance()
    {
        progress += rate * body.Clock.deltaTime;
        Place(start + (end - start) * MathF.Min(progress, 1f));
        return true;
    }

    private void Place(Vector3 p)
    {
        Target.position = p;
        if (follower is not null && follower.gameObject) follower.position = p;
    }

    private void End()
    {
        state = Done;
        if (kind == Kind.Head) body.HeadEnded(move);
        else if (kind == Kind.Segment) body.SegmentEnded(index, move);
    }

    public void Reset() => state = Idle;
}
