/*
 * Checks what digging, refilling and rock moves leave in a grid cell's main, back and front
 * layers, and in its tag. Each test builds its own WorldFixture, calls the operations on f.Tiles
 * directly and reads the layers back through f.Main, f.Back and f.Front. Objects about to be
 * replaced are kept in locals first, since the cell stops leading to them, and their destruction
 * is asserted only after f.Step() has run. Tests at fixed cells mostly use Plain, while those
 * about scattered rocks and jewels search a seeded world for one.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.World;

public class DiggingTests
{
    /// <summary>
    /// With no rocks or collectables scattered, a test can name a cell by row and column and know
    /// that nothing random sits on it.
    /// </summary>
    private static WorldFixture Plain(int seed = 1) => new(1, seed, lv => { lv.numRocks = 0; lv.numCollectables = 0; });

    /// <summary>
    /// Brings the Z angle into the range above -180 up to and including 180, so the tables can be
    /// compared exactly: 270 reads as -90, and -180 reads as 180.
    /// </summary>
    private static float Turn(GameObject o)
    {
        float z = o.transform.eulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z <= -180f ? z + 360f : z;
    }

    /// <summary>
    /// The columns are step x, step y and the expected turn in degrees. Down and no step both give
    /// 0, and so does half a step sideways, so a partial step does not count as a direction.
    /// </summary>
    public static TheoryData<float, float, float> DigTurns => new()
    {
        { 1, 0, 90 }, { -1, 0, -90 }, { 0, 1, 180 }, { 0, -1, 0 }, { 0, 0, 0 }, { 0.5f, 0, 0 },
        // the first matching test wins: a sideways part before an upward one
        { 1, 1, 90 }, { -1, -1, -90 },
    };

    [Theory]
    [MemberData(nameof(DigTurns))]
    public void DiggingLeavesATurnedBlankOverTheDugDirtWithTheDigAnimation(float mx, float my, float turn)
    {
        using var f = Plain();
        // Taken before the dig, because afterwards f.Main returns the blank that replaced it.
        var dirt = f.Main(5, 7)!;
        var p = WorldFixture.Pos(5, 7);
        f.Tiles.FillActiveTileWithExcavationAnim(p, new Vector2(mx, my));
        Assert.Equal("Empty", f.Tiles.GetTag(p));
        var main = f.Main(5, 7)!;
        Assert.Equal("blank", main.name);
        Assert.Equal(turn, Turn(main));
        Assert.Equal("dirt2Sprite", f.Back(5, 7)!.name);
        Assert.Equal(0f, Turn(f.Back(5, 7)!));
        Assert.Equal("digAnim", f.Front(5, 7)!.name);
        Assert.Equal(turn, Turn(f.Front(5, 7)!));
        f.Step();
        Assert.True(dirt.IsDestroyed);
        // DigTurn is compared without going through Turn, so it has to return -90 itself and not
        // the equal angle 270.
        Assert.Equal(TileManager.DigTurn(new Vector2(mx, my)).Z, turn);
    }

    /// <summary>
    /// Rows 7 and 8 lie on either side of a band edge, so a shift of one row in the depth rule
    /// shows up here.
    /// </summary>
    [Theory]
    [InlineData(2, "dirt1Sprite")]
    [InlineData(7, "dirt2Sprite")]
    [InlineData(8, "dirt3Sprite")]
    [InlineData(12, "dirt4Sprite")]
    public void TheDugPictureFollowsTheDepthBand(int row, string picture)
    {
        using var f = Plain();
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(row, 4), new Vector2(0, -1));
        Assert.Equal(picture, f.Back(row, 4)!.name);
    }

    [Fact]
    public void DiggingAJewelTakesTheJewelAndTheDirtBehindIt()
    {
        using var f = new WorldFixture(1, 3);
        // First throws when the seeded world holds no jewel, so a change to world generation fails
        // the test instead of letting it pass unchecked.
        var (r, c) = f.Cells().First(rc => f.Tiles.TagAt(rc.r, rc.c) == "Jewel");
        var jewel = f.Main(r, c)!;
        var dirt = f.Back(r, c)!;
        var p = (Vector2)new Vector2(jewel.transform.position.X, jewel.transform.position.Y);
        f.Tiles.FillActiveTileWithExcavationAnim(p, new Vector2(-1, 0));
        f.Step();
        Assert.True(jewel.IsDestroyed);
        Assert.True(dirt.IsDestroyed);
        Assert.Equal("blank", f.Main(r, c)!.name);
        Assert.Equal(-90f, Turn(f.Main(r, c)!));
        // The jewel's row depends on the seed, so the band number in the middle of the name is
        // left open.
        Assert.StartsWith("dirt", f.Back(r, c)!.name);
        Assert.EndsWith("Sprite", f.Back(r, c)!.name);
        Assert.Equal("digAnim", f.Front(r, c)!.name);
    }

    [Fact]
    public void EveryCloneStandsAtThePassedPosition()
    {
        using var f = Plain();
        // a touch a little off the cell's centre, as a mover's contact reports it
        var p = new Vector2(-2.7f, 0.4f);
        f.Tiles.FillActiveTileWithExcavationAnim(p, Vector2.UnitX);
        var at = new Vector3(p, 0f);
        // The position only selects the cell. The new objects are not snapped to its centre but
        // keep -2.7 and 0.4 exactly, in all three layers.
        Assert.Equal(new RowCol(3, 7), f.Tiles.GetArrayRowColFromPos(p));
        Assert.Equal(at, f.Main(3, 7)!.transform.position);
        Assert.Equal(at, f.Back(3, 7)!.transform.position);
        Assert.Equal(at, f.Front(3, 7)!.transform.position);
    }

    [Fact]
    public void DiggingACellBuiltFromNoDirtLeavesNothingBehind()
    {
        using var f = Plain();
        // This cell has no dirt of its own, so there is no dug picture to put in the back layer;
        // the blank and the animation are still placed as usual.
        f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(0, 6), Vector2.UnitX);
        Assert.Equal("blank", f.Main(0, 6)!.name);
        Assert.Null(f.Back(0, 6));
        Assert.Equal("digAnim", f.Front(0, 6)!.name);
    }

    /// <summary>
    /// The turns run opposite to those for digging: a step to the right gives -90 here and 90
    /// there, and down gives 180 instead of 0. A sideways part again wins over a vertical one, as
    /// the last row shows.
    /// </summary>
    public static TheoryData<float, float, float> FillTurns => new()
    {
        { 1, 0, -90 }, { -1, 0, 90 }, { 0, -1, 180 }, { 0, 1, 0 }, { 0, 0, 0 }, { 1, -1, -90 },
    };

    [Theory]
    [MemberData(nameof(FillTurns))]
    public void RefillingWithTheAnimationPutsTheBandsDirtBackTurnedByTheStep(float mx, float my, float turn)
    {
        using var f = Plain();
        var p = WorldFixture.Pos(9, 12);
        f.Tiles.FillActiveTileWithExcavationAnim(p, Vector2.UnitY);
        // All three layers of the dug cell are kept, because refilling must get rid of the blank,
        // the dug picture and the dig animation alike.
        var dug = new[] { f.Main(9, 12)!, f.Back(9, 12)!, f.Front(9, 12)! };
        f.Tiles.FillBlankWithFillAnimation(p, new Vector2(mx, my));
        Assert.Equal("Dirt", f.Tiles.GetTag(p));
        Assert.Equal("dirt3Obj", f.Main(9, 12)!.name);
        // Only the animation in front follows the step; the restored dirt stays upright whatever
        // the direction.
        Assert.Equal(0f, Turn(f.Main(9, 12)!));
        Assert.Null(f.Back(9, 12));
        Assert.Equal("fillAnim", f.Front(9, 12)!.name);
        Assert.Equal(turn, Turn(f.Front(9, 12)!));
        f.Step();
        Assert.All(dug, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void RefillingAtOnceLeavesOnlyTheDirt()
    {
        using var f = Plain();
        var p = WorldFixture.Pos(12, 3);
        f.Tiles.FillActiveTileWithExcavationAnim(p, Vector2.UnitX);
        var dug = new[] { f.Main(12, 3)!, f.Back(12, 3)!, f.Front(12, 3)! };
        // Takes no step vector, since no animation is made that would need turning. The front
        // layer ends up null, so the dig animation still there must go as well.
        f.Tiles.FillBlankWithActiveTile(p);
        Assert.Equal("dirt4Obj", f.Main(12, 3)!.name);
        Assert.Null(f.Back(12, 3));
        Assert.Null(f.Front(12, 3));
        f.Step();
        Assert.All(dug, o => Assert.True(o.IsDestroyed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RefillingACellBuiltFromNoDirtLeavesNoTile(bool animated)
    {
        using var f = Plain();
        var p = WorldFixture.Pos(0, 9);
        if (animated) f.Tiles.FillBlankWithFillAnimation(p, Vector2.UnitX);
        else f.Tiles.FillBlankWithActiveTile(p);
        // With no dirt to restore, the cell has neither a tile nor the "Empty" tag of a dug cell.
        // The animated call still shows its effect in front, so that effect does not prove a tile
        // was placed.
        Assert.Equal("none", f.Tiles.GetTag(p));
        Assert.Null(f.Tiles.GetTile(p));
        Assert.Null(f.Back(0, 9));
        if (animated) Assert.Equal("fillAnim", f.Front(0, 9)!.name);
        else Assert.Null(f.Front(0, 9));
    }

    [Fact]
    public void ARockLeavingItsScatteredCellLeavesAHoleAndTheOverlay()
    {
        using var f = new WorldFixture(1, 8);
        var (r, c) = f.Cells().First(rc => f.Tiles.TagAt(rc.r, rc.c) == "Rock");
        var dirt = f.Back(r, c)!;
        f.Tiles.BackgroundAddRockHole(WorldFixture.Pos(r, c));
        // The logged tag is that of the background found behind the rock, which is dirt for a rock
        // still in the cell where it was scattered.
        Assert.Equal(new[] { "Rock replacement tag = Dirt" }, f.Lines.Where(l => l.StartsWith("Rock replacement")));
        Assert.Equal("rockHoleAnimation", f.Back(r, c)!.name);
        Assert.Equal("excavatedBlank", f.Front(r, c)!.name);
        // Adding the hole changes only the layers around the rock. The rock keeps the main layer
        // until SwapRockTiles_rev moves it.
        Assert.Equal("Rock", f.Tiles.TagAt(r, c));
        f.Step();
        Assert.True(dirt.IsDestroyed);
    }

    [Fact]
    public void ARockHoleKeepsABackgroundThatIsNotDirt()
    {
        using var f = Plain();
        var p = WorldFixture.Pos(4, 4);
        f.Tiles.FillActiveTileWithExcavationAnim(p, Vector2.UnitX);
        // The back layer now holds the dug picture rather than dirt, and that decides the outcome:
        // it is kept, while the front overlay is replaced regardless.
        var dug = f.Back(4, 4)!;
        var anim = f.Front(4, 4)!;
        f.Tiles.BackgroundAddRockHole(p);
        Assert.Contains("Rock replacement tag = " + dug.tag, f.Lines);
        Assert.Same(dug, f.Back(4, 4));
        Assert.Equal("excavatedBlank", f.Front(4, 4)!.name);
        f.Step();
        Assert.True(anim.IsDestroyed);
        Assert.False(dug.IsDestroyed);
    }

    [Fact]
    public void ARockFallingThreeCellsCarriesItsTileAndLeavesTunnelBehind()
    {
        using var f = new WorldFixture(1, 8);
        // The row limit leaves room for the three cells dug below: a rock in row 9 ends in row 12.
        var (r, c) = f.Cells().First(rc => f.Tiles.TagAt(rc.r, rc.c) == "Rock" && rc.r <= 9);
        var rock = f.Main(r, c)!;
        // a tunnel below it, dug downwards
        for (int k = 1; k <= 3; k++) f.Tiles.FillActiveTileWithExcavationAnim(WorldFixture.Pos(r + k, c), new Vector2(0, -1));
        // Index k belongs to the cell the rock enters in round k of the fall, one row further down
        // than the index suggests.
        var digAnims = Enumerable.Range(1, 3).Select(k => f.Front(r + k, c)!).ToArray();
        var dugPictures = Enumerable.Range(1, 3).Select(k => f.Back(r + k, c)!).ToArray();

        for (int k = 0; k < 3; k++)
        {
            // Cleared each round, so the log assertions below see only the lines of this one move.
            f.Lines.Clear();
            var from = WorldFixture.Pos(r + k, c);
            var to = WorldFixture.Pos(r + k + 1, c);
            var blankBelow = f.Main(r + k + 1, c)!;
            // The hole is made while the grid still has the rock in the cell it leaves. The
            // transform is set by the test itself before the swap, which then hands the tile over
            // to the lower cell.
            f.Tiles.BackgroundAddRockHole(from);
            rock.transform.position = new Vector3(to, 0f);
            f.Tiles.SwapRockTiles_rev(from, to);

            Assert.Same(rock, f.Main(r + k + 1, c));
            Assert.Equal("Rock", f.Tiles.TagAt(r + k + 1, c));
            Assert.Null(f.Back(r + k + 1, c));
            // The dig animation survives the rock's arrival. It goes in the next round, when the
            // hole call for this cell puts excavatedBlank in its place.
            Assert.Same(digAnims[k], f.Front(r + k + 1, c));
            var left = f.Main(r + k, c)!;
            Assert.Equal("blank", left.name);
            Assert.Equal(0f, Turn(left));
            Assert.Equal(new Vector3(from, 0f), left.transform.position);
            Assert.Equal("excavatedBlank", f.Front(r + k, c)!.name);
            if (k == 0)
            {
                Assert.Equal(new[] { "Rock replacement tag = Dirt" }, f.Lines);
                Assert.Equal("rockHoleAnimation", f.Back(r, c)!.name);
            }
            else
            {
                // a cell it entered by falling had its background taken by the move: no log, no hole
                Assert.Empty(f.Lines);
                Assert.Null(f.Back(r + k, c));
            }
            f.Step();
            Assert.True(blankBelow.IsDestroyed);
            Assert.True(dugPictures[k].IsDestroyed);
            Assert.False(rock.IsDestroyed);
        }
        // Read downwards from the starting row, the column shows three emptied cells and then the
        // rock.
        Assert.Equal(new[] { 'E', 'E', 'E', 'R' }, Enumerable.Range(0, 4).Select(k => WorldGridDump.DumpGrid(f.Tiles)[r + k][c]));
    }

    [Fact]
    public void ARockMoveWithinOneCellRemovesTheRock()
    {
        using var f = new WorldFixture(1, 8);
        var (r, c) = f.Cells().First(rc => f.Tiles.TagAt(rc.r, rc.c) == "Rock");
        var rock = f.Main(r, c)!;
        var p = new Vector2(rock.transform.position.X, rock.transform.position.Y);
        // Both positions fall in the same cell, so the blank left behind takes the place of the
        // rock just moved there. A caller that wants to keep its rock must pass two different
        // cells.
        f.Tiles.SwapRockTiles_rev(p, p + new Vector2(0.3f, -0.4f));
        Assert.Equal("Empty", f.Tiles.TagAt(r, c));
        Assert.Equal("blank", f.Main(r, c)!.name);
        Assert.Null(f.Back(r, c));
        f.Step();
        Assert.True(rock.IsDestroyed);
    }

    [Fact]
    public void OperationsOutsideTheGridChangeNothing()
    {
        using var f = new WorldFixture(1, 2);
        var before = WorldGridDump.DumpGrid(f.Tiles);
        // The object count catches clones that were created without ever reaching the grid, which
        // comparing the dumps would miss.
        int objects = f.Engine.Objects.Count;
        var outside = new Vector2(-12f, 4f);
        var below = new Vector2(0f, -11f);
        f.Tiles.FillActiveTileWithExcavationAnim(outside, Vector2.UnitX);
        f.Tiles.FillBlankWithFillAnimation(below, Vector2.UnitX);
        f.Tiles.FillBlankWithActiveTile(outside);
        f.Tiles.BackgroundAddRockHole(below);
        // Here the start is inside the grid and only the target is outside, so the move must be
        // refused as a whole, without first emptying cell 3, 3.
        f.Tiles.SwapRockTiles_rev(WorldFixture.Pos(3, 3), below);
        Assert.Equal(before, WorldGridDump.DumpGrid(f.Tiles));
        Assert.Equal(objects, f.Engine.Objects.Count);
    }

    [Fact]
    public void TheOperationsTakeThreeDimensionalPositionsAlike()
    {
        using var f = Plain();
        f.Tiles.FillActiveTileWithExcavationAnim(new Vector3(-5f, 2f, 0f), new Vector3(1f, 0f, 0f));
        Assert.Equal(90f, Turn(f.Main(2, 5)!));
        f.Tiles.FillBlankWithFillAnimation(new Vector3(-5f, 2f, 0f), new Vector3(0f, -1f, 0f));
        Assert.Equal(180f, Turn(f.Front(2, 5)!));
        // The original type can still be read after a dig and a refill; row 2 lies in the first
        // dirt band.
        Assert.Equal('1', f.Tiles.GetOriginalTileType(new Vector3(-5f, 2f, 0f)));
    }
    // a finished effect goes back to its pool and may be handed out for another cell within the same second
    [Theory]
    [InlineData("dig")]
    [InlineData("fill")]
    [InlineData("rock hole")]
    public void AFinishedEffectRevivedElsewhereIsGoneFromItsOldCell(string laterOnOldCell)
    {
        using var f = Plain();
        var a = WorldFixture.Pos(5, 3);
        var b = WorldFixture.Pos(5, 9);
        f.Tiles.FillActiveTileWithExcavationAnim(a, Vector2.UnitX);
        var effect = f.Front(5, 3)!;
        f.Step(120); // the dig animation has played out
        Assert.True(effect.IsDestroyed);
        Assert.Null(f.Front(5, 3));

        f.Tiles.FillActiveTileWithExcavationAnim(b, Vector2.UnitX);
        // The rest of the test depends on this reuse: with a fresh object, a stale reference in
        // the old cell could do no harm.
        Assert.Same(effect, f.Front(5, 9)); // the pool handed the same object out again
        Assert.Null(f.Front(5, 3));

        // Each of these calls replaces the front layer of the old cell. If that cell still held
        // the revived object, the call would destroy an effect now playing at b.
        switch (laterOnOldCell)
        {
            case "dig": f.Tiles.FillActiveTileWithExcavationAnim(a, Vector2.UnitX); break;
            case "fill": f.Tiles.FillBlankWithFillAnimation(a, Vector2.UnitX); break;
            case "rock hole": f.Tiles.BackgroundAddRockHole(a); break;
        }
        // Destruction shows only after a step, so checking earlier could miss a wrongly destroyed
        // effect.
        f.Step();
        Assert.False(effect.IsDestroyed);
        Assert.Same(effect, f.Front(5, 9));
        Assert.Equal(new Vector3(b, 0f), effect.transform.position);
    }
}
