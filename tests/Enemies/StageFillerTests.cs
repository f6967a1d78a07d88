using System.Numerics;
using static Delve.Tests.Enemies.StageRig;

namespace Delve.Tests.Enemies;

public class StageFillerTests
{
    [Theory]
    [InlineData(11f, -1f, 5f)]
    [InlineData(-11f, 1f, -3f)]
    public void WalksInAndDropsIntoTheFirstOpenShaftItPasses(float startX, float h, float dropX)
    {
        using var rig = new EnemyRig().Build();
        // two shafts; the one met first is taken, and beyond the grid there is nothing to drop into
        rig.Dig(5, 3, 5, 1);
        rig.Dig(-3, 3, -3, 1);
        var f = rig.Filler(startX, 4, h, 0);
        var path = rig.Track(f, 10f);
        int down = path.FindIndex(p => p.Y < 4f);
        Assert.True(down > 0, "it never went down");
        Assert.Equal(dropX, path[down].X);
        Assert.All(path.Take(down), p => Assert.Equal(4f, p.Y));
        Assert.Equal(new Vector2(h, 0), f.prevSurfaceMove);
    }

    [Theory]
    [InlineData(11f, -1f)]
    [InlineData(-11f, 1f)]
    public void WithNoShaftItWalksOffTheFarEndOneColumnBeyondTheGrid(float startX, float h)
    {
        using var rig = new EnemyRig().Build();
        var f = rig.Filler(startX, 4, h, 0);
        var path = rig.Track(f, 20f);
        Assert.True(f == null, "it is still about");
        Assert.All(path, p => Assert.Equal(4f, p.Y));
        // it stands on the column past the far end, and goes no further
        Assert.Equal(-startX, h < 0 ? path.Min(p => p.X) : path.Max(p => p.X));
        Assert.Equal(-startX, path[^1].X);
        Assert.DoesNotContain("Enemy Reset", rig.Log);
    }

    [Fact]
    public void RunsStraightPastSideOpeningsSealsTheRunBehindItAndResetsWhenBoxedIn()
    {
        using var rig = new EnemyRig().Build();
        rig.Dig(-6, 0, 6, 0);
        // side openings above and below the corridor
        rig.Dig(-3, 1, -3, 1);
        rig.Dig(0, -1, 0, -1);
        rig.Dig(3, 1, 3, 1);
        var f = rig.Filler(-6, 0, 1, 0);
        var path = rig.Track(f, 10f);

        Assert.True(f == null);
        Assert.All(path, p => Assert.Equal(0f, p.Y));
        Assert.Equal(6f, path[^1].X);
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].X >= path[i - 1].X);
        // every corridor cell is dirt again, the one it was boxed in last of all; the side openings stay open
        for (float x = -6; x <= 6; x++) Assert.Equal("Dirt", rig.TagAt(x, 0));
        Assert.Equal(new[] { "Empty", "Empty", "Empty" }, new[] { rig.TagAt(-3, 1), rig.TagAt(0, -1), rig.TagAt(3, 1) });
        Assert.Equal(1, rig.Log.Count(l => l == "Enemy Reset"));
        Assert.Equal(13, rig.Played(SoundBank.EnemyFiller));
    }

    [Fact]
    public void WhenBlockedItTurnsAtRandomIntoAnyOpenCellOrDoor()
    {
        // heading right into dirt at (0, 0); tunnel above, a door below, the way back open
        using var rig = new EnemyRig().Cell(0, -1, 'O').Build();
        rig.Dig(-1, 0, 0, 1);
        var f = rig.Frozen(rig.Filler(0, 0, 1, 0), 0, 0);
        var seen = Tally(600, () =>
        {
            // the cell it stands in is dug anew each time, since the step it starts seals it
            if (rig.TagAt(0, 0) != "Empty") rig.Dig(0, 0, 0, 0);
            return f.Decide(0, 0, 1, 0);
        });
        Assert.Equal(new[] { Up, Down, Left }.OrderBy(v => v.Y).ThenBy(v => v.X), seen.Keys.OrderBy(v => v.Y).ThenBy(v => v.X));
        Assert.All(seen.Values, n => Assert.InRange(n, 150, 250));
    }

    public static TheoryData<string, float, float, float, float, string, string> Refills => new()
    {
        // what it stands in, where, the way it leaves; the tag left behind and what the fill animation shows
        { "tunnel", 2, 0, 1, 0, "Dirt", "fillAnim" },
        { "tunnel, leaving upward", 2, 0, 0, 1, "Dirt", "fillAnim" },
        { "surface, over a shaft", 2, 4, 0, -1, "Empty", "-" },
        { "surface", 6, 4, 1, 0, "Empty", "-" },
        { "door", -5, 0, 1, 0, "Door", "-" },
        { "jewel", 5, -3, -1, 0, "Jewel", "-" },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void SealsTheCellItLeavesOnlyBelowTheSurfaceAndOnlyWhenItIsOpen(string what, float x, float y, float h, float v, string left, string anim)
    {
        _ = what;
        using var rig = new EnemyRig().Cell(-5, 0, 'O').Cell(5, -3, 'J').Build();
        // open ways to leave by
        rig.Dig(1, 0, 3, 0);
        rig.Dig(2, 1, 2, 1);
        rig.Dig(2, 3, 2, 3);
        rig.Dig(-4, 0, -4, 0);
        rig.Dig(4, -3, 4, -3);
        var f = rig.Frozen(rig.Filler(x, y, h, v), x, y);
        Assert.Equal(new Vector2(h, v), f.Decide(x, y, h, v));
        Assert.True(f.moving);
        Assert.Equal(left, rig.TagAt(x, y));
        var rc = rig.Tiles.GetArrayRowColFromPos(new Vector2(x, y));
        var front = rig.Tiles.ForegroundAt(rc.row, rc.col);
        Assert.Equal(anim, front != null && front.name == "fillAnim" ? "fillAnim" : "-");
        if (anim == "fillAnim")
        {
            // turned the way it goes, and in the dirt of the cell's own band
            Assert.Equal(TileManager.FillTurn(new Vector2(h, v)), front!.transform.eulerAngles);
            Assert.Equal("dirt2Obj", rig.TileAt(x, y)!.name);
        }
        Assert.Equal(1, rig.Played(SoundBank.EnemyFiller));
    }

    [Fact]
    public void ClimbingBackOntoTheSurfaceItWalksOnTheWayItCame()
    {
        using var rig = new EnemyRig().Build();
        var f = rig.Frozen(rig.Filler(3, 4, -1, 0), 3, 4);
        f.prevSurfaceMove = Left;
        Assert.Equal(Left, f.Decide(3, 4, 0, 1));
        f.prevSurfaceMove = Right;
        Assert.Equal(Right, f.Decide(3, 4, 0, 1));
        // the cell ahead on the surface is not looked at
        Assert.Equal(Right, f.Decide(9, 4, 1, 0));
    }

    [Theory]
    [InlineData("filler", SoundBank.EnemyFiller)]
    [InlineData("firefly", SoundBank.EnemyFirefly)]
    [InlineData("jumper", SoundBank.EnemyJumper)]
    public void AShutDoorAheadHoldsItUntilTheDoorOpens(string kind, string sound)
    {
        // the door to its right is its only way on
        using var rig = new EnemyRig().Cell(1, 0, 'O').Cell(-1, 0, 'B').Cell(0, 1, 'B').Cell(0, -1, 'B').Build();
        rig.Dig(0, 0, 0, 0);
        var door = rig.TileAt(1, 0)!.GetComponent<CompositeDoor>()!;
        door.maxTime = door.minTime = door.actionTime = 1000f;
        Enemy e = kind switch
        {
            "filler" => rig.Filler(0, 0, 1, 0),
            "firefly" => rig.Firefly(0, 0, 1, 0),
            _ => rig.Jumper(0, 0, 1, 0),
        };
        rig.Seconds(1);
        Assert.False(e.moving);
        Assert.Equal(new Vector3(0, 0, 0), e.transform.position);
        Assert.Equal(0, rig.Played(sound));
        // nothing sealed while it waits
        Assert.Equal("Empty", rig.TagAt(0, 0));

        // asked again at every physics step, it goes as soon as the way is free
        door.topDoor!.doorShut = false;
        rig.Tick();
        Assert.True(e == null || e.moving);
        Assert.Equal(1, rig.Played(sound));
    }
}
