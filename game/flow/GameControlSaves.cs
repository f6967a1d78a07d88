using Delve.Host;

namespace Delve;

/// <summary>The controller's save points and its ways out of the level.</summary>
public sealed partial class GameControl
{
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
}
