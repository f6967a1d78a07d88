using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The pace of one level: seconds per enemy step and the bounds of the random spawn interval.</summary>
public readonly record struct Difficulty(float moveTime, float minTime, float maxTime);

/// <summary>
/// Decides when and where the scheduled enemies enter a level and how fast they step. Every stage start
/// clears the last attempt's enemies, takes the level's difficulty row, brings a demon at once and a digger
/// after a delay, and runs a spawn clock that keeps one digger and one enemy of the stage's kind about.
/// </summary>
public class GameMaster : Behaviour
{
    // designer's values
    public float minX, maxX;
    public Template? enemyDigger;
    public Template? enemyFiller;
    public Template? enemyFirefly;
    public Template? enemyJumper;
    public Template? enemyDemon;
    public float maxTime = 20f;
    public float minTime = 5f;
    public float diggerDelay;
    /// <summary>A pace of the level's own instead of its row of the difficulty table (a custom level's).</summary>
    public Difficulty? pace;

    // run-time state
    internal GameControl? gameControl;
    internal int level;
    internal float moveTime;
    internal float time;
    internal float spawnTime;
    internal bool isActive;
    internal EnemyDigger? digger;
    internal Enemy? filler, firefly, jumper;
    internal EnemyDemon? demon;

    /// <summary>The surface row of the standard grid, where the grid enemies enter.</summary>
    private const float EntryY = 4f;

    /// <summary>Level 0 to 11 by index; every other level, above or below, takes <see cref="Floor"/>.</summary>
    private static readonly Difficulty[] Rows =
    {
        new(0.5f, 1.0f, 2.5f),
        new(0.8f, 2.0f, 5.0f),
        new(0.75f, 1.75f, 4.75f),
        new(0.7f, 1.5f, 4.5f),
        new(0.65f, 1.25f, 4.25f),
        new(0.6f, 1.0f, 4.0f),
        new(0.55f, 0.75f, 3.75f),
        new(0.5f, 0.5f, 3.5f),
        new(0.45f, 0.25f, 3.25f),
        new(0.4f, 0.0f, 3.0f),
        new(0.35f, 0.0f, 2.5f),
        new(0.3f, 0.0f, 2.0f),
    };

    private static readonly Difficulty Floor = new(0.25f, 0.0f, 1.5f);

    public static Difficulty DifficultyFor(int level) => level >= 0 && level < Rows.Length ? Rows[level] : Floor;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    /// <summary>Begins a stage: a clean slate, the level's pace, a demon now and a digger after the delay.</summary>
    public void StartLevelAI()
    {
        isActive = true;
        // the first interval of a call comes from the bounds held now: the designer's on the first stage,
        // the previous row's afterwards
        spawnTime = Random.Range(minTime, maxTime);
        time = 0f;
        Reset();
        if (gameControl != null) level = gameControl.GetLevel();
        var row = pace ?? DifficultyFor(level);
        moveTime = row.moveTime;
        maxTime = row.maxTime;
        minTime = row.minTime;
        if (gameControl != null && gameControl.SpawnEnemies())
        {
            // a pending first digger outlives later starts and lost lives; it only fills an empty slot
            Invoke("CreateDigger", diggerDelay);
            // no operation bears this name, so it does nothing: Digger2 enemies are placed by hand
            Invoke("CreateDigger2", diggerDelay);
            CreateDemon();
        }
    }

    /// <summary>Stops the spawn clock; enemies already about carry on.</summary>
    public void PauseLevelAI() => isActive = false;

    /// <summary>Destroys the scheduled enemies that still exist.</summary>
    public void Reset()
    {
        if (Alive(demon)) Destroy(demon!.gameObject);
        demon = null;
        if (Alive(digger)) Destroy(digger!.gameObject);
        digger = null;
        if (Alive(filler)) Destroy(filler!.gameObject);
        filler = null;
        if (Alive(firefly)) Destroy(firefly!.gameObject);
        firefly = null;
        if (Alive(jumper)) Destroy(jumper!.gameObject);
        jumper = null;
    }

    protected override void FixedUpdate()
    {
        if (!isActive) return;
        time += Time.deltaTime;
        if (time < spawnTime) return;
        SpawnPass();
        spawnTime = Random.Range(minTime, maxTime);
        time = 0f;
    }

    /// <summary>Tops up: a digger if none is about, and the stage's own kind if none of it is.</summary>
    private void SpawnPass()
    {
        if (gameControl == null || !gameControl.SpawnEnemies()) return;
        int stage = gameControl.GetStage();
        if (!Alive(digger)) CreateDigger();
        switch (stage)
        {
            case 0:
                if (!Alive(filler)) CreateFiller();
                break;
            case 1:
                if (!Alive(firefly)) CreateFirefly();
                break;
            case 2:
                if (!Alive(jumper)) CreateJumper();
                break;
        }
    }

    public void CreateDigger()
    {
        if (Alive(digger) || enemyDigger == null) return;
        Log.Info("Create Digger");
        digger = Enter(enemyDigger) as EnemyDigger;
        if (digger != null) digger.WakeUp();
    }

    public void CreateFiller()
    {
        if (!Alive(filler)) filler = Enter(enemyFiller);
    }

    public void CreateFirefly()
    {
        if (!Alive(firefly)) firefly = Enter(enemyFirefly);
    }

    public void CreateJumper()
    {
        if (!Alive(jumper)) jumper = Enter(enemyJumper);
    }

    private void CreateDemon()
    {
        if (Alive(demon) || enemyDemon == null) return;
        int x = Random.Range(-11, 12);
        Log.Info("Spawn Demon");
        // far below the grid; it drifts up at the player from there
        demon = Instantiate(enemyDemon, new Vector3(x, -20f, 0f), Vector3.Zero).GetComponent<EnemyDemon>();
    }

    /// <summary>A jumper whatever is about, at the grid's usual entry points, with its template's own pace.</summary>
    public void SpawnJumper()
    {
        Log.Info("Try Spawn Jumper");
        if (enemyJumper == null) return;
        Log.Info("Spawn Jumper");
        int side = Random.Range(0, 2);
        var go = Instantiate(enemyJumper, new Vector3(side == 1 ? 11f : -11f, EntryY, 0f), Vector3.Zero);
        jumper = go.GetComponent<Enemy>();
        if (jumper != null) jumper.SetInitialMove(side == 1 ? -1f : 1f, 0f);
    }

    /// <summary>
    /// A grid enemy at one end of the surface row, heading for the other, at the level's pace.
    /// Nothing without a template.
    /// </summary>
    private Enemy? Enter(Template? template)
    {
        if (template == null) return null;
        int side = Random.Range(0, 2);
        var go = Instantiate(template, new Vector3(side == 1 ? maxX : minX, EntryY, 0f), Vector3.Zero);
        var e = go.GetComponent<Enemy>();
        if (e == null) return null;
        e.SetInitialMove(side == 1 ? -1f : 1f, 0f);
        e.SetMoveTime(moveTime);
        return e;
    }

    /// <summary>Tracked and still about: an enemy already destroyed, even this frame, counts as none.</summary>
    private static bool Alive(Component? c) => c != null && !c.gameObject.IsDying;
}
