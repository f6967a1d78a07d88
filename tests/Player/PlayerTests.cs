/*
 * Drives the digger through a real tile grid and checks where it ends up, what it dug and what the
 * score did. Each test builds its own PlayField, lays out cells with Put or Open, adds the digger
 * with AddPlayer, then sets direction flags through the MobileMove methods and advances the engine
 * frame by frame. A flag holds until MobileStop, so a test that wants a single step stops early
 * and lets the running step finish. AddPlayer itself runs one frame, so it matters what is set up
 * before it and what after.
 */
using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Player;

public class PlayerStepTests
{
    /// <summary>
    /// Several flags can be set at once. The digger takes the first one set in the order right,
    /// left, down, up, whatever the order of the calls: "left,right" goes right although left was
    /// pressed first.
    /// </summary>
    [Theory]
    [InlineData("right,up", 1, 0)]
    [InlineData("down,up", 0, -1)]
    [InlineData("left,down", -1, 0)]
    [InlineData("left,right", 1, 0)]
    [InlineData("up", 0, 1)]
    [InlineData("down", 0, -1)]
    public void FlagsAreTakenRightLeftDownUp(string pressed, int dx, int dy)
    {
        using var f = new PlayField();
        var p = f.AddPlayer(5, 10);
        foreach (var way in pressed.Split(','))
            switch (way)
            {
                case "right": p.MobileMoveRight(); break;
                case "left": p.MobileMoveLeft(); break;
                case "up": p.MobileMoveUp(); break;
                case "down": p.MobileMoveDown(); break;
            }
        // Three frames start a step but fall well short of its 0.2 s (12 frames), so the stop
        // below leaves one step and not two.
        f.Step(3);
        Assert.True(p.Moving);
        p.MobileStop();
        f.StepUntilIdle();
        Assert.Equal(PlayField.Cell(5, 10) + new Vector3(dx, dy, 0), f.PlayerAt);
        // Rows count downwards while y grows upwards, hence the minus: for "down" dy is -1 and the
        // dug cell is in row 6.
        Assert.Equal("Empty", f.Tag(5 - dy, 10 + dx));
    }

    [Fact]
    public void AStepTakesItsTimeAndEndsExactlyOnTheNextCell()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(5, 10);
        p.MobileMoveRight();
        f.Step(2);
        p.MobileStop();
        Assert.True(p.Moving);
        // Two frames have already run, which is why the count may be as low as 10 for a 12-frame
        // step.
        int frames = f.StepUntilIdle();
        // 0.2 s at 60 frames a second, plus the frame the routine waits after the last advance
        Assert.InRange(frames, 10, 14);
        Assert.Equal(PlayField.Cell(5, 11), f.PlayerAt);
        // dug in the direction of travel: the open cell is turned as a dig to the right turns it
        var dug = f.Tile(5, 11)!;
        Assert.Equal("Empty", dug.tag);
        Assert.Equal(TileManager.DigTurn(new Vector2(1, 0)), dug.transform.eulerAngles);
        Assert.Equal("Dirt", f.Tag(5, 12));
    }

    [Fact]
    public void StepsAllocateNothing()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(0, 10);
        void Walk(Action press)
        {
            press();
            f.Step(60);
            p.MobileStop();
            f.StepUntilIdle();
        }
        // The delegates are made and one round trip is walked before measuring, so that their
        // allocation, JIT work and first-use set-up are not counted. The surface row is already
        // open, so the walk digs nothing.
        Action right = p.MobileMoveRight, left = p.MobileMoveLeft;
        Walk(right);
        Walk(left);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(right);
        float east = f.PlayerAt.X;
        Walk(left);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // a second a way: a handful of whole steps each
        Assert.InRange(east - PlayField.Cell(0, 10).X, 4f, 6f);
        // Being back on the start cell shows that both ways took the same number of whole steps.
        Assert.Equal(PlayField.Cell(0, 10), f.PlayerAt);
    }

    [Fact]
    public void StopLetsTheRunningStepFinishAndStartsNoOther()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(5, 10);
        p.MobileMoveDown();
        f.Step(3);
        p.MobileStop();
        // Sixty frames would fit several more steps if the direction were still held.
        f.Step(60);
        Assert.Equal(PlayField.Cell(6, 10), f.PlayerAt);
    }

    /// <summary>
    /// Start row and column, direction, and the character put in the target cell. The first three
    /// targets lie off the grid (column -1, column 21, row -1), so their '.' is never placed.
    /// </summary>
    public static TheoryData<int, int, string, char> Refusals => new()
    {
        { 0, 0, "left", '.' },
        { 0, 20, "right", '.' },
        { 0, 10, "up", '.' },
        { 5, 10, "right", 'B' },
        { 5, 10, "down", 'R' },
        { 5, 10, "left", 'R' },
        { 5, 10, "up", 'D' },
        { 0, 10, "down", 'D' },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedMovesLeaveTheDiggerWhereItIs(int row, int col, string way, char target)
    {
        using var f = new PlayField();
        int tr = row + (way == "down" ? 1 : way == "up" ? -1 : 0);
        int tc = col + (way == "right" ? 1 : way == "left" ? -1 : 0);
        if (tr >= 0 && tc >= 0 && tc < 21) f.Put(tr, tc, target);
        var p = f.AddPlayer(row, col);
        // Taken after AddPlayer has opened the start cell, so any later difference comes from the
        // refused move itself.
        string before = f.Tags();
        switch (way)
        {
            case "right": p.MobileMoveRight(); break;
            case "left": p.MobileMoveLeft(); break;
            case "up": p.MobileMoveUp(); break;
        }
        if (way == "down") p.MobileMoveDown();
        // The direction stays held, so the move can be tried again throughout; looking after each
        // frame catches a step that starts and falls back before the end.
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.False(p.Moving, "a refused move never leaves a step running");
        }
        Assert.Equal(PlayField.Cell(row, col), f.PlayerAt);
        Assert.True(p.GetComponent<Animator>()!.GetBool(Delve.Player.PlayerMove), "the digger still looks as if it pushes");
        Assert.Equal(before, f.Tags());
    }

    [Fact]
    public void AnOpenDoorLetsTheDiggerThrough()
    {
        using var f = new PlayField();
        f.Put(5, 11, 'd');
        var p = f.AddPlayer(5, 10);
        f.Tap(p.MobileMoveRight, 3);
        Assert.Equal(PlayField.Cell(5, 11), f.PlayerAt);
    }
}

public class PlayerFallTests
{
    /// <summary>
    /// Digs the cells before there is a digger, so they are already open in the frame that
    /// AddPlayer runs.
    /// </summary>
    private static PlayField Shaft(params (int r, int c)[] open)
    {
        var f = new PlayField();
        foreach (var (r, c) in open) f.Open(r, c);
        return f;
    }

    [Fact]
    public void FallsThroughOpenSpaceOneCellPerFallStepUntilTheRuleFails()
    {
        // a cavity two cells wide and three deep under the digger, dirt below it
        using var f = Shaft((5, 10), (5, 11), (6, 10), (6, 11), (7, 10), (7, 11));
        var p = f.AddPlayer(4, 10);
        // A fall needs three open cells: the one below, one beside the digger and the one
        // diagonally below on that same side. This cell is the last of the three for row 4, so the
        // digger has not fallen during AddPlayer and the frame count starts from a standstill.
        f.Open(4, 11);
        p.MobileMoveRight();
        int frames = 0;
        while (f.PlayerAt.Y > PlayField.Cell(7, 10).Y && frames < 300) { f.Step(); frames++; }
        Assert.Equal(PlayField.Cell(7, 10).X, f.PlayerAt.X);
        // three falls of 0.12 s each with a frame or two between them; the held flag is never read
        Assert.InRange(frames, 18, 36);
        // Let go at once: in row 7 the digger has landed, and a held right would now walk it into
        // the open cell (7, 11).
        p.MobileStop();
        f.Step(30);
        Assert.Equal(PlayField.Cell(7, 10), f.PlayerAt);
    }

    /// <summary>
    /// Each case opens the cell below (4, 10) but leaves the fall rule unmet: first both (4, 11)
    /// and (5, 11) are shut, then only (5, 11), then only (4, 11). The left side is dirt in all of
    /// them.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Clinging => new()
    {
        { "dirt on both sides", new[] { (5, 10) } },
        { "nothing open diagonally below", new[] { (5, 10), (4, 11) } },
        { "nothing open beside", new[] { (5, 10), (5, 11) } },
    };

    [Theory]
    [MemberData(nameof(Clinging))]
    public void ClingsAboveAnOpenCellWhenTheRuleDoesNotHold(string why, (int, int)[] open)
    {
        using var f = Shaft(open);
        var p = f.AddPlayer(4, 10);
        f.Step(60);
        Assert.True(f.PlayerAt == PlayField.Cell(4, 10), why);
        Assert.False(p.Moving);
    }

    [Fact]
    public void AnImmuneDiggerNeitherFallsNorFailsToClimb()
    {
        // The cells to the right meet the fall rule at (4, 10), and those to the left meet it
        // again at (3, 10) once the digger has climbed. Immunity has to hold it up in both places,
        // and is set before AddPlayer because that already runs a frame.
        using var f = Shaft((5, 10), (5, 11), (4, 11), (3, 9), (4, 9));
        f.control.isPlayerImmune = true;
        var p = f.AddPlayer(4, 10);
        f.Step(60);
        Assert.Equal(PlayField.Cell(4, 10), f.PlayerAt);
        f.Tap(p.MobileMoveUp, 3);
        Assert.Equal(PlayField.Cell(3, 10), f.PlayerAt);
    }
}

public class PlayerClimbTests
{
    [Fact]
    public void AClimbIntoOpenSpaceRisesAWholeCellAndSinksBack()
    {
        using var f = new PlayField();
        // open cells up-left and left of the digger at (6, 10): a cavity beside it
        f.Open(5, 9);
        f.Open(6, 9);
        f.Open(7, 9);
        var p = f.AddPlayer(6, 10);
        // Once the digger is in (5, 10), the cell it left, (5, 9) and (6, 9) are all open, so the
        // fall rule holds and takes it down again.
        p.MobileMoveUp();
        f.Step(2);
        p.MobileStop();
        float top = f.PlayerAt.Y;
        int frames = 0;
        // Rise and sink must count as one movement: if Moving dropped at the top, the loop would
        // end there and the final position would be wrong. The peak is recorded each frame because
        // it is gone by the end.
        while (p.Moving && frames < 120)
        {
            f.Step();
            frames++;
            top = MathF.Max(top, f.PlayerAt.Y);
        }
        Assert.Equal(PlayField.Cell(5, 10).Y, top);
        // half a step up (0.1 s) and a fall step down (0.12 s)
        Assert.InRange(frames, 11, 16);
        Assert.Equal(PlayField.Cell(6, 10), f.PlayerAt);
        Assert.Equal("Empty", f.Tag(5, 10));
    }

    [Fact]
    public void FromTheRowBelowTheSurfaceItIsAnOrdinaryStepUp()
    {
        using var f = new PlayField();
        // With this cell open the fall rule would hold in row 0 as well, yet the digger has to
        // stay up there.
        f.Open(1, 9);
        var p = f.AddPlayer(1, 10);
        f.Tap(p.MobileMoveUp, 2);
        Assert.Equal(PlayField.Cell(0, 10), f.PlayerAt);
        Assert.True(p.onSurface);
    }
}

public class PlayerSurfaceAndContactTests
{
    [Fact]
    public void ArrivingOnTheSurfaceBanksOnceWithTheFlash()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(1, 10);
        // Six carried at a multiplier of 2 bank as 12 and leave the carried count at zero.
        f.control.levelDiamondCount = 6;
        f.control.bonusMultiplier = 2;
        f.Tap(p.MobileMoveUp, 2);
        Assert.True(p.onSurface);
        Assert.Equal(0, f.control.levelDiamondCount);
        Assert.Equal(12, f.control.levelCurrentScore);

        // walking on along the surface banks nothing more
        f.control.levelDiamondCount = 4;
        // The digger is already on the surface, so the fresh count of 4 must survive the walk.
        p.MobileMoveRight();
        f.StepSeconds(1f);
        p.MobileStop();
        f.StepUntilIdle();
        Assert.True(f.PlayerAt.X > PlayField.Cell(0, 12).X);
        Assert.Equal(4, f.control.levelDiamondCount);
    }

    [Fact]
    public void ARefusedStepOnTheSurfaceStillBanksAfterComingUp()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(0, 0);
        // AddPlayer sets this to true in row 0; clearing it makes the digger look as if it had
        // just come up. The step left is refused at the grid's edge, so banking cannot depend on a
        // step being made.
        p.onSurface = false;
        f.control.levelDiamondCount = 5;
        p.MobileMoveLeft();
        f.Step(3);
        Assert.Equal(PlayField.Cell(0, 0), f.PlayerAt);
        Assert.Equal(0, f.control.levelDiamondCount);
        Assert.Equal(5, f.control.levelCurrentScore);
    }

    [Fact]
    public void TakingAJewelDigsItScoresItAndHidesIt()
    {
        using var f = new PlayField();
        // Put moves the dirt it replaces to the background layer. Row 5 belongs to band 2 (rows 4
        // to 7), hence the "dirt2Sprite" expected behind the taken jewel.
        var jewel = f.Put(5, 11, 'J')!;
        var p = f.AddPlayer(5, 10);
        f.Tap(p.MobileMoveRight, 3);
        Assert.Equal(1, f.control.collectables);
        Assert.Equal(PlayField.JewelValue, f.control.levelCurrentScore);
        Assert.Equal(PlayField.JewelValue, f.control.levelDiamondCount);
        Assert.False(jewel.ActiveInHierarchy);
        Assert.Equal("Empty", f.Tag(5, 11));
        Assert.Equal(TileManager.DigTurn(new Vector2(1, 0)), f.Tile(5, 11)!.transform.eulerAngles);
        Assert.Equal("dirt2Sprite", f.tiles.BackgroundAt(5, 11)!.name);
        Assert.Equal(1, p.jewelsCarried);
    }

    [Fact]
    public void AJewelWithoutItsValueIsIgnored()
    {
        using var f = new PlayField();
        // This tile has the Jewel tag and a trigger but no value, so the digger enters the cell
        // while the tile stays undug, visible and uncounted.
        var fake = f.Put(5, 11, 'j')!;
        var p = f.AddPlayer(5, 10);
        f.Tap(p.MobileMoveRight, 3);
        Assert.Equal(PlayField.Cell(5, 11), f.PlayerAt);
        Assert.True(fake.ActiveSelf);
        Assert.Equal("Jewel", f.Tag(5, 11));
        Assert.Same(fake, f.Tile(5, 11));
        Assert.Equal(0, f.control.collectables);
    }

    [Fact]
    public void CelebratingStopsTheDiggerAndAsksForTheNextStageTwoSecondsLater()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(5, 10);
        f.control.maxStageCount = 3;
        p.Celebrate();
        Assert.False(p.isAlive);
        Assert.True(p.GetComponent<Animator>()!.GetBool(Delve.Player.IsVictory));
        p.MobileMoveRight();
        f.StepSeconds(1.9f);
        Assert.Equal(PlayField.Cell(5, 10), f.PlayerAt);
        Assert.Equal(0, f.control.stageCount);
        // The stage count must rise between 1.9 s and about 4.6 s after the celebration; the 2.5 s
        // on top leaves room for what follows the request.
        f.StepSeconds(0.2f + 2.5f);
        Assert.Equal(1, f.control.stageCount);
    }

    [Fact]
    public void RespawnBringsTheDiggerBackAliveAtItsPlace()
    {
        using var f = new PlayField();
        var p = f.AddPlayer(0, 10);
        p.MobileMoveDown();
        // Switches the object off partway through a step down, so Respawn has to clear the
        // unfinished step and return to defaultPosition. No frame runs afterwards: its effects
        // must show at once.
        f.Step(5);
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        p.isAlive = false;
        p.Respawn();
        Assert.True(p.isAlive);
        Assert.False(p.Moving);
        Assert.Equal(PlayField.Cell(0, 10), f.PlayerAt);
        var anim = p.GetComponent<Animator>()!;
        Assert.True(anim.GetBool(Delve.Player.IsAlive));
        Assert.False(anim.GetBool(Delve.Player.IsVictory));
    }
}
