using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The pixel font can show a path as the player must type it: every character its own picture.</summary>
public class GameFontTests
{
    private static uint[] Pixels(Sprite s)
    {
        var px = new uint[s.width * s.height];
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++) px[y * s.width + x] = Art.Atlas.pixels[(s.y + y) * Art.Atlas.width + s.x + x];
        return px;
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789")]
    [InlineData("/home/ana_b/.local/share/Delve/levels/my-level.level")]
    [InlineData(@"C:\Users\Ana\AppData\Roaming\Delve\levels")]
    [InlineData("/Users/ana/Library/Application Support/Delve")]
    [InlineData("~/Delve (2)/Level_3.level")]
    public void EveryCharacterOfAPathHasAGlyphOfTheFontsSize(string path)
    {
        var font = GameFont.Font;
        foreach (char c in path)
        {
            if (c == ' ') continue;
            var g = font.Glyph(c);
            Assert.True(g is not null, $"no glyph for '{c}'");
            Assert.True(g.width == GameFont.GlyphWidth && g.height == GameFont.GlyphHeight, $"'{c}' is {g.width} x {g.height}");
        }
    }

    // a lowercase letter that falls back to its capital, or a glyph pasted twice, shows a path that is not there
    [Fact]
    public void NoTwoPrintableCharactersShareAPicture()
    {
        var font = GameFont.Font;
        var seen = new Dictionary<string, char>();
        for (char c = '!'; c <= '~'; c++)
        {
            if (font.Glyph(c) is not { } g) continue;
            string key = string.Join(",", Pixels(g));
            Assert.False(seen.TryGetValue(key, out char other), $"'{c}' draws the same as '{other}'");
            seen[key] = c;
        }
    }
}
