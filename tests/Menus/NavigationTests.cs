using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The keys and the gamepad reach every menu button, and each menu opens with a button selected.</summary>
[Collection("Game")]
public sealed class NavigationTests
{
    public static TheoryData<string, string> Menus => new()
    {
        { "MainMenu", "Resume" },
        { "LevelSelect", "18" },
        { PersistenceScene.FinaleScene, "MenuButton" },
    };

    private static MenuRun Open(string scene) =>
        new MenuRun(d =>
        {
            MenuRun.Unlock(d, 2, 3, 7, 8, 12, 13, 18);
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
        { "LevelSelect", "unlocked", Key.Space, "Level18" },
        { "LevelSelect", "all locked", Key.Enter, "MainMenu" },
        { PersistenceScene.FinaleScene, "", Key.Enter, "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(FirstPresses))]
    public void TheFirstPressActsOnTheButtonSelectedWhenTheScreenOpens(string scene, string save, Key confirm, string then)
    {
        using var run = new MenuRun(d =>
        {
            if (save == "unlocked") MenuRun.Unlock(d, 2, 3, 7, 8, 12, 13, 18);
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
}
