/*
 * Drives the level-select scene through a MenuRun, which writes a save into a temporary folder,
 * registers the scenes and steps frames by hand. Most tests shape the save, load a scene, press or
 * call a button, step, and then compare the active scene, the shared DataCtrl and LoadingCtrl
 * instances, the log or the file on disk. The LevelGrid tests need no engine and check only the
 * layout arithmetic, while the last test measures the finished scene.
 */
using Delve.Host;

namespace Delve.Tests.Menus;

public sealed class LevelSelectTests
{
    /// <summary>
    /// MenuRun.Unlock only adds to a new save, where level 1 is already open, so each set must
    /// contain 1 to match what the buttons show. The gap before 12 catches a button that compares
    /// itself with the highest open level instead of reading its own entry.
    /// </summary>
    public static TheoryData<int[]> UnlockedSets => new()
    {
        new[] { 1 },
        new[] { 1, 2, 3, 4, 5, 12 },
        Enumerable.Range(1, MenuScenes.SelectableLevels).ToArray(),
    };

    [Theory]
    [MemberData(nameof(UnlockedSets))]
    public void EachLevelButtonShowsItsLevelLockedOrUnlockedFromTheSave(int[] unlocked)
    {
        using var run = new MenuRun(d => MenuRun.Unlock(d, unlocked)).Load("LevelSelect");
        var buttons = new List<ButtonCtrl>();
        run.e.FindObjectsOfType(buttons);
        // Sorting makes the check independent of the order in which objects are found, and a
        // missing or doubled number still fails.
        Assert.Equal(Enumerable.Range(1, MenuScenes.SelectableLevels), buttons.Select(b => b.levelNumber).Order());
        foreach (var b in buttons)
        {
            bool open = unlocked.Contains(b.levelNumber);
            Assert.Equal(open, b.unlocked);
            Assert.Equal(open ? "menu-level-open" : "menu-level-locked", b.btnImage!.Shown!.name);
            Assert.Equal(open, b.GetComponent<UIButton>()!.interactable);
            // its digits spell its number, and show only while it is open
            var digits = b.btnImageNumbers.Where(i => i != null).ToList();
            // Null slots were dropped above because Read turns each into "?", and "7" would then
            // read as "?7" or "7?".
            Assert.Equal(b.levelNumber.ToString(), MenuDigits.Read(digits));
            Assert.All(digits, d => Assert.Equal(open, d!.enabled));
        }
    }

    public static TheoryData<string> NoPlayableLevel => new() { "0", "-3", "seven", (MenuScenes.SelectableLevels + 1).ToString() };

    [Theory]
    [MemberData(nameof(NoPlayableLevel))]
    public void AButtonNamingNoPlayableLevelIsAlwaysLocked(string name)
    {
        // With every selectable level open in the save, only the object's name can be the reason
        // for a lock.
        using var run = new MenuRun(d => MenuRun.Unlock(d, Enumerable.Range(1, MenuScenes.SelectableLevels).ToArray()), e =>
            e.Scenes.Register("Odd", en =>
            {
                PersistenceScene.AddTo(en);
                var canvas = en.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var numerals = Enumerable.Range(0, 10).Select(i => Art.Get("menu-digit_" + i)).ToArray();
                // Built as level 7, which is open, and then renamed, so a button that kept the
                // number it was built with would fail.
                var ctrl = MenuScenes.AddLevelButton(en, canvas, 7, 0, 0, Art.Get("menu-level-locked"), Art.Get("menu-level-open"), numerals);
                ctrl.gameObject.name = name;
            }));
        run.Load("Odd");
        var b = run.Find<ButtonCtrl>();
        Assert.False(b.unlocked);
        // Calling LoadLevel directly goes past the widget's interactable state and tests the
        // method's own refusal. The step gives a wrongly requested scene time to load.
        b.LoadLevel();
        run.Step();
        Assert.Equal("Odd", run.Scene);
        Assert.False(DataCtrl.instance!.startGame);
    }

    [Fact]
    public void ALockedLevelIgnoresPresses()
    {
        using var run = new MenuRun().Load("LevelSelect");
        // Level 2 is tried twice, through the mouse and by a direct call, since either check could
        // hide the absence of the other.
        run.Click("2");
        run.Object("2").GetComponent<ButtonCtrl>()!.LoadLevel();
        run.Step();
        Assert.Equal("LevelSelect", run.Scene);
        Assert.False(DataCtrl.instance!.startGame);
        Assert.False(LoadingCtrl.instance!.panelLoading!.ActiveSelf);
    }

    [Fact]
    public void StartingALevelHereStartsItAnewAndLeavesTheResumePointInTheFile()
    {
        using var run = new MenuRun(d =>
        {
            // The resume point names the same level that is clicked, so a mistaken resume would
            // show as 120 points and 2 lives instead of 0 and 3.
            MenuRun.Unlock(d, 2, 3, 4, 5);
            (d.startLevelNumber, d.startLevelScore, d.startLevelLives) = (5, 120, 2);
        }).Load("LevelSelect");
        run.Click("5");
        Assert.Equal("Level5", run.Scene);
        var gc = run.Find<GameControl>();
        Assert.Equal((0, 3), (gc.currentScore, gc.currentLives));
        Assert.Contains("Starting new Game", run.log);
        Assert.Contains("Show Loading Panel", run.log);
        Assert.False(DataCtrl.instance!.startGame); // the controller took it
        var f = run.OnDisk();
        Assert.Equal((5, 120, 2), (f.startLevelNumber, f.startLevelScore, f.startLevelLives));
    }

    [Fact]
    public void EachSceneRegistersItsOwnLoadingPanel()
    {
        using var run = new MenuRun().Load("MainMenu");
        var first = LoadingCtrl.instance!;
        Assert.Same(first.gameObject, run.Object("LoadingCanvas"));
        first.ShowLoadingPanel();
        // A second call while the panel is up must add no log entry, which Assert.Single then
        // proves.
        first.ShowLoadingPanel();
        Assert.Single(run.log, "Show Loading Panel");
        first.HideLoadingPanel();
        Assert.False(first.panelLoading!.ActiveSelf);

        run.Load("LevelSelect");
        Assert.NotSame(first, LoadingCtrl.instance);
        Assert.False(LoadingCtrl.instance!.panelLoading!.ActiveSelf);
        LoadingCtrl.instance!.Destroy();
        run.Step();
        Assert.Null(LoadingCtrl.instance);
    }

    /// <summary>
    /// 1 gives a grid without neighbours, and 32 is the longest road accepted, as 33 must throw.
    /// </summary>
    public static TheoryData<int> RoadLengths => new() { 1, 5, 18, 19, 24, 25, 32 };

    /// <summary>However long the road, its buttons stand apart inside the dark middle and the hint under them
    /// stays above the banner.</summary>
    [Theory]
    [MemberData(nameof(RoadLengths))]
    public void TheLevelGridFitsAnyLengthOfRoad(int count)
    {
        var (columns, rows, stepX, stepY) = MenuScenes.LevelGrid(count);
        Assert.True(columns * rows >= count, $"{columns} x {rows} holds fewer than {count}");
        // Together with the check above, this fixes the row count: with 6 columns, 19 levels need
        // 4 rows, since 24 places hold them and 18 do not.
        Assert.True((rows - 1) * columns < count, $"a row of {columns} x {rows} is left empty");
        Assert.InRange((columns - 1) * stepX + MenuScenes.LevelButtonSize, 0, MenuScenes.LevelGridMaxWidth);
        Assert.InRange((rows - 1) * stepY + MenuScenes.LevelButtonSize, 0, MenuScenes.LevelGridMaxHeight);
        // A step runs from one button's edge to the same edge of the next, so it must cover a
        // button and the gap. A single column has no neighbour and its step is free.
        Assert.True(stepX >= MenuScenes.LevelButtonSize + MenuScenes.LevelMinGap || columns == 1, $"columns overlap at {stepX}");
        Assert.True(stepY >= MenuScenes.LevelButtonSize + MenuScenes.LevelMinGap || rows == 1, $"rows overlap at {stepY}");
    }

    [Fact]
    public void ARoadTooLongForTheScreenIsRefusedRatherThanDrawnOverlapping()
        => Assert.Throws<InvalidOperationException>(() => MenuScenes.LevelGrid(33));

    [Fact]
    public void TheLevelSelectKeepsEveryButtonAndItsHintInsideTheScreensMiddle()
    {
        using var run = new MenuRun().Load("LevelSelect");
        var buttons = new List<ButtonCtrl>();
        run.e.FindObjectsOfType(buttons);
        var box = run.Object("LevelBox").GetComponent<UIRect>()!.ScreenRect;
        foreach (var b in buttons)
        {
            var r = b.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(r.x >= box.x && r.y >= box.y && r.x + r.w <= box.x + box.w && r.y + r.h <= box.y + box.h, $"level {b.levelNumber} at {r}");
        }
        // the dark middle between the cave's walls, and the banner's band along the bottom
        Assert.True(box.x >= LevelScenes.GridLeft && box.x + box.w <= LevelScenes.GridRight, $"box {box}");
        // the hint, a line 8 pixels under the box, ends above the banner
        Assert.True(box.y + box.h + 16 <= MenuScenes.BannerTop, $"box {box} leaves its hint no room");
    }
}
