using System.Numerics;
using Delve.Tests.Enemies;
using static Delve.Tests.Cast.CastRig;

namespace Delve.Tests.Cast;

public class Digger2Tests
{
    /// <summary>A Digger2 whose start has run and whose driver is off: each choice is the test's.</summary>
    private static EnemyDigger2 Frozen(EnemyRig rig, float x, float y)
    {
        var d = rig.Digger2(x, y);
        rig.E.Step(0f);
        d.isAlive = false;
        return d;
    }

    private static Vector2 Decide(EnemyDigger2 d, Vector3 at, Vector2 held)
    {
        d.StopAllCoroutines();
        d.moving = false;
        d.transform.position = at;
        d.onSurface = at.Y == 4f;
        d.moveH = held.X;
        d.moveV = held.Y;
        d.MoveEnemyAI();
        return new Vector2(d.moveH, d.moveV);
    }

    [Theory]
    [InlineData(-4f, -1f)]
    [InlineData(3f, 1f)]
    public void AboutHalfItsChoicesChaseThePlayerStraightUpOrDown(float playerY, float towards)
    {
        // in dirt at y = -1, the player straight above or below, several rows away
        using var rig = new EnemyRig().Build(new Vector3(0, playerY, 0));
        var d = Frozen(rig, 0, -1);
        rig.Player!.isAlive = false;
        int chased = 0, straight = 0;
        const int n = 600;
        for (int i = 0; i < n; i++)
        {
            var dir = Decide(d, new Vector3(0, -1, 0), Right);
            if (dir == new Vector2(0, towards)) chased++;
            else if (dir == Right) straight++;
            // with the player straight above or below no pattern is taken up
            Assert.False(d.tryMoveLeft || d.tryMoveRight);
        }
        Assert.InRange(chased, n * 0.42, n * 0.58);
        Assert.Equal(n, chased + straight);
    }

    [Fact]
    public void APlayerOneRowAwayIsNotChased()
    {
        using var rig = new EnemyRig().Build(new Vector3(0, -2, 0));
        var d = Frozen(rig, 0, -1);
        rig.Player!.isAlive = false;
        for (int i = 0; i < 100; i++) Assert.Equal(Right, Decide(d, new Vector3(0, -1, 0), Right));
    }

    [Theory]
    [InlineData('d', 1, 0f, -1f)]   // the entry (down) is open: taken, and the pattern moves on
    [InlineData('B', 0, 1f, 0f)]    // the entry is closed: the plain sideways move instead, the pattern waits
    public void APatternEntryThatIsNoValidMoveDoesNotAdvanceThePattern(char below, int indexAfter, float h, float v)
    {
        using var rig = new EnemyRig().Cell(0, -2, below).Build(new Vector3(6, -1, 0));
        var d = Frozen(rig, 0, -1);
        rig.Player!.isAlive = false;
        rig.E.Random.Seed(1);
        // the player on the same row: no vertical chase, the right-hand pattern in use from an earlier choice
        d.tryMoveRight = true;
        d.traverseRightIndex = 0;
        Assert.Equal(new Vector2(h, v), Decide(d, new Vector3(0, -1, 0), Left));
        Assert.Equal(indexAfter, d.traverseRightIndex);
    }

    [Fact]
    public void ThePatternRunsDownDownAcrossAcrossUpUpAcross()
    {
        // no player: the last measure of it stands, one row level with it, so no vertical chase interferes
        using var rig = new EnemyRig().Build();
        var d = Frozen(rig, -6, -1);
        d.diffPlayer = new Vector2(9, 0);
        d.tryMoveRight = true;
        var at = new Vector3(-6, -1, 0);
        var seen = new List<Vector2>();
        for (int i = 0; i < 7; i++)
        {
            var dir = Decide(d, at, Left);
            seen.Add(dir);
            at += new Vector3(dir, 0);
        }
        Assert.Equal(d.traverseRight, seen);
        Assert.Equal(0, d.traverseRightIndex);
    }

    public static TheoryData<float, float, float, float, bool> RockChecks => new()
    {
        // the step asked for, where the rock stands (relative to the digger), whether the step is changed
        { 1, 0, 1, 1, true },    // sideways under a rock: changed
        { 0, 1, 0, 2, true },    // up under a rock: changed
        { 0, -1, 0, 0, false },  // down: never, even with a rock in the cell above the target
        { 1, 0, 2, 1, false },   // the rock is not over the target
    };

    [Theory]
    [MemberData(nameof(RockChecks))]
    public void ARockOverTheTargetTurnsASidewaysOrUpwardStepButNeverADownwardOne(float h, float v, float rx, float ry, bool changed)
    {
        using var rig = new EnemyRig().Open(-1, -2, 1, -2).Open(0, -3, 0, -1).Cell(rx, -2 + ry, 'R').Build();
        var d = Frozen(rig, 0, -2);
        var valid = new List<Vector2> { Down, Up, Left, Right };
        for (int i = 0; i < 50; i++)
        {
            d.transform.position = new Vector3(0, -2, 0);
            d.moveH = h;
            d.moveV = v;
            var list = new List<Vector2>(valid);
            rig.Log.Clear();
            d.CheckForRockCrush(list);
            var now = new Vector2(d.moveH, d.moveV);
            if (changed)
            {
                Assert.NotEqual(new Vector2(h, v), now);
                Assert.Contains(now, list);
                Assert.Equal(3, list.Count);
                Assert.Contains("going get crushed", rig.Log);
            }
            else
            {
                Assert.Equal(new Vector2(h, v), now);
                Assert.DoesNotContain("going get crushed", rig.Log);
            }
        }
        // with a single way open nothing is changed either
        d.moveH = h;
        d.moveV = v;
        d.CheckForRockCrush(new List<Vector2> { new(h, v) });
        Assert.Equal(new Vector2(h, v), new Vector2(d.moveH, d.moveV));
    }

    [Fact]
    public void ItsOwnTouchCostsThePlayerNothing()
    {
        using var rig = new EnemyRig().Open(-3, 4, 3, 4).Build(new Vector3(2, 4, 0));
        var d = rig.Digger2(-2, 4);
        int lives = rig.Control.currentLives;
        Assert.True(rig.Control.isActive);
        Assert.True(rig.Until(() => MathF.Abs(d.transform.position.X - rig.Player!.transform.position.X) < 0.5f, 5));
        rig.Seconds(0.5f);
        Assert.Equal(lives, rig.Control.currentLives);
        Assert.True(rig.Player!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WalledInOnEverySideItLogsTotallyStuckAndGoes()
    {
        using var rig = new EnemyRig().Cell(0, -2, '.').Cell(1, -2, 'B').Cell(-1, -2, 'R').Cell(0, -1, 'B').Cell(0, -3, 'R').Build();
        var d = rig.Digger2(0, -2);
        rig.Tick();
        rig.Tick();
        Assert.True(d == null);
        int stuck = rig.Log.IndexOf("Totally Stuck");
        Assert.True(stuck >= 0);
        Assert.Equal("Destroy Enemy Digger2", rig.Log[stuck + 1]);
    }

    [Fact]
    public void StartingLeftOfTheMiddleItHeadsRightAndRightOfItLeft()
    {
        using var rig = new EnemyRig().Build();
        var a = rig.Digger2(-7, 4);
        var b = rig.Digger2(7, 4);
        var middle = rig.Digger2(0, 4);
        rig.E.Step(0f);
        Assert.Equal(Right, new Vector2(a.moveH, a.moveV));
        Assert.Equal(Left, new Vector2(b.moveH, b.moveV));
        Assert.Equal(Left, new Vector2(middle.moveH, middle.moveV));
        Assert.True(a.isAlive && b.isAlive);
    }

    [Fact]
    public void ItDigsAndEatsJewelsForNoPointsButTheStageCountsThem()
    {
        // a second jewel far off keeps the stage in play
        using var rig = new EnemyRig().Cell(1, -2, 'J').Cell(0, -2, '.').Cell(0, -1, 'B').Cell(0, -3, 'B').Cell(-1, -2, 'B').Cell(9, -8, 'J').Build();
        var d = rig.Digger2(0, -2);
        int score = rig.Control.levelCurrentScore;
        Assert.True(rig.Until(() => rig.Control.collectables == 1, 3));
        Assert.Equal(score, rig.Control.levelCurrentScore);
        Assert.True(rig.Until(() => rig.TagAt(2, -2) == "Empty", 3), "it digs on into the dirt");
    }

    [Fact]
    public void ItHuntsADiggerThatWasSwitchedOffWhenItWoke()
    {
        // a stage starts with the digger switched off, and the placed cast wakes then
        using var rig = new EnemyRig().Build(new Vector3(2, -3, 0));
        rig.Player!.gameObject.SetActive(false);
        var d = rig.Digger2(-6, 4);
        rig.Tick(3);
        rig.Player.gameObject.SetActive(true);
        Assert.True(rig.Until(() => d.transform.position.Y < 3f, 10), "it leaves the surface for the digger below");
        Assert.Same(rig.Player, d.player);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(5f)]
    public void ClimbingOntoTheSurfaceItTurnsSidewaysAndNeverLeavesTheGrid(float playerX)
    {
        // a shaft from the dirt up to the surface; the digger on the surface row, so nothing calls it down
        using var rig = new EnemyRig().Open(0, 3, 0, -1).Cell(0, -2, 'B').Build(new Vector3(playerX, 4, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, 3);
        for (int i = 0; i < 200; i++)
        {
            var dir = Decide(d, new Vector3(0, 4, 0), Up);
            Assert.NotEqual(Up, dir);
        }
        d.isAlive = true;
        d.transform.position = new Vector3(0, 0, 0);
        d.moveH = 0;
        d.moveV = 1;
        for (int i = 0; i < 60 * 20; i++)
        {
            rig.Tick();
            Assert.InRange(d.transform.position.Y, -2f, 4f);
            Assert.InRange(d.transform.position.X, -10f, 10f);
        }
    }

    /// <summary>
    /// Around a Digger2 in a tunnel at (0, -3), closed below, with the player far above: the cells set, the way it
    /// was heading (into a brick, so it does not simply carry on), and whether a climb into the open cell above
    /// it is one of its options. Where whatever stands in that cell would fall straight back, it is not.
    /// </summary>
    public static TheoryData<string, (float x, float y, char what)[], float, bool> ClimbsAgainstAFall => new()
    {
        { "a cavern beside the cell above, on the right", new[] { (1f, -2f, '.'), (1f, -3f, '.'), (-1f, -3f, 'B') }, -1f, false },
        { "a cavern beside the cell above, on the left", new[] { (-1f, -2f, '.'), (-1f, -3f, '.'), (1f, -3f, 'B') }, 1f, false },
        { "a shaft closed on both sides", new[] { (-1f, -2f, 'd'), (1f, -2f, 'd'), (1f, -3f, '.'), (-1f, -3f, 'B') }, -1f, true },
        { "open beside the cell above but closed under that", new[] { (1f, -2f, '.'), (1f, -3f, 'd'), (-1f, -3f, 'B') }, -1f, true },
        { "a rock above", new[] { (0f, -2f, 'R'), (1f, -3f, '.'), (-1f, -3f, 'B') }, -1f, false },
    };

    [Theory]
    [MemberData(nameof(ClimbsAgainstAFall))]
    public void ItNeverClimbsIntoACellItWouldFallStraightBackOutOf(string around, (float x, float y, char what)[] cells, float heading, bool climbs)
    {
        var rig = new EnemyRig().Cell(0, -3, '.').Cell(0, -4, 'B').Cell(0, -2, '.');
        foreach (var (x, y, what) in cells) rig.Cell(x, y, what);
        using var _ = rig.Build(new Vector3(0, 3, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, -3);
        int up = 0;
        const int n = 200;
        for (int i = 0; i < n; i++)
            if (Decide(d, new Vector3(0, -3, 0), new Vector2(heading, 0)) == Up) up++;
        if (climbs) Assert.True(up > n / 3, $"{around}: climbed {up} times in {n}");
        else Assert.True(up == 0, $"{around}: climbed {up} times in {n}");
    }

    [Fact]
    public void InOpenSpaceItFallsUntilItLands()
    {
        // a cavern three wide from y -1 down to y -6, brick under it; the player far off on the surface
        using var rig = new EnemyRig().Open(-1, -1, 1, -6).Cell(0, -7, 'B').Cell(-1, -7, 'B').Cell(1, -7, 'B').Build(new Vector3(9, 4, 0));
        rig.Player!.isAlive = false;
        var d = rig.Digger2(0, -1);
        Assert.True(rig.Until(() => d.transform.position.Y <= -6f, 5), $"still at {d.transform.position}");
        Assert.Equal(0f, d.transform.position.X);
    }

    /// <summary>Walled in but for one way, heading into a wall: that way is taken, every time.</summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    public void TheOneWayOpenIsTaken(float h, float v)
    {
        var rig = new EnemyRig().Cell(0, -3, '.');
        foreach (var w in new[] { Left, Right, Down, Up })
            rig.Cell(w.X, -3 + w.Y, w == new Vector2(h, v) ? 'd' : 'B');
        // a way up is a closed shaft, so it holds whoever climbs it
        using var _ = rig.Build(new Vector3(9, 4, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, -3);
        var heading = new Vector2(-h, -v);
        for (int i = 0; i < 30; i++) Assert.Equal(new Vector2(h, v), Decide(d, new Vector3(0, -3, 0), heading));
    }

    [Fact]
    public void WithNothingToChaseItCarriesStraightOnDownward()
    {
        // brick right above, dirt everywhere else; the player level with it, far off, so nothing else calls
        using var rig = new EnemyRig().Cell(0, -3, '.').Cell(0, -2, 'B').Build(new Vector3(9, -3, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, -3);
        for (int i = 0; i < 50; i++) Assert.Equal(Down, Decide(d, new Vector3(0, -3, 0), Down));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ItNeverStepsSidewaysUnderARockWhenItHasAnotherWay(float side)
    {
        // open to the side (a rock over that cell) and open below; closed above and on the other side
        using var rig = new EnemyRig().Cell(0, -3, '.').Cell(side, -3, '.').Cell(side, -2, 'R').Cell(-side, -3, 'B').Cell(0, -2, 'B')
            .Cell(0, -4, '.').Cell(0, -5, 'B').Cell(-1, -4, 'B').Cell(1, -4, 'B').Build(new Vector3(9, -3, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, -3);
        for (int i = 0; i < 50; i++)
        {
            rig.Log.Clear();
            Assert.Equal(Down, Decide(d, new Vector3(0, -3, 0), new Vector2(side, 0)));
            Assert.Contains("going get crushed", rig.Log);
        }
    }

    [Fact]
    public void OnTheSurfaceWithThePlayerOnItItWalksToEachEndAndTurnsThereHeardStepByStep()
    {
        using var rig = new EnemyRig().Build(new Vector3(9, 4, 0));
        rig.Player!.isAlive = false;
        var d = rig.Digger2(-8, 4);
        d.SetInitialMove(-1, 0);
        float least = 0, most = 0;
        for (int i = 0; i < 60 * 30; i++)
        {
            rig.Tick();
            var x = d.transform.position.X;
            Assert.Equal(4f, d.transform.position.Y);
            Assert.InRange(x, -10f, 10f);
            least = MathF.Min(least, x);
            most = MathF.Max(most, x);
        }
        Assert.Equal((-10f, 10f), (least, most));
        Assert.True(rig.Played(SoundBank.EnemyDigger) > 0, "its steps are heard");
    }

    /// <summary>A player far below and to one side: over its zig-zag and its chase the Digger2 closes the distance across.</summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(-7f)]
    public void ItClosesOnAPlayerBelowAndToOneSide(float playerX)
    {
        using var rig = new EnemyRig().Build(new Vector3(playerX, -8, 0));
        rig.Player!.isAlive = false;
        var d = rig.Digger2(0, -1);
        d.SetInitialMove(0, -1);
        Assert.True(rig.Until(() => MathF.Abs(d.transform.position.X - playerX) <= 1f, 40), $"at {d.transform.position}");
    }

    /// <summary>Closed above, open on both sides and below, the player far below to one side: it never steps away from the player's side.</summary>
    [Theory]
    [InlineData(-7f)]
    [InlineData(7f)]
    public void ItNeverStepsAwayFromThePlayersSide(float playerX)
    {
        using var rig = new EnemyRig().Cell(0, -1, '.').Cell(0, 0, 'B').Build(new Vector3(playerX, -8, 0));
        rig.Player!.isAlive = false;
        var d = Frozen(rig, 0, -1);
        var away = new Vector2(-MathF.Sign(playerX), 0);
        for (int i = 0; i < 200; i++) Assert.NotEqual(away, Decide(d, new Vector3(0, -1, 0), Up));
    }
}
