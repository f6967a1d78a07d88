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

    public UIImage? score1000Image, score100Image, score10Image, score1Image;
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
public sealed class GameControl : Behaviour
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
        ShowNumber(DisplayedScore, ui.score1000Image, ui.score100Image, ui.score10Image, ui.score1Image, ui.numerals);
    }

    public void UpdateLevelText()
    {
        ShowNumber(level, ui.highLevelImage, ui.lowLevelImage, ui.numerals);
    }

    public void UpdateHoldingText()
    {
        ShowNumber(levelDiamondCount, ui.highHoldingImage, ui.lowHoldingImage, ui.numerals);
    }

    /// <summary>Four digits; a value past 9999 shows 9999, since the table has no digit above 9.</summary>
    public static void ShowNumber(int value, UIImage? d1000, UIImage? d100, UIImage? d10, UIImage? d1, Sprite?[] numerals)
    {
        int v = Math.Clamp(value, 0, 9999);
        SetDigit(d1000, v / 1000, numerals);
        SetDigit(d100, v % 1000 / 100, numerals);
        SetDigit(d10, v % 100 / 10, numerals);
        SetDigit(d1, v % 10, numerals);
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

    // ------------------------------------------------------------------ jewels and banking

    public void AddCollectables(int scoreCount, Vector3 position)
    {
        PlayAudioPickup();
        Log.Info("Diamond explosion");
        if (scoreCount > 0 && diamondExplosion is not null) Instantiate(diamondExplosion, position, Vector3.Zero);
        if (scoreCount > 0 && feedback != null) feedback.JewelTaken(scoreCount, position);
        collectables++;
        Score(scoreCount);
        UpdateHoldingText();
        UpdateScoreText();
        CheckCollectables();
    }

    public void UpdateScore(int score)
    {
        Score(score);
        UpdateHoldingText();
        UpdateScoreText();
    }

    public void RewardPlayerSurfaceHolding(bool showFlashEffect)
    {
        if (levelDiamondCount > 0)
        {
            if (feedback != null) feedback.Banked(levelDiamondCount, Math.Max(bonusMultiplier, 1), showFlashEffect);
            levelCurrentScore = CappedLevelScore(levelCurrentScore + (long)levelDiamondCount * Math.Max(bonusMultiplier, 1));
            levelDiamondCount = 0;
            if (showFlashEffect) StartCoroutine(FlashScreen());
        }
        UpdateHoldingText();
        UpdateScoreText();
    }

    /// <summary>Points taken: they count now and are held until banked.</summary>
    private void Score(int points)
    {
        levelCurrentScore = CappedLevelScore(levelCurrentScore + (long)points);
        levelDiamondCount = (int)Math.Clamp(levelDiamondCount + (long)points, 0, DataCtrl.MaxScore);
    }

    /// <summary>The level's points, held so that the whole score never passes the maximum (and never wraps round).</summary>
    private int CappedLevelScore(long points) => (int)Math.Clamp(points, 0, Math.Max(0, DataCtrl.MaxScore - (long)currentScore));

    private IEnumerator FlashScreen()
    {
        if (skyFlash == null || GameOptions.Of(Engine).reducedMotion) yield break;
        if (skyRenderer == null || skyRenderer.gameObject != skyFlash) skyRenderer = skyFlash.GetComponent<SpriteRenderer>();
        if (skyRenderer == null) yield break;
        var r = skyRenderer;
        // a flash over a flash keeps the sky's own colour, not the white of the first
        if (!flashing) skyColour = r.color;
        flashing = true;
        for (int i = 0; i < 2; i++)
        {
            r.color = Color.White;
            yield return flashWait;
            r.color = skyColour;
            yield return flashWait;
        }
        flashing = false;
    }

    private void EndFlash()
    {
        if (!flashing) return;
        flashing = false;
        if (skyRenderer != null) skyRenderer.color = skyColour;
    }

    public void CheckCollectables()
    {
        int total = 0;
        if (tileManager != null) total = tileManager.GetNumCollectables();
        Log.Info("Collected : " + collectables + " / " + total);
        // a stage ends only while the digger is alive: a jewel eaten meanwhile is put back by the restart
        if (collectables == total && (player == null || player.gameObject.ActiveSelf))
        {
            isActive = false;
            PlayPlayerCelebrateAudio();
            if (player != null) player.Celebrate();
            RewardPlayerSurfaceHolding(false);
            if (feedback != null) feedback.StageCleared(stageCount, maxStageCount);
        }
    }

    public void CheckLevelStage()
    {
        if (stageCount + 1 < maxStageCount) StartCoroutine(RestartCurrentLevel(true));
        else StartCoroutine(ShowLoadNextLevel());
    }

    private IEnumerator RestartCurrentLevel(bool incrementStageCount)
    {
        yield return restartWait;
        if (incrementStageCount) stageCount++;
        // the assist keeps the dug grid, and the jewels already taken stay taken
        bool keep = !incrementStageCount && SettingsCtrl.KeepGridOnLifeLost;
        int taken = collectables;
        DisplayCurrentLevel(!keep);
        if (keep) collectables = taken;
    }

    private static int MaxLevels => DataCtrl.instance != null ? DataCtrl.instance.maxLevels : FallbackMaxLevels;

    private IEnumerator ShowLoadNextLevel()
    {
        int next = level + 1;
        if (SettingsCtrl.ExtraLifePerLevel && currentLives < maxLives)
        {
            currentLives++;
            UpdateLivesDisplay();
        }
        if (offRoad != null)
        {
            offRoad.Record(DisplayedScore, cleared: true);
            yield return levelEndWait;
            if (player != null) player.gameObject.SetActive(false);
            SetShown(ui.levelCompletedPanel, true);
        }
        else if (next < MaxLevels)
        {
            Log.Info("Next Level = " + next);
            UnlockLevel(next);
            // the level's end makes the score so far one the player has had: a best goes to the file with the unlock
            var save = DataCtrl.instance;
            if (save != null && DisplayedScore > save.data.highScore) save.data.highScore = DisplayedScore;
            SaveStartLevelCurrentState();
            yield return levelEndWait;
            if (player != null) player.gameObject.SetActive(false);
            SetShown(ui.levelCompletedPanel, true);
            StartCoroutine(AdOverPanel(ui.levelCompletedPanel));
        }
        else
        {
            // the closing scene takes the final score from here and keeps its best
            SaveCurrentState();
            LoadLevelScene(next);
        }
    }

    /// <summary>Loads "Level" + n (the finale after the road's last), or the main menu when there is no such scene.</summary>
    private void LoadLevelScene(int n)
    {
        // the finale has a name of its own: the number after the road's last may be an arena
        string name = n == MaxLevels && Scenes.Exists(PersistenceScene.FinaleScene) ? PersistenceScene.FinaleScene : "Level" + n;
        goingOn = Scenes.Exists(name);
        if (goingOn) Scenes.LoadScene(name);
        else
        {
            Log.Info("No scene " + name + ", back to MainMenu");
            Scenes.LoadScene("MainMenu");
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

    // ------------------------------------------------------------------ save points

    // The score and lives handed to the next level go with the save record in memory; only the player's own
    // resume point (SaveCurrentDataForResuming) reaches the file's resume members, so these never turn a stored
    // resume point into a mixture of two moments.

    public void SaveCurrentState()
    {
        var save = DataCtrl.instance;
        if (save == null) return;
        save.Carry(currentScore + levelCurrentScore, currentLives);
        save.SaveData();
    }

    public void SaveStartLevelCurrentState()
    {
        var save = DataCtrl.instance;
        if (save == null) return;
        save.Carry(currentScore, currentLives);
        save.SaveData();
    }

    public void SaveCurrentDataForResuming()
    {
        int score = currentScore + levelCurrentScore;
        Log.Info("Storing Level : " + (level + 1) + " Score : " + score + " Lives : " + currentLives);
        var save = DataCtrl.instance;
        if (save == null) return;
        save.StoreResumePoint(level + 1, score, currentLives);
    }

    public void UnlockLevel(int levelUnlocked)
    {
        Log.Info("Level Unlocked : " + levelUnlocked);
        var save = DataCtrl.instance;
        if (save == null || levelUnlocked >= save.maxLevels) return;
        // slot 0 stays empty; a record too short for the road is never written past its end
        var slots = save.data.levelData;
        if (slots is null || levelUnlocked < 1 || levelUnlocked >= slots.Length) return;
        slots[levelUnlocked] = new LevelData(levelUnlocked, true);
    }

    // ------------------------------------------------------------------ leaving and replaying

    public void LoadNextLevel()
    {
        level++;
        if (level < MaxLevels)
        {
            SaveCurrentState();
            LoadLevelScene(level);
        }
    }

    public void RedoLevel()
    {
        SetShown(ui.gameOverPanel, false);
        SetShown(ui.levelCompletedPanel, false);
        levelCurrentScore = 0;
        levelDiamondCount = 0;
        currentLives = startLevelLives;
        currentScore = startLevelScore;
        DisplayCurrentLevel(true);
    }

    // ------------------------------------------------------------------ pause

    /// <summary>
    /// Freezes the game. The controller's routines are left alone: the zero time scale holds them, and
    /// stopping them would lose a pending respawn, restart or level end for good.
    /// </summary>
    public void PauseGame()
    {
        ShowInterstialAd();
        Freeze();
    }

    /// <summary>The pause of a window that lost the focus: a player who comes back finds the game, not an advertisement.</summary>
    public void PauseWithoutAd() => Freeze();

    private void Freeze()
    {
        SetShown(ui.pauseButton, false);
        // the intro's box is wider than the pause panel's and its edges would frame it
        if (ui.introPanel != null && ui.introPanel.ActiveSelf)
        {
            ui.introPanel.SetActive(false);
            introHiddenByPause = true;
        }
        if (feedback != null) feedback.ShowBannerUnderPause(true);
        SetShown(ui.pausePanel, true);
        if (!IsPaused) fixedDelta = Time.fixedDeltaTime;
        Time.timeScale = 0f;
        IsPaused = true;
        PausedAtFrame = Time.frameCount;
    }

    public void UnPauseGame(string action)
    {
        Time.timeScale = SettingsCtrl.GameSpeed;
        if (fixedDelta > 0f) Time.fixedDeltaTime = fixedDelta;
        IsPaused = false;
        SetShown(ui.pausePanel, false);
        SetShown(ui.pauseButton, true);
        bool introWasShown = introHiddenByPause;
        introHiddenByPause = false;
        switch (action)
        {
            case "Play":
                Log.Info("Play");
                // the intro's wait was only frozen: its panel comes back for the rest of it
                if (introWasShown) SetShown(ui.introPanel, true);
                if (feedback != null) feedback.ShowBannerUnderPause(false);
                break;
            case "Reload":
                Log.Info("Reload");
                StopFlowRoutines();
                RedoLevel();
                break;
            case "Home":
                StopFlowRoutines();
                Scenes.LoadScene(offRoad != null ? offRoad.HomeScene : "MainMenu");
                break;
        }
    }

    /// <summary>Stops every routine of the controller so that no stale restart, game over or panel fires later.</summary>
    private void StopFlowRoutines()
    {
        StopAllCoroutines();
        EndFlash();
        SetShown(ui.introPanel, false);
        if (feedback != null) feedback.DropBanner();
    }

    // ------------------------------------------------------------------ ads and sound

    public void ShowInterstialAd()
    {
        if (AdsController.instance != null) AdsController.instance.ShowInterstitial();
    }

    // Sound requests of the level's objects; without the sound singleton they are dropped.

    public void PlayEnemyDeathExplosion(Vector3 position)
    {
        if (AudioControl.instance != null) AudioControl.instance.PlayEnemyDeathExplosion(position);
        if (enemyDeathExplosion is not null) Instantiate(enemyDeathExplosion, position, Vector3.Zero);
    }

    public void PlayDoorMoving() { if (AudioControl.instance != null) AudioControl.instance.PlayDoorMoving(); }
    public void PlayPlayerCelebrateAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerCelebrate(); }
    public void PlayEnemyDiggerAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyDigger(); }
    public void PlayEnemyFireflyAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyFirefly(); }
    public void PlayEnemyFillerAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyFiller(); }
    public void PlayEnemyJumperAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayEnemyJumper(); }
    public void PlayPlayerDigAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerDig(); }
    public void PlayPlayerMoveAudio() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerMove(); }
    public void PlayAudioPickup() { if (AudioControl.instance != null) AudioControl.instance.PlayPickup(); }
    public void PlayAudioPlayerDeath() { if (AudioControl.instance != null) AudioControl.instance.PlayPlayerDeath(); }
    public void PlayStartRockDrop() { if (AudioControl.instance != null) AudioControl.instance.PlayStartRockDrop(); }
    public void PlayRockDropping() { if (AudioControl.instance != null) AudioControl.instance.PlayRockDropping(); }
    public void PlayRockLanded() { if (AudioControl.instance != null) AudioControl.instance.PlayRockLanded(); }
}
