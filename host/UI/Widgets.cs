using System.Numerics;

namespace Delve.Host;

/// <summary>Root of a tree of on-screen widgets; canvases with a higher order draw on top.</summary>
public sealed class Canvas : EnabledComponent
{
    public int sortingOrder;
    internal override void OnAttachedAwake() => Engine.UI.Register(this);
}

/// <summary>
/// Where a widget sits: <see cref="anchor"/> is a point of the parent's rectangle (0..1, y down), <see cref="pivot"/>
/// the point of the widget placed there, <see cref="position"/> an offset in virtual pixels.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(16, 16);
    /// <summary>Stretch to the parent's whole rectangle (a full-screen panel or backdrop).</summary>
    public bool stretch;

    public RectF ScreenRect
    {
        get
        {
            var parentRect = ParentRect();
            if (stretch) return parentRect;
            float ax = parentRect.x + parentRect.w * anchor.X + position.X;
            float ay = parentRect.y + parentRect.h * anchor.Y + position.Y;
            return new RectF(ax - size.X * pivot.X, ay - size.Y * pivot.Y, size.X, size.Y);
        }
    }

    private RectF ParentRect()
    {
        for (var p = gameObject.Parent; p is not null; p = p.Parent)
        {
            var r = p.GetComponent<UIRect>();
            if (r is not null) return r.ScreenRect;
        }
        var ren = Engine.Renderer;
        return new RectF(0, 0, ren.VirtualWidth, ren.VirtualHeight);
    }
}

public readonly record struct RectF(float x, float y, float w, float h)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h;
    public Vector2 Centre => new(x + w * 0.5f, y + h * 0.5f);
}

/// <summary>A picture on screen; the game sets <see cref="overrideSprite"/> to change what it shows.</summary>
public sealed class UIImage : EnabledComponent
{
    public Sprite? sprite;
    public Sprite? overrideSprite;
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Draw the picture at a whole multiple of its size, centred, instead of stretching it.</summary>
    public bool keepPixelScale;

    public Sprite? Shown => overrideSprite ?? sprite;
}

/// <summary>A line of text drawn with the game's pixel font.</summary>
public sealed class UIText : EnabledComponent
{
    public string text = "";
    public Color color = Color.White;
    public int scale = 1;
    /// <summary>0 left, 0.5 centred, 1 right, within the rectangle.</summary>
    public float align = 0.5f;
}

/// <summary>Glyph pictures for <see cref="UIText"/>.</summary>
public sealed class PixelFont
{
    private readonly Dictionary<char, Sprite> glyphs;
    public readonly int glyphWidth, glyphHeight, spacing;

    public PixelFont(Dictionary<char, Sprite> glyphs, int glyphWidth, int glyphHeight, int spacing = 1)
    {
        this.glyphs = glyphs; this.glyphWidth = glyphWidth; this.glyphHeight = glyphHeight; this.spacing = spacing;
    }

    public Sprite? Glyph(char c) => glyphs.TryGetValue(c, out var s) ? s : glyphs.TryGetValue(char.ToUpperInvariant(c), out s) ? s : null;
    public int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (glyphWidth + spacing) - spacing) * scale;
}

/// <summary>A button: a click (pointer down and up on it, or the confirm key while selected) calls its bound operations.</summary>
public sealed class UIButton : EnabledComponent
{
    public readonly List<Action> onClick = new(1);
    public bool interactable = true;
    /// <summary>Reachable with the arrow keys and the gamepad.</summary>
    public bool navigable = true;
    /// <summary>Where the arrow keys go from here when set and shown; otherwise the nearest button that way.</summary>
    public UIButton? navUp, navDown, navLeft, navRight;
    public Color normalTint = Color.White;
    public Color hoverTint = new(255, 255, 210);
    public Color pressedTint = new(200, 200, 200);
    public Color disabledTint = new(120, 120, 120);
    internal bool hovered, pressed;

    public bool Selected => Engine.UI.Selected == this;

    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        for (int i = 0; i < onClick.Count; i++)
        {
            Engine.Safe(onClick[i]);
            if (gameObject.IsDying) return;
        }
    }

    internal Color Tint => !interactable ? disabledTint : pressed ? pressedTint : hovered || Selected ? hoverTint : normalTint;
}

public sealed class PointerEventData
{
    public Vector2 position;
    public int pointerId;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
