using System.Runtime.CompilerServices;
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
    public UIImage?[] highScoreImages = new UIImage?[ScoreTable.Digits];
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
            GameControl.ShowNumber(data.data.highScore, highScoreImages, numerals);
        // a stored level this build has no scene for is not offered first: Enter would do nothing
        bool resumable = StoredLevel > 0 && Scenes.Exists("Level" + StoredLevel);
        var first = resumable && resumeButton != null && resumeButton.isActiveAndEnabled ? resumeButton : playButton;
        var back = ReturnTo();
        if (back != null) first = back;
        if (first != null) Engine.UI.Selected = first;
        ShowNotice(data);
        if (playButton != null && playButton.transform.parent is { } row) Remember(row.gameObject);
    }

    /// <summary>What the menu keeps between its visits in one run: the button that led away, by name.</summary>
    private sealed class Memory
    {
        public string? opener;
        /// <summary>A road level was played since: the menu then opens as it does after a game.</summary>
        public bool played;
    }

    private static readonly ConditionalWeakTable<Engine, Memory> memories = new();

    private static Memory MemoryOf(Engine e) => memories.GetValue(e, engine =>
    {
        var m = new Memory();
        engine.Scenes.sceneLoaded += name =>
        {
            if (name != "MainMenu" && name != CustomLevels.PlayScene && engine.FindObjectOfType<GameControl>() != null) m.played = true;
        };
        return m;
    });

    /// <summary>The button that opened the screen the player comes back from, while it can still be pressed.</summary>
    private UIButton? ReturnTo()
    {
        var m = MemoryOf(Engine);
        string? name = m.played ? null : m.opener;
        m.opener = null;
        m.played = false;
        if (name is null || playButton == null || playButton.transform.parent is not { } row) return null;
        var b = Find(row.gameObject, name);
        return b != null && b.isActiveAndEnabled && b.interactable ? b : null;
    }

    private static UIButton? Find(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.name == name && child.GetComponent<UIButton>() is { } b) return b;
            if (Find(child, name) is { } inner) return inner;
        }
        return null;
    }

    /// <summary>
    /// A button of the menu pressed by mouse, touch or keys alike takes the cursor first (the options screen
    /// gives the cursor back to what was selected when it opened), and is noted when it leads to another screen.
    /// </summary>
    private void Remember(GameObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.GetComponent<UIButton>() is { } b)
            {
                string name = child.name;
                b.onClick.Insert(0, () => Engine.UI.Selected = b);
                b.onClick.Add(() =>
                {
                    if (Scenes.Pending is not null) MemoryOf(Engine).opener = name;
                });
            }
            Remember(child);
        }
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

    /// <summary>How long the line that says where the picture went stays up.</summary>
    public float shotNoticeSeconds = 3f;

    private double shotNoticeUntil = -1;
    private bool shotPending;

    public bool ShotNoticeShown => shotNoticeUntil >= 0;

    public void TakeScreenShot()
    {
        // the picture is the frame last drawn: one with the line still over it waits a frame drawn without
        if (ShotNoticeShown)
        {
            EndShotNotice();
            shotPending = true;
            return;
        }
        var dir = Engine.DataPath;
        var save = GameOptions.Of(Engine).saveScreenshot;
        if (dir is null || Engine.DataReadOnly || save is null)
        {
            Log.Info("No screenshot: " + (dir is null ? "no data directory" : Engine.DataReadOnly ? "the data directory cannot be written" : "no window"));
            ShowShotNotice("NO PICTURE TAKEN", dir is null ? "THERE IS NO DATA FOLDER" : Engine.DataReadOnly ? "THE DATA FOLDER CANNOT BE WRITTEN" : "PICTURES ARE TAKEN IN A WINDOW ONLY", dir ?? "");
            return;
        }
        var path = Path.Combine(dir, ScreenshotName);
        if (!save(path))
        {
            Log.Info("No screenshot: could not write " + path);
            ShowShotNotice("NO PICTURE TAKEN", "IT COULD NOT BE WRITTEN TO", dir);
            return;
        }
        Log.Info("Screenshot " + path);
        ShowShotNotice("PICTURE TAKEN", "SAVED AS " + ScreenshotName + " (A PNG PICTURE) IN", dir);
    }

    protected override void Update()
    {
        if (shotPending)
        {
            shotPending = false;
            TakeScreenShot();
        }
        else if (ShotNoticeShown && Time.unscaledTime >= shotNoticeUntil)
        {
            EndShotNotice();
        }
    }

    /// <summary>The notice's box, in its own colours, for a few seconds; the progress notice comes back after.</summary>
    private void ShowShotNotice(string title, string line, string folder)
    {
        if (noticePanel == null) return;
        noticePanel.SetActive(true);
        SetLine(0, title);
        SetLine(1, line);
        SetLine(2, Shortened(folder, noticeWidth));
        shotNoticeUntil = Time.unscaledTime + shotNoticeSeconds;
    }

    private void EndShotNotice()
    {
        shotNoticeUntil = -1;
        ShowNotice(DataCtrl.instance);
    }

    public void LoadSavedGame() { }
}
