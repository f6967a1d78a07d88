/*
 * Checks the art by reading pixels out of the shared atlas and the templates by instantiating
 * them. Pixel is the base of the picture tests: ArmsOf uses it to find which edges a wall piece
 * reaches, Luma to measure brightness, and the jewel test to find a main colour. For built levels,
 * Turn applies each object's rotation to the arms of its picture before neighbours are compared.
 * The remaining tests look at sorting layers, tags, colliders and the lifetime of effects.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

/// <summary>The pictures do what the layouts need of them: walls join, bands darken, jewels differ.</summary>
public class WorldArtTests
{
    /// <summary>
    /// The values are separate bits, so a piece's arms form one mask: Up | Down is 5. ArmsOf and
    /// Turn build such masks, and comparing two of them compares all four sides at once.
    /// </summary>
    [Flags]
    public enum Arm { None = 0, Up = 1, Right = 2, Down = 4, Left = 8 }

    /// <summary>
    /// The atlas is one array stored row by row, and the sprite's x and y are its corner in it.
    /// Nothing stops x or y at the sprite's own size, so a caller that goes past it reads a
    /// neighbouring picture.
    /// </summary>
    private static uint Pixel(Sprite s, int x, int y) => Art.Atlas.pixels[(s.y + y) * Art.Atlas.width + s.x + x];
    /// <summary>
    /// Alpha is the lowest byte of the pixel, below red, green and blue. Any value but zero counts
    /// as opaque, even a half-transparent one.
    /// </summary>
    private static bool Opaque(Sprite s, int x, int y) => (Pixel(s, x, y) & 0xff) != 0;

    // an arm reaches the middle of its edge of the cell
    private static Arm ArmsOf(Sprite s)
    {
        var a = Arm.None;
        // Pixels 7 and 8 are the middle two of a 16-pixel edge, and both must be opaque. Row 0 is
        // the top of the picture, so it stands for Up and row 15 for Down.
        if (Opaque(s, 7, 0) && Opaque(s, 8, 0)) a |= Arm.Up;
        if (Opaque(s, 15, 7) && Opaque(s, 15, 8)) a |= Arm.Right;
        if (Opaque(s, 7, 15) && Opaque(s, 8, 15)) a |= Arm.Down;
        if (Opaque(s, 0, 7) && Opaque(s, 0, 8)) a |= Arm.Left;
        return a;
    }

    // a turn counter-clockwise by quarters, as the object's z angle turns its picture on screen
    private static Arm Turn(Arm a, float z)
    {
        // Brings any angle to 0 to 3 quarters. The remainder of a negative number is negative in
        // C#, hence the added 4: -90 gives -1, then 3, the same as 270, and 360 gives 0.
        int quarters = ((int)MathF.Round(z / 90f) % 4 + 4) % 4;
        for (int i = 0; i < quarters; i++)
        {
            // Each quarter turn fills a new mask from the old one. Changing a in place would let
            // an arm that has just moved be moved again. One turn makes Right | Down into Up |
            // Right.
            var b = Arm.None;
            if (a.HasFlag(Arm.Up)) b |= Arm.Left;
            if (a.HasFlag(Arm.Left)) b |= Arm.Down;
            if (a.HasFlag(Arm.Down)) b |= Arm.Right;
            if (a.HasFlag(Arm.Right)) b |= Arm.Up;
            a = b;
        }
        return a;
    }

    [Theory]
    [InlineData("rockA", Arm.Up | Arm.Down)]
    [InlineData("rockB", Arm.Down)]
    [InlineData("rockC", Arm.Up | Arm.Down | Arm.Left)]
    [InlineData("rockD", Arm.Up | Arm.Down | Arm.Left | Arm.Right)]
    [InlineData("rockE", Arm.Right | Arm.Down)]
    public void EachWallPieceIsDrawnWithItsArms(string template, Arm arms)
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        // The template is looked up by field name through reflection, so the names in the test
        // data must match public static fields of WorldScene. GetValue takes null because a static
        // field needs no instance.
        var t = (Template)typeof(WorldScene).GetField(template)!.GetValue(null)!;
        var go = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
        Assert.Equal(arms, ArmsOf(go.GetComponent<SpriteRenderer>()!.sprite!));
    }

    /// <summary>
    /// Takes a single arm only. Right has no case of its own and falls to the default, and so would
    /// None or a combination of arms.
    /// </summary>
    private static Arm Opposite(Arm a) => a switch { Arm.Up => Arm.Down, Arm.Down => Arm.Up, Arm.Left => Arm.Right, _ => Arm.Left };

    [Theory]
    [MemberData(nameof(LevelCases.All), MemberType = typeof(LevelCases))]
    public void EveryArmOfEveryBuiltWallMeetsItsNeighboursArm(int level)
    {
        // Rocks and collectables are set to zero so that nothing is scattered over the field and
        // the cells hold what the layout puts there.
        using var f = new WorldFixture(level, configure: lv => { lv.numRocks = 0; lv.numCollectables = 0; });
        var walls = new Dictionary<(int, int), Arm>();
        foreach (var (r, c) in f.Cells())
        {
            var t = f.Main(r, c);
            if (t is null || t.name is not ("rockA" or "rockB" or "rockC" or "rockD" or "rockE")) continue;
            walls[(r, c)] = Turn(ArmsOf(t.GetComponent<SpriteRenderer>()!.sprite!), t.transform.eulerAngles.Z);
        }
        var loose = new List<string>();
        foreach (var ((r, c), arms) in walls)
            foreach (var (arm, dr, dc) in new[] { (Arm.Up, -1, 0), (Arm.Down, 1, 0), (Arm.Left, 0, -1), (Arm.Right, 0, 1) })
            {
                bool mine = arms.HasFlag(arm);
                // A cell that is not in walls counts as having no arm, so an arm that points at
                // dirt or at the border is loose. Comparing with != also reports a wall whose
                // neighbour reaches for it in vain. In level 0, the right arm of (3,8) is listed
                // once from its own side and once as the missing left arm of (3,9).
                bool theirs = walls.TryGetValue((r + dr, c + dc), out var n) && n.HasFlag(Opposite(arm));
                if (mine != theirs) loose.Add($"({r},{c}) {arm}");
            }
        // the title level's third row has "ll" where every other pair of its row reads "lm"
        var expected = level == 0 ? new[] { "(3,8) Right", "(3,9) Left", "(3,9) Right" } : Array.Empty<string>();
        // Sorting makes the result independent of the order in which the dictionary is walked; the
        // expected entries are written in sorted order.
        Assert.Equal(expected, loose.Order().ToArray());
        // Without walls the check above would pass with nothing compared. Level 1 has no walls in
        // its layout, so the demand starts at level 2.
        if (level >= 2 && LevelTable.For(level).kind == LevelKind.Road) Assert.NotEmpty(walls);
    }

    /// <summary>
    /// Mean brightness over the whole picture, from 0 to 255, with the usual weights for red, green
    /// and blue. Alpha is not looked at, so a transparent pixel counts with its stored colour.
    /// </summary>
    private static double Luma(Sprite s)
    {
        double sum = 0;
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++)
            {
                uint p = Pixel(s, x, y);
                sum += 0.299 * (p >> 24) + 0.587 * ((p >> 16) & 0xff) + 0.114 * ((p >> 8) & 0xff);
            }
        return sum / (s.width * s.height);
    }

    [Fact]
    public void DirtDarkensWithDepthAndFillsItsCell()
    {
        var lumas = new List<double>();
        foreach (var band in new[] { 1, 2, 3, 4 })
        {
            var s = Art.Get("world-dirt" + band);
            Assert.Equal((16, 16), (s.width, s.height));
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++) Assert.True(Opaque(s, x, y), $"band {band} has a hole at {x},{y}");
            lumas.Add(Luma(s));
            // a dug cell of the band is darker still than the darkest dirt
            Assert.True(Luma(Art.Get("world-dug" + band)) < Luma(Art.Get("world-dirt4")));
        }
        // The step must be more than 10 on the 0 to 255 scale, so bands that differ only slightly
        // fail. Index i belongs to band i + 1.
        for (int i = 1; i < 4; i++) Assert.True(lumas[i] < lumas[i - 1] - 10, $"band {i + 1} is not clearly darker than band {i}");
    }

    [Fact]
    public void JewelsHaveTheirOwnColours()
    {
        // the strongest channel of each jewel's main colour: red, green, blue, and red with blue for purple
        var seen = new List<(uint r, uint g, uint b)>();
        foreach (var kind in new[] { 1, 2, 3, 4 })
        {
            var s = Art.Get("world-jewel" + kind);
            var count = new Dictionary<uint, int>();
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                {
                    uint p = Pixel(s, x, y);
                    // Transparent pixels and those in palette colour k are left out; otherwise one
                    // of them could be the most frequent and be taken for the jewel's main colour.
                    if ((p & 0xff) == 0 || p == Palette.Get('k').ToRgba()) continue;
                    count[p] = count.GetValueOrDefault(p) + 1;
                }
            uint main = count.MaxBy(kv => kv.Value).Key;
            seen.Add((main >> 24, (main >> 16) & 0xff, (main >> 8) & 0xff));
        }
        Assert.True(seen[0].r > seen[0].g && seen[0].r > seen[0].b, "jewel1 is red");
        Assert.True(seen[1].g > seen[1].r && seen[1].g > seen[1].b, "jewel2 is green");
        Assert.True(seen[2].b > seen[2].r && seen[2].b > seen[2].g, "jewel3 is blue");
        // Purple asks only that red and blue both exceed green; which of the two is stronger is
        // left open.
        Assert.True(seen[3].r > seen[3].g && seen[3].b > seen[3].g, "jewel4 is purple");
    }

    [Fact]
    public void EveryTemplateDrawsBelowTheMoversAndTheLayersStackInOrder()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        // Takes the renderer on the object itself and otherwise one from its children, so
        // templates that draw through a child can be measured too.
        int Layer(Template t)
        {
            var go = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
            var sr = go.GetComponent<SpriteRenderer>() ?? go.GetComponentInChildren<SpriteRenderer>();
            return sr!.sortingLayer;
        }
        var back = new[] { WorldScene.dirt1Sprite, WorldScene.dirt4Sprite, WorldScene.rockHoleAnimation };
        var main = new[] { WorldScene.dirt1Obj, WorldScene.blank, WorldScene.rockA, WorldScene.rockSoil, WorldScene.rock, WorldScene.jewel1 };
        var front = new[] { WorldScene.digAnim, WorldScene.fillAnim, WorldScene.excavatedBlank };
        Assert.All(back, t => Assert.True(Layer(t) < Layer(WorldScene.dirt1Obj)));
        Assert.All(main, t => Assert.Equal(DrawLayers.Tile, Layer(t)));
        // Front layers must lie strictly between the tiles and 10. The door below has only the
        // upper limit.
        Assert.All(front, t => Assert.True(Layer(t) > DrawLayers.Tile && Layer(t) < 10));
        Assert.True(Layer(WorldScene.compositeDoor) < 10);
    }

    [Fact]
    public void TemplatesCarryTheirTagsAndTheTouchedOnesABox()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        var cases = new (Template t, string tag, bool box)[]
        {
            (WorldScene.dirt1Obj, "Dirt", true), (WorldScene.dirt2Obj, "Dirt", true), (WorldScene.dirt3Obj, "Dirt", true), (WorldScene.dirt4Obj, "Dirt", true),
            (WorldScene.blank, "Empty", true), (WorldScene.brick, "Brick", false),
            (WorldScene.rockA, "Brick", false), (WorldScene.rockB, "Brick", false), (WorldScene.rockC, "Brick", false),
            (WorldScene.rockD, "Brick", false), (WorldScene.rockE, "Brick", false),
            (WorldScene.rockSoil, "Brick", false), (WorldScene.rockSoilCorner, "Brick", false),
            (WorldScene.rock, "Rock", true),
            (WorldScene.jewel1, "Jewel", true), (WorldScene.jewel2, "Jewel", true), (WorldScene.jewel3, "Jewel", true), (WorldScene.jewel4, "Jewel", true),
        };
        foreach (var (t, tag, box) in cases)
        {
            var go = e.Instantiate(t, Vector3.Zero, Vector3.Zero);
            Assert.True(tag == go.tag, $"{t.name}: {go.tag}");
            var col = go.GetComponent<Collider2D>();
            // A template without a box must have no collider at all, and the loop moves on because
            // the checks below need one.
            if (!box) { Assert.Null(col); continue; }
            Assert.True(col is not null && col.isTrigger, $"{t.name} has no trigger box");
            if (tag == "Dirt") Assert.Equal(Vector2.One, col!.size);
        }
        Assert.Equal("Door", e.Instantiate(WorldScene.compositeDoor, Vector3.Zero, Vector3.Zero).tag);
    }

    [Fact]
    public void EffectsPlayOnceAndGoWhileTheGridKeepsItsTiles()
    {
        using var f = new WorldFixture(1, 4, lv => { lv.numRocks = 0; lv.numCollectables = 0; });
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(3, 3), Vector2.UnitX);
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(3, 4), Vector2.UnitX);
        f.Tiles.FillBlankWithFillAnimation(WorldFixture.Pos(3, 4), Vector2.UnitX);
        f.Tiles.BackgroundAddRockHole(WorldFixture.Pos(3, 3));
        // The effect objects are fetched before time passes, because afterwards Front no longer
        // returns them and their destruction could not be checked.
        var effects = new[] { f.Front(3, 3)!, f.Front(3, 4)! };
        f.Step(60);
        Assert.All(effects, o => Assert.True(o.IsDestroyed));
        Assert.Null(f.Front(3, 3));
        // Cell (3,3) was dug and stays Empty, while (3,4) was dug and filled again and must be
        // Dirt. The end of an effect must not undo either change.
        Assert.Equal("Empty", f.Tiles.TagAt(3, 3));
        Assert.Equal("Dirt", f.Tiles.TagAt(3, 4));
        Assert.Equal("dirt1Sprite", f.Back(3, 3)!.name);
    }
}
