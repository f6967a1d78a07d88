using Delve.Host;

namespace Delve;

/// <summary>The game-over panel: shows the final and the best score, and records a new best score.</summary>
public sealed class GameOverPanel : Behaviour
{
    public UIImage?[] scoreDigits = new UIImage?[ScoreTable.Digits];
    public UIImage?[] bestDigits = new UIImage?[ScoreTable.Digits];
    public GameControl? gameControl;
    public UIButton? firstButton;
    /// <summary>Shown once this game's score has become the best.</summary>
    public GameObject? newBestLabel;
    private bool recordedBest;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override void OnEnable()
    {
        recordedBest = false;
        if (newBestLabel != null) newBestLabel.SetActive(false);
        LevelComplete.SelectFirst(Engine, firstButton);
    }

    protected override void Update()
    {
        if (gameControl == null) return;
        var numerals = gameControl.ui.numerals;
        int f = gameControl.finalScore;
        var save = DataCtrl.instance;
        var offRoad = gameControl.offRoad;
        // a scene without the save singleton has no best score but this one
        int h = offRoad != null ? offRoad.Best : save != null ? save.data.highScore : f;
        GameControl.ShowNumber(f, scoreDigits, numerals);
        GameControl.ShowNumber(h, bestDigits, numerals);
        // a new best is written to the file at once, not left for a save that may never come
        if (f > h)
        {
            if (offRoad != null) offRoad.Record(f, cleared: false);
            else if (save != null) save.SaveHighScore(f);
            recordedBest = true;
        }
        if (recordedBest && newBestLabel != null && !newBestLabel.ActiveSelf) newBestLabel.SetActive(true);
    }

    public void RedoLevel() { if (gameControl != null) gameControl.RedoLevel(); }
    public void ShowMainMenu() => Scenes.LoadScene(gameControl != null && gameControl.offRoad != null ? gameControl.offRoad.HomeScene : "MainMenu");
}
