using System.Numerics;
using Delve.Host;

namespace Delve.Tests.Flow;

/// <summary>Each assist and comfort option changes what it says and nothing else.</summary>
public class AssistTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    private static Action<Engine> With(string settings) =>
        e => File.WriteAllText(Path.Combine(e.DataPath!, SettingsFile.FileName), settings);

    private static int StepsIn(LevelRun run, float seconds)
    {
        var counter = run.e.CreateObject("counter").AddComponent<StepCounter>();
        run.Run(seconds);
        int n = counter.steps;
        run.e.Destroy(counter.gameObject);
        return n;
    }

    /// <summary>Ten seconds of play make 500 physics steps of 0.02 s at full speed, and that share of them at a lower one, before and after a pause.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(90)]
    [InlineData(80)]
    [InlineData(70)]
    public void TheGameSpeedIsTheShareOfSimulatedStepsPerSecond(int speed)
    {
        using var run = new LevelRun(before: With($"{{\"gameSpeed\": {speed}}}")).Playing();
        int expected = 500 * speed / 100;
        Assert.InRange(StepsIn(run, 10f), expected - 1, expected + 1);

        run.gc.PauseGame();
        Assert.Equal(0, StepsIn(run, 1f));
        run.gc.UnPauseGame("Play");
        Assert.InRange(StepsIn(run, 10f), expected - 1, expected + 1);

        // the menus always run at full speed
        run.gc.UnPauseGame("Home");
        run.e.Step(LevelRun.Frame);
        Assert.Equal("MainMenu", run.e.Scenes.ActiveScene);
        Assert.Equal(1f, run.e.Time.timeScale);
    }

    /// <summary>Clearing a level with the assist on gives a life, never past the maximum; without it the lives carry over as they are.</summary>
    [Theory]
    [InlineData(false, 2, 2)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 3, 3)]
    public void AnExtraLifeForEveryLevelCleared(bool assist, int lives, int after)
    {
        using var run = new LevelRun(before: With($"{{\"extraLifePerLevel\": {(assist ? "true" : "false")}}}")).Playing();
        var gc = run.gc;
        gc.currentLives = lives;
        gc.UpdateLivesDisplay();
        gc.stageCount = 2;
        gc.isActive = false;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        Assert.True(run.ui.levelCompletedPanel!.ActiveSelf);
        Assert.Equal(after, gc.currentLives);
        Assert.Equal(after, DataCtrl.instance!.StartLives);
        Assert.Equal(new string('0', 3 - after) + new string('1', after), run.LivesShown);
    }

    /// <summary>With the assist a lost life replays the stage on the grid as it was, jewels taken and all; without it the grid is built anew.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeepingTheGridWhenALifeIsLost(bool assist)
    {
        using var run = new LevelRun(before: With($"{{\"keepGridOnLifeLost\": {(assist ? "true" : "false")}}}")).Playing();
        var gc = run.gc;
        var tm = run.e.FindObjectOfType<TileManager>()!;
        // a dirt cell well below the surface, dug open
        var (row, col) = FirstDirt(tm, fromRow: 6);
        var at = new Vector2(-10f + col, 4f - row);
        tm.FillActiveTileWithExcavationAnim(at, Vector2.Zero);
        run.Run(0.5f);
        Assert.Equal(TileTags.Empty, tm.TagAt(row, col));
        gc.collectables = 2;

        gc.TakeLive();
        run.Run(gc.respawnTime + GameControl.RestartSeconds + 0.2f);
        Assert.True(gc.IsActive());
        Assert.Equal(2, gc.currentLives);
        if (assist)
        {
            Assert.Equal(TileTags.Empty, tm.TagAt(row, col));
            Assert.Equal(2, gc.collectables);
        }
        else
        {
            Assert.NotEqual(TileTags.Empty, tm.TagAt(row, col));
            Assert.Equal(0, gc.collectables);
        }
    }

    private static (int row, int col) FirstDirt(TileManager tm, int fromRow)
    {
        for (int r = fromRow; r < tm.NumRows; r++)
            for (int c = 1; c < tm.NumCols - 1; c++)
                if (tm.TagAt(r, c) == TileTags.Dirt) return (r, c);
        throw new InvalidOperationException("no dirt in the level");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionBanksWithoutTheFlash(bool reduced)
    {
        using var run = new LevelRun(before: With($"{{\"reducedMotion\": {(reduced ? "true" : "false")}}}")).Playing();
        var gc = run.gc;
        var sky = run.SkyFlash;
        var own = sky.color;
        gc.UpdateScore(3);
        gc.RewardPlayerSurfaceHolding(true);
        bool white = sky.color == Color.White;
        for (int i = 0; i < 12; i++)
        {
            run.e.Step(LevelRun.Frame);
            white |= sky.color == Color.White;
        }
        Assert.Equal(!reduced, white);
        Assert.Equal(own, sky.color);
        // the points are banked either way
        Assert.Equal(3 + 3 * Math.Max(gc.bonusMultiplier, 1), gc.levelCurrentScore);
    }

    /// <summary>The option as the player sets it, in the file or on the pause panel's options, stops the camera's shake.</summary>
    [Theory]
    [InlineData("{\"reducedMotion\": true}", false, true)]
    [InlineData("{}", true, true)]
    [InlineData("{}", false, false)]
    public void ReducedMotionStopsTheCameraShake(string settings, bool viaOptions, bool still)
    {
        using var run = new LevelRun(before: With(settings)).Playing();
        if (viaOptions)
        {
            var menu = run.e.FindObjectOfType<OptionsMenu>()!;
            menu.Press(Settings.ReducedMotion);
        }
        Assert.Equal(still, run.ShakeOfALostLife(out _) == 0f);
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"gameSpeed\": 80}", true)]
    [InlineData("{\"reducedMotion\": true}", false)]
    public void ARunEndedWithAnAssistIsMarkedInTheTable(string settings, bool marked)
    {
        using var run = new LevelRun(before: With(settings)).Playing();
        int rank = ScoreBook.instance!.RecordRun(500, 7);
        Assert.True(rank >= 0);
        Assert.Equal(marked, ScoreBook.instance!.table[rank].assisted);
    }

    [Fact]
    public void TheAssistsAreOffByDefaultAndAnyOneOfThemMarksTheRun()
    {
        using (var run = new LevelRun())
            Assert.False(SettingsCtrl.AssistsOn);
        foreach (var on in new[] { "{\"gameSpeed\": 90}", "{\"extraLifePerLevel\": true}", "{\"keepGridOnLifeLost\": true}" })
        {
            using var run = new LevelRun(before: With(on));
            Assert.True(SettingsCtrl.AssistsOn, on);
        }
        using (var run = new LevelRun(before: With("{\"reducedMotion\": true, \"pauseOnFocusLoss\": false, \"musicVolume\": 2}")))
            Assert.False(SettingsCtrl.AssistsOn);
    }
}
