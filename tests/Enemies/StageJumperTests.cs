/*
 * Checks how EnemyJumper picks its way and what it does to the cells it crosses. The choice tests
 * use Frozen, which runs the enemy's start and turns its driver off, then Decide, which puts place
 * and heading back before asking for one choice, so repeats all begin alike. Random choices are
 * counted over many repeats and compared with a band around the expected share. The walking tests
 * leave the driver on, advance the rig until the enemy rests on a cell, and read tags and sounds.
 */
using System.Numerics;
using Delve.Host;
using static Delve.Tests.Enemies.StageRig;

namespace Delve.Tests.Enemies;

public class StageJumperTests
{
    [Theory]
    [InlineData(2f, 'd', true)]
    [InlineData(2f, 'B', false)]
    [InlineData(2f, 'J', false)]
    [InlineData(2f, '.', false)]
    [InlineData(-10f, 'd', false)]
    [InlineData(10f, 'd', false)]
    public void PlungesOnlyIntoDirtInsideTheEndColumnsAboutHalfTheTime(float x, char below, bool plunges)
    {
        using var rig = new EnemyRig().Cell(x, 3, below).Build();
        // Heads toward the middle, so that at the end columns, -10 and 10, the way ahead lies
        // inside the grid.
        float h = x > 0 ? -1 : 1;
        var j = rig.Frozen(rig.Jumper(x, 4, h, 0), x, 4);
        int dived = 0;
        for (int i = 0; i < 200; i++)
        {
            var d = j.Decide(x, 4, h, 0);
            if (d == Down)
            {
                dived++;
                // A dive must leave the surface heading in prevSurfaceMove, because the enemy
                // walks on with it after coming up again.
                Assert.Equal(new Vector2(h, 0), j.prevSurfaceMove);
            }
            else Assert.Equal(new Vector2(h, 0), d);
            Assert.True(j.moving);
        }
        // An even chance gives about 100 dives in 200 with a standard deviation near 7, so the
        // band is over four deviations each way.
        if (plunges) Assert.InRange(dived, 70, 130);
        else Assert.Equal(0, dived);
    }

    [Fact]
    public void ComingUpOntoTheSurfaceItWalksOnTheWayItWentDown()
    {
        using var rig = new EnemyRig().Build();
        var j = rig.Frozen(rig.Jumper(3, 4, 0, 1), 3, 4);
        j.prevSurfaceMove = Left;
        Assert.Equal(Left, j.Decide(3, 4, 0, 1));
        j.prevSurfaceMove = Right;
        Assert.Equal(Right, j.Decide(3, 4, 0, 1));
    }

    /// <summary>
    /// The shares fit an even draw among four ways in which a turn that leads no closer to the
    /// player gives its quarter to the way ahead. For (5, -20) down is the one turn that leads
    /// closer, so up and left fall to right: 0.25 + 0.25 + 0.25 = 0.75.
    /// </summary>
    public static TheoryData<float?, float?, double, double, double, double> Pulls => new()
    {
        // player position (none: no player) and the expected share of up, right, down, left, heading
        // right through the dirt at (0, 0)
        { null, null, 0.25, 0.25, 0.25, 0.25 },
        { 0f, 20f, 0.25, 0.75, 0, 0 },
        { 5f, -20f, 0, 0.75, 0.25, 0 },
        { -5f, 20f, 0.25, 0.5, 0, 0.25 },
        { 20f, 0f, 0, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void WithTheWayAheadOpenItTakesAnOfferedTurnOnlyTowardThePlayer(float? px, float? py, double up, double right, double down, double left)
    {
        // the player stands outside the grid, where it touches nothing
        using var rig = new EnemyRig().Build(px is null ? null : new Vector3(px.Value, py!.Value, 0));
        var j = rig.Frozen(rig.Jumper(0, 0, 1, 0), 0, 0);
        // With 1600 draws a share of 0.5 has a standard deviation of 0.0125, so 0.045 allows more
        // than three of them.
        const int n = 1600;
        var seen = Tally(n, () => j.Decide(0, 0, 1, 0));
        AssertShares(seen, n, up, right, down, left, within: 0.045);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Dir = ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count includes the way back even when it is not taken: brick ahead alone leaves up, down
    /// and left, so 3 is logged while just up and down are drawn.
    /// </summary>
    public static TheoryData<string, int, Vector2[]> Blocked => new()
    {
        // heading right into brick at (0, 0); what else blocks, how many ways are left, the ways it takes
        { "", 3, new[] { Up, Down } },
        { "up", 2, new[] { Down } },
        { "up down", 1, new[] { Left } },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void WhenBlockedByBrickOrRockItTurnsBackOnlyIfThatIsTheOnlyWay(string blocked, int count, Vector2[] ways)
    {
        var setup = new EnemyRig().Cell(1, 0, 'B');
        if (blocked.Contains("up")) setup.Cell(0, 1, 'B');
        if (blocked.Contains("down")) setup.Cell(0, -1, 'R');
        // The player is straight above, yet down is expected about as often as up: the pull toward
        // the player has no say once the way is blocked.
        using var rig = setup.Build(new Vector3(0, 20, 0));
        var j = rig.Frozen(rig.Jumper(0, 0, 1, 0), 0, 0);
        var seen = Tally(300, () => j.Decide(0, 0, 1, 0));
        Assert.Equal(ways.OrderBy(v => v.X).ThenBy(v => v.Y), seen.Keys.OrderBy(v => v.X).ThenBy(v => v.Y));
        if (ways.Length == 2) Assert.All(seen.Values, c => Assert.InRange(c, 110, 190));
        Assert.Equal(300, rig.Log.Count(l => l == "Dir = " + count));
    }

    [Fact]
    public void BoxedInByBrickAndRockItRemovesItselfWithoutALogLine()
    {
        using var rig = new EnemyRig().Cell(1, 0, 'B').Cell(-1, 0, 'B').Cell(0, 1, 'R').Cell(0, -1, 'B').Build();
        var j = rig.Jumper(0, 0, 1, 0);
        rig.Tick();
        // The reference itself is still set, so this relies on the engine's == counting a removed
        // object as null; Assert.Null would see the bare reference.
        Assert.True(j == null);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Dir = ", StringComparison.Ordinal) || l == "Enemy Reset");
    }

    [Fact]
    public void SealsTheTunnelCellsItLandsInAndNotTheOnesItLeavesOrPassesThroughDirt()
    {
        // a player far off to the right keeps it going straight: every other turn leads away
        using var rig = new EnemyRig().Build(new Vector3(20, 0, 0));
        // Leaves (0, 0) as dirt between two tunnels, so one straight walk crosses tunnel, dirt and
        // tunnel.
        rig.Dig(-2, 0, -1, 0);
        rig.Dig(1, 0, 1, 0);
        var j = rig.Jumper(-2, 0, 1, 0);

        Assert.True(rig.Until(() => j.transform.position.X == -1f && !j.moving, 2f));
        Assert.Equal("Empty", rig.TagAt(-2, 0));
        Assert.Equal("Dirt", rig.TagAt(-1, 0));
        Assert.Equal(1, rig.Played(SoundBank.EnemyFiller));
        Assert.Equal(1, rig.Played(SoundBank.EnemyJumper));

        // through the dirt at 0, which stays as it was, into the tunnel at 1
        Assert.True(rig.Until(() => j.transform.position.X == 0f && !j.moving, 2f));
        Assert.Equal("Dirt", rig.TagAt(0, 0));
        // The Dirt tag alone cannot tell untouched dirt from a refill; the unchanged sound count
        // can.
        Assert.Equal(1, rig.Played(SoundBank.EnemyFiller));
        Assert.True(rig.Until(() => j.transform.position.X == 1f && !j.moving, 2f));
        Assert.Equal("Dirt", rig.TagAt(1, 0));
        Assert.Equal(2, rig.Played(SoundBank.EnemyFiller));
        Assert.Equal("Empty", rig.TagAt(-2, 0));
        // with the fill animation, turned the way it came
        var rc = rig.Tiles.GetArrayRowColFromPos(new Vector2(1, 0));
        var front = rig.Tiles.ForegroundAt(rc.row, rc.col);
        Assert.Equal("fillAnim", front!.name);
        Assert.Equal(TileManager.FillTurn(Right), front.transform.eulerAngles);
    }

    [Theory]
    [InlineData(false, "Dirt")]
    [InlineData(true, "Empty")]
    public void ItLeavesOpenATunnelCellThatAWormsBodyLiesIn(bool body, string after)
    {
        using var rig = new EnemyRig().Build(new Vector3(20, 0, 0));
        rig.Dig(-2, 0, -1, 0);
        if (body)
        {
            var segment = rig.E.Instantiate(CastScene.wormSegment, new Vector3(-1, 0, 0), Vector3.Zero);
            // The segment must hold the fill back even with its sprite hidden, so the result
            // cannot hang on the body being drawn.
            segment.GetComponent<SpriteRenderer>()!.enabled = false;
        }
        var j = rig.Jumper(-2, 0, 1, 0);
        Assert.True(rig.Until(() => j.transform.position.X == -1f && !j.moving, 2f));
        Assert.Equal(after, rig.TagAt(-1, 0));
    }

    [Fact]
    public void ComingUpAShaftItSealsTheShaftButNeverTheSurfaceRow()
    {
        // the player high above keeps it heading up
        using var rig = new EnemyRig().Build(new Vector3(3, 20, 0));
        rig.Dig(3, 3, 3, 1);
        var j = rig.Jumper(3, 1, 0, 1);
        j.prevSurfaceMove = Right;
        Assert.True(rig.Until(() => j.transform.position.Y == 4f && !j.moving, 3f));
        // The cell at y 1 stays open because the enemy started there and did not land in it; 2 and
        // 3 are sealed on arrival.
        Assert.Equal(new[] { "Empty", "Dirt", "Dirt", "Empty" }, new[] { 1f, 2f, 3f, 4f }.Select(y => rig.TagAt(3, y)));
        // and walks on along the surface the way it went down
        rig.Tick();
        Assert.Equal(Right, new Vector2(j.moveH, j.moveV));
    }
}
