using System.Numerics;
using Delve.Host;
using Delve.Tests.Menus;

namespace Delve.Tests.Editor;

public class EditorDocumentTests
{
    private static LevelEditor.Document Doc() => new(new LevelFile(), null, "MainMenu");

    [Fact]
    public void PaintingUndoesAndRedoesStepByStep()
    {
        var d = Doc();
        Assert.False(d.Paint(1, 1, '1'));
        Assert.False(d.dirty);
        Assert.True(d.Paint(1, 1, '9'));
        Assert.True(d.Paint(2, 1, 'a'));
        Assert.Equal(('9', 'a'), (d.level.layout[1][1], d.level.layout[2][1]));
        Assert.True(d.Undo());
        Assert.Equal(('9', '1'), (d.level.layout[1][1], d.level.layout[2][1]));
        Assert.True(d.Undo());
        Assert.Equal(Level.BaseLayout, d.level.layout);
        Assert.False(d.Undo());
        Assert.True(d.Redo());
        Assert.Equal('9', d.level.layout[1][1]);
        // a new change drops what could have been redone
        Assert.True(d.Paint(3, 3, '0'));
        Assert.False(d.Redo());
    }

    [Fact]
    public void TheCastStandsOnDirtOrInTheOpenFourOfAKindAndGoesWhenAWallIsPaintedOverIt()
    {
        var d = Doc();
        Assert.True(d.Paint(5, 5, 'b'));
        Assert.False(d.ToggleCast(5, 5, CastKind.Worm));
        Assert.False(d.ToggleCast(13, 4, CastKind.Digger2));
        for (int c = 1; c <= 4; c++) Assert.True(d.ToggleCast(8, c, CastKind.Worm));
        Assert.False(d.ToggleCast(8, 9, CastKind.Worm));
        Assert.True(d.ToggleCast(0, 0, CastKind.EnemyWorm));
        // the same kind again takes it away; another kind takes its place
        Assert.True(d.ToggleCast(8, 1, CastKind.Worm));
        Assert.True(d.ToggleCast(8, 2, CastKind.Digger2));
        Assert.Equal(new[] { (8, 2, CastKind.Digger2) }, d.level.cast.Where(c => c.col == 2).Select(c => (c.row, c.col, c.kind)));
        Assert.True(d.Paint(8, 3, '9'));
        Assert.DoesNotContain(d.level.cast, c => c.row == 8 && c.col == 3);
        Assert.True(d.Erase(0, 0));
        Assert.False(d.Erase(0, 0));
        Assert.True(d.Undo());
        Assert.Contains(d.level.cast, c => c.kind == CastKind.EnemyWorm);
    }
}

/// <summary>The editor scene driven as a player drives it.</summary>
public sealed class EditorSceneTests : IDisposable
{
    private readonly MenuRun run = new(register: CustomLevels.Register);
    private string Levels => Path.Combine(run.dir, CustomLevels.FolderName);

    public void Dispose() => run.Dispose();

    private LevelEditor.Document Open(LevelFile? level = null, string? path = null)
    {
        LevelEditor.Open(run.e, level ?? new LevelFile(), path, "MainMenu");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        return CustomLevels.Of(run.e).editing!;
    }

    private void ClickWorld(Vector3 at)
    {
        var cam = run.e.Renderer.MainCamera!.transform.position;
        var p = run.e.Renderer.WorldToScreen(at, cam);
        run.e.Input.SetState(new InputState { pointer = p, pointerPresent = true, pointerDown = true });
        run.Step();
        run.e.Input.SetState(new InputState { pointer = p, pointerPresent = true });
        run.Step();
        run.e.Input.SetState(default);
    }

    private static Vector3 Cell(int row, int col) => new(-10 + col, 4 - row, 0);

    [Fact]
    public void KeysAndThePointerPaintWhatThePaletteShowsAndTheGridIsRebuiltAsItWillPlay()
    {
        var doc = Open();
        var tm = run.Find<TileManager>();
        run.Press(Key.Space);
        Assert.Equal('2', doc.level.layout[1][1]);
        Assert.Equal(TileTags.Dirt, tm.GetTag(new Vector2(-9, 3)));
        run.Press(Key.D);
        run.Press(Key.Right);
        run.Press(Key.Space);
        Assert.Equal('3', doc.level.layout[1][2]);
        run.Press(Key.Backspace);
        Assert.Equal('1', doc.level.layout[1][2]);
        run.Press(Key.W);
        Assert.Equal('3', doc.level.layout[1][2]);

        // the brick from the palette, then a click on the grid
        int brick = Array.FindIndex(LevelEditor.Pieces, p => p.piece == '9');
        ClickWorld(new Vector3(LevelEditorControl.PaletteX + brick % LevelEditorControl.PaletteColumns, LevelEditorControl.PaletteY - brick / LevelEditorControl.PaletteColumns, 0));
        Assert.Equal(brick, run.Find<LevelEditorControl>().SelectedPiece);
        ClickWorld(Cell(6, 10));
        Assert.Equal('9', doc.level.layout[6][10]);
        Assert.Equal(TileTags.Brick, tm.GetTag(new Vector2(0, -2)));

        // a door painted is a door in the grid
        int door = Array.FindIndex(LevelEditor.Pieces, p => p.piece == '8');
        run.Find<LevelEditorControl>().Select(door);
        ClickWorld(Cell(7, 10));
        Assert.Equal(TileTags.Door, tm.GetTag(new Vector2(0, -3)));
    }

    [Fact]
    public void LeavingWithUnsavedChangesAsksFirstAndStayingKeepsEverything()
    {
        var doc = Open();
        run.Press(Key.Space);
        run.Press(Key.Escape);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        var prompt = run.Object("PromptPanel");
        Assert.True(prompt.ActiveSelf);
        run.Click("Answer2");
        Assert.False(prompt.ActiveSelf);
        Assert.True(doc.dirty);
        run.Press(Key.Escape);
        run.Click("Answer1");
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        Assert.Null(CustomLevels.Of(run.e).editing);
        Assert.False(Directory.Exists(Levels) && Directory.GetFiles(Levels).Length > 0);
    }

    [Fact]
    public void SaveAsTypesANameIntoTheLevelsFolderAndTheFileReadsBackAsEdited()
    {
        var doc = Open();
        run.Press(Key.Space);
        run.Press(Key.S);
        Assert.True(run.Object("TextPanel").ActiveSelf);
        for (int i = 0; i < 8; i++) run.Click("DeleteButton");
        run.Click("KeyM");
        run.Click("KeyI");
        run.Click("KeyN");
        run.Click("KeyE");
        run.Click("OkButton");
        var file = Path.Combine(Levels, "mine.level");
        Assert.True(File.Exists(file));
        Assert.False(doc.dirty);
        Assert.Equal(file, doc.path);
        var back = CustomLevels.Load(file, out var problem);
        Assert.Null(problem);
        Assert.Equal(doc.level.layout, back!.layout);

        // the next save goes to the same file; a save-as onto another file asks before replacing it
        File.WriteAllText(Path.Combine(Levels, "other.level"), "x");
        run.Press(Key.Space);
        run.Press(Key.D);
        run.Press(Key.Space);
        run.Click("SaveAsButton");
        for (int i = 0; i < 4; i++) run.Click("DeleteButton");
        foreach (var k in "OTHER") run.Click("Key" + k);
        run.Click("OkButton");
        Assert.True(run.Object("PromptPanel").ActiveSelf);
        run.Click("Answer1");
        Assert.Equal("x", File.ReadAllText(Path.Combine(Levels, "other.level")));
        Assert.True(doc.dirty);
        run.Press(Key.Escape);
        run.Click("Answer0");
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        Assert.Equal(doc.level.layout, CustomLevels.Load(file, out _)!.layout);
    }

    /// <summary>Keys held together for one frame, then let go: "LeftShift+Digit1".</summary>
    private void Keys(params string[] presses)
    {
        foreach (var press in presses)
        {
            var s = new InputState();
            foreach (var k in press.Split('+')) s.Set(Enum.Parse<Key>(k), true);
            run.e.Input.SetState(s);
            run.Step();
            run.e.Input.SetState(default);
            run.Step();
        }
    }

    // The fault: the keyboard typed nothing into a field, its letters ran the editor's commands instead once the
    // panel was shut, and the on-screen "." and "!" vanished from the file name without a word.
    [Fact]
    public void TheKeyboardTypesAFileNameTheEditorsLetterKeysStayOutOfItAndWhatItCannotTakeIsSaid()
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        run.Press(Key.Right);
        run.Press(Key.S);
        Assert.True(run.Object("TextPanel").ActiveSelf);
        Assert.Equal("untitled", ed.Field.text);
        for (int i = 0; i < 8; i++) run.Press(Key.Backspace);
        Keys("W", "A", "S", "D", "Space", "P", "M", "Minus", "Digit1");
        Assert.Equal("wasd-pm-1", ed.Field.text);
        Assert.Equal((2, (1, 2), 0), (ed.SelectedPiece, ed.Cursor, doc.undo.Count));
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.False(run.e.FindByName("HeaderPanel") is { ActiveSelf: true });

        // Shift gives what the key shows; what a file name cannot hold is refused, from the keys and the screen alike
        foreach (var (press, shown) in new[] { ("LeftShift+Digit1", "'!'"), ("Period", "'.'"), ("Apostrophe", "\"'\""), ("RightShift+Minus", "'_'") })
        {
            Keys(press);
            Assert.Equal(("wasd-pm-1", "NO " + shown + " IN A FILE NAME: ONLY A-Z 0-9 -"), ed.Field);
        }
        run.Click("Key.");
        Assert.StartsWith("NO '.'", ed.Field.note);
        run.Click("KeyX");
        Assert.Equal(("wasd-pm-1x", "TAKES A-Z 0-9 -, A SPACE TYPES -"), ed.Field);

        // once an arrow has picked an on-screen key, Space presses that key and types nothing more
        run.Press(Key.Down);
        Assert.NotNull(run.e.UI.Selected);
        run.Press(Key.Space);
        Assert.Equal("wasd-pm-1xa", ed.Field.text);
        Keys("Backspace", "Backspace");
        Assert.Null(run.e.UI.Selected);
        // OK picked with the arrows and pressed with Enter
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Down }) run.Press(k);
        Assert.Equal("OkButton", run.e.UI.Selected?.gameObject.name);
        run.Press(Key.Enter);
        var file = Path.Combine(Levels, "wasd-pm-1.level");
        Assert.True(File.Exists(file));
        Assert.Equal(file, doc.path);
        // the Enter that saved painted nothing
        Assert.Equal((0, '1'), (doc.undo.Count, doc.level.layout[1][2]));
        Assert.Equal("SAVED AS wasd-pm-1.level", ed.Status);
    }

    [Fact]
    public void TheHeadersNameTakesTypedPunctuationRefusesTheRestStopsWhenFullAndEscapeLeavesItAsItWas()
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        run.Press(Key.M);
        run.Click("NAMEEdit");
        for (int i = 0; i < 8; i++) run.Press(Key.Backspace);
        Keys("D", "A", "N", "Apostrophe", "S", "Space", "P", "I", "T", "Period", "LeftShift+Digit1", "Minus", "Digit2");
        Keys("LeftShift+Digit2");
        Assert.Equal(("DAN'S PIT.!-2", "NO '@' HERE: ONLY A-Z 0-9 SPACE - . ' !"), ed.Field);
        for (int i = 0; i < 12; i++) Keys("Z");
        Assert.Equal(LevelFile.MaxNameLength, ed.Field.text.Length);
        Assert.Equal("FULL: AT MOST 24 CHARACTERS", ed.Field.note);
        Keys("Enter");
        Assert.Equal("DAN'S PIT.!-2ZZZZZZZZZZZ", doc.level.name);
        Assert.True(run.Object("HeaderPanel").ActiveSelf);

        run.Click("AUTHOREdit");
        Keys("Q", "Escape");
        Assert.Equal("", doc.level.author);
        Assert.False(run.e.FindByName("TextPanel") is { ActiveSelf: true });
        Assert.Equal(2, ed.SelectedPiece);
    }

    [Fact]
    public void ATestRunComesBackToTheEditorWithTheLevelAndItsHistory()
    {
        var doc = Open();
        run.Press(Key.Space);
        run.Press(Key.P);
        run.Step();
        Assert.Equal(CustomLevels.PlayScene, run.Scene);
        var gc = run.Find<GameControl>();
        Assert.Equal(LevelEditor.SceneName, gc.offRoad!.HomeScene);
        run.Run(3f);
        gc.PauseGame();
        gc.UnPauseGame("Home");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.Same(doc, CustomLevels.Of(run.e).editing);
        Assert.Single(doc.undo);
        Assert.Equal('2', doc.level.layout[1][1]);
    }

    /// <summary>A click on the widget with the pointer left resting where it clicked, as a player's hand leaves it.</summary>
    private Vector2 ClickAndRest(string name)
    {
        var at = run.Object(name).GetComponent<UIRect>()!.ScreenRect.Centre;
        run.e.Input.SetState(new InputState { pointer = at, pointerPresent = true, pointerDown = true });
        run.Step();
        run.e.Input.SetState(new InputState { pointer = at, pointerPresent = true });
        run.Step();
        return at;
    }

    // The fault: a test run or a save as brought the editor back with the cursor under the resting pointer (the
    // grid's middle, where MAIN MENU and OK stand) and the first dirt piece picked again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterATestRunOrASaveAsTheCursorAndThePieceAreWhereTheyWereLeft(bool testRun)
    {
        Open();
        run.Press(Key.D);
        for (int i = 0; i < 4; i++) run.Press(Key.Down);
        run.Press(Key.Space);
        if (testRun)
        {
            run.Press(Key.P);
            run.Step();
            Assert.Equal(CustomLevels.PlayScene, run.Scene);
            run.Run(3f);
            run.Find<GameControl>().PauseGame();
            run.Step();
            ClickAndRest("MenuButton");
        }
        else
        {
            run.Click("SaveAsButton");
            Keys("M", "I", "N", "E");
            ClickAndRest("OkButton");
        }
        var rest = run.e.Input.State.pointer;
        run.Step(3);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        var ed = run.Find<LevelEditorControl>();
        var cam = run.e.Renderer.MainCamera!.transform.position;
        var under = run.e.Renderer.ScreenToWorld(rest, cam);
        Assert.True(under.X is > -10 and < 10 && under.Y is > -9 and < 4, "the pointer rests over the grid");
        Assert.Equal((3, (5, 1)), (ed.SelectedPiece, ed.Cursor));
        Assert.Equal("DIRT 3", ed.pieceLabel!.text);
        Assert.Equal(new Vector3(-9, -1, 0), run.Object("GridCursor").transform.position);

        // moved, the pointer takes the cursor along again
        run.e.Input.SetState(new InputState { pointer = run.e.Renderer.WorldToScreen(Cell(7, 12), cam), pointerPresent = true });
        run.Step();
        Assert.Equal((7, 12), ed.Cursor);
    }

    [Fact]
    public void TheHeaderStepsItsValuesWithinTheirBoundsAndAnOwnPaceGivesWayToATableRow()
    {
        var doc = Open();
        run.Press(Key.M);
        Assert.True(run.Object("HeaderPanel").ActiveSelf);
        for (int i = 0; i < 5; i++) run.Click("LIVESMore");
        Assert.Equal(LevelFile.MaxLives, doc.level.lives);
        run.Click("ENEMY STEPLess");
        Assert.Equal(new Difficulty(0.75f, 2f, 5f), doc.level.pace);
        run.Click("SPAWN TOMore");
        Assert.Equal(5.25f, doc.level.pace!.Value.maxTime);
        var text = doc.level.Write();
        Assert.Contains("pace = 0.75 2 5.25", text);
        Assert.DoesNotContain("difficulty", text);
        run.Click("DIFFICULTYMore");
        Assert.Equal((2, (Difficulty?)null), (doc.level.difficulty, doc.level.pace));
        run.Press(Key.Escape);
        run.Press(Key.Backspace);
        Assert.Equal(new Difficulty(0.75f, 2f, 5.25f), doc.level.pace);
    }

    [Fact]
    public void ALevelThatCannotBePlayedIsNotTestedAndItsFaultIsShown()
    {
        var level = new LevelFile();
        level.layout[13] = "XXXXXXXXX0XXXXXXXXXXX";
        Open(level);
        run.Press(Key.P);
        run.Step();
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.Contains("CANNOT TEST: THE BORDER IS NOT CLOSED", run.Find<LevelEditorControl>().Status);
        Assert.True(run.Object("FaultCell").ActiveSelf);
    }

    // The fault: --edit of a file still to be made said "OPENED" it.
    [Theory]
    [InlineData(false, "A NEW LEVEL: SAVES AS new-pit.level")]
    [InlineData(true, "OPENED new-pit.level")]
    public void EditOnTheCommandLineSaysWhetherItOpenedTheFileOrWillMakeIt(bool exists, string status)
    {
        var file = Path.Combine(run.dir, "elsewhere", "new-pit.level");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (exists) File.WriteAllText(file, new LevelFile { name = "Old pit" }.Write());
        var setup = new GameSetup();
        var o = new HostOptions();
        Assert.Null(CustomLevels.FromCommandLine(null, file, o, setup, TextWriter.Null));
        setup.prepare!(run.e);
        run.Load(o.Scene!);
        run.Step();
        var ed = run.Find<LevelEditorControl>();
        Assert.Equal(status, ed.Status);
        Assert.Equal(exists ? "Old pit" : "New pit", CustomLevels.Of(run.e).editing!.level.name);

        // saved where it was asked for, and the editor says so
        run.Press(Key.Space);
        run.Press(Key.S);
        Assert.Equal("SAVED AS new-pit.level", ed.Status);
        Assert.Equal('2', CustomLevels.Load(file, out _)!.layout[1][1]);
    }

    // The mended fault: a file with a fault could not be opened to mend, neither from the command line nor from the
    // list, and once it could, "OPENED" hid the fault.
    [Fact]
    public void AFileThatReadsButCannotBePlayedOpensFromTheListWithItsFaultAndOnceMendedSavesAsAPlayableLevel()
    {
        var level = new LevelFile { name = "Mend me" };
        level.layout[5] = "0" + level.layout[5][1..];
        Directory.CreateDirectory(Levels);
        var path = Path.Combine(Levels, "mend-me.level");
        File.WriteAllText(path, level.Write());
        Assert.Null(CustomLevels.Load(path, out _));
        Assert.NotNull(CustomLevels.LoadForEditing(path, out var problem));
        Assert.Equal("line 12, column 1: the border is not closed: expected 'X' at the sides and bottom", problem);

        run.Load(CustomLevels.ListScene);
        run.Click("Edit:mend-me.level");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        var doc = CustomLevels.Of(run.e).editing!;
        Assert.Equal(path, doc.path);
        var ed = run.Find<LevelEditorControl>();
        Assert.Equal("NOT PLAYABLE: THE BORDER IS NOT CLOSED: EXPECTED 'X' AT THE SIDES AND BOTTOM", ed.Status);
        Assert.True(run.Object("FaultCell").ActiveSelf);
        ed.Select(Array.FindIndex(LevelEditor.Pieces, p => p.piece == 'X'));
        ClickWorld(Cell(5, 0));
        Assert.Equal("THE LEVEL IS PLAYABLE", ed.Status);
        Assert.False(run.e.FindByName("FaultCell") is { ActiveSelf: true });
        run.Press(Key.S);
        Assert.False(doc.dirty);
        Assert.Equal("Mend me", CustomLevels.Load(path, out problem)?.name);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameClosingOnUnsavedWorkKeepsACopyBesideTheLevels(bool inATestRun)
    {
        Open();
        run.Press(Key.Space);
        if (inATestRun)
        {
            run.Press(Key.P);
            run.Step();
            Assert.Equal(CustomLevels.PlayScene, run.Scene);
        }
        run.e.Dispose();
        var kept = Path.Combine(Levels, "untitled-unsaved.level");
        Assert.True(File.Exists(kept));
        Assert.Equal('2', CustomLevels.Load(kept, out _)!.layout[1][1]);
    }
}
