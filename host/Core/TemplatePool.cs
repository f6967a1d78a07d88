using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Delve.Host;

/// <summary>
/// Clones of a pooled template are kept when destroyed and handed out again as if freshly built: every component
/// gets back the values its recipe gave it, every behaviour wakes and starts anew, and the revived object has a new
/// identity. Only for templates whose objects nobody holds on to past their destruction (tiles and effects).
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
    private readonly List<GameObject> returning = new(64);

    private static readonly Dictionary<Type, Action<Component, Component>> copiers = new();

    /// <summary>Remembers what the recipe built, the first time a pooled template is cloned.</summary>
    public void Learn(Template t, GameObject built)
    {
        if (recipes.ContainsKey(t)) return;
        var r = new Recipe
        {
            name = built.name, tag = built.tag, layer = built.layer, activeSelf = built.activeSelf,
            scale = built.transform.localScale,
            usable = built.children.Count == 0,
        };
        var comps = built.components;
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

    public void Return(GameObject go) => returning.Add(go);

    /// <summary>After the engine's lists dropped the destroyed objects: they may now be handed out again.</summary>
    public void Settle()
    {
        for (int i = 0; i < returning.Count; i++)
        {
            var go = returning[i];
            var t = go.template!;
            if (!free.TryGetValue(t, out var stack)) free[t] = stack = new Stack<GameObject>(32);
            stack.Push(go);
        }
        returning.Clear();
    }

    public bool TryTake(Template t, out GameObject go)
    {
        if (free.TryGetValue(t, out var stack) && stack.Count > 0) { go = stack.Pop(); return true; }
        go = null!;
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
            Copier(c.GetType())(c, p);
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

    private static Action<Component, Component> Copier(Type t)
    {
        lock (copiers)
        {
            if (copiers.TryGetValue(t, out var known)) return known;
            var dst = Expression.Parameter(typeof(Component), "dst");
            var src = Expression.Parameter(typeof(Component), "src");
            var d = Expression.Convert(dst, t);
            var s = Expression.Convert(src, t);
            var body = new List<Expression>();
            for (var c = t; c is not null && c != typeof(Behaviour) && c != typeof(EnabledComponent) && c != typeof(Component); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            body.Add(Expression.Empty());
            return copiers[t] = Expression.Lambda<Action<Component, Component>>(Expression.Block(body), dst, src).Compile();
        }
    }
}
