/*
 * Checks enemyFiller, which has no driver, so a test that wants a move asks for it: Decide for one
 * choice from a given place, MoveEnemyAI for a choice and its step, MoveEnemy for a step in a set
 * direction. Frozen or a zero-length step comes first, to run the enemy's start. The surface row
 * is y 4 and the end columns are x -10 and 10, the borders that decide many of the results.
 */
using System.Numerics;
using static Delve.Tests.Enemies.StageRig;

namespace Delve.Tests.Enemies;

public class StageVariantTests
{
    public static TheoryData<string, float, float, float, Vector2> FallIns => new()
    {
        // where it stands over an open cell, the way it heads, and the way it takes
        { "surface", 3, 4, 1, Down },
        { "surface, the end column", -10, 4, 1, Right },
        { "below the surface", 3, 0, 1, Right },
    };

    [Theory]
    [MemberData(nameof(FallIns))]
    public void FallsIntoAnOpenCellBelowOnlyFromTheSurfaceInsideTheEndColumns(string where, float x, float y, float h, Vector2 way)
    {
        _ = where;
        // One grid serves all three cases. At (3, 0) both the cell below and the one ahead are
        // open, and ahead must win.
        using var rig = new EnemyRig().Cell(-10, 3, '.').Build();
        rig.Dig(3, 3, 3, 3);
        rig.Dig(2, 0, 4, 0);
        rig.Dig(3, -1, 3, -1);
        var v = rig.Frozen(rig.Variant(x, y, h, 0), x, y);
        Assert.Equal(way, v.Decide(x, y, h, 0));
        Assert.True(v.moving);
    }

    /// <summary>
    /// On the surface a step into an end column is refused: from -9 heading left the next cell is
    /// -10 and the enemy is removed, while from -8 it may go on to -9. In a tunnel, going down is
    /// refused already in column -9 itself.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Margins => new()
    {
        // where it is, the way it heads along the surface or a blocked tunnel; whether it goes on
        { "surface, a step short of the end column", -9, 4, -1, false },
        { "surface, two steps short", -8, 4, -1, true },
        { "surface, a step short of the other end", 9, 4, 1, false },
        { "tunnel, the way down two columns in", -8, 0, 1, true },
        { "tunnel, the way down one column in", -9, 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(Margins))]
    public void KeepsClearOfTheEndColumns(string where, float x, float y, float h, bool goesOn)
    {
        _ = where;
        using var rig = new EnemyRig().Build();
        // a cell open below each tunnel spot, the only way out of it
        rig.Dig(x, 0, x, -1);
        var v = rig.Frozen(rig.Variant(x, y, h, 0), x, y);
        v.Decide(x, y, h, 0);
        rig.E.Step(0f);
        Assert.Equal(goesOn, v != null);
        if (goesOn) Assert.True(v!.moving);
        // Removal on the surface leaves no log line; the tunnel case writes Enemy Reset.
        Assert.Equal(y < 4 && !goesOn, rig.Log.Contains("Enemy Reset"));
    }

    [Fact]
    public void SealsEachTunnelCellAsItArrivesWithoutAnAnimation()
    {
        using var rig = new EnemyRig().Build();
        rig.Dig(0, 0, 2, 0);
        var v = rig.Variant(0, 0, 1, 0);
        rig.E.Step(0f);
        // One call makes one step, so the enemy rests at (1, 0) although the tunnel runs on to 2.
        v.MoveEnemyAI();
        Assert.True(rig.Until(() => !v.moving, 2f));
        Assert.Equal(new Vector3(1, 0, 0), v.lastPosition);
        Assert.Equal("Empty", rig.TagAt(0, 0));
        Assert.Equal("Dirt", rig.TagAt(1, 0));
        var rc = rig.Tiles.GetArrayRowColFromPos(new Vector2(1, 0));
        Assert.Null(rig.Tiles.ForegroundAt(rc.row, rc.col));
        Assert.Null(rig.Tiles.BackgroundAt(rc.row, rc.col));
        // no sound of its own
        Assert.Equal(0, rig.Played(SoundBank.EnemyFiller));

        // arriving on the surface row it seals nothing
        rig.Dig(5, 3, 5, 3);
        v.transform.position = new Vector3(5, 3, 0);
        v.moveH = 0;
        v.moveV = 1;
        v.MoveEnemyAI();
        Assert.True(rig.Until(() => !v.moving, 2f));
        Assert.Equal(new Vector3(5, 4, 0), v.transform.position);
        Assert.Equal("Empty", rig.TagAt(5, 4));
    }

    [Fact]
    public void NothingDrivesItSoItStandsStill()
    {
        using var rig = new EnemyRig().Build();
        rig.Dig(0, 0, 3, 0);
        var v = rig.Variant(0, 0, 1, 0);
        // Unlike after Frozen, the enemy is left alive here, so standing still comes from nothing
        // asking it to move.
        rig.Seconds(2);
        Assert.Equal(new Vector3(0, 0, 0), v.transform.position);
        Assert.True(v.isAlive);
        Assert.False(v.moving);
    }

    [Fact]
    public void StepsIntoADoorOnlyWhileItIsOpen()
    {
        using var rig = new EnemyRig().Cell(1, 0, 'O').Build();
        rig.Dig(0, 0, 0, 0);
        var door = rig.TileAt(1, 0)!.GetComponent<CompositeDoor>()!;
        // Long times keep the door from changing by itself, so doorShut is what differs between
        // the two calls.
        door.maxTime = door.minTime = door.actionTime = 1000f;
        var v = rig.Frozen(rig.Variant(0, 0, 1, 0), 0, 0);
        v.MoveEnemy(1, 0, v.moveTime);
        Assert.False(v.moving);
        door.topDoor!.doorShut = false;
        v.MoveEnemy(1, 0, v.moveTime);
        Assert.True(v.moving);
    }
}
