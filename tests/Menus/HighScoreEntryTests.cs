using System.Text.Json;
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Menus;

/// <summary>A game over that makes the table: the initials typed with keys, pad or mouse, and the way back to the panel.</summary>
public sealed class HighScoreEntryTests
{
    private static void Frame(LevelRun run, InputState s)
    {
        run.e.Input.SetState(s);
        run.e.Step(LevelRun.Frame);
    }

    private static void Press(LevelRun run, params Key[] keys)
    {
        foreach (var k in keys)
        {
            var s = new InputState();
            s.Set(k, true);
            Frame(run, s);
            Frame(run, new InputState());
        }
    }

    private static void Click(LevelRun run, GameObject target)
    {
        var at = target.GetComponent<UIRect>()!.ScreenRect.Centre;
        Frame(run, new InputState { pointer = at, pointerPresent = true });
        Frame(run, new InputState { pointer = at, pointerPresent = true, pointerDown = true });
        Frame(run, new InputState { pointer = at, pointerPresent = true });
    }

    private static GameObject Find(GameObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var c in root.Children)
            if (FindOrNull(c, name) is { } f) return f;
        throw new InvalidOperationException("no " + name + " under " + root.name);
    }

    private static GameObject? FindOrNull(GameObject go, string name)
    {
        if (go.name == name) return go;
        foreach (var c in go.Children)
            if (FindOrNull(c, name) is { } f) return f;
        return null;
    }

    /// <summary>Ends the game with <paramref name="score"/>, after writing <paramref name="table"/> as the table file.</summary>
    private static LevelRun GameOver(int score, string? table = null)
    {
        var run = new LevelRun("Level3", before: e =>
        {
            if (table is not null) File.WriteAllText(Path.Combine(e.DataPath!, ScoreBook.FileName), table);
        }).Playing();
        run.gc.currentScore = score;
        run.LoseTheLastLife();
        return run;
    }

    private static GameObject Overlay(LevelRun run) => Find(run.ui.gameOverPanel!, "HighScoreEntry");

    private static (string? last, string[] rows) OnDisk(LevelRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(run.e.DataPath!, ScoreBook.FileName)));
        var root = doc.RootElement;
        string? last = root.TryGetProperty("lastInitials", out var l) ? l.GetString() : null;
        var rows = root.GetProperty("scores").EnumerateArray()
            .Select(x => x.GetProperty("initials").GetString() + x.GetProperty("score").GetInt32() + "@" + x.GetProperty("level").GetInt32()).ToArray();
        return (last, rows);
    }

    private const string FullTable = "{\"scores\": [" +
        "{\"initials\": \"AAB\", \"score\": 900, \"level\": 5}, {\"initials\": \"AAC\", \"score\": 800, \"level\": 5}," +
        "{\"initials\": \"AAD\", \"score\": 700, \"level\": 5}, {\"initials\": \"AAE\", \"score\": 600, \"level\": 5}," +
        "{\"initials\": \"AAF\", \"score\": 500, \"level\": 5}, {\"initials\": \"AAG\", \"score\": 400, \"level\": 5}," +
        "{\"initials\": \"AAH\", \"score\": 300, \"level\": 5}, {\"initials\": \"AAI\", \"score\": 200, \"level\": 5}," +
        "{\"initials\": \"AAJ\", \"score\": 150, \"level\": 5}, {\"initials\": \"AAK\", \"score\": 120, \"level\": 5}]}";

    [Fact]
    public void InitialsTypedWithTheKeysGoIntoTheTableAndTheFile()
    {
        using var run = GameOver(450, FullTable);
        Assert.True(Overlay(run).ActiveSelf);
        Assert.False(run.e.UI.NavigationEnabled);
        // the run is in the file at once, under the starting initials, at its place
        Assert.Equal("AAA450@3", OnDisk(run).rows[5]);

        // B, then Z going down from A, then C: confirm steps on, back steps back, left and right move
        Press(run, Key.Up, Key.Right, Key.Down, Key.Down, Key.Up, Key.Backspace, Key.Enter, Key.Enter, Key.Up, Key.Up);
        Assert.Equal("AAA450@3", OnDisk(run).rows[5]);
        Press(run, Key.Left, Key.Right, Key.Enter);
        var (last, rows) = OnDisk(run);
        Assert.Equal("BZC", last);
        Assert.Equal("BZC450@3", rows[5]);
        Assert.Equal(ScoreTable.Size, rows.Length);
        Assert.Equal("AAJ150@5", rows[^1]);

        // the table stays to be read; confirm gives the panel back, its first button selected, the keys to it
        var done = Find(Overlay(run), "DoneButton").GetComponent<UIButton>()!;
        Assert.True(done.isActiveAndEnabled);
        Assert.True(run.e.UI.NavigationEnabled);
        Press(run, Key.Enter);
        Assert.False(Overlay(run).ActiveSelf);
        Assert.Equal("ReplayButton", run.e.UI.Selected!.gameObject.name);
        Press(run, Key.Enter);
        Assert.False(run.ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void ThePadTypesAsTheKeysDoAndAHeldDirectionKeepsStepping()
    {
        using var run = GameOver(300);
        Press(run, Key.PadUp, Key.PadRight, Key.PadDown, Key.PadA, Key.PadB, Key.PadA);
        // B, Z, then the cursor stepped on and back and on again to the last letter
        var board = Overlay(run).GetComponentInChildren<HighScoreBoard>()!;
        Assert.Equal("BZA", new string(board.letters));
        Assert.Equal(2, board.slot);

        var held = new InputState();
        held.Set(Key.Up, true);
        for (int i = 0; i < 60; i++) Frame(run, held);
        Frame(run, new InputState());
        // one step at the press, then a run of them after the wait
        int steps = board.letters[2] - 'A';
        Assert.InRange(steps, 5, 12);
        Press(run, Key.PadA);
        Assert.Equal("BZ" + (char)('A' + steps), OnDisk(run).last);
    }

    [Fact]
    public void LetterKeysTypeThemselvesEvenThoseBoundToDirections()
    {
        using var run = GameOver(300);
        // W and D steer by default; here they are letters, and the arrows still move the cursor
        Press(run, Key.W, Key.D, Key.Left, Key.A, Key.S, Key.Enter);
        Assert.Equal("WAS", OnDisk(run).last);
    }

    [Fact]
    public void TheMouseTypesFromTheLetterStrip()
    {
        using var run = GameOver(300);
        var overlay = Overlay(run);
        // K, a wrong X, a step back, then I and M; the cursor rests on the last letter
        foreach (var c in "KX") Click(run, Find(overlay, "Letter" + c));
        Click(run, Find(overlay, "BackLetter"));
        foreach (var c in "IZM") Click(run, Find(overlay, "Letter" + c));
        Click(run, Find(overlay, "EndLetters"));
        Assert.Equal("KIM", OnDisk(run).last);
        Click(run, Find(overlay, "DoneButton"));
        Assert.False(overlay.ActiveSelf);
    }

    [Theory]
    [InlineData(0, null)]        // nothing scored
    [InlineData(120, FullTable)] // ties the tenth: the earlier run keeps its place
    public void ARunThatMissesTheTableLeavesThePanelAsItWas(int score, string? table)
    {
        using var run = GameOver(score, table);
        Assert.False(Overlay(run).ActiveSelf);
        Assert.True(run.e.UI.NavigationEnabled);
        Assert.Equal("ReplayButton", run.e.UI.Selected!.gameObject.name);
        if (table is not null) Assert.DoesNotContain(OnDisk(run).rows, r => r.StartsWith("AAA"));
    }

    [Fact]
    public void ANewBestIsShownAndTheSavedBestAgreesWithTheTable()
    {
        using var run = GameOver(2345);
        Press(run, Key.Enter, Key.Enter, Key.Enter);
        var panel = run.ui.gameOverPanel!.GetComponent<GameOverPanel>()!;
        Assert.True(panel.newBestLabel!.ActiveSelf);
        Assert.Equal(2345, DataCtrl.instance!.data.highScore);
        Assert.True(SaveStore.TryRead(Path.Combine(run.e.DataPath!, DataCtrl.FileName), out var saved, out _));
        Assert.Equal(2345, saved!.highScore);
        // the new save's default best stays in the save: the table holds the run alone
        Assert.Equal(new[] { "AAA2345@3" }, OnDisk(run).rows);
    }

    [Fact]
    public void ARunThatClearsTheWholeRoadEntersTheTableAtTheFinale()
    {
        using var run = new MenuRun(d => d.startLevelScore = 5000).Load(MenuScenes.FinaleScene);
        var overlay = run.e.FindByName("HighScoreEntry")!;
        Assert.True(overlay.ActiveSelf);
        // back steps back over a letter here, it does not leave the finale
        foreach (var k in new[] { Key.E, Key.N, Key.Backspace, Key.Escape, Key.E, Key.N, Key.D, Key.Enter }) run.Press(k);
        Assert.Equal(MenuScenes.FinaleScene, run.Scene);
        var board = overlay.GetComponentInChildren<HighScoreBoard>()!;
        Assert.StartsWith(" 1.  END   5000    END", board.rows[0]!.text);
        run.Press(Key.Enter);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal("MenuButton", run.e.UI.Selected!.gameObject.name);
        Assert.Equal(5000, run.OnDisk().highScore);
        run.Press(Key.Escape);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }

    [Fact]
    public void AGameLeftForTheMenuIsEnteredOnceWhetherOrNotItEndedInAGameOver()
    {
        using var run = GameOver(300);
        Press(run, Key.Z, Key.Enter, Key.Enter, Key.Enter);
        run.e.Scenes.LoadScene("MainMenu");
        run.e.Step(LevelRun.Frame);
        Assert.Equal(new[] { "ZAA300@3" }, OnDisk(run).rows);

        // a game left from the pause panel ends there: it goes in under the last initials, beside its best
        run.e.Scenes.LoadSceneNow("Level5");
        run.Run(GameControl.IntroSeconds + 0.1f);
        run.gc.currentScore = 250;
        run.gc.PauseGame();
        LevelRun.Button(run.ui.pausePanel!, "MAIN MENU").Click();
        run.e.Step(LevelRun.Frame);
        Assert.Equal(new[] { "ZAA300@3", "ZAA250@5" }, OnDisk(run).rows);
    }

    [Fact]
    public void LeavingTheGameOverMidEntryKeepsTheRunAndGivesTheKeysBack()
    {
        using var run = GameOver(300);
        Press(run, Key.Up);
        run.gc.RedoLevel();
        run.e.Step(LevelRun.Frame);
        Assert.False(Overlay(run).ActiveSelf);
        Assert.True(run.e.UI.NavigationEnabled);
        Assert.Contains("AAA300@3", OnDisk(run).rows);
    }
}
