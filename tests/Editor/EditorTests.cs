/*
 * Checks the level editor at two depths. The document tests call paint, cast, erase, undo and redo
 * directly and read the level back, with no engine running. The scene tests start an engine
 * through MenuRun, feed it input states, step frames, and then compare the document, the widgets,
 * the scene name and the files on disk. An input state stays in force until another replaces it,
 * so the helpers differ in whether they let go at the end. The document is held per engine by
 * CustomLevels, which is how a test run can leave the editor scene and find the same history on
 * its return.
 */
using System.Numerics;
using Delve.Host;
using Delve.Tests.Menus;

namespace Delve.Tests.Editor;

/// <summary>
/// The editing methods answer true when they changed the level and false when they refused or had
/// nothing to do. The tests lean on that answer as much as on the layout.
/// </summary>
public class EditorDocumentTests
{
    /// <summary>
    /// The null path makes it a level with no file yet, and the last argument is the scene to go
    /// back to on leaving.
    /// </summary>
    private static LevelEditor.Document Doc() => new(new LevelFile(), null, "MainMenu");

    [Fact]
    public void PaintingUndoesAndRedoesStepByStep()
    {
        var d = Doc();
        // The cell at row 1, column 1 already holds '1', so painting '1' there is no change: it
        // answers false and must not mark the document dirty.
        Assert.False(d.Paint(1, 1, '1'));
        Assert.False(d.dirty);
        // Two paints make two steps. The first undo takes back the 'a' in row 2 alone, and the
        // second restores the whole base layout.
        Assert.True(d.Paint(1, 1, '9'));
        Assert.True(d.Paint(2, 1, 'a'));
        Assert.Equal(('9', 'a'), (d.level.layout[1][1], d.level.layout[2][1]));
        Assert.True(d.Undo());
        Assert.Equal(('9', '1'), (d.level.layout[1][1], d.level.layout[2][1]));
        Assert.True(d.Undo());
        Assert.Equal(Level.BaseLayout, d.level.layout);
        // Both steps are spent, so undo on an empty history answers false instead of throwing.
        Assert.False(d.Undo());
        // One redo brings back the '9' and leaves the 'a' still waiting, which gives the next
        // paint something to drop.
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
        // The 'b' turns the cell into one that no worm can stand in. The refusal at row 13 below
        // is for the bottom border.
        Assert.True(d.Paint(5, 5, 'b'));
        Assert.False(d.ToggleCast(5, 5, CastKind.Worm));
        Assert.False(d.ToggleCast(13, 4, CastKind.Digger2));
        // Four worms fill the limit, so the fifth is refused on a cell in the same row. The limit
        // counts by kind: an EnemyWorm is still accepted at (0, 0) while the four stand.
        for (int c = 1; c <= 4; c++) Assert.True(d.ToggleCast(8, c, CastKind.Worm));
        Assert.False(d.ToggleCast(8, 9, CastKind.Worm));
        Assert.True(d.ToggleCast(0, 0, CastKind.EnemyWorm));
        // the same kind again takes it away; another kind takes its place
        Assert.True(d.ToggleCast(8, 1, CastKind.Worm));
        Assert.True(d.ToggleCast(8, 2, CastKind.Digger2));
        // Filtering on column 2 shows that the Digger2 replaced the worm there: one entry is left
        // in the cell, not two.
        Assert.Equal(new[] { (8, 2, CastKind.Digger2) }, d.level.cast.Where(c => c.col == 2).Select(c => (c.row, c.col, c.kind)));
        // Painting a brick over a worm changes the cast as well as the layout, since nobody may be
        // left standing inside a wall.
        Assert.True(d.Paint(8, 3, '9'));
        Assert.DoesNotContain(d.level.cast, c => c.row == 8 && c.col == 3);
        Assert.True(d.Erase(0, 0));
        // The second erase finds nothing to take away, answers false and adds no step. That is why
        // the single undo below reaches the first erase and brings the EnemyWorm back.
        Assert.False(d.Erase(0, 0));
        Assert.True(d.Undo());
        Assert.Contains(d.level.cast, c => c.kind == CastKind.EnemyWorm);
    }
}

/// <summary>The editor scene driven as a player drives it.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// has its own engine and its own data folder, and no saved file can leak from one to another.
    /// </summary>
    private readonly MenuRun run = new(register: CustomLevels.Register);
    /// <summary>
    /// The path is worked out without creating the folder. Tests that put files there themselves
    /// first call Directory.CreateDirectory, because File.WriteAllText does not make folders.
    /// </summary>
    private string Levels => Path.Combine(run.dir, CustomLevels.FolderName);

    /// <summary>
    /// Some tests dispose run.e themselves to play the game being closed, so this has to work on a
    /// run whose engine is already gone.
    /// </summary>
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Opens the editor on a level, a new one when none is given, and returns the very document the
    /// scene edits, so later asserts see each change at once. A null path means the level has no
    /// file yet, which decides whether Ctrl+S saves directly or asks for a name.
    /// </summary>
    private LevelEditor.Document Open(LevelFile? level = null, string? path = null)
    {
        LevelEditor.Open(run.e, level ?? new LevelFile(), path, "MainMenu");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        return CustomLevels.Of(run.e).editing!;
    }

    /// <summary>
    /// Presses for one frame and releases in the next, because a click needs both edges. The
    /// pointer is then taken off the screen, so that it does not go on steering the editor's cursor
    /// while a test uses keys.
    /// </summary>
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

    /// <summary>
    /// Turns a grid cell into its world position: columns run right from x = -10 and rows run down
    /// from y = 4. Cell(6, 10) is (0, -2), the point the tile checks below ask about.
    /// </summary>
    private static Vector3 Cell(int row, int col) => new(-10 + col, 4 - row, 0);

    [Fact]
    public void KeysAndThePointerPaintWhatThePaletteShowsAndTheGridIsRebuiltAsItWillPlay()
    {
        var doc = Open();
        var tm = run.Find<TileManager>();
        // A fresh editor has its cursor at (1, 1) and the piece '2' picked, so Space alone changes
        // a cell.
        run.Press(Key.Space);
        Assert.Equal('2', doc.level.layout[1][1]);
        // The tile manager is asked as well as the document: (-9, 3) is the world position of cell
        // (1, 1), and its tag shows that the scene's grid was rebuilt and not just the text.
        Assert.Equal(TileTags.Dirt, tm.GetTag(new Vector2(-9, 3)));
        // E goes on to the next piece, '3', and the arrow moves the cursor to column 2, so the
        // first painted cell stays as it was.
        run.Press(Key.E);
        run.Press(Key.Right);
        run.Press(Key.Space);
        Assert.Equal('3', doc.level.layout[1][2]);
        Keys("LeftControl+Z");
        Assert.Equal('1', doc.level.layout[1][2]);
        Keys("LeftControl+Y");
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
        // Select picks the piece without a click in the palette, which the brick above has already
        // covered.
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
        // The leave question's answers go by number: Answer0 saves, Answer1 leaves without saving,
        // and Answer2 stays.
        var prompt = run.Object("PromptPanel");
        Assert.True(prompt.ActiveSelf);
        run.Click("Answer2");
        Assert.False(prompt.ActiveSelf);
        // Staying must not drop the work or count as a save, so the document is still dirty and
        // the next Escape asks again.
        Assert.True(doc.dirty);
        run.Press(Key.Escape);
        run.Click("Answer1");
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        // With no document left in hand, closing the game later has nothing to keep a copy of.
        Assert.Null(CustomLevels.Of(run.e).editing);
        // Passes when the folder was never made and when it is empty. Leaving without saving may
        // not write a level, nor an unsaved copy of one.
        Assert.False(Directory.Exists(Levels) && Directory.GetFiles(Levels).Length > 0);
    }

    [Fact]
    public void SaveAsTypesANameIntoTheLevelsFolderAndTheFileReadsBackAsEdited()
    {
        var doc = Open();
        run.Press(Key.Space);
        // The level has no path yet, so the save shortcut opens the name field instead of writing.
        Keys("LeftControl+S");
        Assert.True(run.Object("TextPanel").ActiveSelf);
        // The field starts out with "untitled", eight letters, so eight deletes empty it.
        for (int i = 0; i < 8; i++) run.Click("DeleteButton");
        run.Click("KeyM");
        run.Click("KeyI");
        run.Click("KeyN");
        run.Click("KeyE");
        run.Click("OkButton");
        // The on-screen keys are named in capitals, but the file name comes out in lower case.
        var file = Path.Combine(Levels, "mine.level");
        Assert.True(File.Exists(file));
        Assert.False(doc.dirty);
        Assert.Equal(file, doc.path);
        // Loaded through the same check the game uses for playing, so a null problem also says
        // that the saved level is playable.
        var back = CustomLevels.Load(file, out var problem);
        Assert.Null(problem);
        Assert.Equal(doc.level.layout, back!.layout);

        // the next save goes to the same file; a save-as onto another file asks before replacing it
        File.WriteAllText(Path.Combine(Levels, "other.level"), "x");
        // Two different pieces painted in turn on one cell cannot both be no change, so the
        // document is dirty again whatever the cell held.
        run.Press(Key.Space);
        run.Press(Key.E);
        run.Press(Key.Space);
        run.Click("SaveAsButton");
        // After the first save the field starts with the present file's name, "mine", so four
        // deletes are enough here.
        for (int i = 0; i < 4; i++) run.Click("DeleteButton");
        foreach (var k in "OTHER") run.Click("Key" + k);
        run.Click("OkButton");
        Assert.True(run.Object("PromptPanel").ActiveSelf);
        // On the replace question Answer1 declines. The other file keeps its "x" and the document
        // stays dirty, because nothing was saved.
        run.Click("Answer1");
        Assert.Equal("x", File.ReadAllText(Path.Combine(Levels, "other.level")));
        Assert.True(doc.dirty);
        run.Press(Key.Escape);
        // Saving from the leave question goes to mine.level without asking for a name, which shows
        // that the declined save-as did not move the document's path.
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
            // Every press gets a frame held and a frame released, so the same key twice in a row
            // counts as two presses. The parts between the plus signs must be names in the Key
            // enum, since Enum.Parse throws on others.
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
        // Moves the cursor off its starting cell to (1, 2), so that the check further down can
        // tell a cursor left alone from one reset to its start.
        run.Press(Key.Right);
        Keys("LeftControl+S");
        Assert.True(run.Object("TextPanel").ActiveSelf);
        Assert.Equal("untitled", ed.Field.text);
        for (int i = 0; i < 8; i++) run.Press(Key.Backspace);
        // Outside the field these keys steer, paint, open the header or pick pieces. Here they
        // must come out as text: letters in lower case, Space and Minus both as '-', giving
        // "wasd-pm-1".
        Keys("W", "A", "S", "D", "Space", "P", "M", "Minus", "Digit1");
        Assert.Equal("wasd-pm-1", ed.Field.text);
        // Piece 2 still picked, the cursor still at (1, 2) and an empty history: none of the typed
        // keys reached the editor behind the panel.
        Assert.Equal((2, (1, 2), 0), (ed.SelectedPiece, ed.Cursor, doc.undo.Count));
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.False(run.e.FindByName("HeaderPanel") is { ActiveSelf: true });

        // Shift gives what the key shows; what a file name cannot hold is refused, from the keys and the screen alike
        foreach (var (press, shown) in new[] { ("LeftShift+Digit1", "'!'"), ("Period", "'.'"), ("Apostrophe", "\"'\""), ("RightShift+Minus", "'_'") })
        {
            Keys(press);
            // A refused character leaves the text alone and is named in the note, so the player
            // sees why nothing appeared.
            Assert.Equal(("wasd-pm-1", "NO " + shown + " IN A FILE NAME: ONLY A-Z 0-9 -"), ed.Field);
        }
        run.Click("Key.");
        Assert.StartsWith("NO '.'", ed.Field.note);
        // An accepted key replaces the refusal with the general note again, so an old complaint
        // does not stay beside a valid name.
        run.Click("KeyX");
        Assert.Equal(("wasd-pm-1x", "TAKES A-Z 0-9 -, A SPACE TYPES -"), ed.Field);

        // once an arrow has picked an on-screen key, Space presses that key and types nothing more
        run.Press(Key.Down);
        Assert.NotNull(run.e.UI.Selected);
        run.Press(Key.Space);
        Assert.Equal("wasd-pm-1xa", ed.Field.text);
        // Removes the 'x' and the 'a', and typing from the keyboard also lets go of the on-screen
        // selection. Space would otherwise go on pressing the selected key instead of typing.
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
        // The header's edit buttons open the same text panel as a save does, but with the rules
        // for names: a space stays a space and some punctuation is allowed.
        run.Click("NAMEEdit");
        for (int i = 0; i < 8; i++) run.Press(Key.Backspace);
        Keys("D", "A", "N", "Apostrophe", "S", "Space", "P", "I", "T", "Period", "LeftShift+Digit1", "Minus", "Digit2");
        // Shift with 2 gives '@', which a name cannot hold. The text stays at its 13 characters
        // and the note says what is allowed.
        Keys("LeftShift+Digit2");
        Assert.Equal(("DAN'S PIT.!-2", "NO '@' HERE: ONLY A-Z 0-9 SPACE - . ' !"), ed.Field);
        // The name already has 13 characters and the limit is 24, so eleven of the twelve Zs fit
        // and the last is refused with the FULL note.
        for (int i = 0; i < 12; i++) Keys("Z");
        Assert.Equal(LevelFile.MaxNameLength, ed.Field.text.Length);
        Assert.Equal("FULL: AT MOST 24 CHARACTERS", ed.Field.note);
        Keys("Enter");
        Assert.Equal("DAN'S PIT.!-2ZZZZZZZZZZZ", doc.level.name);
        // Confirming the field closes the text panel alone and goes back to the header, not to the
        // grid.
        Assert.True(run.Object("HeaderPanel").ActiveSelf);

        run.Click("AUTHOREdit");
        // Q is a letter in the field and Escape throws the typed text away, so the author stays
        // empty. The piece is still number 2 below, because Q did not also step the palette.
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
        run.Press(Key.T);
        // The T press asks for the play scene, and a further frame is stepped before the scene is
        // read.
        run.Step();
        Assert.Equal(CustomLevels.PlayScene, run.Scene);
        var gc = run.Find<GameControl>();
        // Home is set to the editor for a test run, so leaving from the pause menu comes back here
        // and not to the main menu.
        Assert.Equal(LevelEditor.SceneName, gc.offRoad!.HomeScene);
        run.Run(3f);
        gc.PauseGame();
        gc.UnPauseGame("Home");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        // The same object, not an equal copy read from a file. That is what keeps the one undo
        // step and the unsaved '2' alive across the two scene changes.
        Assert.Same(doc, CustomLevels.Of(run.e).editing);
        Assert.Single(doc.undo);
        Assert.Equal('2', doc.level.layout[1][1]);
    }

    /// <summary>A click on the widget with the pointer left resting where it clicked, as a player's hand leaves it.</summary>
    private Vector2 ClickAndRest(string name)
    {
        // Screen coordinates come straight from the widget's rectangle, so no camera is needed.
        // The released pointer is left in place instead of being cleared as ClickWorld does, and
        // goes on hovering there in the scene that loads next.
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
        // Sets up a state that differs from a fresh editor's: piece 3 instead of 2, and four steps
        // down from (1, 1) to (5, 1).
        run.Press(Key.E);
        for (int i = 0; i < 4; i++) run.Press(Key.Down);
        run.Press(Key.Space);
        if (testRun)
        {
            run.Press(Key.T);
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
            // The letters are added after the name already in the field. What the file ends up
            // being called does not matter to this test.
            Keys("M", "I", "N", "E");
            ClickAndRest("OkButton");
        }
        var rest = run.e.Input.State.pointer;
        // Several frames pass with the pointer at rest, so the editor is loaded again and has had
        // its chance to follow the pointer.
        run.Step(3);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        var ed = run.Find<LevelEditorControl>();
        var cam = run.e.Renderer.MainCamera!.transform.position;
        var under = run.e.Renderer.ScreenToWorld(rest, cam);
        // Guards the test itself: off the grid, the resting pointer could not move the cursor and
        // the next assert would prove nothing. The bounds are the centres of the corner cells,
        // from (-10, 4) for row 0, column 0 to (10, -9) for row 13, column 20.
        Assert.True(under.X is > -10 and < 10 && under.Y is > -9 and < 4, "the pointer rests over the grid");
        Assert.Equal((3, (5, 1)), (ed.SelectedPiece, ed.Cursor));
        Assert.Equal("DIRT 3", ed.pieceLabel!.text);
        // Cell (5, 1) in world terms: -10 + 1 = -9 and 4 - 5 = -1. The drawn cursor has to agree
        // with the document's.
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
        // Clicks beyond the limit must do nothing, so the count stops at MaxLives instead of going
        // past it or starting over.
        for (int i = 0; i < 5; i++) run.Click("LIVESMore");
        Assert.Equal(LevelFile.MaxLives, doc.level.lives);
        // Changing one of the pace numbers gives the level a pace of its own, holding all three
        // values, which then stands in place of the difficulty row.
        run.Click("ENEMY STEPLess");
        Assert.Equal(new Difficulty(0.75f, 2f, 5f), doc.level.pace);
        run.Click("SPAWN TOMore");
        Assert.Equal(5.25f, doc.level.pace!.Value.maxTime);
        var text = doc.level.Write();
        // The written file carries a pace line or a difficulty line, not both, so a reader never
        // has to choose between them.
        Assert.Contains("pace = 0.75 2 5.25", text);
        Assert.DoesNotContain("difficulty", text);
        // Stepping the difficulty drops the level's own pace, which is why it reads null here.
        run.Click("DIFFICULTYMore");
        Assert.Equal((2, (Difficulty?)null), (doc.level.difficulty, doc.level.pace));
        run.Press(Key.Escape);
        // Header changes share the history with the painting. One undo brings back the whole pace,
        // including the 5.25 set by the step before.
        Keys("LeftControl+Z");
        Assert.Equal(new Difficulty(0.75f, 2f, 5.25f), doc.level.pace);
    }

    [Fact]
    public void ALevelThatCannotBePlayedIsNotTestedAndItsFaultIsShown()
    {
        var level = new LevelFile();
        // The bottom border row with a hole at column 9. The width stays at 21, so the open border
        // is the one thing wrong with it.
        level.layout[13] = "XXXXXXXXX0XXXXXXXXXXX";
        Open(level);
        run.Press(Key.T);
        run.Step();
        // A level that cannot be played must not reach the play scene. The status line gives the
        // reason and FaultCell marks the place.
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
        // The file lies outside the levels folder, to show that the path given is used as it
        // stands. Its folder is made here in both cases, the file in just one of them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (exists) File.WriteAllText(file, new LevelFile { name = "Old pit" }.Write());
        var setup = new GameSetup();
        var o = new HostOptions();
        // A null answer means the arguments were accepted. The call only fills in the setup and
        // the options; prepare has to run on the engine before the scene is loaded, or the editor
        // has no level to open.
        Assert.Null(CustomLevels.FromCommandLine(null, file, o, setup, TextWriter.Null));
        setup.prepare!(run.e);
        run.Load(o.Scene!);
        run.Step();
        var ed = run.Find<LevelEditorControl>();
        Assert.Equal(status, ed.Status);
        // A file still to be made takes its level name from the file name, "new-pit" giving "New
        // pit", while an existing one keeps the name written in it.
        Assert.Equal(exists ? "Old pit" : "New pit", CustomLevels.Of(run.e).editing!.level.name);

        // saved where it was asked for, and the editor says so
        run.Press(Key.Space);
        // The path is known from the command line even when no file is there yet, so this saves at
        // once without opening the name field.
        Keys("LeftControl+S");
        Assert.Equal("SAVED AS new-pit.level", ed.Status);
        Assert.Equal('2', CustomLevels.Load(file, out _)!.layout[1][1]);
    }

    // The mended fault: a file with a fault could not be opened to mend, neither from the command line nor from the
    // list, and once it could, "OPENED" hid the fault.
    [Fact]
    public void AFileThatReadsButCannotBePlayedOpensFromTheListWithItsFaultAndOnceMendedSavesAsAPlayableLevel()
    {
        var level = new LevelFile { name = "Mend me" };
        // Opens the left border in row 5 and keeps the rest of the row, so the file still reads
        // but the level cannot be played.
        level.layout[5] = "0" + level.layout[5][1..];
        Directory.CreateDirectory(Levels);
        var path = Path.Combine(Levels, "mend-me.level");
        File.WriteAllText(path, level.Write());
        // The two loaders differ on purpose: Load gives null for a level that cannot be played,
        // while LoadForEditing returns it together with the problem, so that it can be mended.
        Assert.Null(CustomLevels.Load(path, out _));
        Assert.NotNull(CustomLevels.LoadForEditing(path, out var problem));
        Assert.Equal("line 12, column 1: the border is not closed: expected 'X' at the sides and bottom", problem);

        run.Load(CustomLevels.ListScene);
        // The list names its edit buttons "Edit:" plus the file name, so the wanted row is found
        // without knowing its place.
        run.Click("Edit:mend-me.level");
        run.Step(2);
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        var doc = CustomLevels.Of(run.e).editing!;
        Assert.Equal(path, doc.path);
        var ed = run.Find<LevelEditorControl>();
        // The status leaves out the line and column, which mean something in the text file, and
        // gives the rest in capitals. In the editor the marked cell shows the place.
        Assert.Equal("NOT PLAYABLE: THE BORDER IS NOT CLOSED: EXPECTED 'X' AT THE SIDES AND BOTTOM", ed.Status);
        Assert.True(run.Object("FaultCell").ActiveSelf);
        ed.Select(Array.FindIndex(LevelEditor.Pieces, p => p.piece == 'X'));
        // Painting 'X' at row 5, column 0 closes the border. The level is checked again after the
        // edit, so both the message and the mark change without a save.
        ClickWorld(Cell(5, 0));
        Assert.Equal("THE LEVEL IS PLAYABLE", ed.Status);
        Assert.False(run.e.FindByName("FaultCell") is { ActiveSelf: true });
        Keys("LeftControl+S");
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
            // During a test run the play scene is up, so the copy cannot depend on the editor
            // scene still being there when the game closes.
            run.Press(Key.T);
            run.Step();
            Assert.Equal(CustomLevels.PlayScene, run.Scene);
        }
        // Disposing the engine stands for closing the game. A level without a file is kept under
        // "untitled" with "-unsaved" added.
        run.e.Dispose();
        var kept = Path.Combine(Levels, "untitled-unsaved.level");
        Assert.True(File.Exists(kept));
        Assert.Equal('2', CustomLevels.Load(kept, out _)!.layout[1][1]);
    }

    // ------------------------------------------------------------------ keys that mean what they say

    // The fault: Enter on the leave question's SAVE also confirmed the name field it opened, and the next Enter
    // replaced an untitled.level that was there, with the editor still open.
    [Fact]
    public void ANewLevelIsNamedBeforeItIsSavedAndNothingIsReplacedUnlessAskedFor()
    {
        Directory.CreateDirectory(Levels);
        var untitled = Path.Combine(Levels, "untitled.level");
        // The text is not a level but a marker, read back twice below to show that the file was
        // never replaced.
        File.WriteAllText(untitled, "keep me");
        run.Load(CustomLevels.ListScene);
        run.Click("NewButton");
        run.Step(2);
        var ed = run.Find<LevelEditorControl>();
        run.Press(Key.Space);
        run.Press(Key.Escape);
        // the question starts on STAY: an Enter there loses nothing and leaves nothing
        Assert.Equal("Answer2", run.e.UI.Selected?.name);
        // Two steps left lead from STAY, Answer2, to SAVE, Answer0.
        run.Press(Key.Left);
        run.Press(Key.Left);
        run.Press(Key.Enter);
        Assert.True(run.Object("TextPanel").ActiveSelf);
        Assert.Equal("untitled", ed.Field.text);
        // A second, separate Enter confirms the name. Since untitled.level exists, that leads to a
        // question and not to a write.
        run.Press(Key.Enter);
        Assert.Equal("REPLACE untitled.level?", run.Find<LevelEditorControl>().question!.Text);
        // The replace question starts on the answer that declines, so a player hitting Enter once
        // more loses nothing.
        Assert.Equal("Answer1", run.e.UI.Selected?.name);
        run.Press(Key.Enter);
        Assert.Equal("keep me", File.ReadAllText(untitled));
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.False(run.e.FindByName("PromptPanel") is { ActiveSelf: true });

        // saved under a name of its own from the same question, the editor then goes where it was left for
        run.Press(Key.Escape);
        run.Click("Answer0");
        for (int i = 0; i < 8; i++) run.Press(Key.Backspace);
        Keys("P", "I", "T", "Enter");
        // The save was asked for by the leave question, so the leaving goes on once the name is
        // confirmed: back to the list, where this editor was opened from.
        run.Step();
        Assert.Equal(CustomLevels.ListScene, run.Scene);
        Assert.Equal('2', CustomLevels.Load(Path.Combine(Levels, "pit.level"), out _)!.layout[1][1]);
        Assert.Equal("keep me", File.ReadAllText(untitled));
    }

    // The fault: Enter on CHANGE opened the field and confirmed it at once; Space opened it and typed a space.
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void TheKeyThatOpensTheNameFieldDoesNotAlsoActInIt(string key)
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        run.Press(Key.M);
        // Opening the header selects the name's button, so the key under test presses it without
        // any arrow first.
        Assert.Equal("NAMEEdit", run.e.UI.Selected?.name);
        Keys(key);
        Assert.True(run.Object("TextPanel").ActiveSelf);
        // Still open, with the text as it was: Enter did not confirm and Space added no blank.
        Assert.Equal("UNTITLED", ed.Field.text);
        // Later presses work as usual, which shows that just the opening press was swallowed and
        // that the field is not deaf to the key.
        Keys("X", "Enter");
        Assert.Equal("UNTITLEDX", doc.level.name);
    }

    /// <summary>Runs the game itself headless on an input script of docs/input, with a data folder of its own.</summary>
    private (int status, string errors) RunScript(string script, int frames, params string[] more)
    {
        // Climbs from the test's output folder to the one holding Delve.slnx, where docs/input is
        // found. It expects the tests to run from somewhere below that folder, as the climb has no
        // other end.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Delve.slnx"))) root = root.Parent!;
        // The game gets this run's data folder, so files placed in Levels beforehand are the ones
        // it sees, and what it saves can be read back here. The frame count is written in the
        // invariant culture so that the machine's language cannot change it.
        var args = new List<string> { "--headless", "--data-dir", run.dir, "--input", Path.Combine(root.FullName, "docs", "input", script), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump-state", Path.Combine(run.dir, "dump.json") };
        args.AddRange(more);
        var err = new StringWriter();
        int status = GameRunner.Run(args.ToArray(), TextWriter.Null, err);
        // The error text is handed back with the status so that a failing assert can print what
        // the game said.
        return (status, err.ToString());
    }

    /// <summary>A plain level saved as levels/mine.level.</summary>
    private string Mine()
    {
        Directory.CreateDirectory(Levels);
        var file = Path.Combine(Levels, "mine.level");
        File.WriteAllText(file, new LevelFile { name = "Mine" }.Write());
        return file;
    }

    private string DumpedScene()
    {
        // Reads the state that RunScript had the game write at dump.json, so it has to come after
        // a RunScript call in the same test.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(run.dir, "dump.json")));
        return json.RootElement.GetProperty("scene").GetString()!;
    }

    [Fact]
    public void TheNewLevelScriptRunsThroughTheGameAndReplacesNothing()
    {
        Directory.CreateDirectory(Levels);
        var untitled = Path.Combine(Levels, "untitled.level");
        File.WriteAllText(untitled, "keep me");
        // The frame count has to cover the whole script, because the files and the dumped scene
        // are judged by where the game stands when it ends.
        var (status, errors) = RunScript("editor-new-level.txt", 240, "--scene", CustomLevels.ListScene);
        Assert.True(status == 0, errors);
        Assert.Equal("keep me", File.ReadAllText(untitled));
        Assert.Equal('2', CustomLevels.Load(Path.Combine(Levels, "pit.level"), out _)!.layout[1][1]);
        Assert.Equal(CustomLevels.ListScene, DumpedScene());
    }

    [Fact]
    public void TheHeaderRenameScriptRunsThroughTheGame()
    {
        Directory.CreateDirectory(Levels);
        var file = Path.Combine(Levels, "deep.level");
        File.WriteAllText(file, new LevelFile { name = "Gatehouse" }.Write());
        var (status, errors) = RunScript("editor-rename.txt", 160, "--edit", file);
        Assert.True(status == 0, errors);
        // The name inside the level has changed while the file is still deep.level: renaming in
        // the header does not rename the file.
        Assert.Equal("DEEPS", CustomLevels.Load(file, out _)!.name);
        Assert.Equal(LevelEditor.SceneName, DumpedScene());
    }

    // ------------------------------------------------------------------ a state that says what is true

    // The fault: CHANGED stayed after undoing back to the saved level, leaving asked about it, and closing kept an
    // -unsaved copy the same as the file.
    [Fact]
    public void UndoingBackToTheSavedLevelIsNoChangeAndKeepsNoCopy()
    {
        var file = Mine();
        var doc = Open(CustomLevels.LoadForEditing(file, out _), file);
        var ed = run.Find<LevelEditorControl>();
        run.Press(Key.Space);
        // The title is the place where a player sees unsaved work, so it is checked along with the
        // document's own flag.
        Assert.Contains(", CHANGED)", ed.titleLabel!.text);
        Keys("LeftControl+Z");
        // Undoing to the saved state clears the flag, so dirty has to follow the distance from the
        // last save and not merely whether an edit was ever made.
        Assert.False(doc.dirty);
        Assert.EndsWith("(mine.level)", ed.titleLabel.text);
        run.e.Dispose();
        // Closing keeps a copy for dirty documents. This one equals its file again, so there is
        // nothing to keep.
        Assert.False(File.Exists(Path.Combine(Levels, "mine-unsaved.level")));
    }

    /// <summary>
    /// The first value picks the route in the test below and the second is the line expected there.
    /// A route other than "sample" or "new" opens mine.level, and "test run" goes on to play it and
    /// come back.
    /// </summary>
    public static TheoryData<string, string> Welcomes => new()
    {
        { "sample", "A COPY OF THE SAMPLE gatehouse.level: SAVE KEEPS IT IN YOUR LEVELS" },
        { "test run", "BACK FROM THE TEST RUN" },
        { "new", "A NEW LEVEL: PICK A PIECE, PAINT THE GRID" },
    };

    // The fault: EDIT of a sample said "A NEW LEVEL", and coming back from a test run said "OPENED".
    [Theory]
    [MemberData(nameof(Welcomes))]
    public void TheStatusLineSaysWhereTheLevelCameFrom(string how, string said)
    {
        if (how == "sample")
        {
            // The sample is opened through the list, since the message depends on its being a
            // sample and no file of that name is put in the levels folder here.
            run.Load(CustomLevels.ListScene);
            run.Click("Edit:gatehouse.level");
            run.Step(2);
        }
        else
        {
            var file = Mine();
            // A new level has neither content nor path. The test run starts from a real file, so
            // that its message is told apart from the one for opening a file.
            Open(how == "new" ? null : CustomLevels.LoadForEditing(file, out _), how == "new" ? null : file);
            if (how == "test run")
            {
                run.Press(Key.T);
                run.Step();
                Assert.Equal(CustomLevels.PlayScene, run.Scene);
                run.Run(3f);
                run.Find<GameControl>().PauseGame();
                run.Find<GameControl>().UnPauseGame("Home");
                run.Step(2);
            }
        }
        Assert.Equal(LevelEditor.SceneName, run.Scene);
        Assert.Equal(said, run.Find<LevelEditorControl>().Status);
    }

    [Fact]
    public void AKeptCopyOfUnsavedChangesIsOfferedBackAndGoesToTheBinOnceSaved()
    {
        var file = Mine();
        var changed = new LevelFile { name = "Mine" };
        // A full row of bricks between the two borders makes the kept copy differ plainly from
        // mine.level while remaining playable.
        changed.layout[3] = "X9999999999999999999X";
        File.WriteAllText(Path.Combine(Levels, "mine-unsaved.level"), changed.Write());

        var doc = Open(CustomLevels.LoadForEditing(file, out _), file);
        var ed = run.Find<LevelEditorControl>();
        Assert.Equal("UNSAVED CHANGES WERE KEPT: mine-unsaved.level", ed.question!.Text);
        run.Click("Answer0");
        Assert.Equal(changed.layout, doc.level.layout);
        // The document now holds the copy's content but still belongs to mine.level, whose file
        // differs, so it counts as unsaved.
        Assert.True(doc.dirty);
        // once is enough: the way back from a test run does not ask again
        Assert.True(doc.restoreOffered);
        Keys("LeftControl+S");
        Assert.Equal(changed.layout, CustomLevels.Load(file, out _)!.layout);
        // The save makes the copy out of date. It is moved into the trash folder instead of being
        // deleted, so it can still be fetched back.
        Assert.False(File.Exists(Path.Combine(Levels, "mine-unsaved.level")));
        Assert.True(File.Exists(Path.Combine(Levels, CustomLevels.TrashName, "mine-unsaved.level")));
    }

    // A level never saved has no kept copy of its own: the untitled one there may be another level's, and a kept
    // copy being edited is kept beside itself when the game closes, not over itself.
    [Fact]
    public void SavingANewLevelLeavesAnotherKeptCopyAloneAndAKeptCopyIsNotWrittenOver()
    {
        Directory.CreateDirectory(Levels);
        var other = Path.Combine(Levels, "untitled-unsaved.level");
        File.WriteAllText(other, new LevelFile { name = "Untitled" }.Write());
        Open();
        run.Press(Key.Space);
        // Enter accepts the suggested "untitled". The new file's name now matches the stem of the
        // kept copy, which still must not be binned, because it did not come from this document.
        Keys("LeftControl+S", "Enter");
        Assert.True(File.Exists(Path.Combine(Levels, "untitled.level")));
        Assert.True(File.Exists(other));

        Open(CustomLevels.LoadForEditing(other, out _), other);
        // The document opened here is itself the kept copy, so there is no other copy to offer
        // back.
        Assert.False(run.e.FindByName("PromptPanel") is { ActiveSelf: true });
        run.Press(Key.Space);
        run.e.Dispose();
        Assert.Equal('1', CustomLevels.Load(other, out _)!.layout[1][1]);
        // The copy of a kept copy gets a number instead of a second "-unsaved", and the one being
        // edited still has its '1' from before.
        Assert.Equal('2', CustomLevels.Load(Path.Combine(Levels, "untitled-unsaved-2.level"), out _)!.layout[1][1]);
    }

    [Fact]
    public void TheNameFieldShowsACaretAfterItsText()
    {
        Open();
        run.Press(Key.M);
        run.Click("NAMEEdit");
        var caret = run.Object("Caret");
        Assert.True(caret.ActiveSelf);
        float before = caret.GetComponent<UIRect>()!.ScreenRect.x;
        Keys("X");
        // One more letter moves the caret by the width of a glyph plus one for the gap between
        // letters.
        Assert.Equal(before + GameFont.GlyphWidth + 1, caret.GetComponent<UIRect>()!.ScreenRect.x);
        // it blinks
        run.Run(0.6f);
        Assert.False(caret.ActiveSelf);
    }

    // ------------------------------------------------------------------ tools

    public static TheoryData<string, string> Shortcuts => new()
    {
        { "LeftControl+Z", "undo" },
        { "LeftControl+Y", "redo" },
        { "LeftControl+LeftShift+Z", "redo" },
        { "RightControl+S", "save" },
        { "LeftControl+RightShift+S", "save as" },
    };

    /// <summary>
    /// Runs each shortcut on a level that has a file and one unsaved paint, which gives undo, save
    /// and save-as something to act on. Left and right modifier keys must count alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void TheControlShortcutsUndoRedoAndSave(string keys, string does)
    {
        var file = Mine();
        var doc = Open(CustomLevels.LoadForEditing(file, out _), file);
        run.Press(Key.Space);
        // Redo needs an undone step, so the paint is taken back first. The cell then goes '1' to
        // '2' under the shortcut being tested.
        if (does == "redo") Keys("LeftControl+Z");
        Keys(keys);
        char cell = doc.level.layout[1][1];
        switch (does)
        {
            case "undo": Assert.Equal('1', cell); break;
            case "redo": Assert.Equal('2', cell); break;
            case "save": Assert.Equal('2', CustomLevels.Load(file, out _)!.layout[1][1]); break;
            // Save-as asks for a name even though the level has a path, which is what sets it
            // apart from a plain save.
            default: Assert.True(run.Object("TextPanel").ActiveSelf); break;
        }
        // Whatever did not save has to leave the file as it was, with its '1'.
        if (does != "save") Assert.Equal('1', CustomLevels.Load(file, out _)!.layout[1][1]);
    }

    // The fault: S saved the level for a player who steers with WASD, and the editor's cursor kept to the arrows.
    [Fact]
    public void TheCursorFollowsTheBindingsAndALetterBoundToSteeringIsNoCommand()
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        // Two steps down and one right from (1, 1) give (3, 2).
        Keys("S", "S", "D");
        Assert.Equal((3, 2), ed.Cursor);
        Assert.False(run.e.FindByName("TextPanel") is { ActiveSelf: true });
        // Q and E pick pieces, until one is bound to steering
        Keys("E");
        Assert.Equal(3, ed.SelectedPiece);
        // Q becomes a second key for Left. From then on it moves the cursor from column 2 to
        // column 1, and the piece stays at 3 instead of stepping back.
        run.e.Input.Bindings.Bind(InputAction.Left, 1, Key.Q);
        Keys("Q");
        Assert.Equal((3, (3, 1)), (ed.SelectedPiece, ed.Cursor));
        Assert.Empty(doc.undo);
    }

    /// <summary>
    /// False both for an object that is not found and for one that is switched off, so a panel that
    /// was never built also counts as hidden.
    /// </summary>
    private bool Shown(string name) => run.e.FindByName(name) is { ActiveSelf: true };

    /// <summary>
    /// Sets the pointer, with buttons and wheel given as keys, for one frame and leaves it so.
    /// Calls in a row with the same button make one stroke; a call without it lets go.
    /// </summary>
    private void Mouse(Vector3 world, bool left = false, params Key[] keys)
    {
        var cam = run.e.Renderer.MainCamera!.transform.position;
        var s = new InputState { pointer = run.e.Renderer.WorldToScreen(world, cam), pointerPresent = true, pointerDown = left };
        foreach (var k in keys) s.Set(k, true);
        run.e.Input.SetState(s);
        run.Step();
    }

    [Fact]
    public void RightClickErasesTheMiddleButtonPicksAndTheWheelAndDigitsChangePiece()
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        // These two go straight into the document, so they are there to be picked and erased
        // without the palette having touched either piece.
        doc.Paint(6, 6, '9');
        doc.ToggleCast(8, 8, CastKind.Worm);
        // the middle button takes the brick, then the worm
        Mouse(Cell(6, 6), false, Key.MouseMiddle);
        Mouse(Cell(6, 6));
        Assert.Equal("BRICK", LevelEditor.Pieces[ed.SelectedPiece].name);
        Mouse(Cell(8, 8), false, Key.MouseMiddle);
        Mouse(Cell(8, 8));
        Assert.Equal("WORM", LevelEditor.Pieces[ed.SelectedPiece].name);
        // a right-button stroke takes the worm away and gives the brick's cell back its dirt
        Mouse(Cell(8, 8), false, Key.MouseRight);
        Mouse(Cell(7, 7), false, Key.MouseRight);
        Mouse(Cell(6, 6), false, Key.MouseRight);
        Mouse(Cell(6, 6));
        Assert.Empty(doc.level.cast);
        Assert.Equal(Level.BaseLayout[6][6], doc.level.layout[6][6]);
        // the stroke is one step back
        Keys("LeftControl+Z");
        // One undo brings back the brick and the worm together, so a stroke is a single step
        // however many cells it crossed.
        Assert.Equal(('9', 1), (doc.level.layout[6][6], doc.level.cast.Count));

        Keys("Digit9");
        Assert.Equal("BRICK", LevelEditor.Pieces[ed.SelectedPiece].name);
        Keys("Digit0");
        Assert.Equal("OPEN", LevelEditor.Pieces[ed.SelectedPiece].name);
        Mouse(Cell(3, 3), false, Key.WheelDown);
        Mouse(Cell(3, 3));
        Assert.Equal("DIRT 1", LevelEditor.Pieces[ed.SelectedPiece].name);
        // Two frames with the wheel set count as two notches, although there is no release between
        // them: from DIRT 1 past OPEN to TAKE AWAY.
        Mouse(Cell(3, 3), false, Key.WheelUp);
        Mouse(Cell(3, 3), false, Key.WheelUp);
        Assert.Equal("TAKE AWAY", LevelEditor.Pieces[ed.SelectedPiece].name);
        // the I key picks too
        run.e.Input.SetState(default);
        ed.Select(0);
        Assert.Equal((3, 3), ed.Cursor);
        // The mouse left the cursor at (3, 3). Three down and three right reach (6, 6), where the
        // undo above put the brick back.
        for (int i = 0; i < 3; i++) run.Press(Key.Down);
        for (int i = 0; i < 3; i++) run.Press(Key.Right);
        Keys("I");
        Assert.Equal("BRICK", LevelEditor.Pieces[ed.SelectedPiece].name);
    }

    [Fact]
    public void ARectangleIsDraggedOrSetAtTwoCornersAndAFillTakesTheJoinedCellsOfOnePiece()
    {
        var doc = Open();
        var ed = run.Find<LevelEditorControl>();
        Keys("Digit9", "R");
        Assert.Equal(EditorTool.Rectangle, ed.Tool);
        // The button goes down at (2, 2) and is still held at (4, 5); these are opposite corners,
        // and both belong to the rectangle.
        Mouse(Cell(2, 2), true);
        Mouse(Cell(4, 5), true);
        // in progress: a preview over the rectangle, nothing painted yet
        Assert.True(Shown("RectPreview"));
        Assert.Equal('1', doc.level.layout[3][3]);
        Mouse(Cell(4, 5));
        Assert.False(Shown("RectPreview"));
        // Rows 2 to 4 and columns 2 to 5 hold bricks, twelve in all, and the cells around them
        // keep their dirt.
        Assert.Equal(new[] { "X1111111111", "X1999911111", "X1999911111", "X2999922222", "X2222222222" }, doc.level.layout[1..6].Select(l => l[..11]));
        Assert.Single(doc.undo);

        // by keys: the first corner, the cursor moved, the second
        doc.cursorRow = doc.cursorCol = 1;
        Keys("Digit0", "Enter");
        // The cursor goes from (1, 1) to (2, 2), and the second Enter opens the four cells between
        // the corners. One of them was a brick, which leaves eleven.
        Keys("S", "D", "Enter");
        Assert.Equal(("X00", "X00"), (doc.level.layout[1][..3], doc.level.layout[2][..3]));

        // a fill of the open piece over the bricks takes the eleven joined ones left, not the dirt around them
        Keys("F");
        doc.cursorRow = 3; doc.cursorCol = 4;
        Keys("Enter");
        // In row 2 the zeros at columns 1 and 2 come from the rectangle and those at 3 to 5 from
        // the fill.
        Assert.Equal(new[] { "X0011111111", "X0000011111", "X1000011111", "X2000022222" }, doc.level.layout[1..5].Select(l => l[..11]));
        // Two rectangles and one fill: each tool action is one step, whatever its size.
        Assert.Equal(3, doc.undo.Count);
    }

    [Fact]
    public void APalettePieceIsNamedWhenThePointerRestsOnItAndGridLinesToggle()
    {
        Open();
        int brick = Array.FindIndex(LevelEditor.Pieces, p => p.piece == '9');
        var at = new Vector3(LevelEditorControl.PaletteX + brick % LevelEditorControl.PaletteColumns, LevelEditorControl.PaletteY - brick / LevelEditorControl.PaletteColumns, 0);
        Mouse(at);
        // The tip waits for the pointer to rest, so a pointer merely passing over the palette does
        // not make names flicker.
        Assert.False(Shown("PieceTip"));
        // The extra tenth of a second keeps the check clear of the exact moment the tip appears.
        run.Run(LevelEditorControl.TipSeconds + 0.1f);
        Assert.True(Shown("PieceTip"));
        Assert.Equal("BRICK", run.Find<LevelEditorControl>().tipLabel!.text);
        Mouse(Cell(5, 5));
        Assert.False(Shown("PieceTip"));

        run.e.Input.SetState(default);
        Assert.False(Shown("GridLines"));
        Keys("G");
        Assert.True(Shown("GridLines"));
        // The button and the G key work the same switch, so the button turns off what the key
        // turned on.
        run.Click("GridButton");
        Assert.False(Shown("GridLines"));
    }

    [Fact]
    public void TheKeyLinesFollowTheBindings()
    {
        Open();
        var (first, second) = run.Find<LevelEditorControl>().Hints;
        Assert.Equal("ARROWS/WASD MOVE  ENTER PAINTS  Q/E OR WHEEL PIECE  I PICK  B/R/F TOOL  G GRID", first);
        Assert.Equal("CTRL+Z UNDO  CTRL+Y REDO  CTRL+S SAVE  CTRL+SHIFT+S SAVE AS  T TEST  M HEADER", second);
        // G takes the place of Enter as the confirm key, so the line must say G PAINTS and stop
        // offering G for the grid. T as a pause key likewise loses its test command.
        run.e.Input.Bindings.Bind(InputAction.Confirm, 0, Key.G);
        run.e.Input.Bindings.Bind(InputAction.Pause, 1, Key.T);
        // The scene is loaded again so that the lines are read as built under the new bindings,
        // and the control is looked up anew because it belongs to the new scene.
        run.Load(LevelEditor.SceneName);
        (first, second) = run.Find<LevelEditorControl>().Hints;
        Assert.Equal("ARROWS/WASD MOVE  G PAINTS  Q/E OR WHEEL PIECE  I PICK  B/R/F TOOL", first);
        Assert.DoesNotContain("T TEST", second);
    }

    // ------------------------------------------------------------------ drawn as it plays

    [Fact]
    public void ABorderPiecePaintedInsideTheGridIsDrawnAsTheBordersStone()
    {
        Open();
        var ed = run.Find<LevelEditorControl>();
        ed.Select(Array.FindIndex(LevelEditor.Pieces, p => p.piece == 'X'));
        ClickWorld(Cell(6, 6));
        var sprites = new List<SpriteRenderer>();
        run.e.FindObjectsOfType(sprites);
        // Looks for an active sprite lying on the cell's centre, with a small tolerance for
        // rounding, and knows the border's stone by its sprite name.
        var stone = sprites.Where(r => r.isActiveAndEnabled && Vector3.Distance(r.transform.position, Cell(6, 6)) < 0.01f && r.sprite?.name == "world-border-side");
        Assert.NotEmpty(stone);
        // Drawing the stone does not make it allowed: a border piece inside the grid is still
        // marked as a fault.
        Assert.True(run.Object("FaultCell").ActiveSelf);
    }

    // Reading order over the panels: the header's rows top to bottom, the letters along their rows and on.
    [Theory]
    [InlineData("NAMEEdit", Key.Down, "AUTHOREdit")]
    [InlineData("AUTHOREdit", Key.Down, "JEWELSLess")]
    [InlineData("JEWELSMore", Key.Down, "ROCKSMore")]
    [InlineData("JEWELSMore", Key.Right, "ROCKSLess")]
    [InlineData("ROCKSLess", Key.Left, "JEWELSMore")]
    [InlineData("SPAWN TOMore", Key.Down, "DoneButton")]
    [InlineData("KeyK", Key.Right, "KeyL")]
    [InlineData("KeyL", Key.Left, "KeyK")]
    [InlineData("KeyA", Key.Down, "KeyL")]
    [InlineData("Key!", Key.Down, "OkButton")]
    public void ThePanelsKeysFollowTheirRowsInReadingOrder(string from, Key key, string to)
    {
        Open();
        run.Press(Key.M);
        // The letter keys belong to the text panel, so it has to be opened over the header before
        // one of them can be selected.
        if (from.StartsWith("Key", StringComparison.Ordinal)) run.Click("NAMEEdit");
        // The starting button is set directly, so each row tests a single arrow step and does not
        // depend on the way there.
        run.e.UI.Selected = run.Object(from).GetComponent<UIButton>();
        run.Press(key);
        Assert.Equal(to, run.e.UI.Selected?.name);
    }
}
