using Delve.Host;

namespace Delve.Tests.Menus;

/// <summary>The keys and the gamepad reach every menu button, and the first press only selects.</summary>
[Collection("Game")]
public sealed class NavigationTests
{
    private static readonly Key[] Directions = { Key.Left, Key.Right, Key.Up, Key.Down };

    public static TheoryData<string, string> Menus => new()
    {
        { "MainMenu", "PlayButton" },
        { "LevelSelect", "1" },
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
        var all = new List<UIButton>();
        run.e.FindObjectsOfType(all);
        var pressable = all.Where(b => b.isActiveAndEnabled && b.interactable).ToHashSet();

        run.Press(Key.Down);
        var start = run.e.UI.Selected!;
        Assert.Equal(first, start.name);

        var reached = new HashSet<UIButton> { start };
        var todo = new Queue<UIButton>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var k in Directions)
            {
                run.e.UI.Selected = from;
                run.Press(k);
                var to = run.e.UI.Selected!;
                if (reached.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(scene, run.Scene);
        Assert.Equal(pressable.Select(b => b.name).Order(), reached.Select(b => b.name).Order());
    }

    [Theory]
    [InlineData("MainMenu", Key.Enter, "LevelSelect")]
    [InlineData("MainMenu", Key.PadA, "LevelSelect")]
    [InlineData("LevelSelect", Key.Space, "Level1")]
    public void TheFirstPressSelectsAndTheNextPressesTheSelection(string scene, Key confirm, string then)
    {
        using var run = Open(scene);
        run.Press(confirm);
        Assert.Null(run.e.UI.Selected);
        Assert.Equal(scene, run.Scene);
        run.Press(Key.PadDown);
        Assert.NotNull(run.e.UI.Selected);
        Assert.Equal(scene, run.Scene);
        var cursor = run.Object("Cursor");
        Assert.All(cursor.Children, c => Assert.True(c.ActiveSelf));
        run.Press(confirm);
        Assert.Equal(then, run.Scene);
    }
}
