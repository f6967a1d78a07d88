using Delve.Host;

namespace Delve;

/// <summary>
/// The one palette of the game. Every picture in the .art files is drawn with these characters;
/// '.' is transparent. Add a colour here only when no existing one will do.
/// </summary>
public static class Palette
{
    public static readonly IReadOnlyDictionary<char, Color> Colours = new Dictionary<char, Color>
    {
        ['k'] = Hex(0x140c1c), // outline, near black
        ['K'] = Hex(0x2e2538), // deep shadow
        ['g'] = Hex(0x5d566b), // grey
        ['G'] = Hex(0x9c94a8), // light grey
        ['w'] = Hex(0xeeeaf2), // white
        // dirt, four depth bands, each a light and a dark tone; darker with depth
        ['a'] = Hex(0xd29a5c), ['b'] = Hex(0xa9703d),
        ['c'] = Hex(0x9a6336), ['d'] = Hex(0x774825),
        ['e'] = Hex(0x6c4226), ['f'] = Hex(0x4d2d19),
        ['h'] = Hex(0x45291a), ['i'] = Hex(0x2c1911),
        // open tunnel
        ['t'] = Hex(0x1a1119), ['T'] = Hex(0x2a1d27),
        // stone: walls, border, loose rocks
        ['s'] = Hex(0x7f8291), ['S'] = Hex(0x4f5261), ['x'] = Hex(0xb7bac8),
        // sky
        ['y'] = Hex(0x4b9fdc), ['Y'] = Hex(0x93d2f6), ['q'] = Hex(0x2d6fb0),
        // jewels and warm accents
        ['r'] = Hex(0xdf3a48), ['R'] = Hex(0xff9090),
        ['n'] = Hex(0x35b048), ['N'] = Hex(0xa2f2a4),
        ['u'] = Hex(0x3a6ce0), ['U'] = Hex(0xa0c2ff),
        ['p'] = Hex(0xae46dc), ['P'] = Hex(0xe8aaff),
        ['o'] = Hex(0xef8a26), ['O'] = Hex(0xffd45e),
        // enemy colours
        ['m'] = Hex(0xe0409e), ['l'] = Hex(0xa6e03c), ['z'] = Hex(0x2ebfae), ['v'] = Hex(0xff4e2a),
    };

    private static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color Get(char c) => Colours.TryGetValue(c, out var col) ? col : throw new KeyNotFoundException($"'{c}' is not in the palette");
}
