using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The display references the controller drives; all set by the scene.</summary>
[Serializable]
public sealed class UI
{
    /// <summary>Digit pictures, index = digit value. The game-over panel reads them too.</summary>
    public Sprite?[] numerals = new Sprite?[10];

    /// <summary>The score's digits, most significant first: every score up to the cap shows whole.</summary>
    public UIImage?[] scoreDigits = new UIImage?[ScoreTable.Digits];
    public UIImage? highLevelImage, lowLevelImage;
    public UIImage? highHoldingImage, lowHoldingImage;
    public UIImage? live0, live1, live2;

    /// <summary>Stage markers: only the current stage's is shown.</summary>
    public GameObject? enemySprite0, enemySprite1, enemySprite2;

    public GameObject? introPanel;
    public GameObject? pauseButton, pausePanel;
    public GameObject? levelCompletedPanel;
    public GameObject? gameOverPanel;
}

/// <summary>
/// Runs one level scene: stages, lives, score and holding count, the heads-up display, respawns,
/// the level end, game over, pause and the save points. One per level scene; everything that must
/// reach the next level goes through the save record.
/// </summary>
public sealed partial class GameControl : Behaviour
{
    /// <summary>Levels on the road when the scene has no save singleton (a scene started on its own).</summary>
    public static readonly int FallbackMaxLevels = PersistenceScene.MaxLevels;

    public const float IntroSeconds = 2f;
    public const float RestartSeconds = 2.5f;
    public const float LevelEndSeconds = 2f;
    public const float GameOverSeconds = 1f;
    public const float FlashSeconds = 0.05f;

    // ---- designer settings
    public int maxLives = 3;
    public int maxStageCount = 3;
    public int bonusMultiplier = 1;
    public bool isPlayerImmune;
    public bool spawnEnemies = true;
    public Template? playerDeathExplosion;
    public Template? enemyDeathExplosion;
    public Template? diamondExplosion;
    public float respawnTime = 2f;
    public GameObject? skyFlash;
    public UI ui = new();
    /// <summary>Shows the level's moments (points, banner, stage counter); optional.</summary>
    public LevelFeedback? feedback;
    /// <summary>Set for a level played off the road (a custom level): it keeps its own best score and leads back
    /// to its own screen, and the save is left alone.</summary>
    public IOffRoadRun? offRoad;

    // ---- run-time state
    public int level;
    public int stageCount;
    public bool isActive;
    public int currentLives;
    public int startLevelLives;
    public int startLevelScore;
    public int currentScore;
    public int levelCurrentScore;
    public int levelDiamondCount;
    public int collectables;
    public int finalScore;
    public float fixedDelta;
    /// <summary>What took the last life: the object whose contact it was (an enemy, a worm's part, a rock, a door).</summary>
    public GameObject? lifeTakenBy;

    private TileManager? tileManager;
    private GameMaster? gameMaster;
    private Player? player;

    private Action<string>? onSceneLoaded;
    // the scene is left for the next level or the closing scene, with the score carried along
    private bool goingOn;
    private readonly WaitForSeconds introWait = new(IntroSeconds);
    private readonly WaitForSeconds restartWait = new(RestartSeconds);
    private readonly WaitForSeconds levelEndWait = new(LevelEndSeconds);
    private readonly WaitForSeconds gameOverWait = new(GameOverSeconds);
    private readonly WaitForSeconds flashWait = new(FlashSeconds);
    private readonly WaitForSeconds respawnWait = new(0f);

    // the sky's own colour while a flash runs, so a flash cut short never leaves it white
    private bool flashing;
    private Color skyColour;
    private SpriteRenderer? skyRenderer;

    /// <summary>The frame in which the game was last paused; a key that paused must not also resume.</summary>
    public long PausedAtFrame { get; private set; } = -1;
    public bool IsPaused { get; private set; }
    private bool introHiddenByPause;

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        level = offRoad != null ? offRoad.Level : ParseLevel(Scenes.ActiveScene);
        Log.Info("level:" + level);
        stageCount = 0;
        fixedDelta = Time.fixedDeltaTime;
        RestoreParams();
    }

    /// <summary>"Level7" gives 7; a name that does not end in a number gives 0.</summary>
    public static int ParseLevel(string sceneName)
    {
        if (sceneName.Length <= 5) return 0;
        return int.TryParse(sceneName.AsSpan(5), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    protected override void OnEnable()
    {
        onSceneLoaded ??= OnSceneLoaded;
        Scenes.sceneLoaded += onSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (onSceneLoaded is not null) Scenes.sceneLoaded -= onSceneLoaded;
    }

    private void OnSceneLoaded(string sceneName) => StartLevel();

    protected override void OnDestroy()
    {
        // a custom level's score is its own: it never becomes the game's best
        var save = offRoad == null ? DataCtrl.instance : null;
        if (save == null) return;
        // leaving the level ends the game there: its score is final, and a best is kept. Going on to the next
        // level or the closing scene does not: the score is still growing, and the closing scene keeps it
        if (!goingOn) save.SaveHighScore(DisplayedScore);
        if (!goingOn && ScoreBook.instance != null) ScoreBook.instance.RecordRun(DisplayedScore, level, this);
        save.scoreInPlay = goingOn ? DisplayedScore : 0;
    }

    public void RestoreParams()
    {
        levelCurrentScore = 0;
        levelDiamondCount = 0;
        startLevelScore = 0;
        startLevelLives = maxLives;
        var save = offRoad == null ? DataCtrl.instance : null;
        if (save != null)
        {
            if (save.startGame)
            {
                Log.Info("Starting new Game");
                save.startGame = false;
                SettingsCtrl.NewRun();
            }
            else
            {
                Log.Info("Restoring Game");
                startLevelScore = DataCtrl.ClampScore(save.StartScore);
                // no level starts lost, whatever a record says
                startLevelLives = Math.Max(1, save.StartLives);
            }
        }
        currentLives = startLevelLives;
        currentScore = startLevelScore;
        UpdateScoreText();
        UpdateLevelText();
        UpdateLivesDisplay();
    }

    // ------------------------------------------------------------------ queries

    public bool IsActive() => isActive;
    public bool IsPlayerImmune() => isPlayerImmune;
    public bool SpawnEnemies() => spawnEnemies;
    public int GetLevel() => level;
    public int GetStage() => stageCount;

    /// <summary>The level-complete or the game-over panel is up.</summary>
    public bool EndPanelShown =>
        (ui.levelCompletedPanel != null && ui.levelCompletedPanel.ActiveSelf) || (ui.gameOverPanel != null && ui.gameOverPanel.ActiveSelf);

    /// <summary>The score the display shows.</summary>
    public int DisplayedScore => currentScore + levelCurrentScore;

    // ------------------------------------------------------------------ starting

    public void StartLevel()
    {
        ShowMarker(-1);
        tileManager = FindObjectOfType<TileManager>();
        gameMaster = FindObjectOfType<GameMaster>();
        player = FindObjectOfType<Player>();
        if (player != null)
        {
            player.isAlive = false;
            player.gameObject.SetActive(false);
        }
        if (tileManager != null) tileManager.LoadCurrentLevel();
        StartCoroutine(WaitStartLevel());
    }

    private IEnumerator WaitStartLevel()
    {
        if (ui.introPanel != null)
        {
            ui.introPanel.SetActive(true);
            yield return introWait;
            ui.introPanel.SetActive(false);
        }
        DisplayCurrentLevel(false);
    }

    public void DisplayCurrentLevel(bool reloadTiles)
    {
        collectables = 0;
        UpdateScoreText();
        UpdateLivesDisplay();
        UpdateHoldingText();
        UpdateLevelText();
        if (reloadTiles && tileManager != null) tileManager.LoadCurrentLevel();
        isActive = true;
        if (player != null)
        {
            player.gameObject.SetActive(true);
            player.Respawn();
        }
        if (gameMaster != null) gameMaster.StartLevelAI();
        if (stageCount >= 0 && stageCount <= 2) ShowMarker(stageCount);
    }

    /// <summary>Shows the marker of one stage and hides the others; -1 hides all three.</summary>
    private void ShowMarker(int stage)
    {
        SetShown(ui.enemySprite0, stage == 0);
        SetShown(ui.enemySprite1, stage == 1);
        SetShown(ui.enemySprite2, stage == 2);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    private static void SetShown(UIImage? img, bool shown)
    {
        if (img != null) img.gameObject.SetActive(shown);
    }

    // ------------------------------------------------------------------ display

    public void UpdateScoreText()
    {
        if (DataCtrl.instance != null && offRoad == null) DataCtrl.instance.scoreInPlay = DisplayedScore;
        ShowNumber(DisplayedScore, ui.scoreDigits, ui.numerals);
    }

    public void UpdateLevelText()
    {
        ShowNumber(level, ui.highLevelImage, ui.lowLevelImage, ui.numerals);
    }

    public void UpdateHoldingText()
    {
        ShowNumber(levelDiamondCount, ui.highHoldingImage, ui.lowHoldingImage, ui.numerals);
    }

    /// <summary>As many digits as there are images, most significant first; a value too long for them shows all nines.</summary>
    public static void ShowNumber(int value, UIImage?[] digits, Sprite?[] numerals)
    {
        int v = Math.Max(value, 0);
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            SetDigit(digits[i], v % 10, numerals);
            v /= 10;
        }
        if (v > 0) foreach (var d in digits) SetDigit(d, 9, numerals);
    }

    /// <summary>Two digits; a value past 99 shows 99.</summary>
    public static void ShowNumber(int value, UIImage? d10, UIImage? d1, Sprite?[] numerals)
    {
        int v = Math.Clamp(value, 0, 99);
        SetDigit(d10, v / 10, numerals);
        SetDigit(d1, v % 10, numerals);
    }

    private static void SetDigit(UIImage? img, int digit, Sprite?[] numerals)
    {
        if (img == null || (uint)digit >= (uint)numerals.Length) return;
        img.overrideSprite = numerals[digit];
    }

    public void UpdateLivesDisplay()
    {
        switch (currentLives)
        {
            case 0: SetShown(ui.live0, false); SetShown(ui.live1, false); SetShown(ui.live2, false); break;
            case 1: SetShown(ui.live0, false); SetShown(ui.live1, false); SetShown(ui.live2, true); break;
            case 2: SetShown(ui.live0, false); SetShown(ui.live1, true); SetShown(ui.live2, true); break;
            case 3: SetShown(ui.live0, true); SetShown(ui.live1, true); SetShown(ui.live2, true); break;
        }
    }

    // ------------------------------------------------------------------ lives

    public void TakeLive()
    {
        if (isPlayerImmune) return;
        // a second fatal contact while the digger is already gone costs nothing
        if (player != null && !player.gameObject.ActiveInHierarchy) return;
        lifeTakenBy = Engine.Physics.Notifying?.gameObject;
        PlayAudioPlayerDeath();
        if (gameMaster != null) gameMaster.PauseLevelAI();
        if (player != null)
        {
            player.gameObject.SetActive(false);
            if (playerDeathExplosion is not null) Instantiate(playerDeathExplosion, player.transform.position, Vector3.Zero);
        }
        StartCoroutine(CheckRespawnPlayer());
    }

    private IEnumerator CheckRespawnPlayer()
    {
        currentLives--;
        UpdateLivesDisplay();
        levelDiamondCount = 0;
        UpdateHoldingText();
        UpdateScoreText();
        respawnWait.seconds = respawnTime;
        yield return respawnWait;
        if (currentLives <= 0) StartCoroutine(EndGame());
        else StartCoroutine(RestartCurrentLevel(false));
    }

    private IEnumerator EndGame()
    {
        finalScore = currentScore + levelCurrentScore;
        yield return gameOverWait;
        SetShown(ui.gameOverPanel, true);
        StartCoroutine(AdOverPanel(ui.gameOverPanel));
    }

    /// <summary>A panel is seen before any advertisement: it shows a while first, and the initials are typed in first.</summary>
    public const float PanelBeforeAdSeconds = 1.5f;
    private readonly WaitForSecondsRealtime panelSeenWait = new(PanelBeforeAdSeconds);

    /// <summary>The interstitial of a level's end, once its panel has been on screen (and the initials typed); none once the panel has gone.</summary>
    private IEnumerator AdOverPanel(GameObject? panel)
    {
        yield return panelSeenWait;
        var entry = panel != null ? panel.GetComponent<GameOverScores>() : null;
        while (entry != null && entry.overlay != null && entry.overlay.ActiveSelf) yield return null;
        if (panel != null && panel.ActiveSelf) ShowInterstialAd();
    }
}
