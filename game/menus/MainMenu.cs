using Delve.Host;

namespace Delve;

/// <summary>
/// The title screen's operations, bound to its buttons: the level select, resuming the stored level,
/// a new game in <see cref="loadLevel"/>, the screenshot and quitting.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The file the screenshot goes to, in the data directory.</summary>
    public const string ScreenshotName = "TitleScreen";

    public string loadLevel = "Level1";
    /// <summary>The resume button; shown only while a resume point is stored.</summary>
    public GameObject? loadButton;

    /// <summary>Optional: the caption under the resume button that names the stored level.</summary>
    public UIText? resumeLevelLabel;
    /// <summary>Optional: the best score in four digit images, with its digit pictures.</summary>
    public UIImage?[] highScoreImages = new UIImage?[4];
    public Sprite?[] numerals = new Sprite?[10];

    /// <summary>Selected when the menu opens, so that the first Enter acts: resume when there is a resume point, else play.</summary>
    public UIButton? playButton, resumeButton;

    /// <summary>Optional: the notice shown while progress cannot be kept, and its three lines.</summary>
    public GameObject? noticePanel;
    public UIText?[] noticeLines = new UIText?[3];

    /// <summary>Characters the notice's folder line holds; a longer path keeps its end.</summary>
    public int noticeWidth = 46;

    protected override void Start()
    {
        var data = DataCtrl.instance;
        if (data != null) data.ResetParams();
        if (loadButton != null)
        {
            loadButton.SetActive(false);
            if (StoredLevel > 0) loadButton.SetActive(true);
        }
        if (resumeLevelLabel != null && StoredLevel > 0) resumeLevelLabel.text = "LEVEL " + StoredLevel.ToString("00");
        if (data != null && data.data != null)
            GameControl.ShowNumber(data.data.highScore, highScoreImages[0], highScoreImages[1], highScoreImages[2], highScoreImages[3], numerals);
        // a stored level this build has no scene for is not offered first: Enter would do nothing
        bool resumable = StoredLevel > 0 && Scenes.Exists("Level" + StoredLevel);
        var first = resumable && resumeButton != null && resumeButton.isActiveAndEnabled ? resumeButton : playButton;
        if (first != null) Engine.UI.Selected = first;
        ShowNotice(data);
    }

    /// <summary>Tells the player, beside the menu and never over a level, that progress will not be kept and where the folder is.</summary>
    private void ShowNotice(DataCtrl? data)
    {
        string? reason = data != null ? data.NotKeptReason : null;
        if (noticePanel != null) noticePanel.SetActive(reason is not null);
        if (data == null || reason is null) return;
        SetLine(0, "PROGRESS WILL NOT BE KEPT");
        SetLine(1, reason);
        SetLine(2, Shortened(data.Folder ?? "", noticeWidth));
    }

    private void SetLine(int i, string text)
    {
        var line = i < noticeLines.Length ? noticeLines[i] : null;
        if (line != null) line.text = text;
    }

    /// <summary>The end of a long path, which names the folder, from a separator on, with "..." for what is left out.</summary>
    public static string Shortened(string path, int width)
    {
        if (path.Length <= width) return path;
        if (width <= 3) return path[^Math.Max(width, 0)..];
        var tail = path[^(width - 3)..];
        int cut = tail.IndexOfAny(Separators);
        return "..." + (cut > 0 ? tail[cut..] : tail);
    }

    private static readonly char[] Separators = { '/', '\\' };

    /// <summary>The stored resume level, or 0 without one (or without save data).</summary>
    private static int StoredLevel
    {
        get
        {
            var d = DataCtrl.instance;
            return d != null && d.data != null ? d.data.startLevelNumber : 0;
        }
    }

    public void StartGame()
    {
        // the very first game stops at the rules once
        if (!HowToPlay.ShowBeforeFirstGame(Engine)) SelectLevel();
    }

    public void SelectLevel() => Scenes.LoadScene("LevelSelect");

    public void LevelSelected(int level)
    {
        Log.Info("Level Selected");
        OldStartGame();
    }

    public void OldStartGame()
    {
        var data = DataCtrl.instance;
        if (data != null) data.startGame = true;
        if (LoadingCtrl.instance != null) LoadingCtrl.instance.ShowLoadingPanel();
        if (data != null) data.ResetParams();
        Scenes.LoadScene(loadLevel);
    }

    public void ContinueGame() => Scenes.LoadScene(loadLevel);

    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");

    public void ResumeStoredLevel()
    {
        if (AdsController.instance != null) AdsController.instance.ShowInterstitial();
        var data = DataCtrl.instance;
        if (data == null || data.data == null) return;
        int n = data.data.startLevelNumber;
        if (n <= 0) return;
        string scene = "Level" + n;
        // a stored level with no scene (a file from another build) would leave the button dead and silent
        if (!Scenes.Exists(scene))
        {
            Log.Info("Stored level " + n + " has no scene");
            return;
        }
        data.LoadData();
        data.startGame = false;
        if (LoadingCtrl.instance != null) LoadingCtrl.instance.ShowLoadingPanel();
        Scenes.LoadScene(scene);
    }

    public void QuitGame() => Engine.Quit();

    public void TakeScreenShot()
    {
        var dir = Engine.DataPath;
        var save = GameOptions.Of(Engine).saveScreenshot;
        if (dir is null || Engine.DataReadOnly || save is null)
        {
            Log.Info("No screenshot: " + (dir is null ? "no data directory" : Engine.DataReadOnly ? "the data directory cannot be written" : "no window"));
            return;
        }
        var path = Path.Combine(dir, ScreenshotName);
        save(path);
        Log.Info("Screenshot " + path);
    }

    public void LoadSavedGame() { }
}
