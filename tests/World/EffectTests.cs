/*
 * Drives small engines frame by frame to check the timed sprite effects and the contact line
 * logged for TileControl. The effect theory gets its engine and renderer from Make and records the
 * sorting order after each step, so it checks the frame of the change as well as its size. The
 * contact test builds its own engine, because it needs two objects with colliders and a captured
 * log.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

public class EffectTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose of it. The starting order of 3
    /// underlies the expected tables: 5, 8 and 4 are 3 plus 2, 5 and 1.
    /// </summary>
    private static (Engine e, SpriteRenderer sr) Make(Behaviour effect, int order = 3)
    {
        var e = new Engine(1) { RethrowExceptions = true };
        var go = e.CreateObject("effect");
        var sr = go.AddComponent(new SpriteRenderer { sortingOrder = order });
        go.AddComponent(effect);
        return (e, sr);
    }

    // frames of 1/16 s (exact in binary, so the sums land on the thresholds): the order after each of five frames
    [Theory]
    [InlineData("front", 0.125f, new[] { 3, 5, 5, 5, 5 })]    // at or after its time: +2, once
    [InlineData("front", 0.1875f, new[] { 3, 3, 5, 5, 5 })]
    [InlineData("front", 0f, new[] { 5, 5, 5, 5, 5 })]
    [InlineData("up", 0.125f, new[] { 3, 3, 8, 8, 8 })]       // strictly after its time: +5, once
    [InlineData("up", 0.1875f, new[] { 3, 3, 3, 8, 8 })]
    [InlineData("flip", 0.1875f, new[] { 3, 3, 4, 4, 4 })]    // at or after its time: +1 and the other picture
    public void EffectsMoveTheirSpriteForwardOnceTheirTimeIsUp(string kind, float time, int[] orders)
    {
        var flipTo = Art.Get("white");
        Behaviour effect = kind switch
        {
            "front" => new FrontSort(time),
            "up" => new MoveUpLayer(time),
            _ => new SpriteFlipper(time, flipTo),
        };
        var (e, sr) = Make(effect);
        using var _ = e;
        var before = sr.sprite;
        var seen = new List<int>();
        for (int i = 0; i < orders.Length; i++)
        {
            // After frame i the elapsed time is (i + 1) / 16 s. A time of 0.125 is met exactly on
            // the second frame, so "front" changes there, while "up" has to wait for the third.
            e.Step(0.0625f);
            seen.Add(sr.sortingOrder);
            // Ties the picture to the order, so both must change in the same frame.
            if (kind == "flip") Assert.Same(sr.sortingOrder == 3 ? before : flipTo, sr.sprite);
        }
        Assert.Equal(orders, seen.ToArray());
    }

    [Fact]
    public void TileControlReportsEveryContact()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        var lines = new List<string>();
        e.Log.Capture = lines;
        var tile = e.CreateObject("tile");
        tile.AddComponent(new Collider2D());
        var tc = tile.AddComponent(new TileControl { tilePos = new Vector2(3, 4) });
        var mover = e.CreateObject("mover");
        // Starts away from the tile, so the first step shows that nothing is logged without a
        // contact.
        mover.transform.position = new Vector3(5, 0, 0);
        mover.AddComponent<Rigidbody2D>();
        mover.AddComponent(new Collider2D());
        e.Step(1 / 60f);
        Assert.DoesNotContain("Support Ended", lines);
        mover.transform.position = Vector3.Zero;
        e.Step(1 / 60f);
        // Comparing with a one-element array also fails if the line is logged twice for one
        // contact.
        Assert.Equal(new[] { "Support Ended" }, lines.Where(l => l == "Support Ended"));
        Assert.Equal(new Vector2(3, 4), tc.tilePos);
    }
}
