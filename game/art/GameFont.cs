/*
 * Builds the pixel font once, on first use of Font, by mapping each supported character to its own
 * atlas picture. Letters and digits use the character itself in the picture name, and punctuation
 * goes through a table of names.
 */
using Delve.Host;

namespace Delve;

/// <summary>The game's 5 x 7 pixel font, built from the font_* pictures of font.art.</summary>
public static class GameFont
{
    public const int GlyphWidth = 5, GlyphHeight = 7;

    /// <summary>
    /// The name is what follows "font_" in the picture's name, so '.' is looked up as font_dot. A
    /// new mark needs both an entry here and a picture.
    /// </summary>
    private static readonly (char ch, string name)[] punctuation =
    {
        ('.', "dot"), (',', "comma"), (':', "colon"), ('!', "bang"), ('?', "question"), ('-', "minus"),
        ('+', "plus"), ('\'', "quote"), ('/', "slash"), ('(', "lparen"), (')', "rparen"), ('&', "amp"),
        ('*', "times"), ('%', "percent"), ('#', "hash"), ('<', "less"), ('>', "greater"),
        ('_', "underscore"), ('~', "tilde"), ('\\', "backslash"), ('=', "equals"), ('"', "dquote"), (';', "semicolon"),
        ('[', "lbracket"), (']', "rbracket"), ('@', "at"), ('$', "dollar"), ('^', "caret"), ('{', "lbrace"),
        ('}', "rbrace"), ('|', "bar"), ('`', "backtick"),
    };

    /// <summary>
    /// Threads that ask together wait for a single build; an exception from Build is kept and
    /// thrown again on later reads.
    /// </summary>
    private static readonly Lazy<PixelFont> font = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Set as <c>engine.UI.Font</c> by every scene that shows text.</summary>
    public static PixelFont Font => font.Value;

    private static PixelFont Build()
    {
        var glyphs = new Dictionary<char, Sprite>();
        for (char c = 'A'; c <= 'Z'; c++) glyphs[c] = Art.Get("font_" + c);
        // Small letters have pictures of their own: font_a is separate from font_A.
        for (char c = 'a'; c <= 'z'; c++) glyphs[c] = Art.Get("font_" + c);
        for (char c = '0'; c <= '9'; c++) glyphs[c] = Art.Get("font_" + c);
        foreach (var (ch, name) in punctuation) glyphs[ch] = Art.Get("font_" + name);
        return new PixelFont(glyphs, GlyphWidth, GlyphHeight, spacing: 1);
    }
}
