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
        Assert.Equal("02450", MenuDigits.Read(run.Find<MainMenu>().highScoreImages));
        Assert.Equal(2450, run.OnDisk().highScore);
    }

    // the key to the assist mark stands under the table only while a row bears the mark
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScoresShowsTheTableAndTheSavedBestApart(bool assisted)
    {
        using var run = Run(d => d.highScore = 777);
        File.WriteAllText(Path.Combine(run.dir, ScoreBook.FileName),
            "{\"scores\": [{\"initials\": \"ZED\", \"score\": 420, \"level\": 12, \"date\": \"2026-05-04\", \"assist\": " + (assisted ? "true" : "false") + "}]}");
        run.Load("MainMenu");
        run.Click("ScoresButton");
        run.Step();
        Assert.Equal(HighScoresScene.SceneName, run.Scene);
        var board = run.Find<HighScoreBoard>();
        // a best from before the table stands apart, under the table's own runs, and makes no row of its own
        Assert.Equal(" 1.  ZED    420     12  2026-05-04" + (assisted ? " *" : ""), board.rows[0]!.text);
        Assert.Equal(" 2.  ...", board.rows[1]!.text);
        Assert.Equal("BEST SCORE 777", board.bestNote!.text);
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

    /// <summary>The keys rebound as the controls screen would, kept in the settings the next screens read.</summary>
    private static void Rebind(MenuRun run, params (InputAction action, int slot, Key key)[] keys)
    {
        var ctrl = SettingsCtrl.instance!;
        foreach (var (action, slot, key) in keys) Assert.True(ctrl.settings.controls.Bind(action, slot, key));
        ctrl.Changed();
    }

    private static IEnumerable<string> Texts(GameObject root) =>
        (root.GetComponent<UIText>() is { } t ? new[] { t.text } : []).Concat(root.Children.SelectMany(Texts));

    // The fault: with Back rebound to Tab the high-score screen still named Backspace.
    [Fact]
    public void TheHighScoresHintNamesTheBackKeysAsBound()
    {
        using var run = Run().Load("MainMenu");
        Rebind(run, (InputAction.Back, 0, Key.Tab));
        run.Load(HighScoresScene.SceneName);
        Assert.Contains("ESC, TAB, PAD B: BACK", Texts(run.Object("HighScoresCanvas")));
        run.Press(Key.Tab);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }

    // The fault: the MOVE line ran off the box with long key names.
    [Fact]
    public void HowToPlaysMoveLineWrapsLongKeyNamesWithinTheBox()
    {
        using var run = Run().Load("MainMenu");
        Rebind(run, (InputAction.Left, 1, Key.RightControl), (InputAction.Right, 1, Key.Apostrophe), (InputAction.Up, 1, Key.LeftShift), (InputAction.Down, 1, Key.RightShift));
        run.Load(HowToPlayScene.SceneName);
        var how = run.Find<HowToPlay>();
        var lines = how.controlLines.Select(l => l!.text).Where(t => t.Length > 0).ToList();
        Assert.Equal("MOVE: ARROWS OR R.CTRL/APOSTROPHE/L.SHIFT/R.SHIFT,", lines[0]);
        Assert.Equal("  D-PAD, ON-SCREEN ARROWS", lines[1]);
        Assert.Equal(HowToPlay.TouchHint, lines[^1]);
        Assert.All(lines, l => Assert.InRange(GameFont.Font.Measure(l, 1), 1, how.lineWidth));
        Assert.Contains(lines, l => l.Contains("BACK: ESC, BKSP, B", StringComparison.Ordinal));
    }

    /// <summary>
    /// One cap for the save, the table and the menu's BEST: however big the saved best, start after start the
    /// table gains no nameless row and BEST shows every digit it can hold. A fresh save's default best stays
    /// in the save and the table starts empty.
    /// </summary>
    [Theory]
    [InlineData(100, "00100")]          // a first run's default best
    [InlineData(99999, "99999")]        // a top score shows whole
    [InlineData(100000, "99999")]
    [InlineData(int.MaxValue, "99999")]
    public void NoStartAddsANamelessRowAndBestShowsEveryDigit(int saved, string shown)
    {
        using var run = Run(d => d.highScore = saved);
        for (int start = 0; start < 11; start++)
        {
            run.Load("MainMenu");
            Assert.Equal(shown, MenuDigits.Read(run.Find<MainMenu>().highScoreImages));
            // as a new start would find it: read again from the file
            if (ScoreBook.instance is { } book) book.table = ScoreTable.Load(Path.Combine(run.dir, ScoreBook.FileName), new Log(), out _, out _);
        }
        var file = Path.Combine(run.dir, ScoreBook.FileName);
        if (File.Exists(file)) Assert.Equal(0, ScoreTable.Load(file, new Log(), out _, out _).Count);
        run.Load(HighScoresScene.SceneName);
        var board = run.Find<HighScoreBoard>();
        Assert.Equal(" 1.  ...", board.rows[0]!.text);
        Assert.Equal("BEST SCORE " + int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), board.bestNote!.text);
    }
}
