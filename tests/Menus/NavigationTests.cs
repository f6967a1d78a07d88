using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The keys and the gamepad reach every menu button, and each menu opens with a button selected.</summary>
public sealed class NavigationTests
{
    public static TheoryData<string, string> Menus => new()
    {
        { "MainMenu", "Resume" },
        { "LevelSelect", MenuScenes.SelectableLevels.ToString() },
        { PersistenceScene.FinaleScene, "MenuButton" },
    };

    private static MenuRun Open(string scene) =>
        new MenuRun(d =>
        {
            MenuRun.Unlock(d, 2, 3, 7, 8, 12, 13, MenuScenes.SelectableLevels);
            d.startLevelNumber = 4;
        }).Load(scene);

    [Theory]
    [MemberData(nameof(Menus))]
    public void EveryButtonCanBeReachedWithTheArrowKeys(string scene, string first)
    {
        using var run = Open(scene);
        var pressable = run.Pressable();
        Assert.Equal(first, run.e.UI.Selected!.name);
        var reached = run.ReachableWithArrows();
        Assert.Equal(scene, run.Scene);
        Assert.Equal(pressable.Select(b => b.name).Order(), reached.Select(b => b.name).Order());
    }

    public static TheoryData<string, string, Key, string> FirstPresses => new()
    {
        // no resume point: PLAY
        { "MainMenu", "", Key.Enter, "LevelSelect" },
        { "MainMenu", "resume", Key.PadA, "Level4" },
        // a stored level with no scene: PLAY, which does something
        { "MainMenu", "resume elsewhere", Key.Enter, "LevelSelect" },
        { "LevelSelect", "", Key.Enter, "Level1" },
        // the highest unlocked level, not the first button
        { "LevelSelect", "unlocked", Key.Space, "Level" + MenuScenes.SelectableLevels },
        { "LevelSelect", "all locked", Key.Enter, "MainMenu" },
        { PersistenceScene.FinaleScene, "", Key.Enter, "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(FirstPresses))]
    public void TheFirstPressActsOnTheButtonSelectedWhenTheScreenOpens(string scene, string save, Key confirm, string then)
    {
        using var run = new MenuRun(d =>
        {
            if (save == "unlocked") MenuRun.Unlock(d, 2, 3, 7, 8, 12, 13, MenuScenes.SelectableLevels);
            if (save == "resume") d.startLevelNumber = 4;
            if (save == "resume elsewhere") d.startLevelNumber = 30;
            if (save == "all locked") d.levelData![1] = new LevelData(1, false);
        }).Load(scene);
        Assert.NotNull(run.e.UI.Selected);
        var cursor = run.Object("Cursor");
        Assert.All(cursor.Children, c => Assert.True(c.ActiveSelf));
        run.Press(confirm);
        Assert.Equal(then, run.Scene);
    }

    private static void AllScreens(Engine e)
    {
        CustomLevels.Register(e);
        HighScoresScene.Register(e);
        HowToPlayScene.Register(e);
    }

    // The mended fault: every way back from a screen of the main menu put the cursor on PLAY.
    [Theory]
    [InlineData("PlayButton", "LevelSelect")]
    [InlineData("CustomButton", CustomLevels.ListScene)]
    [InlineData("EditorButton", LevelEditor.SceneName)]
    [InlineData("ScoresButton", HighScoresScene.SceneName)]
    [InlineData("HelpButton", HowToPlayScene.SceneName)]
    [InlineData("OptionsButton", "MainMenu")]
    public void BackOnTheMainMenuTheCursorStandsOnTheButtonThatOpenedTheScreen(string button, string screen)
    {
        // a resume point, so the menu's own first choice is neither PLAY nor any of these
        using var run = new MenuRun(d => d.startLevelNumber = 4, register: AllScreens).Load("MainMenu");
        FirstRun.MarkSeen(run.e);
        Assert.Equal("Resume", run.e.UI.Selected!.name);
        run.Click(button);
        run.Step();
        Assert.Equal(screen, run.Scene);
        run.Press(Key.Escape);
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
        Assert.Equal(button, run.e.UI.Selected!.name);
        // only once: the menu opened afresh makes its own first choice again
        run.Load("MainMenu");
        Assert.Equal("Resume", run.e.UI.Selected!.name);
    }

    [Fact]
    public void AfterAGameTheMainMenuOffersToResumeWhateverLedToTheGame()
    {
        using var run = new MenuRun(d => d.startLevelNumber = 4, register: AllScreens).Load("MainMenu");
        FirstRun.MarkSeen(run.e);
        run.Click("PlayButton");
        run.Step();
        run.Click("1");
        run.Step(2);
        Assert.Equal("Level1", run.Scene);
        run.Find<GameControl>().UnPauseGame("Home");
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
        Assert.Equal("Resume", run.e.UI.Selected!.name);
    }

    // Reading order: along a row and on to the next row's start, down to the nearest row, the menu's second
    // column beside the first.
    [Theory]
    [InlineData("MainMenu", "PlayButton", Key.Right, "SoundButton")]
    [InlineData("MainMenu", "CustomButton", Key.Right, "ScoresButton")]
    [InlineData("MainMenu", "MusicButton", Key.Down, "ScoresButton")]
    [InlineData("MainMenu", "EditorButton", Key.Down, "LastGameButton")]
    [InlineData("MainMenu", "LastGameButton", Key.Down, "OptionsButton")]
    [InlineData("MainMenu", "HelpButton", Key.Down, "DailyButton")]
    [InlineData("LevelSelect", "7", Key.Left, "3")]
    [InlineData("LevelSelect", "2", Key.Down, "8")]
    [InlineData("LevelSelect", "18", Key.Down, "BackButton")]
    public void TheKeysFollowTheRowsInReadingOrder(string scene, string from, Key key, string to)
    {
        using var run = Open(scene);
        run.e.UI.Selected = run.Pressable().Single(b => b.name == from);
        run.Press(key);
        Assert.Equal(to, run.e.UI.Selected?.name);
    }
}

/// <summary>The custom levels list, a page at a time, by the arrow keys.</summary>
public sealed class CustomListNavigationTests
{
    // The mended fault: Down past the last row went to PREV, which on the first page did nothing.
    [Fact]
    public void DownPastTheLastRowTurnsToTheNextPageAndAPageTurnThatGoesNowhereCannotBeChosen()
    {
        using var run = new MenuRun(register: CustomLevels.Register);
        // the three samples and ten files: three pages
        var folder = Path.Combine(run.dir, CustomLevels.FolderName);
        Directory.CreateDirectory(folder);
        var text = CustomLevels.Samples().First().text;
        for (int i = 1; i <= 10; i++) File.WriteAllText(Path.Combine(folder, "l" + i.ToString("00") + ".level"), text);
        run.Load(CustomLevels.ListScene);

        for (int page = 0; page < 3; page++)
        {
            var next = run.Object("NextButton").GetComponent<UIButton>()!;
            var prev = run.Object("PrevButton").GetComponent<UIButton>()!;
            Assert.Equal(page > 0, prev.interactable);
            Assert.Equal(page < 2, next.interactable);
            var firstRow = run.e.UI.Selected!;
            Assert.StartsWith("Row:", firstRow.name);
            var reached = run.ReachableWithArrows();
            Assert.Equal(page > 0, reached.Contains(prev));
            Assert.Equal(page < 2, reached.Contains(next));

            run.e.UI.Selected = firstRow;
            int rows = page < 2 ? CustomLevelsScreen.PerPage : 13 - 2 * CustomLevelsScreen.PerPage;
            for (int i = 1; i < rows; i++) run.Press(Key.Down);
            Assert.StartsWith("Row:", run.e.UI.Selected!.name);
            run.Press(Key.Down);
            // on the last page the only way on is back
            Assert.Same(page < 2 ? next : prev, run.e.UI.Selected);
            if (page == 2) break;
            run.Press(Key.Enter);
            run.Step();
            Assert.Equal(page + 1, CustomLevels.Of(run.e).listPage);
        }
        run.Press(Key.Enter);
        run.Step();
        Assert.Equal(1, CustomLevels.Of(run.e).listPage);
    }
}
