using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Delve.Host;

/// <summary>Wait in scaled time. Reusable: the wait length is read when the routine yields it.</summary>
public sealed class WaitForSeconds
{
    public float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait in real time; runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume after the next physics step (after its contacts).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Handle of a started routine. A stale handle never stops a later routine.</summary>
public readonly struct Coroutine
{
    internal readonly RoutineEntry? entry;
    internal readonly int generation;
    internal Coroutine(RoutineEntry e) { entry = e; generation = e.generation; }
    public bool IsRunning => entry is not null && entry.generation == generation && entry.active;
}

internal enum WaitKind : byte { Frame, Fixed, Scaled, Realtime }

internal sealed class RoutineEntry
{
    public Behaviour? owner;
    public IEnumerator? routine;
    public int generation;
    // running exactly while it has an owner and a routine: starting sets both, finishing clears both
    [MemberNotNullWhen(true, nameof(owner), nameof(routine))]
    public bool active => owner is not null && routine is not null;
    public WaitKind kind;
    public double until;
    // the frame in which it last ran outside a physics step: it does not run again before the next frame
    public long frameRun = -1;
}

/// <summary>Runs the timed routines of all behaviours of one engine.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<RoutineEntry> running = new(128);
    private readonly Stack<RoutineEntry> pool = new();
    private bool dirty;

    internal RoutineScheduler(Engine engine) { this.engine = engine; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].active) n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.owner is null || !owner.gameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"routine not started: {owner.name} is not active");
            return default;
        }
        var e = pool.Count > 0 ? pool.Pop() : new RoutineEntry();
        e.owner = owner;
        e.routine = routine;
        running.Add(e);
        var handle = new Coroutine(e);
        Advance(e, routine);
        return handle;
    }

    internal void Stop(Coroutine handle)
    {
        var e = handle.entry;
        if (e is not null && e.generation == handle.generation && e.active) Finish(e);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.active && ReferenceEquals(e.owner, owner)) Finish(e);
        }
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.active && e.owner is not null && ReferenceEquals(e.owner.owner, go)) Finish(e);
        }
    }

    private void Finish(RoutineEntry e)
    {
        e.owner = null;
        e.routine = null;
        e.generation++;
        dirty = true;
    }

    private void Advance(RoutineEntry e, IEnumerator r)
    {
        bool more;
        var time = engine.Time;
        if (!time.inFixedStep) e.frameRun = time.frameCount;
        try { more = r.MoveNext(); }
        catch (Exception x) when (!engine.RethrowExceptions)
        {
            // a routine that throws ends; the frame and the other routines go on
            engine.Report(x);
            if (e.active && ReferenceEquals(e.routine, r)) Finish(e);
            return;
        }
        if (!e.active || !ReferenceEquals(e.routine, r)) return; // stopped from inside
        if (!more) { Finish(e); return; }
        var t = engine.Time;
        switch (r.Current)
        {
            case null: e.kind = WaitKind.Frame; break;
            case WaitForFixedUpdate: e.kind = WaitKind.Fixed; break;
            case WaitForSeconds w: e.kind = WaitKind.Scaled; e.until = t.time + w.seconds; break;
            case WaitForSecondsRealtime w: e.kind = WaitKind.Realtime; e.until = t.unscaledTime + w.seconds; break;
            default: e.kind = WaitKind.Frame; break;
        }
    }

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    internal void ResumeFixed() => Resume(fixedPhase: true);

    /// <summary>Resumes the routines waiting for a frame, and the timed waits that are due.</summary>
    internal void ResumeFrame() => Resume(fixedPhase: false);

    private void Resume(bool fixedPhase)
    {
        var t = engine.Time;
        int n = running.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var e = running[i];
            if (!e.active) continue;
            // a routine started (or resumed) by this frame's Update waits for the next frame, whatever it waits for
            if (!fixedPhase && e.frameRun == t.frameCount) continue;
            bool due = e.kind switch
            {
                WaitKind.Fixed => fixedPhase,
                WaitKind.Frame => !fixedPhase,
                WaitKind.Scaled => !fixedPhase && t.time >= e.until - 1e-9,
                WaitKind.Realtime => !fixedPhase && t.unscaledTime >= e.until - 1e-9,
                _ => false,
            };
            if (!due) continue;
            var owner = e.owner;
            if (owner.owner is null || !owner.gameObject.ActiveInHierarchy) { Finish(e); continue; }
            Advance(e, e.routine);
        }
        Compact();
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var e = running[i];
            if (e.active) running[w++] = e;
            else pool.Push(e);
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void Clear()
    {
        for (int i = 0; i < running.Count; i++) if (running[i].active) Finish(running[i]);
        Compact();
    }
}

/// <summary>Delayed calls of a behaviour's own operation by name, in scaled time.</summary>
public sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour owner;
        public MethodInfo method;
        public double at;
    }

    private readonly Engine engine;
    private readonly List<Pending> pending = new(16);
    private readonly HashSet<(Type, string)> unanswered = new();

    internal InvokeScheduler(Engine engine) { this.engine = engine; }

    public int Count => pending.Count;

    internal void Schedule(Behaviour owner, string method, float delay)
    {
        var info = BehaviourTypeInfo.For(owner.GetType());
        var m = info.Method(method);
        if (m is null)
        {
            // said once a run, and only with --verbose: a call by name that nothing answers may be asked for at
            // every stage, on purpose
            if (unanswered.Add((owner.GetType(), method)))
                engine.Log.Detail($"warning: {owner.GetType().Name} has no operation \"{method}\" to call");
            return;
        }
        pending.Add(new Pending { owner = owner, method = m, at = engine.Time.time + Math.Max(0f, delay) });
    }

    internal void Cancel(Behaviour owner)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pending[i].owner, owner)) pending.RemoveAt(i);
    }

    internal void Run()
    {
        double now = engine.Time.time;
        int n = pending.Count;
        for (int i = 0; i < n && i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.at > now + 1e-9) continue;
            pending.RemoveAt(i);
            i--; n--;
            if (!HostObject.Alive(p.owner) || p.owner.gameObject.IsDying) continue;
            try { p.method.Invoke(p.owner, null); }
            catch (TargetInvocationException x) when (x.InnerException is not null)
            {
                if (engine.RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(x.InnerException);
                engine.Report(x);
            }
        }
    }

    internal void DropDead()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (!HostObject.Alive(pending[i].owner)) pending.RemoveAt(i);
    }

    internal void Clear() => pending.Clear();
}
