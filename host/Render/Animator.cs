/*
 * Plays sprite animations chosen by boolean parameters. SetBool changes a parameter, Choose picks
 * the first state of the AnimationSet whose conditions hold, and Show puts the frame for the
 * elapsed time on the object's SpriteRenderer and sends the clip's frame events. The renderer
 * moves active Animators on through Tick, which adds time and calls Show again. Playback state
 * lives in the Animator alone, so several can share one set and its clips.
 */
namespace Delve.Host;

/// <summary>A run of pictures with optional frame events (operations called on the object when a frame shows).</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public readonly Sprite[] frames;
    public readonly float framesPerSecond;
    public readonly bool loop;
    internal readonly (int frame, string method)[] events;

    public AnimationClip(string name, Sprite[] frames, float framesPerSecond, bool loop = true, params (int frame, string method)[] events)
    {
        if (frames.Length == 0) throw new ArgumentException($"clip {name} has no frames");
        this.name = name; this.frames = frames; this.framesPerSecond = framesPerSecond; this.loop = loop; this.events = events;
    }

    public float Length => frames.Length / framesPerSecond;
}

/// <summary>Chooses a clip from boolean parameters: the first state whose conditions all hold plays.</summary>
public sealed class AnimationSet
{
    internal readonly List<(AnimationClip clip, (string param, bool value)[] when)> states = new();
    public readonly string[] parameters;

    public AnimationSet(params string[] parameters) { this.parameters = parameters; }

    /// <summary>The clip of the first state.</summary>
    public AnimationClip First => states[0].clip;

    /// <summary>Adds a state; states are tried in the order added, the last with no conditions serving as the default.</summary>
    public AnimationSet State(AnimationClip clip, params (string param, bool value)[] when)
    {
        // Unknown names are refused here because Choose uses each name's index without checking
        // for -1.
        foreach (var (p, _) in when)
            if (Array.IndexOf(parameters, p) < 0) throw new ArgumentException($"unknown animation parameter \"{p}\"");
        states.Add((clip, when));
        return this;
    }
}

/// <summary>Drives the object's sprite from an <see cref="AnimationSet"/> and its boolean parameters.</summary>
public sealed class Animator : EnabledComponent, IPoolable
{
    public AnimationSet? controller;
    private bool[] values = Array.Empty<bool>();
    private int state = -1;
    private float clipTime;
    private int lastFrame = -1;
    private SpriteRenderer? sr;

    // the parameters start false again, in this clone's own array
    void IPoolable.Reset(Component recipe)
    {
        controller = ((Animator)recipe).controller;
        Array.Clear(values);
        // With state at -1 the next Choose sees a change even when it picks the same state as
        // before, so the clip starts from its first frame.
        state = -1; clipTime = 0f; lastFrame = -1; sr = null;
    }

    public string? CurrentClip => controller is not null && state >= 0 ? controller.states[state].clip.name : null;

    internal override void OnAttachedAwake()
    {
        sr = gameObject.GetComponent<SpriteRenderer>();
        if (controller is not null && values.Length != controller.parameters.Length) values = new bool[controller.parameters.Length];
        Engine.Renderer.Register(this);
        // Reads values by index, so they must be sized first; it also shows the first picture
        // without waiting for a Tick.
        Choose();
    }

    /// <summary>
    /// Gives -1 without a controller or for an unknown name, which SetBool ignores and GetBool
    /// reads as false. A differing parameter count replaces the array, so all values become false.
    /// </summary>
    private int Index(string p)
    {
        if (controller is null) return -1;
        if (values.Length != controller.parameters.Length) values = new bool[controller.parameters.Length];
        return Array.IndexOf(controller.parameters, p);
    }

    public void SetBool(string param, bool value)
    {
        int i = Index(param);
        if (i < 0) return;
        if (values[i] == value) return;
        values[i] = value;
        Choose();
    }

    public bool GetBool(string param)
    {
        int i = Index(param);
        return i >= 0 && values[i];
    }

    private void Choose()
    {
        if (controller is null) return;
        int pick = -1;
        var states = controller.states;
        for (int s = 0; s < states.Count && pick < 0; s++)
        {
            var when = states[s].when;
            bool ok = true;
            for (int k = 0; k < when.Length && ok; k++)
                ok = values[Array.IndexOf(controller.parameters, when[k].param)] == when[k].value;
            if (ok) pick = s;
        }
        // A parameter change that leads to the same state lets the clip run on instead of
        // restarting it.
        if (pick == state) return;
        state = pick;
        clipTime = 0f;
        lastFrame = -1;
        Show();
    }

    internal void Tick(float dt)
    {
        if (controller is null || state < 0) return;
        clipTime += dt;
        Show();
    }

    private void Show()
    {
        if (controller is null || state < 0) return;
        var clip = controller.states[state].clip;
        int n = clip.frames.Length;
        // At 10 frames per second, 0.55 seconds gives 5; a clip of 4 frames then shows frame 1 if
        // it loops, or stays on frame 3 if not.
        int f = (int)(clipTime * clip.framesPerSecond);
        f = clip.loop ? f % n : Math.Min(f, n - 1);
        if (f == lastFrame) return;
        // events of frames passed over in one tick still fire, in order
        int from = lastFrame;
        // Stored before events are sent: a called method may use SetBool and start another clip
        // through a nested Show, whose frame a later write would overwrite.
        lastFrame = f;
        sr ??= gameObject.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.sprite = clip.frames[f];
        var ev = clip.events;
        if (ev.Length == 0) return;
        for (int k = 0; k < ev.Length; k++)
        {
            int ef = ev[k].frame;
            // The second case is a loop that wrapped: going from frame 2 to 1 of 4 passes 3, 0 and
            // 1. A new clip starts from -1, so events on frame 0 fire too.
            bool passed = from < f ? ef > from && ef <= f : ef > from || ef <= f;
            if (passed) gameObject.SendMessage(ev[k].method);
            if (gameObject.IsDying) return;
        }
    }
}
