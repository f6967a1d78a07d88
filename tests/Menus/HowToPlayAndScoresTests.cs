using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The how-to-play screen before the first game and from the menu; the high-score table from the menu.</summary>
public sealed class HowToPlayAndScoresTests
{
    private static MenuRun Run(Action<GameData>? save = null) => new(save, register: e =>
    {
        HowToPlayScene.Register(e);
        HighScoresScene.Register(e);
    });

    [Fact]
    public void TheFirstGameStopsOnceAtTheRulesAndGoesOnToPlay()
    {
        using var run = Run().Load("MainMenu");
        run.Click("PlayButton");
        run.Step();
        Assert.Equal(HowToPlayScene.SceneName, run.Scene);
        var play = run.Object("PlayButton");
        Assert.True(play.ActiveSelf);
        // the first Enter plays on
        Assert.Same(play.GetComponent<UIButton>(), run.e.UI.Selected);
        run.Press(Key.Enter);
        run.Step();
        Assert.Equal("LevelSelect", run.Scene);
        Assert.True(File.Exists(Path.Combine(run.dir, FirstRun.FileName)));

        // from then on, in this run and the next (the mark is on disk), PLAY goes straight on
        run.Load("MainMenu");
        run.Click("PlayButton");
        run.Step();
        Assert.Equal("LevelSelect", run.Scene);
    }

    [Fact]
    public void HelpShowsTheRulesWithEveryEnemyAndTheControlsAndGoesBack()
    {
        using var run = Run().Load("MainMenu");
        File.WriteAllText(Path.Combine(run.dir, FirstRun.FileName), "1\n");
        run.Click("HelpButton");
        run.Step();
        Assert.Equal(HowToPlayScene.SceneName, run.Scene);
        var how = run.Find<HowToPlay>();
        Assert.False(how.playButton!.ActiveSelf);
        Assert.StartsWith("MOVE: ARROWS OR WASD", how.controlLines[0]!.text);
        Assert.Equal("BackButton", run.e.UI.Selected!.gameObject.name);
        // the move line, pause, confirm and back on two lines, and the hint, in the hint's own colour
        Assert.All(how.controlLines.Take(4), l => Assert.False(string.IsNullOrEmpty(l!.text)));
        Assert.Equal(HowToPlay.TouchHint, how.controlLines[3]!.text);
        Assert.Equal(how.hintColour, how.controlLines[3]!.color);
        Assert.Equal("", how.controlLines[4]!.text);
        var texts = new List<UIText>();
        run.e.FindObjectsOfType(texts);
        foreach (var enemy in new[] { "DIGGER:", "DIGGER 2:", "FILLER:", "FIREFLY:", "JUMPER:", "WORM:", "DEMON:" })
            Assert.Contains(texts, t => t.text.StartsWith(enemy, StringComparison.Ordinal));
        run.Press(Key.Escape);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }

    [Fact]
    public void TheControlsShownAreTheOnesBound()
    {
        using var run = Run().Load("MainMenu");
        File.WriteAllText(Path.Combine(run.dir, FirstRun.FileName), "1\n");
        var b = run.e.Input.Bindings;
        Assert.True(b.Bind(InputAction.Left, 1, Key.J));
        Assert.True(b.Bind(InputAction.Confirm, KeyBindings.PadSlot, Key.PadX));
        run.Click("HelpButton");
        run.Step();
        var how = run.Find<HowToPlay>();
        Assert.StartsWith("MOVE: ARROWS OR J/D/W/S", how.controlLines[0]!.text);
        Assert.Contains(how.controlLines, l => l!.text.Contains("CONFIRM: ENTER, SPACE, X", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenusBestIsTheTablesTopWhenTheSaveFellBehind()
    {
        // a save started over (moved aside, say) beside a table that remembers better runs
        using var run = Run(d => d.highScore = 100);
        File.WriteAllText(Path.Combine(run.dir, ScoreBook.FileName), "{\"scores\": [{\"initials\": \"ZED\", \"score\": 2450, \"level\": 9}]}");
        run.Load("MainMenu");
        Assert.Equal("2450", MenuDigits.Read(run.Find<MainMenu>().highScoreImages));
        Assert.Equal(2450, run.OnDisk().highScore);
    }

    // the key to the assist mark stands under the table only while a row bears the mark
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScoresShowsTheTableAndTheSavedBestAtItsTop(bool assisted)
    {
        using var run = Run(d => d.highScore = 777);
        File.WriteAllText(Path.Combine(run.dir, ScoreBook.FileName),
            "{\"scores\": [{\"initials\": \"ZED\", \"score\": 420, \"level\": 12, \"date\": \"2026-05-04\", \"assist\": " + (assisted ? "true" : "false") + "}]}");
        run.Load("MainMenu");
        run.Click("ScoresButton");
        run.Step();
        Assert.Equal(HighScoresScene.SceneName, run.Scene);
        var board = run.Find<HighScoreBoard>();
        // a best from before the table came in above the table's own run
        Assert.Equal(" 1.  ---    777     --  ----------", board.rows[0]!.text);
        Assert.Equal(" 2.  ZED    420     12  2026-05-04" + (assisted ? " *" : ""), board.rows[1]!.text);
        Assert.Equal(" 3.  ...", board.rows[2]!.text);
        Assert.Equal(assisted, board.assistNote!.ActiveSelf);
        Assert.Equal(HighScoreBoard.AssistNote, board.assistNote.GetComponent<UIText>()!.text);
        // every way back is named, Backspace and the pad's B too
        var texts = new List<UIText>();
        run.e.FindObjectsOfType(texts);
        Assert.Contains(texts, t => t.text == "ESC, BKSP, PAD B: BACK");
        run.Press(Key.Escape);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }
}
