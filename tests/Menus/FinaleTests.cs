/*
 * Plays the end of the game and the menu scenes around it. ClearTheLastLevel prepares a save,
 * brings the last selectable level to its final stage and steps into the finale, where the tests
 * read the score, the best and the files on disk. Other tests load a menu scene directly to check
 * the rain of jewels, the ways back and the objects that outlive a scene change. A MenuRun belongs
 * to the test that uses it and is disposed there, including the one the helper returns.
 */
using Delve.Host;

namespace Delve.Tests.Menus;

public sealed class FinaleTests
{
    /// <summary>The road's last level played to its end with this closing score.</summary>
    private static MenuRun ClearTheLastLevel(int score, int best)
    {
        // The save is filled in before any scene loads: each selectable level unlocked, and the
        // best score the finale has to compare with.
        var run = new MenuRun(d =>
        {
            MenuRun.Unlock(d, Enumerable.Range(1, MenuScenes.SelectableLevels).ToArray());
            d.highScore = best;
        });
        run.Load("Level" + MenuScenes.SelectableLevels);
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        // The final score is split between the run and the level, so both must be added up: 750 is
        // set as 700 and 50.
        gc.currentScore = score - 50;
        gc.levelCurrentScore = 50;
        // One stage short of the last, so the check that follows ends the level without it being
        // played.
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        // The tests expect to be in the finale after these two steps.
        run.Step(2);
        return run;
    }

    /// <summary>
    /// A score of 750 beats the best of 100, so both counters end on 00750. A score of 80 does not,
    /// so the best stays at 00100 and the label stays hidden.
    /// </summary>
    [Theory]
    [InlineData(750, 100, true, "00750", "00750")]
    [InlineData(80, 100, false, "00080", "00100")]
    public void TheLastLevelLeadsToTheFinaleWithTheFinalScore(int score, int best, bool newBest, string scoreShown, string bestShown)
    {
        using var run = ClearTheLastLevel(score, best);
        Assert.Equal(PersistenceScene.FinaleScene, run.Scene);
        // The finale must not share its scene name with a row of the level table, or it could be
        // taken for a level.
        Assert.DoesNotContain(LevelTable.Rows, r => "Level" + r.level == run.Scene);
        var finale = run.Find<FinaleCtrl>();
        Assert.Equal(score, finale.finalScore);
        run.Run(finale.countSeconds + 0.1f);
        Assert.Equal(scoreShown, MenuDigits.Read(finale.scoreImages));
        Assert.Equal(bestShown, MenuDigits.Read(finale.highScoreImages));
        Assert.Equal(newBest, finale.newBestLabel!.ActiveSelf);
        Assert.Equal(Math.Max(score, best), run.OnDisk().highScore);
        Assert.NotNull(run.e.FindObjectOfType<DiamondSource>());
    }

    [Fact]
    public void TheScoreCountsUpAndTheBestFollowsItOncePassed()
    {
        using var run = ClearTheLastLevel(900, 300);
        var finale = run.Find<FinaleCtrl>();
        Assert.True(finale.Counting);
        var seen = new List<int>();
        bool bestShownBeforePassed = true;
        // The cap is ten seconds of steps, so a count that never ends fails the checks below
        // instead of looping for ever.
        while (finale.Counting && seen.Count < 600)
        {
            run.Step();
            seen.Add(finale.shownScore);
            int best = int.Parse(MenuDigits.Read(finale.highScoreImages));
            // At 300 or less the best must stand at 300 with the label hidden; from 301 on it must
            // equal the count. The result is gathered in a flag and asserted after the loop.
            if (finale.shownScore <= 300) bestShownBeforePassed &= best == 300 && !finale.newBestLabel!.ActiveSelf;
            else Assert.Equal(finale.shownScore, best);
        }
        Assert.True(bestShownBeforePassed, "the best moved or NEW BEST showed before the count passed it");
        // it rises all the way, never back, in about its time, and ends on the value with the jingle of a bank
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(900, seen[^1]);
        // Each step is a sixtieth of a second, so the number of values seen gives the time the
        // count took.
        Assert.InRange(seen.Count / 60f, finale.countSeconds - 0.1f, finale.countSeconds + 0.1f);
        Assert.True(seen.Distinct().Count() > 30, "the count jumps instead of rolling");
        Assert.True(finale.newBestLabel!.ActiveSelf);
        Assert.Contains(((RecordingAudioBackend)run.e.Audio.Backend).Played, p => p.clip == SoundBank.Bank);
        // the file had the new best from the start
        Assert.Equal(900, run.OnDisk().highScore);
    }

    [Fact]
    public void TheRainBringsEveryKindOfJewelAcrossThePicture()
    {
        using var run = new MenuRun().Load(PersistenceScene.FinaleScene);
        run.Run(3f);
        var xs = new List<float>();
        var kinds = new HashSet<string>();
        foreach (var go in run.e.Objects)
            if (go.name.StartsWith("finaleJewel", StringComparison.Ordinal) && !go.IsDying)
            {
                // Jewels of one kind share a name, so the set ends up with one entry for each
                // kind.
                kinds.Add(go.name);
                xs.Add(go.transform.position.X);
            }
        Assert.Equal(4, kinds.Count);
        Assert.True(xs.Count > 40, $"only {xs.Count} jewels after three seconds");
        // from the left edge of the picture to the right one (the camera looks at x = 2, 15 units each way)
        Assert.True(xs.Min() < -10f && xs.Max() > 14f, $"the rain spans {xs.Min():0.0} to {xs.Max():0.0}");
    }

    [Fact]
    public void AGameThatClearsTheLastLevelEntersTheTableWithItsFinalScore()
    {
        // the run's score reaches the finale in memory, not through the stored resume point
        using var run = ClearTheLastLevel(750, 100);
        Assert.Equal(PersistenceScene.FinaleScene, run.Scene);
        Assert.True(run.e.FindByName("HighScoreEntry")!.ActiveSelf);
        // Read as plain text, so the match depends on the file having one space after the colon.
        Assert.Contains("\"score\": 750", File.ReadAllText(Path.Combine(run.e.DataPath!, ScoreBook.FileName)));
    }

    [Fact]
    public void TheRainStartsOverWhenAShowerEnds()
    {
        using var run = new MenuRun().Load(PersistenceScene.FinaleScene);
        var first = run.Find<DiamondSource>();
        run.Run(0.5f);
        // Makes sure that the first shower has begun before it is ended.
        Assert.True(first.count > 0);
        first.DestroyMe();
        run.Step(2);
        var next = run.Find<DiamondSource>();
        Assert.NotSame(first, next);
    }

    /// <summary>
    /// The second value is the name of either a button or a key; the test tells them apart by
    /// trying to parse it as a Key.
    /// </summary>
    public static TheoryData<string, string> WaysBack => new()
    {
        { PersistenceScene.FinaleScene, "MenuButton" },
        { PersistenceScene.FinaleScene, nameof(Key.Escape) },
        { PersistenceScene.FinaleScene, nameof(Key.PadB) },
        { "LevelSelect", "BackButton" },
        { "LevelSelect", nameof(Key.Escape) },
        { "LevelSelect", nameof(Key.Backspace) },
    };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void AButtonOrTheBackKeyLeadsToTheMainMenu(string scene, string how)
    {
        using var run = new MenuRun().Load(scene);
        // Enum.TryParse also accepts digits, so a button named 1, like those of the level select,
        // would be pressed as a key here instead of clicked.
        if (Enum.TryParse<Key>(how, out var key)) run.Press(key);
        else run.Click(how);
        Assert.Equal("MainMenu", run.Scene);
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelect")]
    [InlineData(LevelTable.FinaleScene)]
    public void EveryMenuSceneStandsUpOneSaveObjectAndOneSoundObject(string first)
    {
        using var run = new MenuRun().Load(first);
        var data = DataCtrl.instance!;
        var sound = AudioControl.instance!;
        // Whichever scene comes first, the list loads it again, so a scene's second visit is
        // covered too.
        foreach (var next in new[] { "LevelSelect", "MainMenu", PersistenceScene.FinaleScene })
        {
            run.Load(next);
            Assert.Same(data, DataCtrl.instance);
            Assert.Same(sound, AudioControl.instance);
            // The same instance alone would not rule out a second object left beside it, so they
            // are counted as well.
            var all = new List<DataCtrl>();
            run.e.FindObjectsOfType(all);
            Assert.Single(all);
        }
        Assert.True(File.Exists(run.SavePath));
    }

    /// <summary>A resume point or a command line from before the finale had a name of its own still finds it, until
    /// a level of the road takes that number.</summary>
    [Fact]
    public void TheFinalesOldNameStillOpensIt()
    {
        using var run = new MenuRun().Load(LevelTable.OldFinaleScene);
        // Follows the table instead of a fixed answer: once a level has the number in the old
        // name, that name must no longer open the finale.
        bool taken = LevelTable.Has(GameControl.ParseLevel(LevelTable.OldFinaleScene));
        Assert.Equal(!taken, run.e.FindObjectOfType<FinaleCtrl>() != null);
    }
}
