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

    /// <summary>
    /// Set by the window: writes the last frame drawn to the given path. The engine itself has no pixels to
    /// save, so without a window the request is only logged.
    /// </summary>
    public static Action<string>? ScreenshotRequested;

    public string loadLevel = "Level1";
    /// <summary>The resume button; shown only while a resume point is stored.</summary>
    public GameObject? loadButton;

    /// <summary>Optional: the caption under the resume button that names the stored level.</summary>
    public UIText? resumeLevelLabel;
    /// <summary>Optional: the best score in four digit images, with its digit pictures.</summary>
    public UIImage?[] highScoreImages = new UIImage?[4];
    public Sprite?[] numerals = new Sprite?[10];

    protected override void Start()
    {
        var data = DataCtrl.instance;
        if (data != null) data!.ResetParams();
        if (loadButton != null)
        {
            loadButton!.SetActive(false);
            if (StoredLevel > 0) loadButton!.SetActive(true);
        }
        if (resumeLevelLabel != null && StoredLevel > 0) resumeLevelLabel!.text = "LEVEL " + StoredLevel.ToString("00");
        if (data != null && data!.data != null)
            GameControl.ShowNumber(data!.data.highScore, highScoreImages[0], highScoreImages[1], highScoreImages[2], highScoreImages[3], numerals);
    }

    /// <summary>The stored resume level, or 0 without one (or without save data).</summary>
    private static int StoredLevel
    {
        get
        {
            var d = DataCtrl.instance;
            return d != null && d!.data != null ? d!.data.startLevelNumber : 0;
        }
    }

    public void StartGame() => SelectLevel();

    public void SelectLevel() => Scenes.LoadScene("LevelSelect");

    public void LevelSelected(int level)
    {
        Log.Info("Level Selected");
        OldStartGame();
    }

    public void OldStartGame()
    {
        var data = DataCtrl.instance;
        if (data != null) data!.startGame = true;
        if (LoadingCtrl.instance != null) LoadingCtrl.instance!.ShowLoadingPanel();
        if (data != null) data!.ResetParams();
        Scenes.LoadScene(loadLevel);
    }

    public void ContinueGame() => Scenes.LoadScene(loadLevel);

    public void ShowMainMenu() => Scenes.LoadScene("MainMenu");

    public void ResumeStoredLevel()
    {
        // TODO(ads): if (AdsController.instance != null) AdsController.instance.ShowInterstitial();
        var data = DataCtrl.instance;
        if (data == null || data!.data == null) return;
        int n = data!.data.startLevelNumber;
        if (n <= 0) return;
        string scene = "Level" + n;
        // a stored level with no scene (a file from another build) would leave the button dead and silent
        if (!Scenes.Exists(scene))
        {
            Log.Info("Stored level " + n + " has no scene");
            return;
        }
        data!.LoadData();
        data!.startGame = false;
        if (LoadingCtrl.instance != null) LoadingCtrl.instance!.ShowLoadingPanel();
        Scenes.LoadScene(scene);
    }

    public void QuitGame() => Engine.Quit();

    public void TakeScreenShot()
    {
        var dir = Engine.DataPath;
        var save = ScreenshotRequested;
        if (dir is null || save is null)
        {
            Log.Info("No screenshot: " + (dir is null ? "no data directory" : "no window"));
            return;
        }
        var path = Path.Combine(dir, ScreenshotName);
        save(path);
        Log.Info("Screenshot " + path);
    }

    public void LoadSavedGame() { }
}
