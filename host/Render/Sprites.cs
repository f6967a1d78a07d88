/*
 * Holds the colours and pictures the renderer draws with, and packs loose pictures into one sheet.
 * AtlasBuilder collects pictures through Add; Build then sorts them, gives each a place, and
 * copies the pixels into a single array. The resulting Atlas looks up its Sprites by exact,
 * case-sensitive name, and a Sprite holds just its region and pivot, not pixels.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Delve.Host;

public readonly record struct Color(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Red sits in the highest byte and alpha in the lowest: 0xFF8000FF gives 255, 128, 0, 255.
    /// ToRgba is the exact inverse.
    /// </summary>
    public static Color FromRgba(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    public uint ToRgba() => ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
    public Color WithAlpha(byte alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The clamp on t keeps the channels within a byte; fractions are cut off, so halfway from
        // 0 to 255 is 127.
        return new((byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t), (byte)(x.b + (y.b - x.b) * t), (byte)(x.a + (y.a - x.a) * t));
    }

    /// <summary>
    /// Works in int, so the product can't overflow a byte. White changes nothing, and 200 times 120
    /// gives 94.
    /// </summary>
    public Color Multiply(Color o) => new((byte)(r * o.r / 255), (byte)(g * o.g / 255), (byte)(b * o.b / 255), (byte)(a * o.a / 255));
}

/// <summary>A picture: a region of the sprite atlas with its pivot.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly int x, y, width, height;
    /// <summary>Pivot as a fraction of the picture, (0.5, 0.5) the centre; y grows upwards.</summary>
    public readonly Vector2 pivot;

    internal Sprite(string name, int x, int y, int w, int h, Vector2 pivot)
    {
        this.name = name; this.x = x; this.y = y; width = w; height = h; this.pivot = pivot;
    }

    public override string ToString() => name;
}

/// <summary>Every picture of the game packed into one texture, so that a frame draws in few batches.</summary>
public sealed class Atlas
{
    public readonly int width, height;
    /// <summary>RGBA pixels, row 0 at the top.</summary>
    public readonly uint[] pixels;
    private readonly Dictionary<string, Sprite> byName;

    internal Atlas(int w, int h, uint[] pixels, Dictionary<string, Sprite> byName)
    {
        width = w; height = h; this.pixels = pixels; this.byName = byName;
    }

    public Sprite this[string name] => byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite \"{name}\" in the atlas");
    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => byName.TryGetValue(name, out sprite);
    public IEnumerable<Sprite> Sprites => byName.Values;

    /// <summary>Bumped whenever the pixels change, so a backend re-uploads its texture.</summary>
    public int Version { get; private set; }
}

/// <summary>Packs named RGBA pictures into one atlas (shelf packing, one pixel of padding).</summary>
public sealed class AtlasBuilder
{
    private readonly List<(string name, int w, int h, uint[] px, Vector2 pivot)> items = new();

    public void Add(string name, int width, int height, uint[] rgba, Vector2? pivot = null)
    {
        if (rgba.Length != width * height) throw new ArgumentException($"sprite {name}: {rgba.Length} pixels for {width}x{height}");
        items.Add((name, width, height, rgba, pivot ?? new Vector2(0.5f, 0.5f)));
    }

    public Atlas Build(int width = 1024)
    {
        // Tallest first, so pictures of similar height share a shelf and little space is lost; the
        // name settles ties, so the layout doesn't depend on the order of adding.
        var order = items.OrderByDescending(i => i.h).ThenBy(i => i.name, StringComparer.Ordinal).ToList();
        int x = 1, y = 1, shelf = 0;
        var places = new List<(int x, int y)>(order.Count);
        foreach (var it in order)
        {
            // Starts a new shelf when the picture and its padding don't fit. At width 64, pictures
            // 30 wide go to x 1 and 32; the third would start at 63, so it moves to x 1 below the
            // tallest of that shelf.
            if (x + it.w + 1 > width) { x = 1; y += shelf + 1; shelf = 0; }
            places.Add((x, y));
            x += it.w + 1;
            shelf = Math.Max(shelf, it.h);
        }
        // Doubled until the last shelf and its padding fit, so the height is a power of two: 35
        // needed rows give 64.
        int height = 1;
        while (height < y + shelf + 1) height *= 2;
        var px = new uint[width * height];
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < order.Count; i++)
        {
            var it = order[i];
            // Places were added in the order of the sorted list, so the same index belongs to the
            // same picture.
            var (ox, oy) = places[i];
            for (int r = 0; r < it.h; r++)
                Array.Copy(it.px, r * it.w, px, (oy + r) * width + ox, it.w);
            if (!map.TryAdd(it.name, new Sprite(it.name, ox, oy, it.w, it.h, it.pivot)))
                throw new ArgumentException($"sprite \"{it.name}\" added twice");
        }
        return new Atlas(width, height, px, map);
    }
}
