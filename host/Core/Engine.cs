using System.Numerics;

namespace Delve.Host;

/// <summary>
/// One running game: its objects, clocks, routines, contacts, scenes, input, audio and drawing.
/// Two engines share nothing, so tests can run games side by side, on one thread or on several.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// Kept in creation order, which the queries rely on: new and revived objects go to the end,
    /// and compaction preserves the order of the rest. Destroyed objects stay in it until the next
    /// FlushDestroyed.
    /// </summary>
    internal readonly List<GameObject> objects = new(512);
    /// <summary>
    /// Behaviours that have woken but not started. One that is disabled or on an inactive object
    /// waits here, for many frames if need be.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new(64);
    /// <summary>
    /// Filled by RunStarts, so a behaviour gets no fixed or frame call before its start. Disabled
    /// behaviours keep their place and are skipped by Dispatch, so switching one back on needs no
    /// new entry.
    /// </summary>
    private readonly List<Behaviour> fixedList = new(64);
    private readonly List<Behaviour> updateList = new(64);
    private readonly List<GameObject> destroyQueue = new(64);
    private readonly List<GameObject> batchCreated = new(64);
    /// <summary>
    /// Nesting count of running builds and instantiations. Waking is deferred while it is above
    /// zero, and the outermost one to finish flushes the batch.
    /// </summary>
    private int batchDepth;
    /// <summary>
    /// Set by DestroyNow, so that objects destroyed without passing through the queue still get
    /// compacted out of the lists.
    /// </summary>
    private bool listsDirty;
    /// <summary>
    /// Scaled seconds not yet used up by physics steps, carried from one frame to the next.
    /// </summary>
    private float fixedAccumulator;

    public readonly HostTime Time = new();
    public readonly HostRandom Random;
    public readonly Log Log;
    public readonly Input Input;
    public readonly AudioSystem Audio;
    public readonly Physics2D Physics;
    public readonly SceneManager Scenes;
    public readonly RoutineScheduler Routines;
    public readonly InvokeScheduler Invokes;
    public readonly Renderer2D Renderer;
    public readonly UISystem UI;
    public readonly AdService Ads;

    /// <summary>The application's data directory, or null when none could be had (nothing is saved then).</summary>
    public string? DataPath { get; set; }

    /// <summary>The data directory can be read but not written: what is there is used, nothing new is kept.</summary>
    public bool DataReadOnly { get; set; }

    /// <summary>The window, when the run has one.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>The desktop's file manager; headless, a stand-in that only keeps what it was asked.</summary>
    public IDesktop Desktop { get; set; } = new HeadlessDesktop();

    /// <summary>Exceptions thrown by game code; each is logged and the frame goes on.</summary>
    public int ExceptionCount { get; private set; }
    public Exception? LastException { get; private set; }
    /// <summary>Tests set this so that a fault in game code fails the test at once.</summary>
    public bool RethrowExceptions;

    public bool QuitRequested { get; private set; }

    [ThreadStatic] private static Engine? running;

    /// <summary>
    /// The engine whose game runs on this thread: the one last made, stepped, built into, woken or disposed here.
    /// Game code that has no engine at hand finds its run's values through it (<see cref="EngineLocal{T}"/>).
    /// </summary>
    public static Engine? Running => running;

    private static int localSlots;
    private object?[] locals = new object?[Math.Max(localSlots, 8)];

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal object? Local(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, localSlots));
        locals[slot] = value;
    }

    public Engine(int seed, Log? log = null, IAudioBackend? audio = null)
    {
        running = this;
        Random = new HostRandom(seed);
        Log = log ?? new Log();
        Input = new Input();
        Audio = new AudioSystem(this, audio ?? new RecordingAudioBackend());
        Physics = new Physics2D(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Renderer = new Renderer2D(this);
        UI = new UISystem(this);
        Ads = new AdService(this);
    }

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Sets a flag and nothing more: Step does not look at it, so the current frame runs to its end
    /// and whoever drives the engine must check QuitRequested.
    /// </summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Where a run's clocks and random generator stand: enough, with the same scene and input, to play
    /// on from here in another engine exactly as this one would.</summary>
    public readonly record struct RunPoint(ulong Random0, ulong Random1, double Time, double UnscaledTime, float FixedAccumulator);

    /// <summary>Draws the frame as it stands again, without stepping (a paused view).</summary>
    public void Redraw(IRenderBackend draw) => Renderer.Draw(draw);

    public RunPoint CaptureRunPoint()
    {
        var (r0, r1) = Random.State;
        return new RunPoint(r0, r1, Time.time, Time.unscaledTime, fixedAccumulator);
    }

    public void RestoreRunPoint(in RunPoint p)
    {
        Random.State = (p.Random0, p.Random1);
        Time.time = p.Time;
        Time.unscaledTime = p.UnscaledTime;
        fixedAccumulator = p.FixedAccumulator;
    }

    // ------------------------------------------------------------------ creation

    /// <summary>Creates an empty object. Outside a build its components wake as they are added.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, parent);
        objects.Add(go);
        if (batchDepth > 0) batchCreated.Add(go);
        else WakeIfActive(go);
        return go;
    }

    /// <summary>Runs <paramref name="build"/> with waking deferred: every object it creates wakes after it returns, in creation order.</summary>
    public void Build(Action build)
    {
        running = this;
        batchDepth++;
        try { build(); }
        finally { batchDepth--; }
        if (batchDepth == 0) FlushBatch();
    }

    private void FlushBatch()
    {
        // objects created while waking others wake in turn
        for (int i = 0; i < batchCreated.Count; i++)
        {
            var go = batchCreated[i];
            if (!go.destroyed) WakeIfActive(go);
        }
        batchCreated.Clear();
    }

    public GameObject Instantiate(Template template, Vector3 position, Vector3 euler, GameObject? parent = null)
    {
        // A pooled template first tries to reuse a kept object; the recipe below runs when the
        // pool has none to give.
        if (template.pooled && Pool.TryTake(template, out var kept)) return Revive(template, kept, position, euler, parent);
        GameObject go;
        batchDepth++;
        try
        {
            go = new GameObject(this, template.name, parent);
            objects.Add(go);
            batchCreated.Add(go);
            go.transform.position = position;
            go.transform.eulerAngles = euler;
            template.build(go);
            // a recipe may place the object; the clone's own position and turn win
            go.transform.position = position;
            go.transform.eulerAngles = euler;
            if (template.pooled)
            {
                go.template = template;
                // Learnt after the recipe has run and the final placement is set, but before the
                // batch is flushed, so ahead of the deferred wake calls.
                Pool.Learn(template, go);
            }
        }
        finally { batchDepth--; }
        if (batchDepth == 0) FlushBatch();
        return go;
    }

    /// <summary>
    /// Gives a pooled object a second life. Its id is renewed and its life flags are reset; awoken
    /// must be false, or WakeIfActive would return at once. The active state is worked out from the
    /// new parent before waking, because waking depends on it.
    /// </summary>
    private GameObject Revive(Template template, GameObject go, Vector3 position, Vector3 euler, GameObject? parent)
    {
        Pool.Restore(template, go);
        go.RenewId();
        go.destroyed = false;
        go.pendingDestroy = false;
        go.awoken = false;
        go.parent = parent;
        parent?.AddChild(go);
        go.activeInHierarchy = go.activeSelf && (parent is null || parent.activeInHierarchy);
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        objects.Add(go);
        if (batchDepth > 0) batchCreated.Add(go);
        else WakeIfActive(go);
        return go;
    }

    internal readonly TemplatePool Pool = new();

    /// <summary>
    /// On an object that is already awake and active the component wakes before this returns.
    /// Otherwise it waits for WakeIfActive, or for Activate if the object woke earlier and is now
    /// inactive.
    /// </summary>
    internal T AddComponent<T>(GameObject go, T c) where T : Component
    {
        if (c.owner is not null) throw new InvalidOperationException("component already attached");
        c.owner = go;
        go.components.Add(c);
        if (go.awoken && go.ActiveInHierarchy) WakeComponent(go, c);
        return c;
    }

    private void WakeIfActive(GameObject go)
    {
        if (go.awoken || !go.ActiveInHierarchy) return;
        // Set before the loop so that a component added by another's Awake wakes at once in
        // AddComponent. The loop then reaches it too, since it rereads the count, and
        // WakeComponent ignores it the second time.
        go.awoken = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // An Awake may destroy its own object; the remaining components are then left asleep.
            if (go.IsDying) return;
            WakeComponent(go, comps[i]);
        }
    }

    private void WakeComponent(GameObject go, Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        Hook(c, HookKind.Awake);
        if (c is EnabledComponent ec)
        {
            // Checked after Awake has run, because Awake may have disabled the component,
            // deactivated the object or destroyed it, and then the enable call must not follow.
            if (ec.enabledFlag && go.ActiveInHierarchy && !go.IsDying) Hook(ec, HookKind.Enable);
        }
        else if (go.ActiveInHierarchy) Hook(c, HookKind.Enable);
    }

    /// <summary>
    /// Reached from the Awake hook through OnAttachedAwake. The nested hook catches an exception
    /// from the game's Awake here, so with RethrowExceptions off a behaviour whose Awake failed is
    /// still queued for its start.
    /// </summary>
    internal void OnBehaviourAwake(Behaviour b)
    {
        if (b.info.HasTrigger)
        {
            var go = b.gameObject;
            (go.triggerHandlers ??= new List<Behaviour>(2)).Add(b);
        }
        Hook(b, HookKind.BehaviourAwake);
        if (!b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    // ------------------------------------------------------------------ activation and hierarchy

    internal void SetActive(GameObject go, bool value)
    {
        if (go.IsDying || go.activeSelf == value) return;
        go.activeSelf = value;
        bool parentActive = go.parent is null || go.parent.activeInHierarchy;
        // Under an inactive parent just the flag changes. Activate reads it when the parent comes
        // back, and skips the whole subtree of a child whose own flag is off.
        if (!parentActive) return;
        if (value) Activate(go); else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.activeSelf || go.activeInHierarchy) return;
        go.activeInHierarchy = true;
        // The first activation runs Awake and enable through WakeIfActive. Later ones send enable
        // alone, except to components added while the object was inactive, which still need their
        // Awake.
        if (!go.awoken) WakeIfActive(go);
        else
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.awoken) { WakeComponent(go, c); continue; }
                if (c is EnabledComponent ec && !ec.enabledFlag) continue;
                Hook(c, HookKind.Enable);
            }
        }
        for (int i = 0; i < go.children.Count; i++) Activate(go.children[i]);
    }

    /// <summary>
    /// Leaves the children's own activeSelf untouched, so a later Activate brings back just those
    /// that were on. Routines are stopped here and activation does not restart them.
    /// </summary>
    private void Deactivate(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        go.activeInHierarchy = false;
        Routines.StopAllOf(go);
        if (go.awoken)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is EnabledComponent ec && !ec.enabledFlag) continue;
                Hook(c, HookKind.Disable);
            }
        }
        for (int i = 0; i < go.children.Count; i++) Deactivate(go.children[i]);
    }

    internal void SetParent(GameObject go, GameObject? parent, bool keepWorld)
    {
        if (ReferenceEquals(go.parent, parent)) return;
        // Read before the object is unlinked, so that keepWorld can put it back in the same place
        // under the new parent.
        var world = go.transform.position;
        go.parent?.RemoveChild(go);
        go.parent = parent;
        parent?.AddChild(go);
        if (keepWorld) go.transform.position = world;
        else go.transform.MarkMoved();
        // Moving between active and inactive parents changes the effective state without touching
        // activeSelf, so the enable or disable calls are sent from here.
        bool nowActive = go.activeSelf && (parent is null || parent.activeInHierarchy);
        if (nowActive && !go.activeInHierarchy) Activate(go);
        else if (!nowActive && go.activeInHierarchy) Deactivate(go);
    }

    // ------------------------------------------------------------------ destruction

    /// <summary>Marks the object (or the component's object) for destruction: it stops taking part at once and is gone at the end of the frame.</summary>
    public void Destroy(HostObject? obj)
    {
        if (!HostObject.Alive(obj)) return;
        var go = obj as GameObject ?? (obj as Component)?.owner;
        if (go is null || go.pendingDestroy) return;
        MarkForDestroy(go);
    }

    private void MarkForDestroy(GameObject go)
    {
        go.pendingDestroy = true;
        Routines.StopAllOf(go);
        destroyQueue.Add(go);
        // Descendants are marked at once so that Dispatch skips them for the rest of the frame.
        // The queue then holds parent before child; DestroyNow on the parent destroys the child
        // first, and the child's own entry later returns at the destroyed check.
        for (int i = 0; i < go.children.Count; i++)
            if (!go.children[i].pendingDestroy) MarkForDestroy(go.children[i]);
    }

    /// <summary>Destroys at once; for scene teardown and engine disposal.</summary>
    private void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        go.pendingDestroy = true;
        // Backwards, because each destroyed child removes itself from this list.
        for (int i = go.children.Count - 1; i >= 0; i--) DestroyNow(go.children[i]);
        Routines.StopAllOf(go);
        if (go.awoken)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (go.activeInHierarchy && (c is not EnabledComponent ec || ec.enabledFlag)) Hook(c, HookKind.Disable);
                Hook(c, HookKind.Destroy);
            }
        }
        // Flagged after the hooks, so a component's disable and destroy calls still see it as not
        // destroyed.
        for (int i = 0; i < go.components.Count; i++) go.components[i].destroyed = true;
        go.destroyed = true;
        go.activeInHierarchy = false;
        if (go.parent is not null && !go.parent.destroyed) go.parent.RemoveChild(go);
        listsDirty = true;
        // Persistent objects, objects that still have children and those torn down during engine
        // disposal are not pooled. Delayed calls are cancelled before the return, since the same
        // behaviour instance may live again and would receive them.
        if (go.template is { } t && Pool.Usable(t) && !go.persistent && go.children.Count == 0 && !disposing)
        {
            // nothing may reach it from its former life
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Behaviour b) Invokes.Cancel(b);
            go.parent = null;
            Pool.Return(go, t);
        }
    }

    private bool disposing;

    private void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && !listsDirty) return;
        // The count is reread, so an object that a destroy hook queues is destroyed in this same
        // pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Compact(objects, static o => o.destroyed);
        Compact(fixedList, static b => b.destroyed);
        Compact(updateList, static b => b.destroyed);
        Compact(pendingStart, static b => b.destroyed);
        Physics.Compact();
        Renderer.Compact();
        UI.Compact();
        listsDirty = false;
        // Comes after compaction. An object revived while its old entry was still in the list
        // would no longer count as destroyed, so both entries would stay.
        Pool.Settle();
    }

    /// <summary>
    /// Moves survivors forward in place, keeping their order. For a, x, b with x gone, b moves to
    /// index 1, w ends at 2 and one trailing entry is cut off.
    /// </summary>
    private static void Compact<T>(List<T> list, Func<T, bool> gone)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (!gone(x)) list[w++] = x;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        // The root gets the mark because scene teardown examines roots alone; the whole tree
        // survives with it.
        var root = go;
        while (root.parent is not null) root = root.parent;
        root.persistent = true;
    }

    internal void DestroySceneObjects()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.parent is null && !go.persistent && !go.destroyed) DestroyNow(go);
        }
        destroyQueue.Clear();
        // Forces the compaction although the queue has just been emptied.
        listsDirty = true;
        FlushDestroyed();
        Invokes.DropDead();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The first component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed) return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of type T on active objects.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed) results.Add(t);
        }
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].name == name) return objects[i];
        return null;
    }

    /// <summary>
    /// Calls the named parameterless method on each live behaviour of the object; those without one
    /// are passed over. The lookup is cached per behaviour type.
    /// </summary>
    internal void SendMessage(GameObject go, string method)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            var m = b.info.Method(method);
            if (m is not null) Call(m, b);
        }
    }

    private void Call(System.Reflection.MethodInfo m, Behaviour b)
    {
        try { m.Invoke(b, null); }
        catch (Exception e) when (!RethrowExceptions) { Report(e); }
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// One frame: physics steps (each followed by contacts and the routines waiting for a step), starts, the frame
    /// call, the routines waiting for a frame and the timed waits, delayed calls, animation, drawing, then
    /// end-of-frame destruction and any scene switch.
    /// </summary>
    public void Step(float frameSeconds, IRenderBackend? draw = null)
    {
        running = this;
        var t = Time;
        if (Ads.Showing is not null)
        {
            // a full-screen advertisement holds the game still under it, as a phone does
            t.frameCount++;
            t.unscaledDeltaTime = Math.Clamp(frameSeconds, 0f, t.maximumDeltaTime);
            t.unscaledTime += t.unscaledDeltaTime;
            t.frameDelta = 0f;
            Ads.UpdateShowing(Input);
            if (draw is not null) Renderer.Draw(draw);
            // what the game asked for before the advertisement came up still happens at the end of the frame
            FlushDestroyed();
            Scenes.ApplyPending();
            Input.EndFrame();
            return;
        }
        t.frameCount++;
        float dt = Math.Clamp(frameSeconds, 0f, t.maximumDeltaTime);
        t.unscaledDeltaTime = dt;
        t.unscaledTime += dt;
        float scaled = dt * t.timeScale;
        t.frameDelta = scaled;

        RunStarts();
        fixedAccumulator += scaled;
        float fd = t.fixedDeltaTime;
        if (fd > 0f)
        {
            int guard = 0;
            while (fixedAccumulator >= fd - 1e-6f && guard++ < 16)
            {
                fixedAccumulator -= fd;
                t.inFixedStep = true;
                try
                {
                    RunStarts();
                    Dispatch(fixedList, fixedStep: true);
                    Physics.Step();
                    Routines.ResumeFixed();
                }
                finally { t.inFixedStep = false; }
            }
            if (guard >= 16) fixedAccumulator = 0f;
        }
        else fixedAccumulator = 0f;

        t.time += scaled;
        RunStarts();
        UI.ProcessPointer();
        Dispatch(updateList, fixedStep: false);
        Routines.ResumeFrame();
        Invokes.Run();
        Renderer.Animate(scaled);
        if (draw is not null) Renderer.Draw(draw);
        FlushDestroyed();
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // starts may create objects whose own starts run in the same pass
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled || b.gameObject.IsDying) continue;
            // Set before the call, so a Start that throws is not tried again; the behaviour still
            // joins the lists below.
            b.started = true;
            Hook(b, HookKind.Start);
            if (b.info.HasFixedUpdate) fixedList.Add(b);
            if (b.info.HasUpdate) updateList.Add(b);
        }
        int w = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (!b.started && !b.destroyed) pendingStart[w++] = b;
        }
        pendingStart.RemoveRange(w, pendingStart.Count - w);
    }

    private void Dispatch(List<Behaviour> list, bool fixedStep)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // The list keeps start order, which is therefore the order of the calls. A behaviour
            // created by one of these calls is not in it yet: it must pass through RunStarts
            // first.
            var b = list[i];
            if (b.destroyed || !b.enabledFlag || b.owner is not { } go) continue;
            if (!go.activeInHierarchy || go.pendingDestroy) continue;
            try
            {
                if (fixedStep) b.CallFixedUpdate(); else b.CallUpdate();
            }
            catch (Exception e) when (!RethrowExceptions) { Report(e); }
        }
    }

    private enum HookKind : byte { Awake, Enable, Disable, Destroy, BehaviourAwake, Start }

    // the host's calls into components, without a delegate per call: objects are made and destroyed all game long
    private void Hook(Component c, HookKind kind)
    {
        running = this;
        try
        {
            switch (kind)
            {
                case HookKind.Awake: c.OnAttachedAwake(); break;
                case HookKind.Enable: c.OnHostEnable(); break;
                case HookKind.Disable: c.OnHostDisable(); break;
                case HookKind.Destroy: c.OnHostDestroy(); break;
                case HookKind.BehaviourAwake: ((Behaviour)c).CallAwake(); break;
                case HookKind.Start: ((Behaviour)c).CallStart(); break;
            }
        }
        catch (Exception e) when (!RethrowExceptions) { Report(e); }
    }

    internal void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) when (!RethrowExceptions) { Report(e); }
    }

    internal void Report(Exception e)
    {
        // Reflection wraps what the called method throws; unwrapping it makes LastException and
        // the log show the game's own exception.
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        ExceptionCount++;
        LastException = e;
        Log.Info($"exception in frame {Time.frameCount}: {e}");
    }

    public void Dispose()
    {
        running = this;
        disposing = true;
        Pool.Clear();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].parent is null) DestroyNow(objects[i]);
        destroyQueue.Clear();
        FlushDestroyed();
        Routines.Clear();
        Invokes.Clear();
        Audio.Dispose();
        Log.Flush();
        Array.Clear(locals);
        if (running == this) running = null;
    }
}
