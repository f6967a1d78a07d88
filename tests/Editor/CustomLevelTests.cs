/*
 * Drives custom levels from the outside: command lines through Run, the list screen and its file
 * panel through a MenuRun, and direct calls for listing, the autopilot's view of doors and the
 * fitting of text. Command line tests keep their files in a temporary folder that Dispose removes,
 * while menu tests use the folder of their MenuRun. Refusals are judged by exit status and error
 * text together. Menu tests find buttons by object name, such as "File:" plus the file name, step
 * the engine so that the action takes effect, and then compare the files on disk as well as the
 * status line.
 */
using System.Text.Json;
using Delve.Host;
using Delve.Tests.Menus;
using Delve.Tests.World;

namespace Delve.Tests.Editor;

/// <summary>Custom levels in play: the command line, the list, the best scores, the save left alone.</summary>
public sealed class CustomLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every theory row its own
    /// folder and none sees files left by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "delve-custom-" + Guid.NewGuid().ToString("N"));

    public CustomLevelTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException only
        // leaves the folder behind. Exceptions of other kinds still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Single throws when no sample, or more than one, has the name, so a renamed sample fails here
    /// and not later as an odd level.
    /// </summary>
    private static string Sample(string name) => CustomLevels.Samples().Single(s => s.name == name).text;

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Runs the game inside the test process with its two writers captured. What goes to the first
    /// writer is dropped; the tests judge by the status and the error text.
    /// </summary>
    private static (int status, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int status = GameRunner.Run(args, o, e);
        return (status, e.ToString());
    }

    [Fact]
    public void ASampleLevelPlaysHeadlessToAStateDumpAndKeepsItsBestOutOfTheSave()
    {
        var level = Write("drillworks.level", Sample("drillworks.level"));
        var data = Path.Combine(dir, "data");
        var dump = Path.Combine(dir, "dump.json");
        // The seed is fixed so that the autopilot's run can be repeated, and 7200 frames are the
        // two minutes spoken of below at 60 a second. The data folder lies inside the test's own,
        // so no real save is touched.
        var result = Run("--level", level, "--headless", "--autoplay", "--seed", "2", "--frames", "7200", "--data-dir", data, "--dump-state", dump);
        Assert.True(result.status == 0, result.errors);

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal(CustomLevels.PlayScene, root.GetProperty("scene").GetString());
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        var custom = root.GetProperty("custom");
        Assert.Equal("Drillworks", custom.GetProperty("name").GetString());
        Assert.Equal(14, root.GetProperty("grid").GetArrayLength());
        // the first stage is cleared within two minutes
        Assert.True(root.GetProperty("stage").GetInt32() >= 1 || custom.GetProperty("cleared").GetInt32() > 0, "no stage cleared");

        // the save knows nothing of it: no best score, no level unlocked, no resume point
        Assert.True(root.GetProperty("score").GetInt32() > 100, "the run should beat the first best score");
        // A save that was never written meets the rule as well, so the file is checked only if it
        // is there. Its best must still be 100, although the run scored more.
        var savePath = Path.Combine(data, DataCtrl.FileName);
        if (File.Exists(savePath))
        {
            Assert.True(SaveStore.TryRead(savePath, out var onDisk, out var why), why);
            Assert.Equal(100, onDisk!.highScore);
        }
        var save = root.GetProperty("save");
        if (save.ValueKind != JsonValueKind.Null)
        {
            Assert.Equal(0, save.GetProperty("startLevelNumber").GetInt32());
            // A slot that is filled holds the level number first and a flag second. Level 1 is
            // passed over: [1, true] is accepted, while [2, true] would fail.
            foreach (var slot in save.GetProperty("levelData").EnumerateArray())
                if (slot.ValueKind != JsonValueKind.Null && slot[0].GetInt32() > 1) Assert.False(slot[1].GetBoolean());
        }
    }

    [Fact]
    public void AGameOverInACustomLevelKeepsItsOwnBestAndLeavesTheTopTenAndTheSaveAlone()
    {
        using var run = new MenuRun(register: CustomLevels.Register);
        // nobody is there to close the advertisement before the panel
        run.e.Ads.AutoCloseSeconds = 0.5f;
        var level = LevelFile.Read(Sample("gatehouse.level"), out _)!;
        // The level comes from text, so no file of this name has to exist; the name is the key
        // under which the best score is looked up below. The last argument is the scene the menu
        // button returns to.
        CustomLevels.Play(run.e, level, "gatehouse-test.level", CustomLevels.ListScene);
        run.Step(2);
        // The intro is waited out with half a second to spare before the score and lives are set
        // by hand.
        run.Run(GameControl.IntroSeconds + 0.5f);
        var gc = run.Find<GameControl>();
        // 700 is above the saved best of 100, so if it leaked into the save the last check would
        // see it, and it is easy to tell apart in the top ten.
        gc.levelCurrentScore = 700;
        // With one life left, a single TakeLive ends the game.
        gc.currentLives = 1;
        gc.TakeLive();
        // The wait adds up the respawn, the delay before the game over panel and two seconds of
        // slack, which also leaves room for the advertisement's half second.
        run.Run(gc.respawnTime + GameControl.GameOverSeconds + 2f);
        Assert.True(gc.ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(700, CustomScores.Best(run.e, "gatehouse-test.level"));
        var book = ScoreBook.instance;
        Assert.NotNull(book);
        for (int i = 0; i < book!.Table.Count; i++) Assert.NotEqual(700, book.Table[i].score);
        run.Click("MenuButton");
        run.Step(2);
        Assert.Equal(CustomLevels.ListScene, run.Scene);
        Assert.Equal(100, run.OnDisk().highScore);
    }

    /// <summary>
    /// Each row pairs the arguments with a piece of the error text. The test writes neither a.level
    /// nor b.level, yet the complaint expected there is about the two flags, not about a missing
    /// file.
    /// </summary>
    public static TheoryData<string[], string> RefusedCommandLines => new()
    {
        { new[] { "--level" }, "--level needs a level file" },
        { new[] { "--edit" }, "--edit needs a level file" },
        { new[] { "--level", "a.level", "--edit", "b.level" }, "--level and --edit cannot be combined" },
        { new[] { "--level", "nowhere.level" }, "no such file" },
    };

    [Theory]
    [MemberData(nameof(RefusedCommandLines))]
    public void ABadLevelOnTheCommandLineIsRefusedWithTwo(string[] args, string message)
    {
        // --headless goes in front so that a bare --level or --edit stays the last argument; a
        // flag behind it might be taken for its value.
        var (status, errors) = Run(new[] { "--headless" }.Concat(args).ToArray());
        Assert.Equal(2, status);
        Assert.Contains(message, errors);
    }

    // The mended fault: a folder read as "no such file" for --level, and --edit opened a new level that
    // could never be saved there.
    [Theory]
    [InlineData("--level", "empty", "is a folder; --level expects a level file (a .level file), and the folder holds none")]
    [InlineData("--edit", "empty", "is a folder; --edit expects a level file (a .level file), and the folder holds none")]
    [InlineData("--level", "with a level", "is a folder; --level expects a level file, such as {0}")]
    [InlineData("--edit", "with a level", "is a folder; --edit expects a level file, such as {0}")]
    [InlineData("--edit", "missing, written with a slash", "names a folder; --edit expects a level file (a .level file)")]
    public void AFolderGivenForALevelFileIsRefusedWithTwoAndSaysWhatItExpects(string flag, string folder, string message)
    {
        var path = Path.Combine(dir, "levels");
        // Three cases come out of these lines: an empty folder written with a trailing separator,
        // a folder holding a.level written without one, and a path with a separator where nothing
        // exists. In the last, only the separator says that a folder is meant.
        if (folder != "missing, written with a slash") Directory.CreateDirectory(path);
        if (folder == "with a level") File.WriteAllText(Path.Combine(path, "a.level"), Sample("gatehouse.level"));
        else path += Path.DirectorySeparatorChar;
        var (status, errors) = Run(flag, path, "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, status);
        // The message repeats the path just as it was given, separator included. Path.Join adds a
        // separator only where one is lacking, and messages without {0} ignore the argument.
        Assert.Contains(path + ": " + string.Format(System.Globalization.CultureInfo.InvariantCulture, message, Path.Join(path, "a.level")), errors);
    }

    [Fact]
    public void ALevelFileWithAFaultIsRefusedWithWhereItIs()
    {
        // The replacement needs four equal rows in a row in the base layout and spoils the second
        // of them. If they were not there, nothing would be replaced, the level would load and the
        // status check would fail. The 'q' has five characters before it, hence column 6.
        var bad = Write("bad.level", "name = Bad\n" + string.Join("\n", Level.BaseLayout).Replace("X2222222222222222222X\nX2222222222222222222X\nX2222222222222222222X\nX2222222222222222222X", "X2222222222222222222X\nX2222q22222222222222X\nX2222222222222222222X\nX2222222222222222222X"));
        var (status, errors) = Run("--level", bad, "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, status);
        Assert.Contains("bad.level: line 7, column 6: unknown layout character 'q'", errors);
    }

    /// <summary>The base layout under a name, with one cell of layout row <paramref name="row"/> changed.</summary>
    private string WriteWithCell(string file, int row, int col, char piece)
    {
        // BaseLayout is a shared array, so the row is changed in a copy; writing into the original
        // would alter the level for other tests in the process.
        var layout = (string[])Level.BaseLayout.Clone();
        var cells = layout[row].ToCharArray();
        cells[col] = piece;
        layout[row] = new string(cells);
        return Write(file, "name = Mend me\n" + string.Join("\n", layout) + "\n");
    }

    // The mended fault: --edit refused a level it could have opened for the player to mend.
    [Theory]
    [InlineData("--edit", '0', 0, "line 7, column 1: the border is not closed: expected 'X' at the sides and bottom (opened in the editor to be mended)")]
    [InlineData("--level", '0', 2, "line 7, column 1: the border is not closed: expected 'X' at the sides and bottom")]
    [InlineData("--edit", 'q', 2, "line 7, column 1: unknown layout character 'q'")]
    public void EditOpensALevelThatReadsButCannotBePlayedYetAndRefusesOneThatDoesNotRead(string flag, char piece, int status, string message)
    {
        var file = WriteWithCell("mend.level", 5, 0, piece);
        var dump = Path.Combine(dir, "dump.json");
        var result = Run(flag, file, "--headless", "--frames", "2", "--data-dir", Path.Combine(dir, "data"), "--dump-state", dump);
        Assert.Equal(status, result.status);
        Assert.Contains("mend.level: " + message, result.errors);
        // Only a run that was accepted is asked for its dump; the scene in it proves that the
        // editor really opened, not just that the status was 0.
        if (status == 0)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(LevelEditor.SceneName, doc.RootElement.GetProperty("scene").GetString());
        }
    }

    [Fact]
    public void TheListShowsTheSamplesThenTheFolderWithTheFaultsOfWhatCannotBePlayed()
    {
        using var e = new Engine(1) { DataPath = dir };
        var levels = Path.Combine(dir, CustomLevels.FolderName);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "b-good.level"), Sample("wormery.level"));
        File.WriteAllText(Path.Combine(levels, "a-short.level"), "name = Short\n000000000000000000000\n");
        // One byte over the limit, the smallest size that has to be turned down.
        File.WriteAllBytes(Path.Combine(levels, "c-huge.level"), new byte[CustomLevels.MaxFileBytes + 1]);
        // Neither this folder, in spite of its ending, nor the text file below may turn up in the
        // list.
        Directory.CreateDirectory(Path.Combine(levels, "d-folder.level"));
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
        // Swaps a full border row for one that is open between its end cells. The text still reads
        // as a level, which sets it apart from the short and the huge file.
        File.WriteAllText(Path.Combine(levels, "e-open.level"), Sample("wormery.level").Replace("\nXXXXXXXXXXXXXXXXXXXXX", "\nX0000000000000000000X"));

        var list = CustomLevels.List(e);
        // The samples come first, then the folder's files by name and not in the order they were
        // written: b-good was created before a-short.
        Assert.Equal(new[] { "drillworks.level", "gatehouse.level", "wormery.level", "a-short.level", "b-good.level", "c-huge.level", "e-open.level" },
            list.Select(x => x.FileName));
        Assert.All(list.Take(3), x => Assert.True(x.sample && x.level is not null, x.fault));
        Assert.Contains("line 3, column 1: expected 14 layout rows, found 1", list[3].fault);
        Assert.Equal("Wormery", list[4].level!.name);
        Assert.Contains("not a level file", list[5].fault);
        // what reads as a level but cannot be played yet is offered to the editor to mend; what does not read is not
        Assert.Contains("the border is not closed", list[6].fault);
        Assert.True(list[6].level is null && list[6].mendable is not null);
        Assert.All(list.Take(6), x => Assert.Null(x.mendable));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    public void ALevelNameThatIsNoPlainFileIsListedAsNotALevelWithoutWaitingOnIt(string kind)
    {
        using var e = new Engine(1) { DataPath = dir };
        var levels = Path.Combine(dir, CustomLevels.FolderName);
        Directory.CreateDirectory(levels);
        // Where Make reports that it could not create this kind of file, the test ends here and
        // counts as passed.
        if (!OddFiles.Make(kind, Path.Combine(levels, "odd.level"))) return;
        // Opening a FIFO for reading waits until something opens it for writing, so a listing that
        // simply opened each name could hang here.
        var list = OddFiles.Within(() => CustomLevels.List(e));
        Assert.Contains("not a level file", list.Single(x => x.FileName == "odd.level").fault);
    }

    /// <summary>
    /// The second, third and fourth rows each change one value of the first, the only passable one,
    /// so each condition is shown to matter by itself. The last row changes two at once.
    /// </summary>
    public static TheoryData<bool, bool, float, bool> DoorStates => new()
    {
        // told open, passage free, seconds until the timer acts next, passable for the autopilot
        { true, true, 5f, true },
        { true, true, 0.5f, false },
        { true, false, 5f, false },
        { false, true, 5f, false },
        { false, false, 5f, false },
    };

    [Theory]
    [MemberData(nameof(DoorStates))]
    public void TheAutopilotEntersADoorOnlyWhileItStaysOpenLongEnough(bool toldOpen, bool free, float left, bool passable)
    {
        // The '8' at index 5 of this row is the door that is looked up and tested at (5, 5).
        using var f = WorldFixture.Custom(1, lv => { lv.numCollectables = 1; lv.numRocks = 0; }, (5, "X2000800000000000002X"));
        var door = f.Main(5, 5)!.GetComponent<CompositeDoor>()!;
        // The state is set straight into the fields and no frame is run, so neither the timer nor
        // an animation can change it before the question is asked.
        door.topDoor!.isDoorOpen = toldOpen;
        door.topDoor.doorShut = !free;
        // With the clock at zero, the time left until the next action is the whole of actionTime.
        door.time = 0f;
        door.actionTime = left;
        Assert.Equal(passable, AutopilotDoors.Passable(f.Tiles, WorldFixture.Pos(5, 5), PlayerScene.MoveTime));
        Assert.False(AutopilotDoors.Passable(f.Tiles, WorldFixture.Pos(5, 4), PlayerScene.MoveTime));
    }

    // ------------------------------------------------------------------ the screen's file actions

    /// <summary>The list in a run of its own, the data folder's levels holding these files.</summary>
    private static MenuRun List(params (string name, string text)[] files)
    {
        // The files go in after the run has made its folder and before the scene is loaded, so the
        // list already holds them when it first shows. The caller disposes the run.
        var run = new MenuRun(register: CustomLevels.Register);
        var levels = Path.Combine(run.dir, CustomLevels.FolderName);
        Directory.CreateDirectory(levels);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(levels, name), text);
        run.Load(CustomLevels.ListScene);
        return run;
    }

    /// <summary>
    /// Takes names of Key members parted by single spaces; a name that is not one throws. Each key
    /// is held for one step and let go for one, so that four Backspaces in a row count as four
    /// presses and not as one long one.
    /// </summary>
    private static void Type(MenuRun run, string keys)
    {
        foreach (var k in keys.Split(' '))
        {
            var s = new InputState();
            s.Set(Enum.Parse<Key>(k), true);
            run.e.Input.SetState(s);
            run.Step();
            run.e.Input.SetState(default);
            run.Step();
        }
    }

    [Fact]
    public void FileRenamesALevelAndRefusesANameThatIsTaken()
    {
        using var run = List(("mine.level", Sample("gatehouse.level")), ("other.level", Sample("wormery.level")));
        var levels = Path.Combine(run.dir, CustomLevels.FolderName);
        run.Click("File:mine.level");
        Assert.Equal("RenameButton", run.e.UI.Selected?.name);
        run.Press(Key.Enter);
        var control = run.Find<CustomLevelsControl>();
        Assert.Equal("mine", control.nameField!.Text);
        // Four Backspaces clear "mine", and the letter keys then give "other" in lower case, a
        // name already in use.
        Type(run, "Backspace Backspace Backspace Backspace O T H E R Enter");
        // taken: the field stays with what it holds and says why; the files are as they were
        Assert.True(control.nameField.IsOpen);
        Assert.Equal(("other", "NOT RENAMED: OTHER.LEVEL IS THERE ALREADY"), (control.nameField.Text, control.nameField.Note));
        Assert.Equal(Sample("wormery.level"), File.ReadAllText(Path.Combine(levels, "other.level")));
        // The refused name is still in the field, so typing only "-2" makes it "other-2".
        Type(run, "Minus Digit2 Enter");
        run.Step();
        // In ordinal order '-' comes before '.', which puts other-2.level ahead of other.level.
        Assert.Equal(new[] { "other-2.level", "other.level" }, Directory.GetFiles(levels).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Sample("gatehouse.level"), File.ReadAllText(Path.Combine(levels, "other-2.level")));
        Assert.Equal("RENAMED mine.level TO other-2.level", run.Find<CustomLevelsControl>().Status);
    }

    [Fact]
    public void FileDuplicatesALevelOrASampleIntoTheLevelsFolder()
    {
        using var run = List(("mine.level", Sample("gatehouse.level")));
        var levels = Path.Combine(run.dir, CustomLevels.FolderName);
        run.Click("File:mine.level");
        run.Click("DuplicateButton");
        run.Step();
        Assert.Equal(Sample("gatehouse.level"), File.ReadAllText(Path.Combine(levels, "mine-copy.level")));
        // a sample cannot be renamed or deleted, only copied out to be changed
        run.Click("File:drillworks.level");
        Assert.False(run.Object("RenameButton").GetComponent<UIButton>()!.interactable);
        Assert.False(run.Object("DeleteFileButton").GetComponent<UIButton>()!.interactable);
        // With renaming barred, the selection starts on the duplicate button, so the Enter below
        // makes the copy.
        Assert.Equal("DuplicateButton", run.e.UI.Selected?.name);
        run.Press(Key.Enter);
        run.Step();
        // The sample's copy keeps the sample's name, whereas mine.level, copied within its own
        // folder, became mine-copy.level.
        Assert.Equal(Sample("drillworks.level"), File.ReadAllText(Path.Combine(levels, "drillworks.level")));
        Assert.Contains("Row:drillworks.level", run.Pressable().Select(b => b.gameObject.name));
    }

    [Fact]
    public void DeleteAsksOnCancelKeepsTheFileInTheBinAndBringBackRestoresIt()
    {
        using var run = List(("mine.level", Sample("gatehouse.level")));
        var levels = Path.Combine(run.dir, CustomLevels.FolderName);
        var file = Path.Combine(levels, "mine.level");
        run.Click("File:mine.level");
        run.Click("DeleteFileButton");
        Assert.Equal("DELETE mine.level?", run.Find<CustomLevelsControl>().question!.Text);
        // The selection starts on the answer that keeps the file, so a hasty Enter deletes
        // nothing; Answer0 is the one that goes ahead.
        Assert.Equal("Answer1", run.e.UI.Selected?.name);
        run.Press(Key.Enter);
        Assert.True(File.Exists(file));
        // Escape closes what is open before it leaves the screen
        run.Click("File:mine.level");
        run.Press(Key.Escape);
        Assert.Equal(CustomLevels.ListScene, run.Scene);
        // Holds both when no panel is found and when one is found but switched off.
        Assert.False(run.e.FindByName("FilePanel") is { ActiveSelf: true });

        run.Click("File:mine.level");
        run.Click("DeleteFileButton");
        run.Click("Answer0");
        run.Step();
        Assert.False(File.Exists(file));
        // Deleting moves the file, under its own name and with its text unchanged, and that is
        // what lets it be brought back.
        Assert.Equal(Sample("gatehouse.level"), File.ReadAllText(Path.Combine(levels, CustomLevels.TrashName, "mine.level")));
        Assert.DoesNotContain("Row:mine.level", run.Pressable().Select(b => b.gameObject.name));
        Assert.StartsWith("DELETED mine.level: KEPT IN levels/.trash", run.Find<CustomLevelsControl>().Status);
        run.Click("BringBackButton");
        run.Step();
        Assert.Equal(Sample("gatehouse.level"), File.ReadAllText(file));
        // Once the file is back there is nothing left to restore, so the button has to be gone.
        Assert.Null(run.e.FindByName("BringBackButton"));
    }

    [Fact]
    public void OpenFolderShowsTheLevelsFolderInTheDesktopsFileManager()
    {
        // Called without files, List still creates the levels folder, so there is one to open.
        using var run = List();
        run.Click("FolderButton");
        var desktop = Assert.IsType<HeadlessDesktop>(run.e.Desktop);
        Assert.Equal(new[] { Path.Combine(run.dir, CustomLevels.FolderName) }, desktop.opened);
        Assert.Equal("THE LEVELS FOLDER IS OPEN IN THE FILE MANAGER", run.Find<CustomLevelsControl>().Status);
    }

    // ------------------------------------------------------------------ text that fits

    // The fault: a fault line was cut at its end ("expected 'X' at the si..."), and so was a long folder path.
    [Fact]
    public void AFaultWrapsUnderItsFileAndALongFolderKeepsItsEnd()
    {
        var open = Sample("wormery.level").Replace("\nXXXXXXXXXXXXXXXXXXXXX", "\nX0000000000000000000X");
        using var run = List(("a-level-whose-border-was-left-open.level", open));
        var row = run.Object("Row:a-level-whose-border-was-left-open.level");
        // Children without text are left out. The first text is passed over below, and the next
        // two are the fault broken in two; the break took the place of a space, so they are joined
        // with one.
        var lines = row.Children.Select(c => c.GetComponent<UIText>()?.text).Where(t => t is not null).ToList();
        Assert.Equal("the border is not closed: expected 'X' at the sides and bottom", lines[1] + " " + lines[2]);
        Assert.All(lines, l => Assert.InRange(GameFont.Font.Measure(l!, 1), 1, row.GetComponent<UIRect>()!.size.X - 8));

        // The path has 28 characters and 23 are allowed: three go to the dots, and the last 20 are
        // kept.
        Assert.Equal("...long/way/down/levels", CustomLevelsScreen.FitPath("/a/very/long/way/down/levels", 23));
        Assert.Equal(new[] { "the border is", "not closed" }, CustomLevelsScreen.Wrap("the border is not closed", 14, 2));
        // "not closed at" would fill the 13 characters exactly, but "all" would be lost, so "at"
        // gives way to the dots, and "not closed..." is 13 again.
        Assert.Equal(new[] { "the border is", "not closed..." }, CustomLevelsScreen.Wrap("the border is not closed at all", 13, 2));
    }

    [Fact]
    public void ACustomLevelsHudNamesTheLevel()
    {
        using var run = new MenuRun(register: CustomLevels.Register);
        CustomLevels.Play(run.e, LevelFile.Read(Sample("gatehouse.level"), out _)!, "gatehouse.level", CustomLevels.ListScene);
        run.Step(2);
        var box = run.Object("LevelBox");
        var texts = box.Children.Select(c => c.GetComponent<UIText>()?.text).Where(t => t is not null).ToList();
        // Exactly these two texts in this order: a third text in the box would fail the test too.
        Assert.Equal(new[] { "CUSTOM", "GATEHOUSE" }, texts);
        Assert.False(run.Find<GameControl>().ui.lowLevelImage!.gameObject.ActiveSelf);
    }

    // ------------------------------------------------------------------ keys as bound

    [Fact]
    public void TheHintNamesTheBackKeysAsBoundAndBackClosesAPanelFirst()
    {
        using var run = new MenuRun(register: CustomLevels.Register);
        run.Load(CustomLevels.ListScene);
        var settings = SettingsCtrl.instance!;
        settings.settings.controls.Bind(InputAction.Back, 0, Key.Tab);
        settings.Changed();
        // Loaded again after the binding has changed, so that the hint is read from a screen built
        // with Tab in place. Escape stays in the hint, so the new key is added to it and does not
        // replace it.
        run.Load(CustomLevels.ListScene);
        Assert.EndsWith("ESC, TAB, PAD B: BACK", run.Find<CustomLevelsControl>().Status);
        run.Click("File:gatehouse.level");
        // The same key does two things in turn: with the file panel open it only closes the panel,
        // and the next press leaves for the main menu.
        run.Press(Key.Tab);
        Assert.Equal(CustomLevels.ListScene, run.Scene);
        run.Press(Key.Tab);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }

    // Reading order: along a row to its EDIT and FILE, then on to the next row; down a column; the last row to the
    // buttons under the list.
    [Theory]
    [InlineData("Row:drillworks.level", Key.Right, "Edit:drillworks.level")]
    [InlineData("Edit:drillworks.level", Key.Right, "File:drillworks.level")]
    [InlineData("File:drillworks.level", Key.Right, "Row:gatehouse.level")]
    [InlineData("Row:gatehouse.level", Key.Left, "File:drillworks.level")]
    [InlineData("Edit:drillworks.level", Key.Down, "Edit:gatehouse.level")]
    [InlineData("File:mine.level", Key.Down, "NewButton")]
    [InlineData("Edit:mine.level", Key.Down, "FolderButton")]
    [InlineData("FolderButton", Key.Up, "Edit:mine.level")]
    [InlineData("BackButton", Key.Right, "FolderButton")]
    public void TheKeysGoThroughTheListInReadingOrder(string from, Key key, string to)
    {
        // mine.level comes after the samples and is the last row, which is why Down from it leads
        // to the buttons under the list.
        using var run = List(("mine.level", Sample("gatehouse.level")));
        // The selection is placed by hand, so each case tests one key press and does not depend on
        // the route there.
        run.e.UI.Selected = run.Object(from).GetComponent<UIButton>();
        run.Press(key);
        Assert.Equal(to, run.e.UI.Selected?.name);
    }
}
