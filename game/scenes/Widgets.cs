using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The screens' text colours: gold headings, light text, dim hints.</summary>
internal static class TextColours
{
    public static readonly Color Gold = Palette.Get('O');
    public static readonly Color Light = Palette.Get('w');
    public static readonly Color Dim = Palette.Get('G');
}

/// <summary>The widgets every screen is made of: framed boxes, labels, digit rows, stone buttons, the selection frame.</summary>
internal static class Widgets
{
    private static readonly Color Outline = Palette.Get('k');
    private static readonly Color Rim = Palette.Get('g');
    private static readonly Color Deep = Palette.Get('K');
    private static readonly Color Ink = Palette.Get('k');

    public static GameObject Canvas(Engine e, string name, int order)
    {
        var go = e.CreateObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    public static GameObject Rect(Engine e, GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = e.CreateObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.anchor = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.position = new Vector2(x, y);
        r.size = new Vector2(w, h);
        return go;
    }

    public static UIImage Fill(GameObject go, Color c, bool raycast = false)
    {
        var img = go.AddComponent<UIImage>();
        img.sprite = Art.Get("white");
        img.color = c;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A framed box: dark outline, a grey rim, a deep fill, like the level's panels.</summary>
    public static GameObject Box(Engine e, GameObject parent, string name, float x, float y, float w, float h)
    {
        var box = Rect(e, parent, name, x, y, w, h);
        Fill(box, Outline, raycast: true);
        var rim = Rect(e, box, "Rim", 1, 1, w - 2, h - 2);
        Fill(rim, Rim);
        var fill = Rect(e, rim, "Fill", 1, 1, w - 4, h - 4);
        Fill(fill, Deep);
        return box;
    }

    /// <summary>A full-screen shade that holds a panel and keeps clicks from the game beneath it.</summary>
    public static GameObject Backdrop(Engine e, GameObject parent, string name)
    {
        var go = e.CreateObject(name, parent);
        go.AddComponent<UIRect>().stretch = true;
        Fill(go, new Color(8, 4, 12, 150), raycast: true);
        return go;
    }

    public static UIText Label(Engine e, GameObject parent, string text, float x, float y, float w, Color c, float align = 0.5f, int scale = 1)
    {
        var go = Rect(e, parent, "Label", x, y, w, GameFont.GlyphHeight * scale);
        var t = go.AddComponent<UIText>();
        t.text = text;
        t.color = c;
        t.align = align;
        t.scale = scale;
        return t;
    }

    public static UIImage Image(Engine e, GameObject parent, string name, Sprite sprite, float x, float y, float w, float h)
    {
        var go = Rect(e, parent, name, x, y, w, h);
        var img = go.AddComponent<UIImage>();
        img.sprite = sprite;
        img.keepPixelScale = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A row of digit images centred on <paramref name="centreX"/>, showing zeros.</summary>
    public static UIImage[] Digits(Engine e, GameObject parent, Sprite?[] numerals, int count, float centreX, float y)
    {
        // the digits take the size of the zero
        var zero = numerals[0] ?? throw new ArgumentException("the numerals have no zero", nameof(numerals));
        int w = zero.width;
        float total = count * w + (count - 1);
        float x0 = MathF.Round(centreX - total / 2f);
        var result = new UIImage[count];
        for (int i = 0; i < count; i++)
            result[i] = Image(e, parent, "Digit" + i, zero, x0 + i * (w + 1), y, w, zero.height);
        return result;
    }

    private static void Tints(UIButton b)
    {
        b.normalTint = new Color(200, 198, 210);
        b.hoverTint = Color.White;
        b.pressedTint = new Color(150, 148, 160);
    }

    public const int ButtonWidth = 64, WideButtonWidth = 80, ButtonHeight = 18;

    /// <summary>A stone button with a dark label; it brightens when hovered or selected.
    /// The wide slab holds labels of ten letters with room to spare.</summary>
    public static (UIButton button, UIText label) Button(Engine e, GameObject parent, string name, string label, float x, float y, Action? onClick, bool wide = false)
    {
        var face = Art.Get(wide ? "menu-button-wide" : "menu-button");
        var go = Rect(e, parent, name, x, y, face.width, face.height);
        var img = go.AddComponent<UIImage>();
        img.sprite = face;
        var b = go.AddComponent<UIButton>();
        Tints(b);
        if (onClick is not null) b.onClick.Add(onClick);
        // the slab's middle is a pixel above the rect's, for the lip below it
        var t = Label(e, go, label, 1, 5, face.width - 2, Ink);
        return (b, t);
    }

    public static UIButton SquareButton(Engine e, GameObject parent, string name, Sprite icon, float x, float y, Action onClick)
    {
        var face = Art.Get("menu-button-square");
        var go = Rect(e, parent, name, x, y, face.width, face.height);
        var img = go.AddComponent<UIImage>();
        img.sprite = face;
        var b = go.AddComponent<UIButton>();
        Tints(b);
        b.onClick.Add(onClick);
        Image(e, go, "Icon", icon, MathF.Floor((face.width - icon.width) / 2f), MathF.Floor((face.height - 2 - icon.height) / 2f), icon.width, icon.height);
        return b;
    }

    /// <summary>The selection frame; last in its canvas so it draws over the buttons.</summary>
    public static void Cursor(Engine e, GameObject canvas)
    {
        var go = Rect(e, canvas, "Cursor", 0, 0, 16, 16);
        for (int i = 0; i < 4; i++) Fill(Rect(e, go, "Edge" + i, 0, 0, 1, 1), Palette.Get('O'));
        go.AddComponent<MenuCursor>();
    }
}
