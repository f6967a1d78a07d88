using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Delve.Host;

/// <summary>
/// A component that a pooled template may hold. The pool keeps a copy of each component as its recipe built it
/// (taken before it woke); when a kept clone is handed out again, <see cref="Reset"/> takes back that copy's
/// values and forgets whatever the last life left: parts found on waking, lists, references to other objects.
/// A reference-type field is never taken from the copy unless it is shared by design (a picture, a clip set):
/// the copy's lists and arrays are the first clone's own.
/// </summary>
public interface IPoolable
{
    void Reset(Component recipe);
}

/// <summary>
/// A reference to a scene object that reads as gone once the object is destroyed, even after a pool has handed
/// the same object out again elsewhere. Whoever keeps a pooled object past a frame keeps one of these.
/// </summary>
public readonly struct Handle
{
    private readonly GameObject? target;
    private readonly int id;

    public Handle(GameObject? go)
    {
        target = go;
        id = go is null ? 0 : go.InstanceId;
    }

    /// <summary>The object, or null once it was destroyed or revived as another.</summary>
    public GameObject? Target => target is not null && !target.destroyed && target.InstanceId == id ? target : null;

    public static implicit operator Handle(GameObject? go) => new(go);
}

/// <summary>
/// Clones of a pooled template are kept when destroyed and handed out again as if freshly built: every component
/// takes back the values its recipe gave it (<see cref="IPoolable"/>), every behaviour wakes and starts anew, and
/// the revived object has a new identity. Only for templates whose objects nobody holds on to past their
/// destruction except through a <see cref="Handle"/> (tiles and effects).
/// </summary>
internal sealed class TemplatePool
{
    private sealed class Recipe
    {
        public string name = "", tag = "";
        public int layer;
        public bool activeSelf;
        public Vector3 scale;
        public Component[] prototypes = Array.Empty<Component>();
        public bool usable;
    }

    private readonly Dictionary<Template, Recipe> recipes = new();
    private readonly Dictionary<Template, Stack<GameObject>> free = new();
    // objects destroyed in this flush join the free stacks only after the engine's lists are compacted
    private readonly List<(GameObject go, Template template)> returning = new(64);

    /// <summary>Remembers what the recipe built, the first time a pooled template is cloned; refuses a recipe
    /// with a component that cannot be reset for reuse.</summary>
    public void Learn(Template t, GameObject built)
    {
        if (recipes.ContainsKey(t)) return;
        var comps = built.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not IPoolable)
                throw new InvalidOperationException(
                    $"pooled template \"{t.name}\": {comps[i].GetType().Name} cannot be reset for reuse (it is no {nameof(IPoolable)})");
        var r = new Recipe
        {
            name = built.name, tag = built.tag, layer = built.layer, activeSelf = built.activeSelf,
            scale = built.transform.localScale,
            usable = built.children.Count == 0,
        };
        r.prototypes = new Component[comps.Count];
        for (int i = 0; i < comps.Count; i++)
        {
            var p = (Component)comps[i].ShallowCopy();
            p.owner = null;
            r.prototypes[i] = p;
        }
        recipes[t] = r;
    }

    public bool Usable(Template t) => recipes.TryGetValue(t, out var r) && r.usable;

    public void Return(GameObject go, Template t) => returning.Add((go, t));

    /// <summary>After the engine's lists dropped the destroyed objects: they may now be handed out again.</summary>
    public void Settle()
    {
        for (int i = 0; i < returning.Count; i++)
        {
            var (go, t) = returning[i];
            // a clone that gained or lost parts in its life is no longer what its recipe builds
            if (!SameParts(go, recipes[t])) continue;
            if (!free.TryGetValue(t, out var stack)) free[t] = stack = new Stack<GameObject>(32);
            stack.Push(go);
        }
        returning.Clear();
    }

    private static bool SameParts(GameObject go, Recipe r)
    {
        var comps = go.components;
        if (comps.Count != r.prototypes.Length) return false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].GetType() != r.prototypes[i].GetType()) return false;
        return true;
    }

    public bool TryTake(Template t, [NotNullWhen(true)] out GameObject? go)
    {
        if (free.TryGetValue(t, out var stack) && stack.Count > 0) { go = stack.Pop(); return true; }
        go = null;
        return false;
    }

    /// <summary>Puts a kept object back in the state its recipe left it in.</summary>
    public void Restore(Template t, GameObject go)
    {
        var r = recipes[t];
        go.name = r.name;
        go.tag = r.tag;
        go.layer = r.layer;
        go.activeSelf = r.activeSelf;
        go.transform.localScale = r.scale;
        go.triggerHandlers?.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var p = r.prototypes[i];
            ((IPoolable)c).Reset(p);
            c.destroyed = false;
            c.awoken = false;
            c.RenewId();
            if (c is EnabledComponent ec) ec.enabledFlag = ((EnabledComponent)p).enabledFlag;
            if (c is Behaviour b) { b.started = false; b.startQueued = false; }
        }
    }

    public void Clear()
    {
        free.Clear();
        returning.Clear();
    }
}
