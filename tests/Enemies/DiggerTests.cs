using System.Numerics;

namespace Delve.Tests.Enemies;

public class DiggerTests
{
    private static readonly Vector2 Up = new(0, 1), Right = new(1, 0), Down = new(0, -1), Left = new(-1, 0);

    /// <summary>A digger whose start has run and whose driver is off, so that each choice is made by the test.</summary>
    private static EnemyDigger Frozen(EnemyRig rig, float x, float y)
    {
        var d = rig.Digger(x, y, 1, 0);
        rig.Tick();
        d.isAlive = false;
        d.StopAllCoroutines();
        d.moving = false;
        d.transform.position = new Vector3(x, y, 0);
        return d;
    }

    /// <summary>One direction choice from a given place and direction; whatever it started is stopped again.</summary>
    private static Vector2 Decide(EnemyDigger d, Vector3 at, float h, float v)
    {
        d.StopAllCoroutines();
        d.moving = false;
        d.transform.position = at;
        d.moveH = h;
        d.moveV = v;
        d.MoveEnemyAI();
        return new Vector2(d.moveH, d.moveV);
    }

    /// <summary>The kinds that walk the surface share this rule: at an end they spend a physics step turning back.</summary>
    [Theory]
    [InlineData("digger", -10f, -1f)]
    [InlineData("digger", 10f, 1f)]
    [InlineData("jumper", -10f, -1f)]
    [InlineData("jumper", 10f, 1f)]
    public void TurnsBackAtEitherEndOfTheSurfaceWithoutStepping(string kind, float x, float outward)
    {
        using var rig = new EnemyRig().Build();
        Enemy d = kind == "digger" ? rig.Digger(x, 4, outward, 0) : rig.Jumper(x, 4, outward, 0);

        rig.Tick();
        Assert.Equal(-outward, d.moveH);
        Assert.False(d.moving);
        Assert.Equal(new Vector3(x, 4, 0), d.transform.position);

        rig.Tick();
        Assert.True(d.moving);
        Assert.Equal(-outward, (float)MathF.Sign(d.transform.position.X - x));
        Assert.Equal(4f, d.transform.position.Y);
    }

    [Theory]
    [InlineData('d', true)]
    [InlineData('.', false)]
    [InlineData('B', false)]
    [InlineData('J', false)]
    [InlineData('R', false)]
    public void DivesFromTheSurfaceOnlyOverDirtAboutHalfTheTime(char below, bool dives)
    {
        using var rig = new EnemyRig().Cell(2, 3, below).Build();
        var d = Frozen(rig, 2, 4);
        int dived = 0;
        for (int i = 0; i < 200; i++)
        {
            var dir = Decide(d, new Vector3(2, 4, 0), -1, 0);
            if (dir == Down)
            {
                dived++;
                Assert.Equal(new Vector2(-1, 0), d.prevSurfaceMove);
            }
            else Assert.Equal(Left, dir);
            Assert.True(d.moving);
        }
        if (dives) Assert.InRange(dived, 70, 130);
        else Assert.Equal(0, dived);
    }

    [Fact]
    public void ClimbingOutOntoTheSurfaceResumesTheWalkItDivedFrom()
    {
        using var rig = new EnemyRig().Build();
        var d = Frozen(rig, 5, 4);
        Vector2 dir;
        do dir = Decide(d, new Vector3(5, 4, 0), -1, 0); while (dir != Down);

        // back up on the surface row, still heading up: the old surface direction is taken up again
        Assert.Equal(Left, Decide(d, new Vector3(5, 4, 0), 0, 1));
        d.prevSurfaceMove = Right;
        Assert.Equal(Right, Decide(d, new Vector3(5, 4, 0), 0, 1));
    }

    [Fact]
    public void AtABlockedCellNeverTurnsBackWhileAnotherWayIsOpen()
    {
        // heading right into brick; up and down are dirt, behind it the tunnel it came along
        using var rig = new EnemyRig().Open(-3, 0, 0, 0).Cell(1, 0, 'B').Build();
        var d = Frozen(rig, 0, 0);
        var seen = StageRig.Tally(300, () => Decide(d, new Vector3(0, 0, 0), 1, 0));
        Assert.False(seen.ContainsKey(Left));
        Assert.InRange(seen[Up], 110, 190);
        Assert.InRange(seen[Down], 110, 190);
    }

    [Fact]
    public void AtABlockedCellTurnsBackWhenThatIsTheOnlyWay()
    {
        using var rig = new EnemyRig().Open(-3, 0, 0, 0).Cell(1, 0, 'B').Cell(0, 1, 'B').Cell(0, -1, 'B').Build();
        var d = Frozen(rig, 0, 0);
        for (int i = 0; i < 20; i++) Assert.Equal(Left, Decide(d, new Vector3(0, 0, 0), 1, 0));
    }

    [Fact]
    public void WalledInOnEverySideItRemovesItself()
    {
        using var rig = new EnemyRig().Cell(0, 0, '.').Cell(1, 0, 'B').Cell(-1, 0, 'R').Cell(0, 1, 'B').Cell(0, -1, 'B').Build();
        var d = rig.Digger(0, 0, 1, 0);
        rig.Tick();
        Assert.True(d == null);
        Assert.Contains("Enemy Reset", rig.Log);
    }

    public static TheoryData<float?, float?, double, double, double, double> Pulls => new()
    {
        // player position (none: no player) and the expected share of up, right, down, left
        { null, null, 0.25, 0.25, 0.25, 0.25 },
        { 5f, 0f, 3 / 16.0, 7 / 16.0, 3 / 16.0, 3 / 16.0 },
        { -5f, -5f, 1 / 8.0, 1 / 8.0, 3 / 8.0, 3 / 8.0 },
        { 0f, 3f, 7 / 16.0, 3 / 16.0, 3 / 16.0, 3 / 16.0 },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void WithTheWayAheadOpenItLeansTowardThePlayer(float? px, float? py, double up, double right, double down, double left)
    {
        using var rig = new EnemyRig().Build(px is null ? null : new Vector3(px.Value, py!.Value, 0));
        var d = Frozen(rig, 0, 0);
        const int n = 1600;
        // heading right into dirt: the way ahead is open, every neighbour is dirt
        var seen = StageRig.Tally(n, () => Decide(d, new Vector3(0, 0, 0), 1, 0));
        StageRig.AssertShares(seen, n, up, right, down, left, within: 0.045);
    }

    [Fact]
    public void NeverBobsTwiceInARow()
    {
        // open space: it may ask to climb, but with an open cell beside it and diagonally above the
        // climb is refused; a rock over the cell to its right makes the right turn a coin toss
        using var rig = new EnemyRig()
            .Open(0, 0, 0, 1).Cell(-1, 1, '.').Cell(1, 0, '.').Cell(1, 1, 'R').Cell(-1, 0, 'B').Cell(0, -1, 'B')
            .Build(new Vector3(0, 3, 0));
        var d = Frozen(rig, 0, 0);
        int bobs = 0, heldStill = 0;
        for (int i = 0; i < 400; i++)
        {
            var before = d.lastMoves.Peek();
            int count = d.lastMoves.Count;
            var dir = Decide(d, new Vector3(0, 0, 0), 0, 1);
            bool bobbed = d.lastMoves.Count > count && d.lastMoves.Peek() == d.moveUpLittle;
            if (bobbed)
            {
                Assert.NotEqual(d.moveUpLittle, before);
                bobs++;
            }
            else if (dir == Up)
            {
                // refused right after a bob: it stays put for this physics step
                Assert.Equal(d.moveUpLittle, before);
                Assert.False(d.moving);
                Assert.Equal(count, d.lastMoves.Count);
                heldStill++;
            }
        }
        Assert.True(bobs > 20, $"{bobs} bobs");
        Assert.True(heldStill > 5, $"{heldStill} refusals");
    }

    [Fact]
    public void TheBobRisesThreeQuartersOfACellAndSinksBack()
    {
        using var rig = new EnemyRig()
            .Open(0, 0, 0, 1).Cell(-1, 1, '.').Cell(1, 0, '.').Cell(1, 1, 'B').Cell(-1, 0, 'B').Cell(0, -1, 'B')
            .Build(new Vector3(0, 3, 0));
        var d = Frozen(rig, 0, 0);
        int count;
        do
        {
            count = d.lastMoves.Count;
            Decide(d, new Vector3(0, 0, 0), 0, 1);
        } while (!(d.lastMoves.Count > count && d.lastMoves.Peek() == d.moveUpLittle));

        float top = 0f;
        float start = (float)rig.E.Time.time;
        Assert.True(rig.Until(() =>
        {
            top = MathF.Max(top, d.transform.position.Y);
            return !d.moving;
        }, 5f));
        Assert.Equal(0.75f, top, 3);
        Assert.Equal(new Vector3(0, 0, 0), d.transform.position);
        // half a step up, a fall time down
        Assert.InRange((float)rig.E.Time.time - start, d.moveTime / 2 + d.fallTime - 0.03f, d.moveTime / 2 + d.fallTime + 0.05f);
    }

    public static TheoryData<string, bool> FallCases => new()
    {
        // cells around (0, 0) opened besides its own, and whether it falls
        { "below side diagonal", true },
        { "below side", false },
        { "below diagonal", false },
        { "side diagonal", false },
        { "below otherside otherdiagonal", true },
        { "below side otherdiagonal", true },
    };

    [Theory]
    [MemberData(nameof(FallCases))]
    public void FallsOnlyWithOpenSpaceBelowBesideAndDiagonallyBelow(string open, bool falls)
    {
        var rig = new EnemyRig().Cell(0, 0, '.');
        foreach (var w in open.Split(' '))
        {
            var (x, y) = w switch
            {
                "below" => (0f, -1f),
                "side" => (-1f, 0f),
                "diagonal" => (-1f, -1f),
                "otherside" => (1f, 0f),
                "otherdiagonal" => (1f, -1f),
                _ => throw new ArgumentException(w),
            };
            rig.Cell(x, y, '.');
        }
        using var _ = rig.Build();
        var d = rig.Digger(0, 0, 1, 0);
        d.fallTime = 0.25f;
        rig.Tick();
        Assert.Equal(falls, d.enemyFalling);
        if (falls)
        {
            // the fall drops the sideways direction and keeps the vertical one
            Assert.Equal(0f, d.moveH);
            Assert.Equal(0f, d.moveV);
            Assert.True(rig.Until(() => !d.moving, 2f));
            Assert.Equal(new Vector3(0, -1, 0), d.transform.position);
        }
    }

    [Fact]
    public void EatsAJewelForTheStageButForNoPoints()
    {
        // the only way on from its cell is the jewel to its right
        using var rig = new EnemyRig().Cell(0, 0, '.').Cell(1, 0, 'J').Cell(-1, 0, 'B').Cell(0, 1, 'B').Cell(0, -1, 'B')
            .Build(new Vector3(-5, 4, 0));
        var d = rig.Digger(0, 0, 1, 0);
        Assert.True(rig.Until(() => rig.Control.collectables > 0, 2f));
        rig.Tick();
        Assert.Equal(1, rig.Control.collectables);
        Assert.Equal(0, rig.Control.DisplayedScore);
        Assert.Equal(0, rig.Control.levelDiamondCount);
        Assert.Equal("Empty", rig.TagAt(1, 0));
        Assert.True(d != null);
        // it was the stage's only jewel: the stage is over
        Assert.False(rig.Control.isActive);
    }

    [Fact]
    public void DigsTheDirtItRunsInto()
    {
        using var rig = new EnemyRig().Cell(0, 0, '.').Cell(-1, 0, 'B').Cell(0, 1, 'B').Cell(0, -1, 'B').Build();
        var d = rig.Digger(0, 0, 1, 0);
        Assert.True(rig.Until(() => rig.TagAt(1, 0) == "Empty", 2f));
        // dug at the tile's own place, toward the way it goes
        Assert.Equal(new Vector2(1, 0), d.move);
    }

    [Fact]
    public void AShutDoorAheadHoldsItUntilTheDoorOpens()
    {
        // the door to its right is its only way on
        using var rig = new EnemyRig().Cell(0, 0, '.').Cell(1, 0, 'O').Cell(-1, 0, 'B').Cell(0, 1, 'B').Cell(0, -1, 'B').Build();
        var door = rig.TileAt(1, 0)!.GetComponent<CompositeDoor>()!;
        door.maxTime = door.minTime = door.actionTime = 1000f;
        var d = rig.Digger(0, 0, 1, 0);
        rig.Seconds(1);
        Assert.False(d.moving);
        Assert.Equal(new Vector3(0, 0, 0), d.transform.position);
        Assert.Equal(0, rig.Played(SoundBank.EnemyDigger));

        // asked again at every physics step, it goes as soon as the way is free, and the door is the death of it
        door.topDoor!.doorShut = false;
        rig.Tick();
        Assert.True(d.moving || d == null);
        Assert.Equal(1, rig.Played(SoundBank.EnemyDigger));
    }

    [Theory]
    [InlineData('R')]
    [InlineData('O')]
    public void DiesOnARockOrADoorWithTheExplosion(char what)
    {
        using var rig = new EnemyRig().Cell(0, 0, '.').Cell(0, 1, what).Build();
        var d = Frozen(rig, 0, 0);
        var tile = rig.TileAt(0, 1)!;
        int deaths = rig.Played(SoundBank.EnemyDeath);
        // it comes down onto the digger, as a falling rock or a shutting door would
        tile.transform.position = new Vector3(0, 0.5f, 0);
        rig.Tick();
        Assert.True(d == null);
        Assert.True(rig.Played(SoundBank.EnemyDeath) > deaths);
        var burst = rig.E.FindByName("EnemyDeathExplosion");
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(0, 0, 0), burst!.transform.position);
        // the burst plays once and clears itself away
        rig.Seconds(1.5f);
        Assert.Null(rig.E.FindByName("EnemyDeathExplosion"));
    }

    [Fact]
    public void FacesTheWayItWalksAndKeepsThatFacingOnTheWayDown()
    {
        using var rig = new EnemyRig().Build();
        var d = Frozen(rig, 3, 4);
        while (Decide(d, new Vector3(3, 4, 0), -1, 0) != Left) { }
        Assert.Equal(180f, d.transform.eulerAngles.Y);
        while (Decide(d, new Vector3(3, 4, 0), -1, 0) != Down) { }
        Assert.Equal(180f, d.transform.eulerAngles.Y);
        while (Decide(d, new Vector3(3, 4, 0), 1, 0) != Right) { }
        Assert.Equal(0f, d.transform.eulerAngles.Y);
    }
}
