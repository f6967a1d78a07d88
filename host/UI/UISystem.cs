using System.Numerics;

namespace Delve.Host;

/// <summary>Draws the widgets, routes pointer events to them, and moves a selection between buttons with keys and gamepad.</summary>
public sealed class UISystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new(8);
    private readonly List<(UIButton button, UIRect rect)> visibleButtons = new(32);
    /// <summary>
    /// One object serves all pointer events and its position is overwritten on each pass, so a
    /// handler that needs the position later must copy it.
    /// </summary>
    private readonly PointerEventData eventData = new();
    private GameObject? hoverTarget;
    private GameObject? pressTarget;
    private UIButton? selected;
    private int drawn;
    private GameObject? hit;
    private Vector2 hitPoint;

    public PixelFont? Font;
    /// <summary>The direction keys move the selection, the confirm keys click it, while this is on.</summary>
    public bool NavigationEnabled = true;
    /// <summary>The widget under the pointer in the last frame, if any: input on it is not play input.</summary>
    public GameObject? PointerOver => hoverTarget;

    internal UISystem(Engine engine) { this.engine = engine; }

    public UIButton? Selected
    {
        // A button that is inactive or disabled reads as no selection, but the field keeps it, so
        // the selection returns when the button does.
        get => selected != null && selected.isActiveAndEnabled ? selected : null;
        set => selected = value;
    }

    internal void Register(Canvas c) => canvases.Add(c);

    internal void Compact()
    {
        int w = 0;
        for (int i = 0; i < canvases.Count; i++) if (!canvases[i].destroyed) canvases[w++] = canvases[i];
        canvases.RemoveRange(w, canvases.Count - w);
        if (hoverTarget is not null && hoverTarget.destroyed) hoverTarget = null;
        if (pressTarget is not null && pressTarget.destroyed) pressTarget = null;
    }

    private void SortCanvases()
    {
        // insertion sort: few canvases, stable, no allocation
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison leaves canvases of equal order as they were registered, so the
            // later one draws on top.
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    // ---------------------------------------------------------------- drawing

    internal int Draw(IRenderBackend b)
    {
        drawn = 0;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || c.gameObject.IsDying) continue;
            DrawTree(b, c.gameObject);
        }
        return drawn;
    }

    private void DrawTree(IRenderBackend backend, GameObject go)
    {
        // An inactive object hides its whole subtree, while one without a UIRect draws nothing
        // itself but still has its children visited.
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is not null)
        {
            var r = rect.ScreenRect;
            var img = go.GetComponent<UIImage>();
            if (img is not null && img.enabled && img.Shown is { } s)
            {
                var tint = img.color;
                var btn = go.GetComponent<UIButton>();
                if (btn is not null && btn.enabled) tint = tint.Multiply(btn.Tint);
                var size = new Vector2(r.w, r.h);
                if (img.keepPixelScale)
                {
                    // The largest whole multiple that fits: a 16x16 picture in a 40x50 rectangle
                    // gets 2 and is drawn at 32x32. The minimum of 1 means a picture larger than
                    // its rectangle spills over instead of shrinking.
                    float k = MathF.Max(1f, MathF.Floor(MathF.Min(r.w / s.width, r.h / s.height)));
                    size = new Vector2(s.width * k, s.height * k);
                }
                backend.DrawSprite(s, r.Centre, size, 0f, false, false, tint);
                drawn++;
            }
            var txt = go.GetComponent<UIText>();
            if (txt is not null && txt.enabled && Font is { } font && txt.text.Length > 0) DrawText(backend, font, txt, r);
        }
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) DrawTree(backend, ch[i]);
    }

    private void DrawText(IRenderBackend backend, PixelFont f, UIText t, RectF r)
    {
        int scale = Math.Max(1, t.scale);
        float w = f.Measure(t.text, scale);
        // Align shares out the free width: text 40 wide in a rectangle of 100 starts 30 in at 0.5
        // and 60 in at 1.
        float x = r.x + (r.w - w) * t.align;
        float y = r.y + (r.h - f.glyphHeight * scale) * 0.5f;
        x = MathF.Round(x); y = MathF.Round(y);
        var size = new Vector2(f.glyphWidth * scale, f.glyphHeight * scale);
        for (int i = 0; i < t.text.Length; i++)
        {
            var g = f.Glyph(t.text[i]);
            if (g is not null)
            {
                backend.DrawSprite(g, new Vector2(x + size.X * 0.5f, y + size.Y * 0.5f), size, 0f, false, false, t.color);
                drawn++;
            }
            // Advances for characters without a glyph too, so they leave a gap and the line keeps
            // the width that Measure gave.
            x += (f.glyphWidth + f.spacing) * scale;
        }
    }

    // ---------------------------------------------------------------- pointer

    private void HitTest(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is not null)
        {
            var img = go.GetComponent<UIImage>();
            var btn = go.GetComponent<UIButton>();
            // An enabled button takes the pointer even when it isn't interactable or its image has
            // raycastTarget off. Text alone is never a target.
            bool target = (img is not null && img.enabled && img.raycastTarget) || (btn is not null && btn.enabled);
            // The walk goes on after a match, so a later child or canvas replaces it and the
            // topmost widget remains.
            if (target && rect.ScreenRect.Contains(hitPoint)) hit = go;
        }
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) HitTest(ch[i]);
    }

    /// <summary>The topmost widget under a point, or null.</summary>
    public GameObject? WidgetAt(Vector2 point)
    {
        hit = null;
        hitPoint = point;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && !c.gameObject.IsDying) HitTest(c.gameObject);
        }
        var h = hit;
        hit = null;
        return h;
    }

    /// <summary>
    /// Searches the widget and then its parents for the first enabled component of the wanted kind,
    /// so a panel can handle events that land on its children. An inactive object on the way up
    /// ends the search with null.
    /// </summary>
    private static T? Handler<T>(GameObject? go) where T : class
    {
        for (var g = go; g is not null; g = g.Parent)
        {
            if (!g.ActiveInHierarchy) return null;
            var comps = g.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i] is EnabledComponent { enabled: true } && !comps[i].destroyed) return t;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        var input = engine.Input;
        var pos = input.pointerPosition;
        eventData.position = pos;
        // Without a pointer nothing counts as hovered, so the previous widget gets its exit below.
        var over = input.pointerPresent ? WidgetAt(pos) : null;
        if (!ReferenceEquals(over, hoverTarget))
        {
            var old = hoverTarget;
            // Set before the handlers run, so PointerOver already gives the new widget inside
            // them.
            hoverTarget = over;
            if (old is not null && !old.destroyed)
            {
                var b = old.GetComponent<UIButton>();
                if (b is not null) b.hovered = false;
                var h = Handler<IPointerExitHandler>(old);
                if (h is not null) engine.Safe(() => h.OnPointerExit(eventData));
            }
            if (over is not null)
            {
                var b = over.GetComponent<UIButton>();
                if (b is not null) b.hovered = true;
                var h = Handler<IPointerEnterHandler>(over);
                if (h is not null) engine.Safe(() => h.OnPointerEnter(eventData));
            }
        }
        if (input.PointerPressed && over is not null)
        {
            // Remembered until release, so the widget that got the press also gets the release,
            // wherever the pointer is by then.
            pressTarget = over;
            var b = over.GetComponent<UIButton>();
            if (b is not null) b.pressed = true;
            var h = Handler<IPointerDownHandler>(over);
            if (h is not null) engine.Safe(() => h.OnPointerDown(eventData));
        }
        if (input.PointerReleased && pressTarget is not null)
        {
            var target = pressTarget;
            pressTarget = null;
            var b = target.GetComponent<UIButton>();
            if (b is not null) b.pressed = false;
            var h = Handler<IPointerUpHandler>(target);
            if (h is not null && !target.destroyed) engine.Safe(() => h.OnPointerUp(eventData));
            // Clicks only if the release is over the widget that was pressed; sliding off cancels.
            // The button must be on that very object, so a child image that is a raycast target
            // takes the click from it. The dying check comes after OnPointerUp because that
            // handler may destroy the widget.
            if (b is not null && ReferenceEquals(over, target) && !target.IsDying) b.Click();
        }
        Navigate(input);
    }

    // ---------------------------------------------------------------- keys and gamepad

    private void CollectButtons(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var b = go.GetComponent<UIButton>();
        if (b is not null && b.enabled && b.interactable && b.navigable && go.GetComponent<UIRect>() is { } rect) visibleButtons.Add((b, rect));
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) CollectButtons(ch[i]);
    }

    private void Navigate(Input input)
    {
        if (!NavigationEnabled) return;
        int dx = 0, dy = 0;
        if (input.GetActionDown(InputAction.Left)) dx = -1;
        else if (input.GetActionDown(InputAction.Right)) dx = 1;
        else if (input.GetActionDown(InputAction.Up)) dy = -1;
        else if (input.GetActionDown(InputAction.Down)) dy = 1;
        bool confirm = input.GetActionDown(InputAction.Confirm);
        if (dx == 0 && dy == 0 && !confirm) return;

        visibleButtons.Clear();
        SortCanvases();
        // only the topmost canvas that holds buttons is navigated: a panel over the game owns the keys
        for (int i = canvases.Count - 1; i >= 0 && visibleButtons.Count == 0; i--)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && !c.gameObject.IsDying) CollectButtons(c.gameObject);
        }
        if (visibleButtons.Count == 0) return;
        int at = VisibleIndexOf(Selected);
        if (at < 0)
        {
            if (dx != 0 || dy != 0) selected = visibleButtons[0].button;
            return; // the first press only shows where the selection is
        }
        var (cur, curRect) = visibleButtons[at];
        // the press that clicked is spent here: a field or prompt the click opens does not get it too
        if (confirm)
        {
            input.Take(input.Bindings.Mask(InputAction.Confirm));
            cur.Click();
            return;
        }
        // a screen that names a button's neighbour outright (a grid the geometry would read wrongly) is obeyed
        var chosen = dx < 0 ? cur.navLeft : dx > 0 ? cur.navRight : dy < 0 ? cur.navUp : cur.navDown;
        if (chosen is not null && VisibleIndexOf(chosen) >= 0) { selected = chosen; return; }
        var best = dx != 0 ? AlongRow(curRect.ScreenRect, dx) : AcrossRows(curRect.ScreenRect, dy);
        if (best is not null) selected = best;
    }

    // Reading order: the buttons stand in rows (their middles at one height, give or take half the smaller one).
    // Left and right go along the row, then to a column beside it, and at the screen's edge on to the next row's
    // far end; up and down go to the nearest row above or below, first to a button in the same column
    // (overlapping across), else to the one nearest across.

    private static bool SameRow(RectF a, RectF b) => MathF.Abs(a.Centre.Y - b.Centre.Y) <= MathF.Min(a.h, b.h) * 0.5f;

    private static bool Overlap(RectF a, RectF b) => a.x < b.x + b.w && b.x < a.x + a.w;

    private UIButton? AlongRow(RectF from, int dx)
    {
        UIButton? best = null;
        float bestAlong = float.MaxValue;
        for (int i = 0; i < visibleButtons.Count; i++)
        {
            var r = visibleButtons[i].rect.ScreenRect;
            if (!SameRow(from, r)) continue;
            float along = (r.Centre.X - from.Centre.X) * dx;
            if (along > 0.5f && along < bestAlong) { bestAlong = along; best = visibleButtons[i].button; }
        }
        if (best is not null) return best;
        // a column of buttons beside this one (a menu's two columns): the nearest of them
        float bestScore = float.MaxValue;
        for (int i = 0; i < visibleButtons.Count; i++)
        {
            var r = visibleButtons[i].rect.ScreenRect;
            float along = (r.Centre.X - from.Centre.X) * dx, across = MathF.Abs(r.Centre.Y - from.Centre.Y);
            // beside it: within two heights up or down, not a button in a far corner
            if (along <= 0.5f || across > 2f * MathF.Max(from.h, r.h)) continue;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = visibleButtons[i].button; }
        }
        if (best is not null) return best;
        // past the row's end: the far end of the next row in reading order
        var next = NearestRow(from, dx);
        if (next < 0) return null;
        var row = visibleButtons[next].rect.ScreenRect;
        float bestX = dx > 0 ? float.MaxValue : float.MinValue;
        for (int i = 0; i < visibleButtons.Count; i++)
        {
            var r = visibleButtons[i].rect.ScreenRect;
            if (!SameRow(row, r)) continue;
            if (dx > 0 ? r.Centre.X < bestX : r.Centre.X > bestX) { bestX = r.Centre.X; best = visibleButtons[i].button; }
        }
        return best;
    }

    private UIButton? AcrossRows(RectF from, int dy)
    {
        int near = NearestRow(from, dy, column: true);
        if (near < 0) near = NearestRow(from, dy);
        if (near < 0) return null;
        var row = visibleButtons[near].rect.ScreenRect;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < visibleButtons.Count; i++)
        {
            var r = visibleButtons[i].rect.ScreenRect;
            if (!SameRow(row, r)) continue;
            // in the row, the button most under (or over) this one: the most overlap, then the nearest middle
            float overlap = MathF.Min(from.x + from.w, r.x + r.w) - MathF.Max(from.x, r.x);
            float score = MathF.Abs(r.Centre.X - from.Centre.X) - MathF.Max(0f, overlap) * 4f;
            if (score < bestScore) { bestScore = score; best = visibleButtons[i].button; }
        }
        return best;
    }

    /// <summary>The index of a button in the nearest row below (<paramref name="dir"/> 1) or above (-1); with
    /// <paramref name="column"/>, only buttons overlapping <paramref name="from"/> across count. -1 for none.</summary>
    private int NearestRow(RectF from, int dir, bool column = false)
    {
        int best = -1;
        float bestAlong = float.MaxValue;
        for (int i = 0; i < visibleButtons.Count; i++)
        {
            var r = visibleButtons[i].rect.ScreenRect;
            if (SameRow(from, r) || (column && !Overlap(from, r))) continue;
            float along = (r.Centre.Y - from.Centre.Y) * dir;
            if (along > 0f && along < bestAlong) { bestAlong = along; best = i; }
        }
        return best;
    }

    private int VisibleIndexOf(UIButton? b)
    {
        if (b is null) return -1;
        for (int i = 0; i < visibleButtons.Count; i++)
            if (visibleButtons[i].button == b) return i;
        return -1;
    }
}
