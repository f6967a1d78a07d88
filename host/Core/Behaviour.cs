using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Delve.Host;

/// <summary>A component that can be switched on and off.</summary>
public abstract class EnabledComponent : Component
{
    internal bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is not null && owner.awoken && owner.ActiveInHierarchy)
            {
                if (value) OnHostEnable(); else OnHostDisable();
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner is not null && owner.ActiveInHierarchy;
}

/// <summary>
/// Game code. The host calls the overridden operations: <see cref="Awake"/> at creation, <see cref="OnEnable"/>
/// and <see cref="OnDisable"/>, <see cref="Start"/> before the first frame, <see cref="FixedUpdate"/> every physics
/// step, <see cref="Update"/> every frame and <see cref="OnTriggerEnter2D"/> when a contact begins.
/// </summary>
// Operations called by name (delayed calls, animation events, messages) must survive trimming in every behaviour.
[DynamicallyAccessedMembers(BehaviourTypeInfo.Kept)]
public abstract class Behaviour : EnabledComponent
{
    internal bool started;
    internal bool startQueued;
    internal readonly BehaviourTypeInfo info;

    protected Behaviour() => info = BehaviourTypeInfo.For(GetType());

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallTrigger(Collider2D other) => OnTriggerEnter2D(other);

    internal override void OnAttachedAwake() => Engine.OnBehaviourAwake(this);
    internal override void OnHostEnable() { OnEnable(); }
    internal override void OnHostDisable() { OnDisable(); }
    internal override void OnHostDestroy() { OnDestroy(); }

    // ---- host services, named as the game's behaviours expect them ----

    public HostTime Time => Engine.Time;
    public HostRandom Random => Engine.Random;
    public Log Log => Engine.Log;
    public Input Input => Engine.Input;
    public SceneManager Scenes => Engine.Scenes;

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine handle) => Engine.Routines.Stop(handle);
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls this behaviour's own parameterless operation <paramref name="method"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string method, float delay) => Engine.Invokes.Schedule(this, method, delay);
    public void CancelInvoke() => Engine.Invokes.Cancel(this);

    public T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();
    public GameObject Instantiate(Template template, Vector3 position, Vector3 euler, GameObject? parent = null)
        => Engine.Instantiate(template, position, euler, parent);
    public GameObject Instantiate(Template template, Vector3 position) => Engine.Instantiate(template, position, Vector3.Zero);
    public void Destroy(HostObject? obj) => Engine.Destroy(obj);
    public void DontDestroyOnLoad(GameObject obj) => Engine.DontDestroyOnLoad(obj);
}

/// <summary>Which host calls a behaviour type overrides; found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    internal const DynamicallyAccessedMemberTypes Kept = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, BehaviourTypeInfo> cache = new();
    private static readonly object gate = new();
    private static readonly Type[] trigger = { typeof(Collider2D) };

    public bool HasFixedUpdate, HasUpdate, HasTrigger;
    private readonly Dictionary<string, MethodInfo?> methods = new(StringComparer.Ordinal);
    [DynamicallyAccessedMembers(Kept)]
    private readonly Type type;

    private BehaviourTypeInfo([DynamicallyAccessedMembers(Kept)] Type t)
    {
        type = t;
        HasFixedUpdate = Overrides(t, "FixedUpdate", Type.EmptyTypes);
        HasUpdate = Overrides(t, "Update", Type.EmptyTypes);
        HasTrigger = Overrides(t, "OnTriggerEnter2D", trigger);
    }

    // without DeclaredOnly the lookup finds the most derived override of a virtual
    private static bool Overrides([DynamicallyAccessedMembers(Kept)] Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }

    public static BehaviourTypeInfo For([DynamicallyAccessedMembers(Kept)] Type t)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(t, out var info)) cache[t] = info = new BehaviourTypeInfo(t);
            return info;
        }
    }

    /// <summary>The parameterless instance operation of that name, public or not, or null.</summary>
    public MethodInfo? Method(string name)
    {
        lock (gate)
        {
            if (methods.TryGetValue(name, out var m)) return m;
            m = type.GetMethod(name, Own, Type.EmptyTypes) ?? Inherited(type.BaseType, name);
            methods[name] = m;
            return m;
        }
    }

    // a base's private operations are not found through the derived type; every base up to Behaviour is a
    // behaviour itself, so its methods are kept like the derived type's
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Behaviour's annotation keeps the methods of every behaviour type, bases included")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour's annotation keeps the methods of every behaviour type, bases included")]
    private static MethodInfo? Inherited(Type? t, string name)
    {
        for (var c = t; c is not null && c != typeof(EnabledComponent); c = c.BaseType)
        {
            var m = c.GetMethod(name, Own, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
