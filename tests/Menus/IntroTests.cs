using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Menus;

public class IntroTests
{
    /// <summary>
    /// Slack for rounding when a summed clock is compared with a delay. Lateness of a whole frame
    /// is allowed for separately in the ranges.
    /// </summary>
    private const double Eps = 1e-4;

    /// <summary>
    /// The default arm serves stage 2. Callers pass a stageCount, which they check to stay within 0
    /// to 2.
    /// </summary>
    private static Type StageKind(int stage) => stage switch
    {
        0 => typeof(EnemyFiller),
        1 => typeof(EnemyFirefly),
        _ => typeof(EnemyJumper),
    };

    // ------------------------------------------------------------------ the title screen as it is built

    [Fact]
    public void TheTitleScreenCyclesItsStagesOnFreshGridsWithOnlyTheStagesOwnEnemies()
    {
        using var run = new MenuRun().Load("MainMenu");
        var e = run.e;
        // nobody plays: the enemies take their rules for a missing player and controller
        Assert.Null(e.FindObjectOfType<GameControl>());
        Assert.Null(e.FindObjectOfType<GameMaster>());
        Assert.Null(e.FindObjectOfType<Delve.Player>());
        var ctrl = run.Find<IntroGameControl>();
        var gm = run.Find<IntroGameMaster>();
        var tm = run.Find<TileManager>();
        var settings = LevelTable.For(0);
        Assert.True(tm.IsLoaded);
        Assert.Equal(settings.numCollectables, DemoView.CountTagged(e, TileTags.Jewel));

        // Read from the built scene, so the expected times follow whatever delay the scene sets.
        float delay = ctrl.stageCountDelay;
        int stage = ctrl.stageCount;
        Assert.Equal(0, stage);
        // This one tile object stands for the whole grid: a rebuild must put a different object in
        // the cell, even if it looks the same.
        var tile = tm.TileAt(5, 3);
        var scatter = DemoView.Jewels(tm);
        var changes = new List<(double at, int stage)>();
        var kindsThisStage = new HashSet<Type>();
        var known = new HashSet<Enemy>();

        // Four whole delays and a second more, which takes in exactly four changes so long as the
        // delay is over a second: at 4 s they fall at 4, 8, 12 and 16, and the loop ends at 17.
        while (e.Time.time < 4 * delay + 1)
        {
            run.Step();
            Assert.Null(e.FindObjectOfType<EnemyDemon>());
            Assert.Null(gm.demon);
            if (ctrl.stageCount != stage)
            {
                // Until it is reassigned below, stage still names the stage that just ended, and
                // kindsThisStage holds what was seen in it. That stage must have brought out its
                // own enemy at least once.
                Assert.Equal((stage + 1) % 3, ctrl.stageCount);
                Assert.Contains(StageKind(stage), kindsThisStage);
                stage = ctrl.stageCount;
                changes.Add((e.Time.time, stage));
                kindsThisStage.Clear();

                // a fresh grid: new tiles, a new scatter, nothing left of the old one; the old enemies gone
                Assert.NotSame(tile, tm.TileAt(5, 3));
                Assert.NotEqual(scatter, DemoView.Jewels(tm));
                Assert.Equal(settings.numCollectables, DemoView.CountTagged(e, TileTags.Jewel));
                Assert.Equal(settings.numRocks, DemoView.CountTagged(e, TileTags.Rock));
                // Checked in the very frame of the change, so the old enemies must be gone by then
                // and not merely on their way out.
                Assert.Empty(DemoView.Enemies(e));
                tile = tm.TileAt(5, 3);
                scatter = DemoView.Jewels(tm);
            }
            var enemies = DemoView.Enemies(e);
            foreach (var en in enemies)
            {
                var kind = en.GetType();
                Assert.True(kind == typeof(EnemyDigger) || kind == StageKind(stage), kind.Name + " in stage " + stage);
                kindsThisStage.Add(kind);
                // Add returns true only at the first sighting, so the entry point is checked once
                // per enemy, before it has walked away from it.
                if (known.Add(en))
                {
                    var p = en.transform.position;
                    Assert.Equal(4f, p.Y);
                    Assert.True(p.X == -11f || p.X == 11f, "entered at x = " + p.X);
                }
            }
            // one of each kind at most
            Assert.True(enemies.Count <= 2, enemies.Count + " enemies");
        }

        Assert.Equal(new[] { 1, 2, 0, 1 }, changes.Select(c => c.stage));
        // The window is as narrow for the fourth change as for the first, so a frame of lateness
        // per stage must not add up.
        for (int i = 0; i < changes.Count; i++)
            Assert.InRange(changes[i].at, (i + 1) * delay - Eps, (i + 1) * delay + MenuRun.Frame + Eps);
    }

    [Fact]
    public void TheDemoIgnoresKeysAndThePointerAndTheMenuStillAnswers()
    {
        // Two runs take the same number of steps and differ only in their input, so any difference
        // in the final state comes from the keys or the pointer. This relies on equal runs giving
        // equal demos.
        using var quiet = new MenuRun().Load("MainMenu");
        using var busy = new MenuRun().Load("MainMenu");
        // the player's movement keys and the menu's navigation keys, never the ones that press a button
        var keys = new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D };
        for (int i = 0; i < 60 * 15; i++)
        {
            var s = new InputState();
            // Each key has four frames, down for the first two: Left is down at 0 and 1 and up at
            // 2 and 3, then Right follows at 4. All eight keys take 32 frames.
            s.Set(keys[i / 4 % keys.Length], i % 4 < 2);
            // pressing and moving all over the demo's grid, clear of the banner along the bottom
            s.pointer = new Vector2(90 + i * 37 % 300, 50 + i * 53 % 180);
            s.pointerPresent = true;
            // Five frames down and five up, out of step with the keys, so presses meet different
            // keys and places.
            s.pointerDown = i / 5 % 2 == 0;
            busy.e.Input.SetState(s);
            busy.Step();
            quiet.Step();
        }
        // Releases everything before the click below. The quiet run takes the extra step too,
        // since State holds exact positions and one frame's difference would show.
        busy.e.Input.SetState(default);
        busy.Step();
        quiet.Step();

        var tm = quiet.Find<TileManager>();
        // Guards the comparison: two demos without enemies could match without proving anything
        // about movement.
        Assert.NotEmpty(DemoView.Enemies(quiet.e));
        Assert.Equal(DemoView.State(quiet.e, tm), DemoView.State(busy.e, busy.Find<TileManager>()));

        busy.Click("PlayButton");
        Assert.Equal("LevelSelect", busy.Scene);
        Assert.Null(busy.e.FindObjectOfType<IntroGameControl>());
        Assert.Empty(DemoView.Enemies(busy.e));
        // No assertion follows: the steps after the demo's scene is gone only have to complete.
        busy.Run(2f);
    }

    // ------------------------------------------------------------------ the scheduler

    [Fact]
    public void EachStagesFirstDiggerComesDiggerDelayAfterTheStageStarts()
    {
        // stage 0's first spawn pass (5 to 20 s) comes after its 4 s, later ones after 1 s at the earliest:
        // every digger before that is the delayed one
        using var rig = new IntroRig();
        int stage = 0;
        double started = 0;
        // True until the current stage's first digger is seen, so later diggers in the same stage
        // are not timed.
        bool waiting = true;
        var delays = new List<double>();
        // Runs to 17 s. Stages start at 0, 4, 8, 12 and 16 s, and the last one's digger is due at
        // 16.5 s, which gives the five delays counted below.
        while (rig.Now < 4 * 4f + 1)
        {
            rig.Tick();
            if (rig.Control.stageCount != stage)
            {
                stage = rig.Control.stageCount;
                started = rig.Now;
                // The scheduler must have let go of the old digger in the frame of the change, or
                // the old one would be timed as the new stage's first.
                Assert.Null(rig.Master.digger);
                waiting = true;
            }
            if (waiting && rig.Master.digger != null)
            {
                delays.Add(rig.Now - started);
                waiting = false;
                Assert.Equal(11f, MathF.Abs(rig.Master.digger!.transform.position.X));
            }
        }
        Assert.Equal(5, delays.Count);
        Assert.All(delays, d => Assert.InRange(d, 0.5 - Eps, 0.5 + IntroRig.Frame + Eps));
        Assert.Null(rig.Master.demon);
        Assert.DoesNotContain(rig.Log, l => l.Contains("Demon") || l.Contains("Create Digger"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheStagesOwnEnemyComesAtTheFirstSpawnPass(int seed)
    {
        // the first stage long enough for the designer's bounds; the later ones short
        using var rig = new IntroRig(seed, setup: (c, m) =>
        {
            // Longer than the 20 s upper bound of the first spawn pass, so the pass is sure to
            // fall within stage 0.
            c.stageCountDelay = 21f;
            // Keeps the delayed digger out of the whole run, so a digger seen here can only have
            // come with a spawn pass.
            m.diggerDelay = 1000f;
        });
        // Set after the scene has loaded, when the first stage's 21 s are already counting; only
        // the later stages take 3 s, still longer than their 2.5 s bound.
        rig.Control.stageCountDelay = 3f;
        int stage = 0;
        double started = 0;
        // Seconds from a stage's start to its own enemy, with 0 for not yet seen. A pass that
        // never came leaves 0, which fails the lower bounds at the end.
        var firstPass = new double[3];
        // Stage 0 ends at 21 s, stage 1 at 24 and stage 2 at 27. In the last tenth stage 0 is
        // back, but its entry is already filled and is not measured again.
        while (rig.Now < 21f + 2 * 3f + 0.1)
        {
            rig.Tick();
            if (rig.Control.stageCount != stage)
            {
                stage = rig.Control.stageCount;
                started = rig.Now;
            }
            var own = rig.StageEnemy(stage);
            if (own != null && firstPass[stage] == 0)
            {
                firstPass[stage] = rig.Now - started;
                Assert.IsType(StageKind(stage), own);
                // the pass brings a digger too, there being none; nothing of the other stages
                Assert.NotNull(rig.Master.digger);
                Assert.Equal(2, DemoView.Enemies(rig.E).Count);
            }
        }
        // with the designer's bounds first, then level 0's row
        Assert.InRange(firstPass[0], 5 - Eps, 20 + 2 * IntroRig.Frame);
        Assert.InRange(firstPass[1], 1 - Eps, 2.5 + 2 * IntroRig.Frame);
        Assert.InRange(firstPass[2], 1 - Eps, 2.5 + 2 * IntroRig.Frame);
    }

    [Theory]
    [InlineData("Digger")]
    [InlineData("Filler")]
    [InlineData("Firefly")]
    [InlineData("Jumper")]
    public void EnemiesEnterAtElevenOnEitherSideHeadingInAtTheDemosPace(string kind)
    {
        // no grid at all: the entry points do not depend on one
        using var rig = new IntroRig(setup: (c, m) =>
        {
            // With the scheduler's own spawning off and the stage lasting 1000 s, the enemies here
            // come only from the calls in Create.
            c.spawnEnemies = false;
            c.stageCountDelay = 1000f;
        });
        var gm = rig.Master;
        // Calls the creation method for the kind and returns the scheduler's own reference, so a
        // second call shows whether the first enemy was kept or replaced.
        Enemy? Create()
        {
            switch (kind)
            {
                case "Digger": gm.CreateDigger(); return gm.digger;
                case "Filler": gm.CreateFiller(); return gm.filler;
                case "Firefly": gm.CreateFirefly(); return gm.firefly;
                default: gm.CreateJumper(); return gm.jumper;
            }
        }
        var sides = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            var en = Create()!;
            var p = en.transform.position;
            Assert.Equal(4f, p.Y);
            Assert.Equal(11f, MathF.Abs(p.X));
            // The heading points away from the side of entry: x = -11 gives moveH 1, x = 11 gives
            // -1.
            Assert.Equal((-MathF.Sign(p.X), 0f), (en.moveH, en.moveV));
            Assert.Equal(0.5f, en.moveTime);
            sides.Add(p.X);
            // one of a kind at a time
            Assert.Same(en, Create());
            Assert.Single(DemoView.Enemies(rig.E));
            // Clears the scheduler's enemies, and the step lets their removal finish. Without this
            // the next Create would hand back the same enemy and only one side would ever be seen.
            gm.Reset();
            rig.Tick();
        }
        Assert.Equal(2, sides.Count);
    }

    [Fact]
    public void WithSpawnEnemiesClearedTheGridStillCyclesWithNoEnemies()
    {
        using var rig = new IntroRig(grid: true, setup: (c, m) =>
        {
            c.spawnEnemies = false;
            c.stageCountDelay = 2f;
            // Passes this close together would come many times in a 2 s stage, so an empty grid is
            // owed to spawnEnemies and not to a late pass.
            m.minTime = 0.1f;
            m.maxTime = 0.2f;
        });
        var tm = rig.Tiles!;
        var tile = tm.TileAt(5, 3);
        var stages = new List<int> { rig.Control.stageCount };
        // Changes at 2, 4, 6 and 8 s fit into 8.5 s, which with the starting stage makes the five
        // entries expected below.
        while (rig.Now < 4 * 2f + 0.5)
        {
            rig.Tick();
            Assert.Empty(DemoView.Enemies(rig.E));
            if (rig.Control.stageCount == stages[^1]) continue;
            stages.Add(rig.Control.stageCount);
            Assert.NotSame(tile, tm.TileAt(5, 3));
            tile = tm.TileAt(5, 3);
            Assert.Equal(LevelTable.For(0).numCollectables, DemoView.CountTagged(rig.E, TileTags.Jewel));
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, stages);
        // the clock goes on all the same
        Assert.True(rig.Master.isActive);
    }

    // ------------------------------------------------------------------ the figures

    [Theory]
    [InlineData(5f, 13f, true)]
    // whole steps apart, at ends that floats cannot hold exactly
    [InlineData(0.1f, 3.1f, true)]
    [InlineData(-2f, 1.5f, false)]
    [InlineData(5f, 12.75f, false)]
    public void TheWalkerTurnsOnlyAtEndsAWholeNumberOfStepsApart(float from, float to, bool turns)
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        // A height that a float holds exactly, so the walker's Y can be compared without tolerance
        // in each frame.
        const float y = 5.1875f, moveTime = 0.2f;
        var walker = new Template("Walker", go =>
        {
            var d = go.AddComponent<IntroEnemyDigger>();
            d.moveTime = moveTime;
            d.startMovePosition = new Vector3(from, y, 0f);
            d.endMovePosition = new Vector3(to, y, 0f);
        });
        IntroAnimation anim = null!;
        e.Build(() =>
        {
            var go = e.CreateObject("IntroAnimation");
            go.transform.position = new Vector3(-9f, y, 0f);
            anim = go.AddComponent<IntroAnimation>();
            anim.diggerTemplate = walker;
            anim.fillerTemplate = IntroScene.IntroFiller;
        });
        // both made at the figure's place; the walker goes to its start at once
        Assert.Equal(new Vector3(-9f, y, 0f), anim.filler!.transform.position);
        Assert.NotNull(anim.filler.GetComponent<IntroEnemyFiller>());
        var d = anim.digger!.GetComponent<IntroEnemyDigger>()!;
        Assert.Equal(d.startMovePosition, d.transform.position);

        // The extremes start at the starting point, so min can stay equal to from only if the
        // walker never goes left of it.
        float last = from, min = from, max = from;
        int reversals = 0;
        // The walker is expected to set off to the right; a first step to the left would already
        // count as a reversal.
        float heading = 1f;
        for (int i = 0; i < (int)(30f / IntroRig.Frame); i++)
        {
            e.Step(IntroRig.Frame);
            float x = d.transform.position.X;
            Assert.Equal(y, d.transform.position.Y);
            // Frames without movement are passed over, since their sign of 0 would count as a
            // change of heading.
            if (x != last)
            {
                float dir = MathF.Sign(x - last);
                if (dir != heading) reversals++;
                heading = dir;
                // mirrored while walking left
                Assert.Equal(dir < 0 ? 180f : 0f, d.transform.eulerAngles.Y);
            }
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            last = x;
        }
        if (turns)
        {
            Assert.InRange(min, from - 1e-3f, from + 1e-3f);
            Assert.InRange(max, to - 1e-3f, to + 1e-3f);
            // 30 s of 0.2 s steps: many turns at both ends
            Assert.True(reversals >= 2 * (int)(30f / moveTime / (2 * (to - from))) - 1, reversals + " turns");
        }
        else
        {
            // With 3.5 or 7.75 steps between the ends the walker never lands on the far one, so it
            // walks on: 150 steps from 5 reach about 155, well beyond 12.75 + 100.
            Assert.Equal(0, reversals);
            Assert.Equal(from, min);
            Assert.True(max > to + 100f, "walked on to " + max);
        }
    }
}
