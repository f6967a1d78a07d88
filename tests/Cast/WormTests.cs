using System.Numerics;
using Delve.Host;
using Delve.Tests.Enemies;
using static Delve.Tests.Cast.CastRig;

namespace Delve.Tests.Cast;

public class WormTests
{
    public static TheoryData<float, float> Necks => new() { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } };

    [Theory]
    [MemberData(nameof(Necks))]
    public void NeverTurnsBackIntoItsNeck(float hx, float hy)
    {
        using var rig = new EnemyRig().Build();
        var w = rig.FrozenWorm(0, -2);
        var last = new Vector2(hx, hy);
        var seen = StageRig.Tally(300, () => w.Decide(new Vector3(0, -2, 0), last, last));
        Assert.False(seen.ContainsKey(-last));
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ItLeansTowardADiggerThatWasSwitchedOffWhenItWoke()
    {
        // the stage's grid is built, and the placed cast wakes, while the digger is switched off
        using var rig = new EnemyRig().Build(new Vector3(0, 4, 0));
        rig.Player!.gameObject.SetActive(false);
        var w = rig.FrozenWorm(0, -2);
        rig.Player.gameObject.SetActive(true);
        rig.Player.isAlive = false;
        // up, right and down are open; up leads to the digger: one draw in three, then a second chance
        var seen = StageRig.Tally(900, () => w.Decide(new Vector3(0, -2, 0), Right, Right));
        Assert.InRange(seen.GetValueOrDefault(Up) / 900.0, 0.49, 0.62);
    }

    [Fact]
    public void WithOnlyItsNeckOpenTheWholeWormGoes()
    {
        // a dug corridor from the left into a pocket closed by brick on three sides
        using var rig = new EnemyRig().Open(-4, -2, 0, -2).Cell(1, -2, 'B').Cell(0, -1, 'B').Cell(0, -3, 'B').Build();
        var w = rig.FrozenWorm(0, -2);
        w.AddNewSegment();
        w.AddNewSegment();
        var body = w.segments.Concat(w.joins).ToList();
        w.Decide(new Vector3(0, -2, 0), Right, Right);
        rig.Tick();
        Assert.Contains("Enemy Reset", rig.Log);
        Assert.True(w == null);
        Assert.All(body, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void UnderARockItWeighsTheTurnBeneathOnlyHalfTheTime()
    {
        // blocked ahead (heading down into brick, up closed too); left and right are open, the rock sits over the right cell
        static double RightShare(char upRight)
        {
            using var rig = new EnemyRig().Cell(0, -1, 'B').Cell(0, -3, 'B').Cell(1, -1, upRight).Build();
            var w = rig.FrozenWorm(0, -2);
            var seen = StageRig.Tally(800, () => w.Decide(new Vector3(0, -2, 0), Down, Down));
            return seen.GetValueOrDefault(Right) / 800.0;
        }
        Assert.InRange(RightShare('d'), 0.42, 0.58);
        Assert.InRange(RightShare('R'), 0.19, 0.31);
    }

    [Fact]
    public void TheCoinUnderARockIsTossedEvenWhenItsNeckRulesTheTurnOut()
    {
        // its last move was to the left, so right is out; down is the only way. With the rock over the right
        // cell the choice takes one draw more, which shows in the generator's next number
        static int NextDraw(char upRight)
        {
            using var rig = new EnemyRig(seed: 9).Cell(0, -1, 'B').Cell(-1, -2, 'B').Cell(1, -1, upRight).Build();
            var w = rig.FrozenWorm(0, -2);
            rig.E.Random.Seed(77);
            Assert.Equal(Down, w.Decide(new Vector3(0, -2, 0), Left, Left));
            return rig.E.Random.Range(0, int.MaxValue);
        }
        Assert.NotEqual(NextDraw('d'), NextDraw('R'));
        Assert.Equal(NextDraw('R'), NextDraw('R'));
    }

    public static TheoryData<float, float, string> ProbeLines => new()
    {
        { 0, 1, "Hit Above " },
        { 1, 0, "Hit Right " },
        { 0, -1, "Hit Below " },
        { -1, 0, "Hit Left" },
    };

    [Theory]
    [MemberData(nameof(ProbeLines))]
    public void ProbesKeepItOutOfOtherEnemiesButNotOutOfAnythingElse(float dx, float dy, string line)
    {
        var d = new Vector2(dx, dy);
        // a shaft and a corridor crossing: every neighbour open, the sides closed above so that a climb is safe
        using var rig = new EnemyRig().Open(-1, -2, 1, -2).Open(0, -3, 0, -1).Build();
        var w = rig.FrozenWorm(0, -2);
        var blocker = rig.Blocker(dx, -2 + dy, "Enemy");
        rig.Tick();
        var open = Vector2.Zero; // no neck
        var seen = StageRig.Tally(200, () => w.Decide(new Vector3(0, -2, 0), open, open));
        Assert.False(seen.ContainsKey(d));
        Assert.Equal(3, seen.Count);
        Assert.Contains(line + "Enemy", rig.Log);

        // something that is not an enemy is seen and logged, and does not stand in the way
        blocker.tag = "Player";
        seen = StageRig.Tally(200, () => w.Decide(new Vector3(0, -2, 0), open, open));
        Assert.True(seen.ContainsKey(d));
        Assert.Contains(line + "Player", rig.Log);

        // the ray sees only the layers of its mask
        blocker.layer = Layers.Default;
        blocker.tag = "Enemy";
        rig.Log.Clear();
        seen = StageRig.Tally(200, () => w.Decide(new Vector3(0, -2, 0), open, open));
        Assert.True(seen.ContainsKey(d));
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("Hit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData('d', true)]
    [InlineData('.', false)]
    public void ClimbsOnlyWhereItWouldNotFallAgain(char sides, bool climbs)
    {
        // under an open cell with open cells diagonally above; below it is brick, so it never falls
        using var rig = new EnemyRig().Open(-1, -1, 1, -1).Cell(0, -3, 'B').Cell(-1, -2, sides).Cell(1, -2, sides).Cell(0, -2, '.').Build();
        var w = rig.FrozenWorm(0, -2);
        var seen = StageRig.Tally(200, () => w.Decide(new Vector3(0, -2, 0), Up, Vector2.Zero));
        Assert.Equal(climbs, seen.ContainsKey(Up));
    }

    [Fact]
    public void InAOneCellShaftItNeitherFallsNorIsBarredFromClimbing()
    {
        using var rig = new EnemyRig().Open(0, -5, 0, 0).Build();
        var w = rig.FrozenWorm(0, -2);
        var seen = StageRig.Tally(200, () => w.Decide(new Vector3(0, -2, 0), Right, Vector2.Zero));
        Assert.True(seen.ContainsKey(Up));
        w.isAlive = true;
        w.moveH = 1;
        w.moveV = 0;
        w.enemyFalling = false;
        w.StopAllCoroutines();
        w.moving = false;
        w.transform.position = new Vector3(0, -2, 0);
        w.CheckEnemyFall();
        Assert.False(w.enemyFalling);
    }

    [Fact]
    public void OverACavityItFallsCellByCellEachFallTakingTheFallTimeAndDecidingNothing()
    {
        // an open cavity five cells deep below the worm's cell, open on both sides
        using var rig = new EnemyRig().Open(-2, -6, 2, -2).Open(0, -1, 1, -1).Build();
        var w = rig.Worm(0, -1);
        w.moveH = 1;
        var ys = new List<float>();
        var heldMoves = new List<Vector2>();
        rig.Tick();
        int frames = 0;
        while (frames++ < 400 && w.transform.position.Y > -6f)
        {
            heldMoves.Add(w.lastMove);
            ys.Add(w.transform.position.Y);
            rig.Tick();
        }
        Assert.Equal(-6f, w.transform.position.Y);
        Assert.Equal(0f, w.transform.position.X);
        // one cell per fall, each fall about fallTime long
        int perCell = (int)MathF.Round(w.fallTime / EnemyRig.Frame);
        Assert.InRange(frames, 5 * perCell - 5, 5 * perCell + 6);
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] <= ys[i - 1]);
        // no decision while falling: the direction before the latest choice never changed
        Assert.All(heldMoves, m => Assert.Equal(heldMoves[0], m));
        Assert.Equal(0f, w.moveH);
        // landed on the floor, it decides again
        rig.Tick(2);
        Assert.True(w.moving);
    }

    [Fact]
    public void AJewelsSegmentComesAfterTheNextDecidedMoveNotAfterAFall()
    {
        using var rig = new EnemyRig().Open(-2, -6, 2, -2).Open(0, -1, 1, -1).Build();
        var w = rig.Worm(0, -1);
        rig.Tick();
        w.isAddSegment = true;
        rig.Until(() => w.transform.position.Y == -6f && !w.moving, 10);
        Assert.Single(w.segments);
        Assert.True(w.isAddSegment);
        rig.Tick(2);
        Assert.True(w.moving);
        Assert.Equal(2, w.segments.Count);
        Assert.Single(w.joins);
        Assert.False(w.isAddSegment);
    }

    [Fact]
    public void EatingAJewelDigsItsCellCountsItForNothingAndGrowsTheWorm()
    {
        // only the way right is open to it: into the jewel, then on into the dirt; a second jewel far off keeps
        // the stage in play
        using var rig = new EnemyRig().Cell(-1, -2, '.').Cell(0, -2, 'J').Cell(-2, -2, 'B')
            .Cell(-1, -1, 'B').Cell(-1, -3, 'B').Cell(0, -1, 'B').Cell(0, -3, 'B').Cell(9, -8, 'J').Build();
        var w = rig.Worm(-1, -2);
        int score = rig.Control.levelCurrentScore;
        Assert.True(rig.Until(() => w.isAddSegment || rig.TagAt(0, -2) != "Jewel", 5));
        Assert.True(w.isAddSegment);
        Assert.Equal(1, rig.Control.collectables);
        Assert.Equal(score, rig.Control.levelCurrentScore);
        Assert.True(rig.Until(() => w.segments.Count == 2, 5));
    }

    [Fact]
    public void SegmentsShrinkToThreeQuartersAndEachIsDrawnBehindTheOneBefore()
    {
        using var rig = new EnemyRig().Build();
        var w = rig.FrozenWorm(0, -2);
        for (int i = 0; i < 7; i++) w.AddNewSegment();
        var scales = w.segments.Skip(1).Select(s => MathF.Round(s.transform.localScale.X, 3)).ToArray();
        Assert.Equal(new[] { 0.95f, 0.9f, 0.85f, 0.8f, 0.75f, 0.75f, 0.75f }, scales);
        int head = w.segments[0].GetComponent<SpriteRenderer>()!.sortingOrder;
        for (int i = 1; i < w.segments.Count; i++)
        {
            int seg = w.segments[i].GetComponent<SpriteRenderer>()!.sortingOrder;
            int ahead = w.segments[i - 1].GetComponent<SpriteRenderer>()!.sortingOrder;
            int join = w.joins[i - 1].GetComponent<SpriteRenderer>()!.sortingOrder;
            Assert.True(seg < join && join < ahead, $"segment {i}: {seg} < {join} < {ahead}");
            Assert.Equal(w.segments[i].transform.localScale, w.joins[i - 1].transform.localScale);
        }
        Assert.Equal(0, head);
        Assert.Equal(w.segments.Count, w.currentMoves.Count);
        Assert.Equal(w.segments.Count, w.lastMoves.Count);
    }

    [Fact]
    public void EachSegmentFollowsThePathOfTheOneAheadAndTheJoinsBendThroughTheCorners()
    {
        // a dug track: along row -2 to the right, then down a shaft; brick keeps the worm on it
        using var rig = new EnemyRig()
            .Open(-6, -2, 2, -2).Open(2, -8, 2, -2)
            .Build();
        var w = rig.FrozenWorm(-3, -2);
        w.transform.position = new Vector3(-3, -2, 0);
        w.segments[0].transform.position = w.transform.position;
        for (int i = 0; i < 3; i++) w.AddNewSegment();
        // lay the body out behind the head, to its left
        for (int i = 1; i < w.segments.Count; i++) w.segments[i].transform.position = new Vector3(-3 - i, -2, 0);
        for (int i = 0; i < w.lastMoves.Count; i++) w.lastMoves[i] = Right;
        var path = new[] { Right, Right, Right, Right, Right, Down, Down, Down, Down };
        var cells = new List<Vector2[]>();
        var cornerJoin = new List<Vector2>();
        foreach (var step in path)
        {
            w.moveH = step.X;
            w.moveV = step.Y;
            w.MoveWorm(new Vector3(step, 0), w.moveTime);
            int frames = 0;
            while (w.moving && frames++ < 100)
            {
                rig.Tick();
                // halfway through a step the join behind a turning segment stands on that segment's old centre
                if (frames == (int)(w.moveTime / EnemyRig.Frame / 2)) cornerJoin.Add(new Vector2(w.joins[0].transform.position.X, w.joins[0].transform.position.Y));
            }
            rig.Tick();
            cells.Add(w.segments.Select(s => new Vector2(s.transform.position.X, s.transform.position.Y)).ToArray());
            // at the end of every move each join sits between the two segments it connects
            for (int j = 0; j < w.joins.Count; j++)
            {
                var a = w.segments[j].transform.position;
                var b = w.segments[j + 1].transform.position;
                Assert.True(Vector3.Distance(w.joins[j].transform.position, (a + b) * 0.5f) < 0.15f, $"join {j} after step {cells.Count}: {w.joins[j].transform.position} between {a} and {b}");
            }
        }
        for (int s = 1; s < cells.Count; s++)
            for (int i = 1; i < w.segments.Count; i++)
                Assert.True(Vector2.Distance(cells[s][i], cells[s - 1][i - 1]) < 0.1f, $"segment {i} at step {s}: {cells[s][i]} vs {cells[s - 1][i - 1]}");
        // the head turned down after five steps right: the neck's join went round the corner cell (2, -2)
        Assert.True(Vector2.Distance(cornerJoin[5], new Vector2(2, -2)) < 0.15f, $"join at the turn: {cornerJoin[5]}");
        Assert.True(Vector2.Distance(cells[^1][0], new Vector2(2, -6)) < 0.1f);
    }

    public static TheoryData<char> Killers => new() { 'R', 'O' };

    [Theory]
    [MemberData(nameof(Killers))]
    public void ARockOrAShutDoorDestroysTheWholeChain(char killer)
    {
        using var rig = new EnemyRig().Open(-4, -2, -1, -2).Cell(0, -2, killer).Build();
        var w = rig.FrozenWorm(-1, -2);
        w.AddNewSegment();
        w.AddNewSegment();
        var body = w.segments.Concat(w.joins).ToList();
        int bursts = rig.Count("EnemyDeathExplosion");
        // carried into the cell, as a falling rock or a closing door would meet it
        w.transform.position = new Vector3(0, -2, 0);
        rig.Tick();
        Assert.True(w == null);
        Assert.All(body, o => Assert.True(o.IsDestroyed));
        Assert.Equal(bursts + 1, rig.Count("EnemyDeathExplosion"));
    }

    [Fact]
    public void WaitsAtAShutDoorAndGoesThroughOnceItIsOpen()
    {
        using var rig = new EnemyRig().Open(-4, -2, -1, -2).Cell(0, -2, 'O').Cell(-1, -1, 'B').Cell(-1, -3, 'B').Open(1, -2, 3, -2).Build();
        var w = rig.FrozenWorm(-1, -2);
        var door = rig.TileAt(0, -2)!.GetComponent<CompositeDoor>()!;
        for (int i = 0; i < 50; i++)
        {
            w.Decide(new Vector3(-1, -2, 0), Right, Right);
            Assert.False(w.moving);
        }
        door.topDoor!.SetDoorOpenFlag();
        w.Decide(new Vector3(-1, -2, 0), Right, Right);
        Assert.True(w.moving);
        Assert.Equal(Right, new Vector2(w.moveH, w.moveV));
    }

    [Fact]
    public void TouchingAnyPartOfItCostsALifeOnlyWhileTheStageIsInPlay()
    {
        using var rig = new EnemyRig().Open(-6, -2, 2, -2).Build(new Vector3(8, 4, 0));
        var w = rig.FrozenWorm(0, -2);
        w.AddNewSegment();
        rig.Tick();
        var player = rig.Player!;
        foreach (var part in new[] { w.gameObject, w.segments[1] })
            foreach (bool active in new[] { false, true })
            {
                rig.Control.isActive = active;
                int lives = rig.Control.currentLives;
                player.gameObject.SetActive(true);
                player.isAlive = false;
                player.transform.position = part.transform.position;
                rig.Tick();
                Assert.Equal(active ? lives - 1 : lives, rig.Control.currentLives);
                player.transform.position = new Vector3(8, 4, 0);
                rig.Tick();
            }
    }
}
