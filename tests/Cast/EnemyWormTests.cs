using System.Numerics;
using Delve.Tests.Enemies;
using static Delve.Tests.Cast.CastRig;

namespace Delve.Tests.Cast;

public class EnemyWormTests
{
    public static TheoryData<float, float> FirstDirections => new() { { 1, 0 }, { -1, 0 }, { 0, -1 }, { 0, 1 } };

    [Theory]
    [MemberData(nameof(FirstDirections))]
    public void StartsWithOneSegmentToItsLeftWhateverItsFirstDirection(float h, float v)
    {
        using var rig = new EnemyRig().Build();
        var w = rig.EnemyWorm(3, -4);
        w.SetInitialMove(h, v);
        Assert.Equal(new Vector2(h, v), w.lastMove);
        Assert.Equal(new Vector2(h, v), w.prevSurfaceMove);
        rig.E.Step(0f); // its start, without a physics step
        var segment = Assert.Single(w.segments);
        Assert.Equal(new Vector3(2, -4, 0), segment.transform.position);
        Assert.Equal(new Vector2(h, v), new Vector2(w.moveH, w.moveV));
    }

    [Fact]
    public void BehindACornerEachSegmentTurnsAtTheSameCellOneStepAfterTheOneAheadOfIt()
    {
        // a track walled in brick: right along y = -2 from x = -3 to 2, then down; two jewels on the way, and a
        // third far off that keeps the stage in play
        var rig = new EnemyRig().Cell(9, -8, 'J');
        using var _ = rig;
        for (float x = -8; x <= 4; x++)
            for (float y = -8; y <= -1; y++)
                rig.Cell(x, y, 'B');
        rig.Open(-3, -2, 2, -2).Open(2, -8, 2, -2).Cell(-1, -2, 'J').Cell(0, -2, 'J').Build();
        var w = rig.EnemyWorm(-3, -2);
        rig.E.Step(0f);
        var turnedAt = new Dictionary<int, int>(); // part (0 the head, then the segments) -> step in which it first went down
        for (int step = 0; step < 10; step++)
        {
            var before = Parts(w);
            Assert.True(rig.Until(() => w.moving, 1), $"step {step} started");
            Assert.True(rig.Until(() => !w.moving, 2), $"step {step} ended");
            var after = Parts(w);
            for (int part = 0; part < before.Length; part++)
                if (after[part].Y < before[part].Y - 0.5f) turnedAt.TryAdd(part, step);
        }
        Assert.Equal(3, w.segments.Count);
        Assert.Equal(new[] { 5, 6, 7, 8 }, Enumerable.Range(0, 4).Select(p => turnedAt[p]).ToArray());
        // the parts stand one after another down the shaft: each went through the corner cell (2, -2)
        Assert.Equal(new[] { new Vector2(2, -7), new Vector2(2, -6), new Vector2(2, -5), new Vector2(2, -4) }, Parts(w).Select(p => Cell(p)).ToArray());
    }

    private static Vector3[] Parts(EnemyWorm w)
        => new[] { w.transform.position }.Concat(w.segments.Select(o => o.transform.position)).ToArray();

    [Fact]
    public void OverAnOpenCavityItDoesNotFall()
    {
        using var rig = new EnemyRig().Open(-3, -8, 3, -2).Build();
        var w = rig.EnemyWorm(0, -3);
        rig.E.Step(0f);
        for (int i = 0; i < 100; i++)
        {
            // just come up: its neck is below it, so going down is never its own choice
            w.StopAllCoroutines();
            w.moving = false;
            w.transform.position = new Vector3(0, -3, 0);
            w.lastHeadMoves.Clear();
            w.lastHeadMoves.Add(Up);
            w.moveH = 0;
            w.moveV = 1;
            rig.Tick();
            Assert.True(w.moving);
            Assert.NotEqual(-1f, w.moveV);
            Assert.True(w.transform.position.Y >= -3f);
        }
        // the segmented worm, in the same place, drops
        var worm = rig.Worm(0, -3);
        rig.Tick();
        Assert.True(worm.enemyFalling);
    }

    [Fact]
    public void AJewelAddsItsSegmentAtOnceWhereTheTailStoodWhenTheStepBegan()
    {
        // the only way open is right, into the jewel
        using var rig = new EnemyRig().Cell(0, -2, 'J').Cell(-2, -2, 'B').Cell(-1, -1, 'B').Cell(-1, -3, 'B').Cell(-1, -2, '.').Build();
        var w = rig.EnemyWorm(-1, -2);
        int collected = rig.Control.collectables;
        int score = rig.Control.levelCurrentScore;
        Assert.True(rig.Until(() => w.segments.Count == 2, 2));
        Assert.True(w.moving, "added during the step into the jewel, not after it");
        Assert.Equal(new Vector3(-2, -2, 0), w.startPosLastSegment);
        Assert.Equal(new Vector3(-2, -2, 0), w.segments[1].transform.position);
        Assert.Contains("<-2, -2, 0>", rig.Log);
        Assert.Equal("Empty", rig.TagAt(0, -2));
        Assert.Equal(collected + 1, rig.Control.collectables);
        Assert.Equal(score, rig.Control.levelCurrentScore);
    }
}
