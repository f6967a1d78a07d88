using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The controller's jewels, banking and the ends of a stage and of a level.</summary>
public sealed partial class GameControl
{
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
}
