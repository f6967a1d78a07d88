/*
 * Follows rocks on a PlayField, where Put places a rock, Open empties a cell and Step or
 * StepSeconds moves time on. Once the cell below is open, a rock wobbles in place for RockDelay,
 * then goes down one cell per RockStep until something holds it. Rows count downward, so (4, 10)
 * lies directly under (3, 10). The tests read each phase from the sounds played, the rock's
 * position and the grid's tags, which have to agree. Crushing is judged by the lives left or by
 * the enemy object being destroyed.
 */
using System.Numerics;
using Delve.Host;
using Delve.Tests.Player;

namespace Delve.Tests.Hazards;

public class RockTests
{
    /// <summary>
    /// Searches from the top row down and gives the first rock in the column, or -1 when there is
    /// none.
    /// </summary>
    private static int RockRow(PlayField f, int col)
    {
        for (int r = 0; r < 14; r++) if (f.Tag(r, col) == "Rock") return r;
        return -1;
    }

    [Fact]
    public void TheStartDelayRunsInRealTimeWhileTheStepWaitsForTheClock()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        // With the time scale at 0 the game clock stands still, yet StepSeconds still lets real
        // time pass. The delay can therefore run out while the movement cannot begin.
        f.e.Time.timeScale = 0f;
        f.Open(4, 10);
        // Stops 0.1 s short of the delay, where the rock must be silent; the next 0.2 s ends 0.1 s
        // past it.
        f.StepSeconds(PlayField.RockDelay - 0.1f);
        Assert.Equal(0, f.Sounds(SoundBank.RockStartDropping));
        f.StepSeconds(0.2f);
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        // the cell it is about to leave already shows the hole
        Assert.Equal("rockHoleAnimation", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Equal("excavatedBlank", f.tiles.ForegroundAt(3, 10)!.name);
        Assert.Contains("Rock replacement tag = Dirt", f.log);
        // The drop has been announced, but two seconds on a stopped clock must not move the rock
        // at all.
        f.StepSeconds(2f);
        Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
        f.e.Time.timeScale = 1f;
        f.StepSeconds(PlayField.RockStep + 0.1f);
        Assert.Equal(PlayField.Cell(4, 10), rock.transform.position);
    }

    [Fact]
    public void AFallDownThreeOpenCellsTakesThreeStepsWithOneStartTwoDropsAndOneLanding()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.Open(4, 10);
        f.Open(5, 10);
        f.Open(6, 10);
        int frames = 0;
        // Counts frames up to the landing sound. The limit of 600 lets a rock that never lands
        // fail the range check below instead of hanging the test.
        while (f.Sounds(SoundBank.RockLanded) == 0 && frames < 600) { f.Step(); frames++; }
        // the delay, then three steps of a quarter second with a frame or two between them
        float expected = PlayField.RockDelay + 3 * PlayField.RockStep;
        Assert.InRange(frames * PlayField.Frame, expected, expected + 0.15f);
        // Of the three steps, the first plays the start sound and the other two the drop sound;
        // the landing is heard separately.
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        Assert.Equal(2, f.Sounds(SoundBank.RockDropping));
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
        Assert.Equal(PlayField.Cell(6, 10), rock.transform.position);
        // The grid must follow the object: the tag, the tile reference and the transform all name
        // row 6, and the cells passed through are empty.
        Assert.Equal(6, RockRow(f, 10));
        Assert.Equal(rock, f.Tile(6, 10));
        Assert.Equal(new[] { "Empty", "Empty", "Empty" }, new[] { f.Tag(3, 10), f.Tag(4, 10), f.Tag(5, 10) });
        Assert.Equal("rockHoleAnimation", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Null(f.tiles.BackgroundAt(6, 10));
        // A resting rock must not land again, so the count is read once more after two idle
        // seconds.
        f.StepSeconds(2f);
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
    }

    [Fact]
    public void ARockWhoseHoleIsRefilledDuringTheDelayRestsInItsCellWholeAndCanStillFall()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.Open(4, 10);
        // The hole is closed halfway through the delay. Waiting one whole delay more reaches one
        // and a half delays, well past the moment the rock would have dropped.
        f.StepSeconds(PlayField.RockDelay / 2);
        f.Refill(4, 10);
        f.StepSeconds(PlayField.RockDelay);
        Assert.False(rock.IsDestroyed);
        Assert.Equal(rock, f.Tile(3, 10));
        Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
        // The wobble turns the rock's child, so a cancelled fall has to leave that child upright
        // again.
        Assert.Equal(Vector3.Zero, rock.Children.Single().transform.eulerAngles);
        Assert.Equal("Dirt", f.Tag(4, 10));
        // it never dropped: no drop and no landing heard, no hole dug behind it
        Assert.Equal(0, f.Sounds(SoundBank.RockStartDropping));
        Assert.Equal(0, f.Sounds(SoundBank.RockLanded));
        Assert.NotEqual("rockHoleAnimation", f.tiles.BackgroundAt(3, 10)?.name);

        // Opening the cell a second time starts a full new delay; the time already spent on the
        // cancelled one does not count.
        f.Open(4, 10);
        f.StepSeconds(PlayField.RockDelay + PlayField.RockStep + 0.1f);
        Assert.Equal(PlayField.Cell(4, 10), rock.transform.position);
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
    }

    [Fact]
    public void AnUnderminedRockWobblesInItsCellUntilItDrops()
    {
        using var f = new PlayField();
        var rock = f.Put(3, 10, 'R')!;
        f.Step();
        f.Open(4, 10);
        // The shaking is applied to the only child, while the rock object keeps its exact cell
        // position.
        var look = rock.Children.Single().transform;
        float most = 0f, aside = 0f;
        // Ends two frames before the delay does, so each sample is taken while the rock is still
        // shaking.
        for (int i = 0; i < (int)(PlayField.RockDelay * 60) - 2; i++)
        {
            f.Step();
            most = MathF.Max(most, MathF.Abs(look.eulerAngles.Z));
            aside = MathF.Max(aside, MathF.Abs(look.position.X - rock.transform.position.X));
            // the rock itself never leaves its cell while it shakes
            Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
            Assert.Equal(rock, f.Tile(3, 10));
        }
        // Frames sample the swing at intervals and may miss its peak, so half the full angle is
        // enough here. The sideways shift is held to its exact value.
        Assert.InRange(most, RockControl.WobbleDegrees / 2, RockControl.WobbleDegrees);
        Assert.Equal(RockControl.WobbleShift, aside, 0.001f);
        // Six frames more, from two before the end of the delay, bring the rock a few frames into
        // its fall: the picture is straight again and Y has begun to decrease.
        f.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, look.eulerAngles);
        Assert.Equal(Vector3.Zero, look.localPosition);
        Assert.True(rock.transform.position.Y < PlayField.Cell(3, 10).Y);
    }

    /// <summary>
    /// The digger steps from (4, 9) into the dirt under the rock at (3, 10), digging it out, then heads on to
    /// (4, 11) the given number of frames before the rock's delay ends (or stays, for -1).
    /// </summary>
    private static (int lives, Vector3 rockAt) DigUnderTheRockAndLeave(PlayField f, GameObject rock, int framesBeforeTheDrop)
    {
        // Frames are counted from the start of the digger's move, so that the moment of digging
        // and the moment of leaving share one scale.
        var p = f.AddPlayer(4, 9);
        p.MovePlayer(1f, 0f, p.moveTime);
        int frame = 0;
        while (f.Tag(4, 10) != "Empty") { f.Step(); frame++; }
        // The rock's delay is reckoned from the frame in which the cell turns empty, which may
        // come before the digger has finished moving in.
        int dugAt = frame;
        while (p.Moving) { f.Step(); frame++; }
        Assert.Equal(PlayField.Cell(4, 10), f.PlayerAt);
        // For example, 20 frames before the drop means leaving at dugAt + RockDelay * 60 - 20, a
        // third of a second before the rock sets off.
        int delayEnds = dugAt + (int)MathF.Round(PlayField.RockDelay * 60);
        if (framesBeforeTheDrop >= 0)
        {
            // The case only means something if the digger is already in place before its leaving
            // time; otherwise the test fails here with a clear reason.
            Assert.True(frame < delayEnds - framesBeforeTheDrop, "the digger arrived too late for the case");
            while (frame < delayEnds - framesBeforeTheDrop) { f.Step(); frame++; }
            p.MovePlayer(1f, 0f, p.moveTime);
        }
        // Two steps are allowed for because the open shaft case falls two cells; a rock that falls
        // only one has landed by then.
        f.StepSeconds(PlayField.RockDelay + 2 * PlayField.RockStep + 0.3f);
        return (f.control.currentLives, rock.transform.position);
    }

    [Theory]
    // leaving early, or late but already more than half a cell aside when the rock is on its way: the rock misses
    [InlineData(20, false)]
    [InlineData(8, false)]
    // still under it when it comes down, or staying put: crushed
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void ARockCrushesTheDiggerUnderItNotTheOneBesideIt(int framesBeforeTheDrop, bool crushed)
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        var (lives, rockAt) = DigUnderTheRockAndLeave(f, rock, framesBeforeTheDrop);
        // A PlayField begins with three lives, and being crushed costs one.
        Assert.Equal(crushed ? 2 : 3, lives);
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        if (!crushed)
        {
            // into the dug cell, and it lands there on the dirt below
            Assert.Equal(PlayField.Cell(4, 10), rockAt);
            Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
            Assert.Equal(PlayField.Cell(4, 11), f.PlayerAt);
        }
    }

    [Fact]
    public void ARockTheDiggerGotOutFromUnderGoesOnDownAnOpenShaftWithoutWaiting()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        // The cell at (5, 10) is open from the start, but the dirt at (4, 10) holds the rock until
        // the digger removes it.
        f.Open(5, 10);
        var (lives, rockAt) = DigUnderTheRockAndLeave(f, rock, 20);
        Assert.Equal(3, lives);
        Assert.Equal(PlayField.Cell(5, 10), rockAt);
        // The fall covers two cells, so one start and one drop are heard. A second start would
        // mean the rock had stopped and waited again at (4, 10).
        Assert.Equal(1, f.Sounds(SoundBank.RockStartDropping));
        Assert.Equal(1, f.Sounds(SoundBank.RockDropping));
        Assert.Equal(1, f.Sounds(SoundBank.RockLanded));
    }

    /// <summary>A stand-in enemy that, like the real kinds, ends itself on meeting a rock (heard or not), or shrugs it off.</summary>
    private sealed class RockShy : Behaviour
    {
        public bool dies, heard;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Both conditions matter: a kind that does not die ignores the rock, and a dying kind
            // ignores anything not tagged as a rock.
            if (!dies || !other.gameObject.CompareTag("Rock")) return;
            if (heard) AudioControl.instance!.PlayEnemyDeathExplosion(transform.position);
            Destroy(gameObject);
        }
    }

    [Theory]
    // a kind that dies silently is heard through the rock; one that makes its own sound is heard once
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void AnEnemyCrushedByAFallingRockGoesInAFlashAndIsHeardOnce(bool dies, bool heard, bool crushed)
    {
        using var f = new PlayField(sound: true);
        f.Put(3, 10, 'R');
        f.Open(4, 10);
        f.Open(5, 10);
        var enemy = f.e.CreateObject("enemy");
        enemy.tag = "Enemy";
        // The enemy waits two cells below the rock, so the rock is already falling when they meet.
        enemy.transform.position = PlayField.Cell(5, 10);
        enemy.AddComponent<Rigidbody2D>();
        enemy.AddComponent(new Collider2D { size = new Vector2(0.8f, 0.8f) });
        enemy.AddComponent(new RockShy { dies = dies, heard = heard });
        var picture = Art.Get("enemyDigger_walk_0");
        enemy.AddComponent(new SpriteRenderer { sprite = picture });
        bool flashed = false;
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            // Only the first frame that shows the flash is examined, before fading can change it
            // much; the flag keeps later frames out.
            if (f.e.FindByName("crushFlash") is { } flash && flash && !flashed)
            {
                flashed = true;
                Assert.Equal(PlayField.Cell(5, 10).X, flash.transform.position.X);
                // what was crushed stays in sight, squashed, while the flash fades
                Assert.Same(picture, flash.GetComponent<SpriteRenderer>()!.sprite);
                Assert.True(flash.transform.localScale.Y < 1f);
            }
        }
        Assert.Equal(crushed, flashed);
        Assert.Equal(dies, enemy.IsDestroyed);
        // Exactly one death sound is expected whether the enemy or the rock plays it, and none
        // when the enemy survives.
        Assert.Equal(crushed ? 1 : 0, f.Sounds(SoundBank.EnemyDeath));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void AFallingRockCrushesTheDiggerOnlyWhileTheStageIsInPlay(bool active, int livesAfter)
    {
        using var f = new PlayField();
        f.Put(2, 10, 'R');
        f.Open(3, 10);
        f.Open(1, 10);
        f.AddPlayer(3, 10);
        // Set after the player is added and before any time passes, so the whole delay and fall
        // happen in the chosen state.
        f.control.isActive = active;
        Assert.Equal(3, f.control.currentLives);
        f.StepSeconds(PlayField.RockDelay + PlayField.RockStep);
        Assert.Equal(livesAfter, f.control.currentLives);
    }

    [Fact]
    public void AResistingRockStaysPut()
    {
        using var f = new PlayField(sound: true);
        var rock = f.Put(3, 10, 'R')!;
        // No cell below is opened, so after two seconds the rock is still in place, over its
        // untouched dirt background, and has made no sound.
        f.StepSeconds(2f);
        Assert.Equal(PlayField.Cell(3, 10), rock.transform.position);
        Assert.Equal("dirt1Obj", f.tiles.BackgroundAt(3, 10)!.name);
        Assert.Equal(rock, f.Tile(3, 10));
        Assert.Equal(0, f.Sounds(SoundBank.RockStartDropping));
    }

    [Fact]
    public void RockSupportRemovesWhateverTouchesIt()
    {
        // A bare engine is enough here, since the support acts on contact alone and needs no grid.
        using var e = new Engine(1) { RethrowExceptions = true };
        e.Log.Capture = new List<string>();
        var support = e.CreateObject("support");
        support.AddComponent(new Collider2D { size = Vector2.One });
        support.AddComponent<RockSupport>();
        var visitor = e.CreateObject("visitor");
        // Both colliders are one unit wide, reaching 0.5 to each side, so at a distance of 3 they
        // are clear of each other; at 0.5 they overlap by half.
        visitor.transform.position = new Vector3(3, 0, 0);
        visitor.AddComponent<Rigidbody2D>();
        visitor.AddComponent(new Collider2D { size = Vector2.One });
        e.Step(1 / 60f);
        Assert.False(visitor.IsDestroyed);
        visitor.transform.position = new Vector3(0.5f, 0, 0);
        // Three frames leave time for the contact to be noticed and the visitor to be destroyed.
        for (int i = 0; i < 3; i++) e.Step(1 / 60f);
        Assert.True(visitor.IsDestroyed);
        Assert.Contains("Rock visitor (Collider2D)", e.Log.Capture);
    }
}
