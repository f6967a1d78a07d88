/*
 * Runs the host engine one Step at a time with chosen frame lengths and checks what its objects
 * saw: call order, physics steps, routines, contacts, scene switches, pooled clones, animation and
 * sound recording. The engine tests make an engine of their own, mostly through NewEngine, place
 * objects with Spawn and read the calls that a Probe noted on itself. Where the order across
 * several objects matters, the static Probe.Shared list collects them all, and it is set back to
 * null in a finally block because it outlives the engine. Spawn returns after Awake and OnEnable
 * but before Start, so many tests take one Step and clear the notes before the part they measure.
 */
using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Host;

/// <summary>Records the order in which the host calls a behaviour.</summary>
internal sealed class Probe : Behaviour, IPoolable
{
    /// <summary>
    /// Stays readable after the object is destroyed, which is how tests count OnDestroy on a probe
    /// that already compares equal to null.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Lets a Probe sit in a pooled template: its list is state that would otherwise pass from one
    /// life of a clone to the next.
    /// </summary>
    void IPoolable.Reset(Component recipe) => calls.Clear();
    /// <summary>
    /// Null means that nothing is shared. While it is set, every probe writes here too, whichever
    /// engine it belongs to.
    /// </summary>
    public static List<string>? Shared;
    /// <summary>
    /// The shared entry carries the object's name, as in "a.Update", since several probes write to
    /// one list; the probe's own list holds just "Update".
    /// </summary>
    private void Note(string s) { calls.Add(s); Shared?.Add($"{name}.{s}"); }
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    /// <summary>
    /// The other collider's name goes into the note, so a test can tell which pair met:
    /// "Trigger:tileA" on the mover, "Trigger:mover" on the tile.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other) => Note("Trigger:" + other.name);
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// Reached by its name as a string, from Invoke and from an animation frame, so renaming it
    /// breaks those tests without a compile error.
    /// </summary>
    public void Ping() => Note("Ping");

    /// <summary>
    /// Leaves one stamp before the wait and one after it, so the length of the list tells whether
    /// the wait is over. The stamps use unscaled time, which runs on at time scale 0 and so can
    /// measure both kinds of wait.
    /// </summary>
    public IEnumerator Timed(object wait, List<double> stamps)
    {
        stamps.Add(Time.unscaledTime);
        yield return wait;
        stamps.Add(Time.unscaledTime);
    }

    /// <summary>
    /// Never ends by itself. The first tick is added inside StartCoroutine and one more at each
    /// resume, so after n resumes the list holds n + 1 entries.
    /// </summary>
    public IEnumerator Counter(List<int> ticks)
    {
        for (int i = 0; ; i++) { ticks.Add(i); yield return null; }
    }

    public IEnumerator AfterPhysics(List<string> log)
    {
        yield return WaitForFixedUpdate.Instance;
        log.Add("fixed-resumed");
    }
}

/// <summary>
/// Starts the same counter once from its first physics step and once from its first frame call, to
/// compare when each one resumes. The two flags keep later calls from starting more.
/// </summary>
internal sealed class StartsInBoth : Behaviour
{
    public readonly List<int> fromUpdate = new(), fromFixed = new();
    private bool fixedStarted, updateStarted;
    protected override void FixedUpdate()
    {
        if (fixedStarted) return;
        fixedStarted = true;
        StartCoroutine(Count(fromFixed));
    }
    protected override void Update()
    {
        if (updateStarted) return;
        updateStarted = true;
        StartCoroutine(Count(fromUpdate));
    }
    private static IEnumerator Count(List<int> into)
    {
        // A list of just 0 means started but not yet resumed; 0, 1 means resumed once.
        for (int i = 0; ; i++) { into.Add(i); yield return null; }
    }
}

/// <summary>Game code that fails: a routine that throws on its second run, a delayed call that throws.</summary>
internal sealed class Faulty : Behaviour
{
    public int updates, ticks;
    protected override void Update() => updates++;
    public void Fail() => throw new InvalidOperationException("delayed call failed");
    /// <summary>
    /// The yield puts the throw behind the first resume, so it comes out of a Step and not out of
    /// the StartCoroutine call in the test.
    /// </summary>
    public IEnumerator FailsLater()
    {
        ticks++;
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}

internal sealed class DestroyOnContact : Behaviour
{
    public int contacts;
    /// <summary>
    /// Destroy takes effect only at the end of the frame, so the other side of the same contact can
    /// still be told about it.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other) { contacts++; Destroy(gameObject); }
}

public class HostTests
{
    /// <summary>
    /// With RethrowExceptions set, a fault in game code comes out of Step and fails the test;
    /// without it the engine logs the fault and carries on.
    /// </summary>
    private static Engine NewEngine() => new(7) { RethrowExceptions = true };

    /// <summary>An atlas of one-pixel pictures under these names.</summary>
    private static Atlas Blanks(params string[] names)
    {
        var b = new AtlasBuilder();
        foreach (var name in names) b.Add(name, 1, 1, new uint[1]);
        return b.Build(64);
    }

    /// <summary>
    /// Places an object with a box collider and a Probe. The box is centred on pos and one unit
    /// wide unless size is given, so it reaches 0.5 to each side. Two objects without mover never
    /// report a contact with each other, so a contact test needs at least one with it.
    /// </summary>
    private static Probe Spawn(Engine e, string name, Vector3 pos = default, bool mover = false, Vector2? size = null)
    {
        var go = e.CreateObject(name);
        go.transform.position = pos;
        Probe? p = null;
        // The callback fills p before Build returns, which is what the p! at the end relies on.
        e.Build(() =>
        {
            if (mover) go.AddComponent<Rigidbody2D>();
            go.AddComponent(new Collider2D { size = size ?? Vector2.One });
            p = go.AddComponent<Probe>();
        });
        return p!;
    }

    /// <summary>
    /// Each Step first runs the physics steps that are due, then one Update; Start comes once,
    /// ahead of both.
    /// </summary>
    [Fact]
    public void FrameOrderIsPhysicsThenStartThenUpdate()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
        // Set outright so that the sums below hold: a Step of 0.02 s makes exactly one physics
        // step due.
        e.Time.fixedDeltaTime = 0.02f;
        e.Step(0.02f);
        // the start comes before the first physics step
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update" }, p.calls);
        p.calls.Clear();
        e.Step(0.05f); // two steps, 0.01 carried over
        Assert.Equal(new[] { "FixedUpdate", "FixedUpdate", "Update" }, p.calls);
        p.calls.Clear();
        // The 0.01 s carried over and these 0.005 s make 0.015 s, still short of a 0.02 s step, so
        // only Update runs.
        e.Step(0.005f);
        Assert.Equal(new[] { "Update" }, p.calls);
    }

    [Fact]
    public void StallIsClampedSoItDoesNotFireABurstOfSteps()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        // A step of no length gets Start out of the way without using up any physics time.
        e.Step(0f);
        p.calls.Clear();
        // At 0.02 s a step, 5 s would make 250 steps due, and the cap of sixteen a frame would
        // still let sixteen run. Five shows that the frame time itself was cut.
        e.Step(5f);
        Assert.Equal(5, p.calls.Count(c => c == "FixedUpdate")); // 0.1 s at most
    }

    [Fact]
    public void ObjectCreatedInStartGetsItsOwnStartBeforeItsFirstFrame()
    {
        using var e = NewEngine();
        Probe.Shared = new List<string>();
        try
        {
            var spawner = e.CreateObject("spawner");
            var child = e.CreateObject("late");
            // Switched off before the Probe is added, so the first Step passes it by; the expected
            // list holds a single Update although two Steps are taken.
            child.SetActive(false);
            var lp = child.AddComponent<Probe>();
            e.Step(1 / 60f);
            child.SetActive(true);
            e.Step(1 / 60f);
            // Physics calls are left out because at 1/60 s a frame it depends on the time carried
            // over whether a 0.02 s step falls due.
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, lp.calls.Where(c => c != "FixedUpdate"));
        }
        finally { Probe.Shared = null; }
    }

    [Theory]
    [InlineData(1f, false, 1.0)]   // scaled wait, time runs
    [InlineData(1f, true, 1.0)]    // real wait, time runs
    [InlineData(0f, true, 1.0)]    // real wait runs on at scale 0
    public void TimedWaitsResumeOnTheirClock(float scale, bool realtime, double expectedDelay)
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        e.Time.timeScale = scale;
        var stamps = new List<double>();
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        p.StartCoroutine(p.Timed(wait, stamps));
        Assert.Single(stamps); // the part before the first wait ran inside StartCoroutine
        // The bound of 200 frames, about 3.3 s, keeps a wait that never ends from hanging the
        // test; the count check below then fails instead.
        for (int i = 0; i < 200 && stamps.Count < 2; i++) e.Step(1 / 60f);
        Assert.Equal(2, stamps.Count);
        // A routine can resume only in a frame, so it may be up to one frame late but never early.
        // The 1e-6 on both sides takes up rounding.
        Assert.InRange(stamps[1] - stamps[0], expectedDelay - 1e-6, expectedDelay + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void ScaledWaitIsFrozenAtTimeScaleZeroButFrameWaitsGoOn()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        e.Time.timeScale = 0f;
        var stamps = new List<double>();
        var ticks = new List<int>();
        p.StartCoroutine(p.Timed(new WaitForSeconds(0.5f), stamps));
        p.StartCoroutine(p.Counter(ticks));
        p.calls.Clear();
        for (int i = 0; i < 120; i++) e.Step(1 / 60f);
        Assert.Single(stamps);
        // One tick from StartCoroutine and one for each of the 120 frames: a wait of null goes by
        // frames, not by scaled time.
        Assert.Equal(121, ticks.Count);
        Assert.DoesNotContain("FixedUpdate", p.calls);
        e.Time.timeScale = 1f;
        // Forty frames are about 0.67 s of scaled time, enough for the whole 0.5 s wait, none of
        // which passed while the scale was 0.
        for (int i = 0; i < 40; i++) e.Step(1 / 60f);
        Assert.Equal(2, stamps.Count);
    }

    [Fact]
    public void RoutinesWaitingForAPhysicsStepResumeAfterItsContacts()
    {
        using var e = NewEngine();
        var a = Spawn(e, "a", new Vector3(0, 0, 0), mover: true);
        var b = Spawn(e, "b", new Vector3(5, 0, 0));
        Probe.Shared = new List<string>();
        try
        {
            e.Step(0.02f);
            Probe.Shared.Clear();
            // The routine writes into the shared list itself, so its resume can be placed among
            // the calls of both probes.
            a.StartCoroutine(a.AfterPhysics(Probe.Shared));
            // The centres are now 0.5 apart and the boxes one unit wide, so a and b overlap in the
            // next physics step.
            a.transform.position = new Vector3(4.5f, 0, 0);
            e.Step(0.02f);
            // The ending "Update" matches FixedUpdate as well, so both kinds of call stay in the
            // order that is checked.
            var order = Probe.Shared.Where(s => s.Contains("Trigger") || s == "fixed-resumed" || s.EndsWith("Update")).ToList();
            Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Trigger:b", "b.Trigger:a", "fixed-resumed", "a.Update", "b.Update" }, order);
        }
        finally { Probe.Shared = null; }
    }

    [Fact]
    public void ARequiredComponentIsFoundAndAMissingOneIsNamedWithItsObject()
    {
        using var e = NewEngine();
        var p = Spawn(e, "digger");
        Assert.Same(p, p.gameObject.GetRequiredComponent<Probe>());
        // The message has to name both the object and the missing type, since the lookup itself
        // was asked for the type alone.
        var error = Assert.Throws<InvalidOperationException>(() => p.gameObject.GetRequiredComponent<Animator>());
        Assert.Contains("\"digger\"", error.Message);
        Assert.Contains(nameof(Animator), error.Message);
        // a destroyed component is as good as missing
        e.Destroy(p);
        // Destroying takes effect at the end of a frame, so the component would still be found
        // without this Step. Only the component goes: its object lives on and is asked again.
        e.Step(1 / 60f);
        Assert.Throws<InvalidOperationException>(() => p.gameObject.GetRequiredComponent<Probe>());
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        e.Step(1 / 60f);
        var go = p.gameObject;
        e.Destroy(go);
        e.Destroy(go); // twice is harmless
        Assert.True(go != null); // still there until the frame ends
        Assert.True(go.IsDying);
        e.Step(1 / 60f);
        // The variable still holds the same reference. It is the engine's own comparison that
        // counts a destroyed object as null, so a check by reference, such as "is null", would
        // give another answer.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(p == null);
        // Two calls of Destroy in one frame lead to a single OnDestroy.
        Assert.Equal(1, p!.calls.Count(c => c == "OnDestroy"));
        Assert.DoesNotContain(go, e.Objects);
        Assert.Null(e.FindObjectOfType<Probe>());
    }

    [Fact]
    public void DeactivatingOrDestroyingStopsRoutinesAtOnce()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        var q = Spawn(e, "b");
        var ticksP = new List<int>();
        var ticksQ = new List<int>();
        p.StartCoroutine(p.Counter(ticksP));
        var handle = q.StartCoroutine(q.Counter(ticksQ));
        e.Step(1 / 60f);
        p.gameObject.SetActive(false);
        e.Destroy(q.gameObject);
        // Checked before any further Step: the routine stops in the Destroy call, although the
        // object itself stays until the frame ends.
        Assert.False(handle.IsRunning);
        for (int i = 0; i < 5; i++) e.Step(1 / 60f);
        // One tick at the start and one from the single Step before the stop; the five frames
        // after it add none.
        Assert.Equal(2, ticksP.Count);
        Assert.Equal(2, ticksQ.Count);
        p.gameObject.SetActive(true);
        e.Step(1 / 60f);
        Assert.Equal(2, ticksP.Count); // routines do not come back with the object
        Assert.Contains("OnDisable", p.calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineOfADeactivatedObjectStaysStoppedWhenItComesBackBeforeItsNextTurn(bool throughParent)
    {
        using var e = NewEngine();
        var p = Spawn(e, "child");
        var parent = e.CreateObject("parent");
        p.gameObject.SetParent(parent);
        var stamps = new List<double>();
        var handle = p.StartCoroutine(p.Timed(new WaitForSeconds(0.5f), stamps));
        e.Step(1 / 60f);

        // off and on again while the routine waits: it must not resume as if nothing had happened
        var toggled = throughParent ? parent : p.gameObject;
        toggled.SetActive(false);
        Assert.False(handle.IsRunning);
        toggled.SetActive(true);
        // Sixty frames are 1 s, twice the wait, so a routine that was still alive would have left
        // its second stamp.
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        Assert.Single(stamps);
    }

    [Fact]
    public void PhysicsStepsThatCannotKeepUpAreDroppedNotCarriedIntoTheNextFrame()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        // Steps of 1 ms make fifty of them fall due in 0.05 s, a frame short enough to stay below
        // the 0.1 s limit on frame time, so only the cap on steps is tested.
        e.Time.fixedDeltaTime = 0.001f;
        e.Step(0.001f);
        int Fixed() => p.calls.Count(c => c == "FixedUpdate");
        int before = Fixed();

        e.Step(0.05f); // fifty steps due: the frame runs at most sixteen
        Assert.Equal(16, Fixed() - before);
        before = Fixed();
        // If the 34 steps left over had been kept, this frame would again run sixteen instead of
        // one.
        e.Step(0.001f); // the rest is forgotten, so one frame's worth follows
        Assert.Equal(1, Fixed() - before);
    }

    [Fact]
    public void ARoutineStartedInTheFrameCallResumesTheNextFrameButOneStartedInAPhysicsStepResumesThisFrame()
    {
        using var e = NewEngine();
        var starter = e.CreateObject("starter").AddComponent<StartsInBoth>();
        e.Step(0.02f); // one physics step, then the frame call
        // Only the 0 from StartCoroutine: a routine started in Update waits for the next frame.
        // The one from the physics step, checked next, already had its turn in this frame.
        Assert.Equal(new[] { 0 }, starter.fromUpdate);
        Assert.Equal(new[] { 0, 1 }, starter.fromFixed);
        e.Step(0.02f);
        Assert.Equal(new[] { 0, 1 }, starter.fromUpdate);
    }

    [Fact]
    public void StaleRoutineHandleCannotStopALaterRoutine()
    {
        using var e = NewEngine();
        var p = Spawn(e, "a");
        var first = p.StartCoroutine(p.Counter(new List<int>()));
        p.StopCoroutine(first);
        // Without this Step the stopped entry might not be free yet, and the second routine would
        // not test whether an old handle can reach a reused entry.
        e.Step(1 / 60f); // the entry is recycled
        var ticks = new List<int>();
        var second = p.StartCoroutine(p.Counter(ticks));
        p.StopCoroutine(first);
        e.Step(1 / 60f);
        Assert.True(second.IsRunning);
        // One tick at the start and one from the Step after the stale stop, so that stop left the
        // second routine alone.
        Assert.Equal(2, ticks.Count);
    }

    [Fact]
    public void TriggerBeginsOncePerOverlapAndNeverBetweenStaticObjects()
    {
        using var e = NewEngine();
        // At 0.8 wide and moved to x = -0.5 it spans -0.9 to -0.1: it overlaps tileA, which spans
        // -0.5 to 0.5, and stays clear of tileB, which begins at 0.
        var mover = Spawn(e, "mover", new Vector3(-3, 0, 0), mover: true, size: new Vector2(0.8f, 0.8f));
        var tileA = Spawn(e, "tileA", new Vector3(0, 0, 0));
        var tileB = Spawn(e, "tileB", new Vector3(0.5f, 0, 0)); // overlaps tileA, both static
        for (int i = 0; i < 5; i++) e.Step(0.02f);
        Assert.DoesNotContain(tileA.calls, c => c.StartsWith("Trigger"));
        mover.transform.position = new Vector3(-0.5f, 0, 0);
        // Five steps of lasting overlap must give one begin, not five.
        for (int i = 0; i < 5; i++) e.Step(0.02f);
        Assert.Equal(new[] { "Trigger:tileA" }, mover.calls.Where(c => c.StartsWith("Trigger")));
        Assert.Single(tileA.calls, "Trigger:mover");
        // leave and come back: a new overlap, a new begin
        mover.transform.position = new Vector3(-3, 0, 0);
        // A physics step has to see the two apart, or coming back would count as the same overlap.
        e.Step(0.02f);
        mover.transform.position = new Vector3(-0.5f, 0, 0);
        e.Step(0.02f);
        Assert.Equal(2, tileA.calls.Count(c => c == "Trigger:mover"));
        Assert.DoesNotContain(tileB.calls, c => c == "Trigger:tileA");
    }

    [Fact]
    public void BothSidesHearOfAContactEvenWhenTheFirstDestroysItself()
    {
        using var e = NewEngine();
        var a = Spawn(e, "a", new Vector3(-3, 0, 0), mover: true);
        var b = Spawn(e, "b", new Vector3(3, 0, 0), mover: true);
        e.Step(0.02f);
        var killer = a.gameObject.AddComponent<DestroyOnContact>();
        var other = b.gameObject.AddComponent<DestroyOnContact>();
        // The two end up with centres 0.6 apart, so their unit boxes overlap by 0.4. Both are set
        // before the Step, so they meet in one physics step.
        a.transform.position = new Vector3(0.3f, 0, 0);
        b.transform.position = new Vector3(-0.3f, 0, 0);
        e.Step(0.02f);
        // Whichever side is told first destroys its object at once, yet the other still gets its
        // call, and neither gets a second one.
        Assert.Equal(1, killer.contacts);
        Assert.Equal(1, other.contacts);
        e.Step(0.02f);
        Assert.True(a.gameObject == null && b.gameObject == null);
    }

    [Fact]
    public void InactiveOrDestroyedObjectsTakeNoPartInContacts()
    {
        using var e = NewEngine();
        var mover = Spawn(e, "mover", new Vector3(-3, 0, 0), mover: true);
        var hidden = Spawn(e, "hidden", new Vector3(0, 0, 0));
        var doomed = Spawn(e, "doomed", new Vector3(0, 3, 0));
        hidden.gameObject.SetActive(false);
        e.Step(0.02f);
        mover.transform.position = Vector3.Zero;
        e.Step(0.02f);
        // The object is still there until the frame ends, but a dying one is already left out of
        // the physics step that comes before.
        e.Destroy(doomed.gameObject);
        mover.transform.position = new Vector3(0, 3, 0);
        e.Step(0.02f);
        Assert.DoesNotContain(mover.calls, c => c.StartsWith("Trigger"));
        // a resting collider that is moved is found at its new place
        hidden.gameObject.SetActive(true);
        // Here the mover rests and the hidden object comes to it; a contact search that kept the
        // old place of an object without a Rigidbody2D would miss it.
        hidden.transform.position = new Vector3(0, 3, 0);
        e.Step(0.02f);
        Assert.Contains("Trigger:hidden", mover.calls);
    }

    [Fact]
    public void RaycastReturnsTheFirstHitOnTheMaskedLayers()
    {
        using var e = NewEngine();
        var near = Spawn(e, "near", new Vector3(2, 0, 0));
        var far = Spawn(e, "far", new Vector3(4, 0, 0));
        near.gameObject.layer = 3;
        far.gameObject.layer = 5;
        e.Step(0.02f);
        // The mask has one bit for each layer: 1 << 5 lets only layer 5 count, so the ray passes
        // through near on layer 3.
        var hit = e.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 5);
        Assert.True(hit.hit);
        Assert.Equal("far", hit.gameObject!.name);
        // The distance runs to the near face and not to the centre: 4 less half the width of 1 is
        // 3.5.
        Assert.Equal(3.5f, hit.distance, 4);
        hit = e.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, (1 << 3) | (1 << 5));
        Assert.Equal("near", hit.gameObject!.name);
        // The closest face is at 1.5, beyond a ray of length 1, even with all layers in the mask.
        Assert.False(e.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1f, ~0).hit); // too short
        Assert.False(e.Physics.Raycast(Vector2.Zero, -Vector2.UnitX, 10f, ~0).hit);
        Assert.Equal("near", e.Physics.Raycast(new Vector2(2, 0), Vector2.UnitY, 1f, 1 << 3).gameObject!.name); // starts inside
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)] // --verbose: said once, the same call again is not said again
    public void DelayedCallsByNameRunInScaledTimeAndUnknownNamesOnlyWarnWhenVerbose(bool verbose, int warnings)
    {
        using var e = NewEngine();
        e.Log.Capture = new List<string>();
        e.Log.Verbose = verbose;
        var p = Spawn(e, "a");
        p.Invoke("Ping", 0.5f);
        p.Invoke("NoSuchOperation", 0.1f);
        // A second object makes the same bad call; the expected single warning shows that it is
        // remembered by more than the object that called.
        Spawn(e, "b").Invoke("NoSuchOperation", 0.1f);
        // Counted before any Step, so the warning has to come from Invoke itself and not from the
        // moment the call falls due.
        Assert.Equal(warnings, e.Log.Capture.Count(l => l.Contains("NoSuchOperation", StringComparison.Ordinal)));
        // Twenty frames are 0.33 s, short of the 0.5 s delay. The sixty frames at scale 0 add
        // nothing, and twenty more bring the sum to 0.67 s.
        for (int i = 0; i < 20; i++) e.Step(1 / 60f);
        Assert.DoesNotContain("Ping", p.calls);
        e.Time.timeScale = 0f;
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        Assert.DoesNotContain("Ping", p.calls);
        e.Time.timeScale = 1f;
        for (int i = 0; i < 20; i++) e.Step(1 / 60f);
        Assert.Single(p.calls, "Ping");
    }

    [Fact]
    public void SceneSwitchHappensAtFrameEndAndKeepsSurvivors()
    {
        using var e = NewEngine();
        e.Log.Capture = new List<string>();
        var loaded = new List<string>();
        e.Scenes.sceneLoaded += loaded.Add;
        Probe? keeper = null;
        e.Scenes.Register("One", en =>
        {
            var k = en.CreateObject("keeper");
            keeper = k.AddComponent<Probe>();
            en.DontDestroyOnLoad(k);
            en.CreateObject("local").AddComponent<Probe>();
        });
        e.Scenes.Register("Two", en => en.CreateObject("other").AddComponent<Probe>());
        // a second scene of a name is refused: the first one stays
        Assert.Throws<ArgumentException>(() => e.Scenes.Register("Two", en => en.CreateObject("impostor")));
        // Unlike LoadScene, this switches inside the call, so local can be looked up without a
        // Step in between.
        e.Scenes.LoadSceneNow("One");
        var local = e.FindByName("local")!;
        Assert.False(e.Scenes.LoadScene("Nowhere"));
        Assert.Contains(e.Log.Capture, l => l.Contains("Nowhere"));
        Assert.True(e.Scenes.LoadScene("Two"));
        // LoadScene only asks for the switch: the old scene and its objects stay until the Step
        // below has ended.
        Assert.Equal("One", e.Scenes.ActiveScene);
        Assert.True(local != null);
        e.Step(1 / 60f);
        Assert.Equal("Two", e.Scenes.ActiveScene);
        Assert.True(local == null);
        // The keeper lives on because its recipe called DontDestroyOnLoad; local came from the
        // same recipe without that call and is gone.
        Assert.True(keeper != null);
        Assert.NotNull(e.FindByName("other"));
        Assert.Null(e.FindByName("impostor"));
        Assert.Equal(new[] { "One", "Two" }, loaded);
    }

    [Fact]
    public void TemplatesBuildIndependentClonesAndWakeAfterTheRecipe()
    {
        using var e = NewEngine();
        var t = new Template("thing", go =>
        {
            go.tag = "Thing";
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingOrder = 4;
            go.AddComponent<Probe>();
        });
        var a = e.Instantiate(t, new Vector3(1, 2, 0), new Vector3(0, 0, 90));
        var b = e.Instantiate(t, new Vector3(3, 4, 0), Vector3.Zero);
        // Changing one clone must not reach the other: the recipe runs for each clone and gives it
        // components of its own.
        a.GetComponent<SpriteRenderer>()!.sortingOrder = 9;
        Assert.Equal(4, b.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal("Thing", b.tag);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.position);
        Assert.Equal(90f, a.transform.eulerAngles.Z);
        // Instantiate hands the clone back already awake and enabled, while Start is left for the
        // next Step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, a.GetComponent<Probe>()!.calls);
    }

    [Fact]
    public void APooledCloneComesBackAsIfFreshlyBuilt()
    {
        using var e = NewEngine();
        var t = new Template("effect", go =>
        {
            go.tag = "Fx";
            go.AddComponent(new SpriteRenderer { sortingOrder = 3 });
            go.AddComponent(new Collider2D { size = new Vector2(0.5f, 0.5f) });
            go.AddComponent<Probe>();
        })
        { pooled = true };
        var first = e.Instantiate(t, new Vector3(1, 1, 0), Vector3.Zero);
        e.Step(0.02f);
        // These changes and the pending call belong to the first life, and none of them may show
        // in the second.
        first.tag = "Changed";
        first.GetComponent<SpriteRenderer>()!.sortingOrder = 9;
        first.GetComponent<Probe>()!.Invoke("Ping", 0.5f);
        // Read now because the object gets a new id when it is handed out again; later the old id
        // could no longer be asked for.
        int oldId = first.InstanceId;
        e.Destroy(first);
        // The clone can be used again only once the frame has ended. Until then it still belongs
        // to its old life.
        e.Step(0.02f);
        Assert.True(first == null);

        var again = e.Instantiate(t, new Vector3(4, 0, 0), new Vector3(0, 0, 90));
        // An old reference such as first comes alive again here, so only the InstanceId tells one
        // life from the next.
        Assert.Same(first, again); // the object was kept...
        Assert.NotEqual(oldId, again.InstanceId); // ...but it is a new one to everyone
        Assert.Equal("Fx", again.tag);
        Assert.Equal(3, again.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(new Vector3(4, 0, 0), again.transform.position);
        var probe = again.GetComponent<Probe>()!;
        probe.calls.Clear();
        // One second is well past the 0.5 s of the call asked for in the first life, so a call
        // that survived would show up.
        for (int i = 0; i < 60; i++) e.Step(1 / 60f);
        Assert.Contains("Start", probe.calls);
        Assert.DoesNotContain("Ping", probe.calls); // a call asked for in its former life never comes
        // it takes part in contacts again, from its new place
        var mover = Spawn(e, "mover", new Vector3(4, 0, 0), mover: true);
        e.Step(0.02f);
        Assert.Contains("Trigger:effect", mover.calls);
        // an object of an unpooled template is never handed out again
        var plain = new Template("plain", go => go.AddComponent<Probe>());
        var p1 = e.Instantiate(plain, Vector3.Zero, Vector3.Zero);
        e.Destroy(p1);
        e.Step(0.02f);
        Assert.NotSame(p1, e.Instantiate(plain, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// Has a list of its own and no IPoolable reset, unlike Probe, which a pooled template accepts.
    /// </summary>
    private sealed class Unresettable : Behaviour
    {
        public readonly List<int> seen = new();
    }

    [Fact]
    public void APooledTemplateWithAPartThatCannotBeResetIsRefused()
    {
        using var e = NewEngine();
        var t = new Template("leaky", go =>
        {
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<Unresettable>();
        })
        { pooled = true };
        // The refusal comes at the first Instantiate and not when the template is made, since the
        // recipe has to run before its parts are known. The message names both the template and
        // the part.
        var error = Assert.Throws<InvalidOperationException>(() => e.Instantiate(t, Vector3.Zero, Vector3.Zero));
        Assert.Contains("leaky", error.Message);
        Assert.Contains(nameof(Unresettable), error.Message);
        // the same parts in a template that is not pooled are fine
        e.Instantiate(new Template("plain", go => go.AddComponent<Unresettable>()), Vector3.Zero, Vector3.Zero);
    }

    [Fact]
    public void APooledCloneThatGainedAPartInItsLifeIsNotHandedOutAgain()
    {
        using var e = NewEngine();
        var t = new Template("spark", go => go.AddComponent<SpriteRenderer>()) { pooled = true };
        var first = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
        // The recipe does not add this part, so a clone that carries it no longer matches what the
        // template builds.
        first.AddComponent<Collider2D>();
        e.Destroy(first);
        e.Step(0.02f);
        var next = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
        Assert.NotSame(first, next);
        Assert.Null(next.GetComponent<Collider2D>());
    }

    [Fact]
    public void APooledCloneForgetsWhatItsLastLifeChanged()
    {
        using var e = NewEngine();
        var atlas = Blanks("rest", "lit");
        // The state rest has no condition and is shown while On is false; with On true, lit is
        // chosen ahead of it.
        var set = new AnimationSet("On")
            .State(new AnimationClip("lit", new[] { atlas["lit"] }, 10), ("On", true))
            .State(new AnimationClip("rest", new[] { atlas["rest"] }, 10));
        var t = new Template("lamp", go =>
        {
            go.AddComponent(new SpriteRenderer { sortingLayer = 2 });
            go.AddComponent(new Animator { controller = set });
            go.AddComponent(new Collider2D { size = new Vector2(0.5f, 0.5f) });
        })
        { pooled = true };
        var first = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
        // Stays alive through both lives of first, to show later that the two do not share
        // animation parameters.
        var other = e.Instantiate(t, new Vector3(5, 0, 0), Vector3.Zero);
        e.Step(0.02f);
        first.GetComponent<Animator>()!.SetBool("On", true);
        var sr = first.GetComponent<SpriteRenderer>()!;
        sr.flipX = true;
        sr.color = new Color(1, 2, 3, 4);
        // Has to come back as 2, the recipe's value. Flip and colour are not set by the recipe and
        // have to return to the component's defaults instead.
        sr.sortingLayer = 7;
        first.GetComponent<Collider2D>()!.size = new Vector2(3, 3);
        e.Destroy(first);
        e.Step(0.02f);

        var again = e.Instantiate(t, new Vector3(2, 0, 0), Vector3.Zero);
        Assert.Same(first, again);
        e.Step(0.02f);
        var an = again.GetComponent<Animator>()!;
        Assert.False(an.GetBool("On"));
        Assert.Equal("rest", an.CurrentClip);
        // The renderer fetched in the first life is still the right one, because a reused object
        // keeps its components.
        Assert.Same(atlas["rest"], sr.sprite);
        Assert.False(sr.flipX);
        Assert.Equal(Color.White, sr.color);
        Assert.Equal(2, sr.sortingLayer);
        Assert.Equal(new Vector2(0.5f, 0.5f), again.GetComponent<Collider2D>()!.size);
        // and its parameters are its own: the clone that lived on is not switched with it
        an.SetBool("On", true);
        Assert.False(other.GetComponent<Animator>()!.GetBool("On"));
        // SetBool changes the clip at once, without a Step.
        Assert.Equal("lit", an.CurrentClip);
    }

    [Fact]
    public void AnimationFollowsItsParametersAndFramesCallOperations()
    {
        using var e = NewEngine();
        var atlas = Blanks("f0", "f1", "g0");
        var idle = new AnimationClip("idle", new[] { atlas["g0"] }, 10);
        // The pair (1, "Ping") calls the operation of that name on the object when frame 1 is
        // shown. At 10 frames a second each picture stays for 0.1 s.
        var walk = new AnimationClip("walk", new[] { atlas["f0"], atlas["f1"] }, 10, loop: true, (1, "Ping"));
        var set = new AnimationSet("Walking").State(walk, ("Walking", true)).State(idle);
        var go = e.CreateObject("anim");
        Animator? an = null;
        Probe? p = null;
        e.Build(() =>
        {
            var sr = go.AddComponent<SpriteRenderer>();
            an = go.AddComponent(new Animator { controller = set });
            p = go.AddComponent<Probe>();
        });
        Assert.Equal("idle", an!.CurrentClip);
        an.SetBool("Walking", true);
        Assert.Equal("walk", an.CurrentClip);
        for (int i = 0; i < 12; i++) e.Step(1 / 60f); // 0.2 s: frames 0, 1, 0
        // Frame 1 is shown once, from 0.1 s to 0.2 s, and then the loop is back at frame 0, so one
        // call is right and two would mean a repeat while the picture stands.
        Assert.Equal(1, p!.calls.Count(c => c == "Ping"));
        Assert.Same(atlas["f0"], go.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailingRoutineOrDelayedCallIsLoggedAndTheFrameGoesOn(bool routine)
    {
        // Made without RethrowExceptions, so faults are caught and logged; the strict engine
        // further down runs the same faults with it set.
        using var e = new Engine(7);
        e.Log.Capture = new List<string>();
        var f = e.CreateObject("faulty").AddComponent<Faulty>();
        var ticks = new List<int>();
        // The counter comes from the bystander but is started on f, so it is f's routine: one
        // failing routine must not end the others of the same object.
        f.StartCoroutine(Spawn(e, "bystander").Counter(ticks));
        if (routine) f.StartCoroutine(f.FailsLater());
        else f.Invoke("Fail", 0f);
        for (int i = 0; i < 4; i++) e.Step(1 / 60f);
        Assert.Equal(1, e.ExceptionCount);
        Assert.IsType<InvalidOperationException>(e.LastException);
        Assert.Contains(e.Log.Capture, l => l.Contains(routine ? "routine failed" : "delayed call failed"));
        // The frame in which the fault came up counts too: its Update still ran.
        Assert.Equal(4, f.updates);
        Assert.Equal(5, ticks.Count); // the other routines run on
        Assert.Equal(1, e.Routines.Count); // the failed one has ended, the bystander's runs on

        // tests see the fault itself
        using var strict = NewEngine();
        var g = strict.CreateObject("faulty").AddComponent<Faulty>();
        if (routine) g.StartCoroutine(g.FailsLater());
        else g.Invoke("Fail", 0f);
        // Both faults wait for a frame, the routine behind its first yield and the call with a
        // delay of 0, so they surface here and not where they were started.
        Assert.Throws<InvalidOperationException>(() => strict.Step(1 / 60f));
    }

    [Fact]
    public void TheSoundRecorderKeepsTheNewestAndAllocatesNothingAfterTheFirstSound()
    {
        var clip = new AudioClip("tick", new float[10]);
        // Captured by both recorders' FrameSource and moved on by Round, so each sound gets the
        // number of the loop turn that played it.
        long frame = 0;
        // Adds 1002 events: one sound for each of 1000 frame numbers, then the start and the stop
        // of the music.
        void Round(RecordingAudioBackend r)
        {
            for (long end = frame + 1000; frame < end; frame++) r.Play(clip, 1f, AudioPlayKind.OneShot, Vector3.Zero);
            r.StartMusic(clip, 0.5f);
            r.StopMusic();
        }
        // a recorder of its own gets every path compiled first, so that only the recorder's garbage could count
        Round(new RecordingAudioBackend { Capacity = 100, FrameSource = () => frame });
        // The warm-up left the counter at 1000. From here on the numbers are 0 for the first sound
        // and 1 to 1000 for the round.
        frame = 0;
        var rec = new RecordingAudioBackend { Capacity = 100, FrameSource = () => frame };
        // The first sound may allocate, so it has to come before the byte count is read.
        rec.Play(clip, 1f, AudioPlayKind.OneShot, Vector3.Zero);
        frame = 1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round(rec);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // full at 100, the older half goes: the newest events are the ones kept, in order
        Assert.InRange(rec.Played.Count, 51, 100);
        Assert.Equal(AudioPlayKind.MusicStop, rec.Played[^1].kind);
        // Counting from the end: the music stop, the music start, then the last sound, which was
        // played at frame 1000.
        Assert.Equal(1000, rec.Played[^3].frame);
        // Equal numbers are allowed because the music starts and stops in the same frame.
        for (int i = 1; i < rec.Played.Count; i++) Assert.True(rec.Played[i].frame >= rec.Played[i - 1].frame);
    }
}
