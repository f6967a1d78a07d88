/*
 * Runs the main menu in a MenuRun and compares three views of the same state: what the menu shows,
 * what DataCtrl and AudioControl hold in memory, and what OnDisk reads back from the save file.
 * Tests choose the starting save, load the menu, press a button or call the menu's method, and
 * step so that a requested scene can load before its name is checked. The notice tests replace the
 * engine's screenshot function to see when and where a picture is asked for. MenuDigits turns rows
 * of digit images back into text and also serves the level-select tests.
 */
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// Looks the menu up on each call, because loading the scene again makes a new MainMenu and an
    /// old reference would be stale.
    /// </summary>
    private static GameObject ResumeButton(MenuRun run) => run.Find<MainMenu>().loadButton!;

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(5, true, "LEVEL 05")]
    [InlineData(12, true, "LEVEL 12")]
    public void TheResumeButtonShowsOnlyWithAResumePoint(int stored, bool shown, string caption)
    {
        using var run = new MenuRun(d => d.startLevelNumber = stored).Load("MainMenu");
        Assert.Equal(shown, ResumeButton(run).ActiveSelf);
        Assert.Equal(caption, run.Find<MainMenu>().resumeLevelLabel!.text);
    }

    [Fact]
    public void WithoutSaveDataTheResumeButtonStaysHiddenAndResumingDoesNothing()
    {
        // The scene holds none of what PersistenceScene.AddTo supplies, and the menu gets no field
        // but loadButton. Since the engine rethrows exceptions, a careless use of an unset field
        // fails the test.
        using var run = new MenuRun(register: e => e.Scenes.Register("Bare", en =>
        {
            var button = en.CreateObject("Resume");
            var menu = en.CreateObject("MainMenu").AddComponent<MainMenu>();
            menu.loadButton = button;
        }));
        run.Load("Bare");
        var menu = run.Find<MainMenu>();
        Assert.False(menu.loadButton!.ActiveSelf);
        menu.ResumeStoredLevel();
        run.Step();
        Assert.Equal("Bare", run.Scene);
    }

    /// <summary>The whole road: a resume point stored on level 4's panel, the main menu, then resuming.</summary>
    [Fact]
    public void AResumePointStoredOnTheLevelPanelIsResumedWithItsScoreAndLives()
    {
        using var run = new MenuRun(d => MenuRun.Unlock(d, 2, 3, 4));
        run.Load("Level4");
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        // The level began with 100 points and earns 20 more below, so the resume point must hold
        // 120.
        gc.currentScore = gc.startLevelScore = 100;
        gc.levelCurrentScore = 20;
        gc.currentLives = 2;
        // One stage short of the last, so that CheckLevelStage finishes the level; its panel
        // appears only after LevelEndSeconds, and the extra 0.1 second adds six frames of margin.
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        var panel = gc.ui.levelCompletedPanel!;
        Assert.True(panel.ActiveSelf);
        LevelRun.Button(panel, "SAVE").Click();
        LevelRun.Button(panel, "MAIN MENU").Click();
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);

        Assert.True(ResumeButton(run).ActiveSelf);
        Assert.Equal("LEVEL 05", run.Find<MainMenu>().resumeLevelLabel!.text);
        // the menu reset the numbers in memory for a new game; the file keeps the stored ones
        Assert.Equal(0, DataCtrl.instance!.StartScore);
        Assert.Equal(3, DataCtrl.instance!.StartLives);
        Assert.Equal((5, 120, 2), (run.OnDisk().startLevelNumber, run.OnDisk().startLevelScore, run.OnDisk().startLevelLives));

        // Memory now holds 0 points and 3 lives, so finding 120 and 2 in level 5 proves that
        // resuming takes them from the stored point.
        run.Click("Resume");
        run.Step();
        Assert.Equal("Level5", run.Scene);
        // The earlier controller belonged to level 4's scene, so it is looked up again.
        gc = run.Find<GameControl>();
        Assert.Equal(120, gc.currentScore);
        Assert.Equal(2, gc.currentLives);
        Assert.Contains("Restoring Game", run.log);
        Assert.False(DataCtrl.instance!.startGame);
    }

    [Fact]
    public void AStoredLevelWithNoSceneIsNotResumed()
    {
        using var run = new MenuRun(d => d.startLevelNumber = 30).Load("MainMenu");
        // Called directly, so the method's own check is tested whatever the button shows.
        run.Find<MainMenu>().ResumeStoredLevel();
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        Assert.Contains("Stored level 30 has no scene", run.log);
    }

    [Theory]
    [InlineData(nameof(MainMenu.OldStartGame))]
    [InlineData(nameof(MainMenu.LevelSelected))]
    public void ANewGameFromTheMenuStartsAfreshAndKeepsTheResumePoint(string operation)
    {
        using var run = new MenuRun(d => { d.startLevelNumber = 5; d.startLevelScore = 120; d.startLevelLives = 2; }).Load("MainMenu");
        var menu = run.Find<MainMenu>();
        // The 7 does not pick the scene: both operations are expected to end in NewGameScene.
        if (operation == nameof(MainMenu.LevelSelected)) menu.LevelSelected(7);
        else menu.OldStartGame();
        // Checked before the step, because the new scene brings its own LoadingCtrl with a hidden
        // panel.
        Assert.True(LoadingCtrl.instance!.panelLoading!.ActiveSelf);
        Assert.Single(run.log, "Show Loading Panel");
        Assert.Equal(operation == nameof(MainMenu.LevelSelected), run.log.Contains("Level Selected"));
        run.Step();
        Assert.Equal(MenuScenes.NewGameScene, run.Scene);
        var gc = run.Find<GameControl>();
        Assert.Equal((0, 3), (gc.currentScore, gc.currentLives));
        Assert.Contains("Starting new Game", run.log);
        var f = run.OnDisk();
        Assert.Equal((5, 120, 2), (f.startLevelNumber, f.startLevelScore, f.startLevelLives));
    }

    [Theory]
    [InlineData("SoundButton", SwitchButton.Switch.Sound, "SOUND")]
    [InlineData("MusicButton", SwitchButton.Switch.Music, "MUSIC")]
    public void TheSwitchButtonsToggleAndShowTheSwitchAsSaved(string button, SwitchButton.Switch which, string word)
    {
        bool Saved(GameData d) => which == SwitchButton.Switch.Sound ? d.playSound : d.playMusic;
        bool Live() => which == SwitchButton.Switch.Sound ? AudioControl.instance!.soundOn : AudioControl.instance!.musicOn;
        // A new save has both switches on, so starting with one off shows that the menu reads the
        // file and not a default.
        using var run = new MenuRun(d => { if (which == SwitchButton.Switch.Sound) d.playSound = false; else d.playMusic = false; }).Load("MainMenu");
        var label = run.Object(button).GetComponent<SwitchButton>()!.label!;
        Assert.Equal(word + " OFF", label.text);
        Assert.False(Live());

        // One click must change the live switch, the label and the file together; the second click
        // proves the way back.
        run.Click(button);
        Assert.True(Live());
        Assert.Equal(word + " ON", label.text);
        Assert.True(Saved(run.OnDisk()));

        run.Click(button);
        Assert.False(Live());
        Assert.Equal(word + " OFF", label.text);
        Assert.False(Saved(run.OnDisk()));
    }

    [Fact]
    public void TheSwitchButtonsFollowASwitchTurnedElsewhere()
    {
        using var run = new MenuRun().Load("MainMenu");
        AudioControl.instance!.ToggleMusic();
        // The toggle went past the button, so its label can only catch up during a frame.
        run.Step();
        Assert.Equal("MUSIC OFF", run.Object("MusicButton").GetComponent<SwitchButton>()!.label!.text);
    }

    /// <summary>
    /// A hidden panel gives an empty array, so the states before and after a picture can be
    /// compared even when no notice was up.
    /// </summary>
    private static string[] Notice(MenuRun run)
    {
        var menu = run.Find<MainMenu>();
        return menu.noticePanel!.ActiveSelf ? menu.noticeLines.Select(l => l!.text).ToArray() : Array.Empty<string>();
    }

    // The mended fault: the picture was written without a word to the player.
    [Theory]
    [InlineData("written", "PICTURE TAKEN", "SAVED AS TitleScreen (A PNG PICTURE) IN")]
    [InlineData("refused by the window", "NO PICTURE TAKEN", "IT COULD NOT BE WRITTEN TO")]
    [InlineData("no window", "NO PICTURE TAKEN", "PICTURES ARE TAKEN IN A WINDOW ONLY")]
    [InlineData("read-only folder", "NO PICTURE TAKEN", "THE DATA FOLDER CANNOT BE WRITTEN")]
    public void TheScreenshotGoesToTitleScreenInTheDataDirectoryAndAShortLineSaysSo(string window, string title, string line)
    {
        var asked = new List<string>();
        using var run = new MenuRun(readOnly: window == "read-only folder").Load("MainMenu");
        // With "no window" the function is left as the engine has it. The read-only case does get
        // one, so the empty list of paths proves the menu refuses before calling it.
        if (window is "written" or "refused by the window" or "read-only folder")
            GameOptions.Of(run.e).saveScreenshot = path => { asked.Add(path); return window == "written"; };
        var before = Notice(run); // a read-only folder's notice that progress is not kept
        run.Click("ScreenshotButton");
        Assert.Equal(window is "written" or "refused by the window" ? new[] { Path.Combine(run.dir, "TitleScreen") } : Array.Empty<string>(), asked);
        var menu = run.Find<MainMenu>();
        Assert.Equal(new[] { title, line, MainMenu.Shortened(run.dir, menu.noticeWidth) }, Notice(run));
        // Once its time is over, the picture's notice must give way to whatever stood there
        // before, be it the progress notice or nothing.
        run.Run(menu.shotNoticeSeconds + 0.1f);
        Assert.Equal(before, Notice(run));
    }

    [Fact]
    public void APictureTakenWhileTheLineIsUpWaitsForAFrameWithoutItAndTheProgressNoticeComesBackAfter()
    {
        using var run = new MenuRun(readOnly: true).Load("MainMenu");
        var menu = run.Find<MainMenu>();
        var progress = Notice(run);
        Assert.Equal("PROGRESS WILL NOT BE KEPT", progress[0]);
        var shownWhenTaken = new List<bool>();
        // The menu opened read-only and so shows the progress notice; lifting the flag now lets
        // pictures be taken while that notice is up.
        run.e.DataReadOnly = false;
        GameOptions.Of(run.e).saveScreenshot = _ =>
        {
            shownWhenTaken.Add(menu.ShotNoticeShown);
            return true;
        };
        menu.TakeScreenShot();
        // The first call takes its picture at once and puts up its line. The second must wait, so
        // only one entry exists until the step, and both entries must be false.
        menu.TakeScreenShot();
        Assert.Single(shownWhenTaken);
        run.Step();
        Assert.Equal(new[] { false, false }, shownWhenTaken);
        Assert.Equal("PICTURE TAKEN", Notice(run)[0]);
        run.Run(menu.shotNoticeSeconds + 0.1f);
        Assert.Equal(progress, Notice(run));
    }

    [Theory]
    [InlineData("PlayButton", "LevelSelect")]
    [InlineData("QuitButton", "MainMenu")]
    public void PlayLeadsToTheLevelSelectAndQuitEndsTheGame(string button, string scene)
    {
        using var run = new MenuRun().Load("MainMenu");
        run.Click(button);
        Assert.Equal(scene, run.Scene);
        // Quitting only sets a flag on the engine and leaves the scene as it is; the PLAY row
        // checks that the flag stays unset.
        Assert.Equal(button == "QuitButton", run.e.QuitRequested);
    }

    [Fact]
    public void BestScoreIsShownInDigits()
    {
        using var run = new MenuRun(d => d.highScore = 1234).Load("MainMenu");
        var menu = run.Find<MainMenu>();
        // The score fills five places, so 1234 gets one leading zero.
        Assert.Equal("01234", MenuDigits.Read(menu.highScoreImages));
    }
}

/// <summary>
/// Reads images whether or not they are enabled, which lets the level-select tests check the hidden
/// digits of locked levels.
/// </summary>
internal static class MenuDigits
{
    /// <summary>The digits a row of images shows, read back from the menu's digit sprite names.</summary>
    public static string Read(IEnumerable<UIImage?> images)
    {
        var s = new System.Text.StringBuilder();
        foreach (var i in images)
        {
            // An empty slot, an image without a sprite and a sprite of another name each give "?",
            // so a wrong image spoils the comparison instead of vanishing from it. "menu-digit_7"
            // gives "7".
            var n = i == null ? "?" : i!.Shown?.name ?? "?";
            s.Append(n.StartsWith("menu-digit_", StringComparison.Ordinal) ? n["menu-digit_".Length..] : "?");
        }
        return s.ToString();
    }
}
