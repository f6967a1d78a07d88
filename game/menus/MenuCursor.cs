using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// A gold frame around the button the keys or the gamepad have selected; hidden while none is. Its four
/// edges are its children, so it stays crisp around buttons of any size.
/// </summary>
public sealed class MenuCursor : Behaviour
{
    /// <summary>Thickness of the frame, and its distance from the button, in pixels.</summary>
    public float thickness = 2f;

    private UIRect? rect;
    private readonly UIRect?[] edges = new UIRect?[4];
    private UIButton? shownFor;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        var children = gameObject.Children;
        for (int i = 0; i < edges.Length && i < children.Count; i++) edges[i] = children[i].GetComponent<UIRect>();
        Show(null);
    }

    protected override void Update()
    {
        var selected = Engine.UI.Selected;
        if (selected == shownFor) return;
        shownFor = selected;
        Show(selected != null ? selected.GetComponent<UIRect>() : null);
    }

    private void Show(UIRect? target)
    {
        if (rect == null) return;
        if (target == null)
        {
            for (int i = 0; i < edges.Length; i++)
            {
                var edge = edges[i];
                if (edge != null) edge.gameObject.SetActive(false);
            }
            return;
        }
        var r = target.ScreenRect;
        float t = thickness, w = r.w + 2 * t, h = r.h + 2 * t;
        rect.anchor = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.position = new Vector2(r.x - t, r.y - t);
        rect.size = new Vector2(w, h);
        Place(0, 0, 0, w, t);
        Place(1, 0, h - t, w, t);
        Place(2, 0, 0, t, h);
        Place(3, w - t, 0, t, h);
    }

    private void Place(int i, float x, float y, float w, float h)
    {
        var e = edges[i];
        if (e == null) return;
        e.anchor = Vector2.Zero;
        e.pivot = Vector2.Zero;
        e.position = new Vector2(x, y);
        e.size = new Vector2(w, h);
        e.gameObject.SetActive(true);
    }
}
