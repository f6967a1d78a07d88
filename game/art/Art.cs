using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The game's pictures: pixel maps kept as text in the embedded .art files, packed into one atlas once per process.
/// <code>
/// # comment
/// sprite NAME            (optionally: sprite NAME pivotX pivotY, fractions, y up)
/// ..kk..
/// .kaak.                 one character per pixel, from <see cref="Palette"/>; '.' is transparent
///                        a blank line ends the picture
/// </code>
/// Cells are 16 x 16 pixels: one world unit is 16 pixels.
/// </summary>
public static class Art
{
    public const int PixelsPerUnit = 16;
    private static readonly Lazy<Atlas> atlas = new(BuildAtlas, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Atlas Atlas => atlas.Value;

    public static Sprite Get(string name) => Atlas[name];

    public static bool Has(string name) => Atlas.TryGet(name, out _);

    private static readonly Dictionary<string, Sprite[]> frames = new(StringComparer.Ordinal);

    /// <summary>Frames name_0, name_1, ... in order; the same array on every call (do not change it).</summary>
    public static Sprite[] Frames(string name)
    {
        lock (frames)
        {
            if (frames.TryGetValue(name, out var known)) return known;
            var list = new List<Sprite>();
            for (int i = 0; Atlas.TryGet($"{name}_{i}", out var s); i++) list.Add(s);
            if (list.Count == 0) throw new KeyNotFoundException($"no frames \"{name}_0\"... in the atlas");
            return frames[name] = list.ToArray();
        }
    }

    private static Atlas BuildAtlas()
    {
        var builder = new AtlasBuilder();
        var asm = typeof(Art).Assembly;
        foreach (var res in asm.GetManifestResourceNames().Where(n => n.EndsWith(".art", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(stream);
            Parse(reader.ReadToEnd(), res, builder);
        }
        GeneratedArt.AddTo(builder);
        return builder.Build();
    }

    /// <summary>Reads one .art text into the builder.</summary>
    public static void Parse(string text, string source, AtlasBuilder builder)
    {
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] != "sprite" || (w.Length != 2 && w.Length != 4))
                throw new FormatException($"{source}:{i + 1}: expected \"sprite NAME\"");
            Vector2? pivot = w.Length == 4
                ? new Vector2(float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture), float.Parse(w[3], System.Globalization.CultureInfo.InvariantCulture))
                : null;
            var rows = new List<string>();
            int j = i + 1;
            for (; j < lines.Length && lines[j].TrimEnd().Length > 0; j++) rows.Add(lines[j].TrimEnd());
            int width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
            if (rows.Count == 0) throw new FormatException($"{source}:{i + 1}: sprite {w[1]} has no pixels");
            var px = new uint[width * rows.Count];
            for (int r = 0; r < rows.Count; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    char ch = rows[r][c];
                    if (ch == '.') continue;
                    if (!Palette.Colours.TryGetValue(ch, out var col))
                        throw new FormatException($"{source}:{i + 2 + r}: '{ch}' is not in the palette");
                    px[r * width + c] = col.ToRgba();
                }
            builder.Add(w[1], width, rows.Count, px, pivot);
            i = j;
        }
    }
}

/// <summary>Pictures made in code (plain fills, tinted copies); everything else is drawn in the .art files.</summary>
public static partial class GeneratedArt
{
    public static void AddTo(AtlasBuilder b)
    {
        var white = new uint[16 * 16];
        Array.Fill(white, Color.White.ToRgba());
        b.Add("white", 16, 16, white);
        // the banking flash: the sky and the surface blink pale, still showing through
        var flash = new uint[16 * 16];
        Array.Fill(flash, Palette.Get('w').WithAlpha(170).ToRgba());
        b.Add("flash", 16, 16, flash);
        AddMore(b);
    }

    static partial void AddMore(AtlasBuilder b);
}
