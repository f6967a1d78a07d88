/*
 * Checks how saving behaves when the data folder gets in the way: read-only, failing during play,
 * or used by two running copies of the game. The first two cases drive real scenes through
 * MenuRun, finish a level by setting its stage count, and compare the main menu's notice with the
 * bytes or data on disk. The last boots two engines on one folder through TwoCopies and alternates
 * their saves, so each assertion depends on the saves made before it.
 */
using Delve.Host;
using Delve.Tests.Flow;
using Delve.Tests.Menus;

namespace Delve.Tests.Persistence;

/// <summary>A data folder that cannot be written, a save that fails, and two copies of the game on one folder.</summary>
public sealed class SharedFolderTests
{
    /// <summary>
    /// Gives an empty array while the panel is hidden, so Assert.Empty means no notice is showing;
    /// otherwise the texts come in line order, and index 1 is the reason.
    /// </summary>
    private static string[] Notice(MenuRun run)
    {
        var menu = run.Find<MainMenu>();
        return menu.noticePanel!.ActiveSelf ? menu.noticeLines.Select(l => l!.text).ToArray() : Array.Empty<string>();
    }

    [Fact]
    public void AReadOnlyFolderShowsItsSaveAndSaysProgressWillNotBeKept()
    {
        using var run = new MenuRun(d =>
        {
            MenuRun.Unlock(d, 2, 3);
            d.highScore = 640;
            d.startLevelNumber = 3;
            d.startLevelScore = 80;
        }, readOnly: true);
        // Taken before any scene loads, so that every later save attempt is covered by the
        // comparison at the end.
        byte[] before = File.ReadAllBytes(run.SavePath);
        run.Load("MainMenu");
        Assert.Equal("00640", MenuDigits.Read(run.Find<MainMenu>().highScoreImages));
        Assert.True(run.Find<MainMenu>().loadButton!.ActiveSelf);
        // The folder's path differs from machine to machine, so the third line is worked out with
        // the label's own width; the cutting itself is pinned by
        // ALongFolderKeepsItsEndInTheNotice.
        Assert.Equal(new[] { "PROGRESS WILL NOT BE KEPT", "THE DATA FOLDER CANNOT BE WRITTEN", MainMenu.Shortened(run.dir, run.Find<MainMenu>().noticeWidth) }, Notice(run));

        run.Click("SoundButton");
        run.Load("LevelSelect");
        Assert.Equal(new[] { true, true, true, false }, new[] { "1", "2", "3", "4" }.Select(n => run.Object(n).GetComponent<ButtonCtrl>()!.unlocked));

        // a level cleared: played on, nothing written
        run.Click("3");
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        gc.isPlayerImmune = true;
        // Puts the level on its last stage, so the check on the next line ends the level instead
        // of opening another stage.
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        // The unlock must hold in memory although the file stays byte for byte the same and no
        // second file appears beside it.
        Assert.True(DataCtrl.instance!.IsUnlocked(4));
        Assert.Equal(before, File.ReadAllBytes(run.SavePath));
        Assert.Equal(new[] { DataCtrl.FileName }, Directory.GetFiles(run.dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ASaveThatFailsInPlayIsToldOnTheMainMenuUntilASaveGoesThrough()
    {
        using var run = new MenuRun().Load("MainMenu");
        Assert.Empty(Notice(run));
        run.Load("Level1");
        run.Run(GameControl.IntroSeconds + 0.1f);
        var gc = run.Find<GameControl>();
        gc.isPlayerImmune = true;
        // Makes each save from here on fail while its temporary file is written, until the filter
        // is set back to null.
        DataCtrl.instance!.store!.tempStreamFilter = _ => throw new IOException("No space left on device");
        gc.stageCount = gc.maxStageCount - 1;
        gc.CheckLevelStage();
        run.Run(GameControl.LevelEndSeconds + 0.1f);
        Assert.Contains(run.log, l => l.StartsWith("Could not save game.dat", StringComparison.Ordinal));
        // never over the play field: the level shows no notice
        Assert.Null(run.e.FindByName("NoticeBox"));

        LevelRun.Button(gc.ui.levelCompletedPanel!, "MAIN MENU").Click();
        run.Step(2);
        Assert.Equal("THE LAST SAVE FAILED", Notice(run)[1]);

        // With writing possible again, the sound switch causes a save, and the menu is loaded
        // afresh to show its result.
        DataCtrl.instance!.store!.tempStreamFilter = null;
        run.Click("SoundButton");
        run.Load("MainMenu");
        Assert.Empty(Notice(run));
        // Level 2 was unlocked while saving failed, so finding it on disk shows that the later
        // save carried the unlock along.
        Assert.True(run.OnDisk().levelData![2]!.isUnlocked);
    }

    /// <summary>
    /// The path has 31 characters, so width 40 shows it whole. Width 20 leaves 17 after the dots,
    /// which would start inside ".local", so the text starts at the next slash. In the third case
    /// the last folder name alone is too long and is cut to nine characters, filling the 12
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.local/share/delve", 40, "/home/player/.local/share/delve")]
    [InlineData("/home/player/.local/share/delve", 20, ".../share/delve")]
    [InlineData("/home/player/a-very-long-folder-name", 12, "...lder-name")]
    public void ALongFolderKeepsItsEndInTheNotice(string path, int width, string shown) =>
        Assert.Equal(shown, MainMenu.Shortened(path, width));

    /// <summary>Two copies of the game, each with its own engine and save object, on one folder.</summary>
    private sealed class TwoCopies : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "delve-two-" + Guid.NewGuid().ToString("N"));
        private readonly Engine ea, eb;
        public readonly DataCtrl a, b;

        public TwoCopies()
        {
            Directory.CreateDirectory(dir);
            (ea, a) = Boot();
            // each engine has its own single save object, as each copy of the game has a process of its own
            (eb, b) = Boot();
            Assert.NotSame(a, b);
        }

        /// <summary>
        /// The instance must be read straight after this engine's own load and step, before the
        /// other engine boots, or both fields could end up with the same object.
        /// </summary>
        private (Engine, DataCtrl) Boot()
        {
            var e = new Engine(5) { DataPath = dir, RethrowExceptions = true };
            e.Scenes.Register("MainMenu", PersistenceScene.AddTo);
            e.Scenes.LoadSceneNow("MainMenu");
            e.Step(1 / 60f);
            return (e, DataCtrl.instance!);
        }

        /// <summary>
        /// Reads the file itself rather than either copy's memory, and fails with the reader's own
        /// problem text.
        /// </summary>
        public GameData OnDisk()
        {
            Assert.True(SaveStore.TryRead(Path.Combine(dir, DataCtrl.FileName), out var d, out var problem), problem);
            return d!;
        }

        /// <summary>
        /// Both engines go before the folder they work in is deleted.
        /// </summary>
        public void Dispose()
        {
            eb.Dispose();
            ea.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TwoCopiesOnOneFolderNeverUndoEachOthersProgress()
    {
        using var two = new TwoCopies();
        var (a, b) = (two.a, two.b);

        // a unlocks level 3; b, which never saw it, unlocks level 2 at its own level end
        a.data.levelData![3] = new LevelData(3, true);
        a.SaveData();
        b.data.levelData![2] = new LevelData(2, true);
        b.SaveData();
        Assert.True(two.OnDisk().levelData![3]!.isUnlocked);
        Assert.True(two.OnDisk().levelData![2]!.isUnlocked);
        // Saving also brings the other copy's unlock into b's memory, not only into the file.
        Assert.True(b.IsUnlocked(3));

        // b's best stays when a, with a lower one, saves again
        b.SaveHighScore(300);
        a.data.levelData[4] = new LevelData(4, true);
        a.SaveData();
        Assert.Equal(300, two.OnDisk().highScore);

        // each copy's own switches and resume point win; what it did not change is the other's
        a.SaveSwitches(playSound: false, playMusic: true);
        a.StoreResumePoint(4, 200, 2);
        b.data.levelData[5] = new LevelData(5, true);
        b.SaveData();
        var d = two.OnDisk();
        Assert.Equal((false, true), (d.playSound, d.playMusic));
        Assert.Equal((4, 200, 2), (d.startLevelNumber, d.startLevelScore, d.startLevelLives));
        b.StoreResumePoint(6, 50, 1);
        // Passes on b's own sound value, which must by now be the false that a saved; a stale true
        // here would break the (false, false) expected below.
        b.SaveSwitches(playSound: b.data.playSound, playMusic: false);
        d = two.OnDisk();
        Assert.Equal((6, 50, 1), (d.startLevelNumber, d.startLevelScore, d.startLevelLives));
        Assert.Equal((false, false), (d.playSound, d.playMusic));
        // Level 1 is open from the start; 2 to 5 were unlocked in turn by b, a, a and b, and none
        // may be lost.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Enumerable.Range(1, 18).Where(n => d.levelData![n]!.isUnlocked));
    }
}
