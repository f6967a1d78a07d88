using System.Numerics;

namespace Delve.Host;

/// <summary>Position, turn and scale of a scene object. World position is the parent's plus the local one.</summary>
public sealed class Transform
{
    internal Transform(GameObject owner) { gameObject = owner; }

    public readonly GameObject gameObject;
    private Vector3 local;
    // the world position is kept until this transform or one above it moves
    private Vector3 world;
    private bool dirty = true;

    /// <summary>Bumped whenever the world position may have changed (this transform or one above it moved).</summary>
    internal int version;

    /// <summary>Euler angles in degrees: z turns the sprite, y = 180 mirrors it, x = 180 flips it upside down.</summary>
    public Vector3 eulerAngles;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => gameObject.parent?.transform;

    public Vector3 localPosition
    {
        get => local;
        set { local = value; MarkMoved(); }
    }

    public Vector3 position
    {
        get
        {
            if (dirty)
            {
                var p = gameObject.parent;
                world = p is null ? local : p.transform.position + local;
                dirty = false;
            }
            return world;
        }
        set
        {
            var p = gameObject.parent;
            local = p is null ? value : value - p.transform.position;
            MarkMoved();
        }
    }

    internal void MarkMoved()
    {
        version++;
        if (dirty) return; // everything below is marked already
        dirty = true;
        var ch = gameObject.children;
        for (int i = 0; i < ch.Count; i++) ch[i].transform.MarkMoved();
    }

    public void Translate(Vector3 delta) { local += delta; MarkMoved(); }
}

/// <summary>A scene object: a named, tagged holder of components with a place in the hierarchy.</summary>
public sealed class GameObject : HostObject
{
    internal readonly Engine engine;
    internal readonly List<Component> components = new(4);
    // most objects never have children: their list is made on the first one
    private static readonly List<GameObject> noChildren = new(0);
    private List<GameObject>? childList;
    internal List<GameObject> children => childList ?? noChildren;
    internal void AddChild(GameObject c) => (childList ??= new List<GameObject>(2)).Add(c);
    internal void RemoveChild(GameObject c) => childList?.Remove(c);
    internal GameObject? parent;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool awoken;
    internal bool pendingDestroy;
    internal bool persistent;
    internal List<Behaviour>? triggerHandlers;
    internal Template? template;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;

    internal GameObject(Engine engine, string name, GameObject? parent)
    {
        this.engine = engine;
        this.name = name;
        transform = new Transform(this);
        if (parent is not null)
        {
            this.parent = parent;
            parent.AddChild(this);
        }
        activeInHierarchy = parent is null || parent.activeInHierarchy;
    }

    public Engine Engine => engine;
    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !pendingDestroy && !destroyed;
    /// <summary>Destroy was called: the object takes part in nothing any more, and is gone at the end of the frame.</summary>
    public bool IsDying => pendingDestroy || destroyed;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value) => engine.SetActive(this, value);

    public void SetParent(GameObject? newParent, bool keepWorldPosition = true) => engine.SetParent(this, newParent, keepWorldPosition);

    public T AddComponent<T>() where T : Component, new() => engine.AddComponent(this, new T());

    public T AddComponent<T>(T component) where T : Component => engine.AddComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    /// <summary>A component the object's recipe gives it; a missing one is a fault in the recipe, named as such.</summary>
    public T GetRequiredComponent<T>() where T : class
        => GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public GameObject? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.name == childName) return c;
            var d = c.Find(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Calls the named parameterless operation on every behaviour of this object that has one.</summary>
    public void SendMessage(string method) => engine.SendMessage(this, method);

    public override string ToString() => name;
}

/// <summary>A part of a scene object.</summary>
public abstract class Component : HostObject
{
    internal GameObject? owner;
    internal bool awoken;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;
    public Engine Engine => gameObject.engine;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Called once, when the object first becomes active (after its whole template has been built).</summary>
    internal virtual void OnAttachedAwake() { }
    internal virtual void OnHostEnable() { }
    internal virtual void OnHostDisable() { }
    internal virtual void OnHostDestroy() { }
}
