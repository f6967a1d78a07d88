namespace Delve;

/// <summary>
/// The saved record. Its members, their types and their order are the file's layout: earlier saves must keep
/// reading, so nothing here is renamed, retyped or reordered.
/// </summary>
[Serializable]
public sealed class GameData
{
    /// <summary>Index = level number; slot 0 stays empty.</summary>
    public LevelData?[]? levelData;
    public int highScore;
    public int scoreCount;
    public int livesCount;
    public bool playSound;
    public bool playMusic;
    /// <summary>Level to resume at; 0 means there is no resume point.</summary>
    public int startLevelNumber;
    public int startLevelScore;
    public int startLevelLives;
}

/// <summary>One level's entry in the saved record.</summary>
[Serializable]
public sealed class LevelData
{
    public int levelNumber;
    public bool isUnlocked;

    public LevelData(int levelNumber, bool isUnlocked)
    {
        this.levelNumber = levelNumber;
        this.isUnlocked = isUnlocked;
    }
}
