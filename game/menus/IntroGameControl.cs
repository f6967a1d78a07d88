using System.Collections;
using Delve.Host;

namespace Delve;

/// <summary>
/// Runs the title screen's demo: builds the level's grid when the scene has loaded, starts the scheduler,
/// and steps through the three stages on a fixed timer, each on a fresh grid. Nobody plays, so there is no
/// score, no lives and no display.
/// </summary>
public sealed class IntroGameControl : Behaviour
{
    public bool spawnEnemies = true;
    public float stageCountDelay;
    public int level;
    public int stageCount;
    public bool isActive = true;

    internal TileManager? tileManager;
    internal IntroGameMaster? gameMaster;

    /// <summary>Stages the demo shows in turn, as in a level: one per kind of stage enemy.</summary>
    public const int StageCount = 3;

    private Action<string>? onSceneLoaded;
    private readonly WaitForSeconds stageWait = new(0f);

    protected override void Awake()
    {
        level = 0;
        stageCount = 0;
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

    public bool SpawnEnemies() => spawnEnemies;
    public bool IsActive() => isActive;
    public int GetLevel() => level;
    public int GetStage() => stageCount;

    public void StartLevel()
    {
        tileManager = FindObjectOfType<TileManager>();
        gameMaster = FindObjectOfType<IntroGameMaster>();
        DisplayCurrentLevel(true);
        StartCoroutine(ShowNextStage());
    }

    public void DisplayCurrentLevel(bool reloadTiles)
    {
        if (reloadTiles && tileManager != null) tileManager.LoadCurrentLevel();
        if (gameMaster != null) gameMaster.StartLevelAI();
        isActive = true;
    }

    /// <summary>Stage 0, 1, 2, 0, ... for <see cref="stageCountDelay"/> seconds each, for as long as the scene lasts.</summary>
    public IEnumerator ShowNextStage()
    {
        stageWait.seconds = stageCountDelay;
        yield return stageWait;
        while (true)
        {
            stageCount++;
            // a stage set from outside beyond the last still comes back round to the first
            if (stageCount >= StageCount) stageCount = 0;
            if (gameMaster != null) gameMaster.isActive = false;
            DisplayCurrentLevel(true);
            stageWait.seconds = stageCountDelay;
            yield return stageWait;
        }
    }
}
