using System.Numerics;
using static Delve.Tests.Enemies.StageRig;

namespace Delve.Tests.Enemies;

public class StageFireflyTests
{
    public static TheoryData<string, double, double, double, double> Corridors => new()
    {
        // heading right through (0, 0) with the way ahead open; the expected share of up, right, down, left
        { "corridor", 0, 0.9, 0, 0.1 },
        { "crossing", 0.05, 0.85, 0.05, 0.05 },
    };

    [Theory]
    [MemberData(nameof(Corridors))]
    public void WithTheWayAheadOpenItTurnsAtRandomOnTwoChoicesInTen(string layout, double up, double right, double down, double left)
    {
        var seen = new Dictionary<Vector2, int>();
        int n = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var rig = new EnemyRig(seed).Build();
            rig.Dig(-3, 0, 3, 0);
            if (layout == "crossing") rig.Dig(0, -2, 0, -1);
            if (layout == "crossing") rig.Dig(0, 1, 0, 2);
            var f = rig.Frozen(rig.Firefly(0, 0, 1, 0), 0, 0);
            Tally(150, () => f.Decide(0, 0, 1, 0), seen);
            n += 150;
        }
        AssertShares(seen, n, up, right, down, left, within: 0.02, withinAhead: 0.025);
    }

    public static TheoryData<string, int, Vector2[]> Blocked => new()
    {
        // heading right into dirt at (0, 0), the way back open; the other open cells, how many ways there
        // are in all, and the ways it takes
        { "", 1, new[] { Left } },
        { "up", 2, new[] { Up } },
        { "up down", 3, new[] { Up, Down } },
        { "door", 2, new[] { Down } },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void WhenBlockedItTurnsBackOnlyIfThatIsTheOnlyWay(string open, int count, Vector2[] ways)
    {
        using var rig = new EnemyRig().Cell(0, -1, open == "door" ? 'O' : 'd').Build();
        rig.Dig(-2, 0, 0, 0);
        if (open.Contains("up")) rig.Dig(0, 1, 0, 1);
        if (open.Contains("down")) rig.Dig(0, -1, 0, -1);
        var f = rig.Frozen(rig.Firefly(0, 0, 1, 0), 0, 0);
        var seen = Tally(300, () =>
        {
            var d = f.Decide(0, 0, 1, 0);
            Assert.Equal(Right, f.lastMove);
            return d;
        });
        Assert.Equal(ways.OrderBy(v => v.X).ThenBy(v => v.Y), seen.Keys.OrderBy(v => v.X).ThenBy(v => v.Y));
        if (ways.Length == 2) Assert.All(seen.Values, c => Assert.InRange(c, 110, 190));
        // it names how many ways it had
        Assert.Equal(300, rig.Log.Count(l => l == "Dir = " + count));
        // it never changes a tile
        Assert.Equal("Empty", rig.TagAt(0, 0));
        Assert.Equal(0, rig.Played(SoundBank.EnemyFiller));
    }

    [Theory]
    [InlineData("boxed in", 0f, 0f, 1f, 0f)]
    [InlineData("brick ahead on the surface", 3f, 4f, 1f, 0f)]
    public void WhereItCannotGoItRemovesItselfWithoutALogLine(string where, float x, float y, float h, float v)
    {
        _ = where;
        using var rig = new EnemyRig().Cell(4, 4, 'B').Build();
        rig.Dig(0, 0, 0, 0);
        var f = rig.Frozen(rig.Firefly(x, y, h, v), x, y);
        f.Decide(x, y, h, v);
        Assert.False(f.moving);
        rig.E.Step(0f);
        Assert.True(f == null);
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Dir = ", StringComparison.Ordinal) || l == "Enemy Reset");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void ComingOutOfAShaftItGoesEitherWayWhicheverWayItWentDown(float before)
    {
        using var rig = new EnemyRig().Build();
        var f = rig.Frozen(rig.Firefly(3, 4, 0, 1), 3, 4);
        int left = 0;
        for (int i = 0; i < 400; i++)
        {
            f.prevSurfaceMove = new Vector2(before, 0);
            var d = f.Decide(3, 4, 0, 1);
            Assert.Equal(0f, d.Y);
            if (d.X == -1f) left++;
            else Assert.Equal(1f, d.X);
        }
        Assert.InRange(left, 160, 240);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)] // turned round on its way up the shaft: it arrives heading down
    [InlineData(0f, 0f)]  // and after a second turn it holds no way at all
    public void DivingItKeepsOnlyTheSideItWalkedSoItLeavesTheShaftAgain(float h, float v)
    {
        using var rig = new EnemyRig().Build();
        rig.Dig(3, 3, 3, 0);
        rig.Dig(4, 0, 8, 0);
        var f = rig.Frozen(rig.Firefly(3, 4, h, v), 3, 4);
        int left = 0;
        for (int i = 0; i < 200; i++)
        {
            var d = f.Decide(3, 4, h, v);
            Assert.Equal(Down, d);
            Assert.Equal(0f, f.prevSurfaceMove.Y);
            Assert.Equal(1f, MathF.Abs(f.prevSurfaceMove.X));
            if (h != 0f) Assert.Equal(h, f.prevSurfaceMove.X);
            if (f.prevSurfaceMove.X < 0f) left++;
        }
        if (h == 0f) Assert.InRange(left, 70, 130);
        // back up the shaft it comes out sideways, whichever way it was turned
        var back = f.Decide(3, 4, 0, 1);
        Assert.Equal(0f, back.Y);
        Assert.Equal(1f, MathF.Abs(back.X));
    }

    [Fact]
    public void TouchingAnotherEnemyTurnsItRoundWithoutHarmOrCuttingItsStepShort()
    {
        using var rig = new EnemyRig().Build();
        // a corridor that starts where it stands, so its first step can only go right
        rig.Dig(-1, 0, 4, 0);
        var f = rig.Firefly(-1, 0, 1, 0, moveTime: 0.5f);
        rig.Thing("Enemy", 0.1f, 0, mover: true);
        // it runs into the other one half way along
        Assert.True(rig.Until(() => f.moveH == -1f, 5f));
        Assert.True(f.moving);
        Assert.Equal(new Vector3(-1, 0, 0), f.startPosition);
        Assert.True(rig.Until(() => !f.moving, 1f));
        Assert.Equal(new Vector3(0, 0, 0), f.transform.position);
        // the next choice starts from the turned-round way
        rig.Tick();
        Assert.Equal(Left, f.lastMove);
        Assert.True(f != null && f.isAlive);
        Assert.Equal(0, rig.Played(SoundBank.EnemyDeath));
    }

    [Fact]
    public void WanderingTheTunnelsItNeverChangesATile()
    {
        using var rig = new EnemyRig(7).Build();
        // a shaft down from the surface, a corridor, a second shaft back up, a dead end off the corridor
        rig.Dig(0, 3, 0, -1);
        rig.Dig(-5, -2, 6, -2);
        rig.Dig(6, -1, 6, 3);
        rig.Dig(-5, -3, -5, -5);
        var before = rig.Snapshot();
        var f = rig.Firefly(11, 4, -1, 0);
        var path = rig.Track(f, 40f);
        Assert.Contains(path, p => p.Y < -1.5f);
        Assert.Equal(before, rig.Snapshot());
        Assert.True(rig.Played(SoundBank.EnemyFirefly) > 20);
        // every cell centre it stood on was open
        Assert.All(path.Where(p => p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y) && MathF.Abs(p.X) <= 10),
            p => Assert.Equal("Empty", rig.TagAt(p.X, p.Y)));
    }
}
