using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The scheduling core of a level and of the title screen's demo: every stage start clears the last attempt's
/// enemies and takes a difficulty row; a spawn clock then keeps one digger and one enemy of the stage's kind
/// about, each entering at an end of the surface row and heading for the other. What differs (where the ends
/// are, which row, a demon, how a digger is woken) is the scheduler's own.
/// </summary>
public abstract class EnemySchedule : Behaviour
{
    // designer's values
    public Template? enemyDigger;
    public Template? enemyFiller;
    public Template? enemyFirefly;
    public Template? enemyJumper;
    public float maxTime = 20f;
    public float minTime = 5f;
    public float diggerDelay;

    // run-time state
    internal int level;
    internal float moveTime;
    internal float time;
    internal float spawnTime;
    internal bool isActive;
    internal EnemyDigger? digger;
    internal Enemy? filler, firefly, jumper;
    internal EnemyDemon? demon;
    private Player? player;

    /// <summary>The surface row of the standard grid, where the grid enemies enter.</summary>
    public const float EntryY = 4f;

    // ---- what the scheduler's own controller says
    /// <summary>There is a controller and it lets enemies in.</summary>
    protected abstract bool Spawning { get; }
    /// <summary>The stage in play, which names the stage's enemy kind.</summary>
    protected abstract int Stage { get; }
    /// <summary>Takes the level number from the controller, when there is one.</summary>
    protected abstract void ReadLevel();
    protected abstract Difficulty Row { get; }
    /// <summary>Where an enemy enters: side 1 is the right end of the surface row, side 0 the left.</summary>
    protected abstract float EntryAt(int side);
    /// <summary>What a stage start brings at once, besides the digger to come.</summary>
    protected virtual void StageStarted() { }

    /// <summary>Begins a stage: a clean slate, the pace of the row, and a digger after the delay.</summary>
    public void StartLevelAI()
    {
        isActive = true;
        // the first interval of a call comes from the bounds held now: the designer's on the first stage,
        // the previous row's afterwards
        spawnTime = Random.Range(minTime, maxTime);
        time = 0f;
        Reset();
        ReadLevel();
        var row = Row;
        moveTime = row.moveTime;
        maxTime = row.maxTime;
        minTime = row.minTime;
        if (!Spawning) return;
        // a pending first digger outlives later starts and lost lives; it only fills an empty slot
        Invoke(nameof(CreateDigger), diggerDelay);
        // no operation bears this name, so it does nothing: Digger2 enemies are placed by hand
        Invoke("CreateDigger2", diggerDelay);
        StageStarted();
    }

    /// <summary>Stops the spawn clock; enemies already about carry on.</summary>
    public void PauseLevelAI() => isActive = false;

    /// <summary>Destroys the scheduled enemies that still exist.</summary>
    public void Reset()
    {
        if (Alive(demon)) Destroy(demon.gameObject);
        demon = null;
        if (Alive(digger)) Destroy(digger.gameObject);
        digger = null;
        if (Alive(filler)) Destroy(filler.gameObject);
        filler = null;
        if (Alive(firefly)) Destroy(firefly.gameObject);
        firefly = null;
        if (Alive(jumper)) Destroy(jumper.gameObject);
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
        if (!Spawning) return;
        int stage = Stage;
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

    public virtual void CreateDigger()
    {
        if (!Alive(digger)) digger = Enter(enemyDigger) as EnemyDigger;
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

    /// <summary>A grid enemy at one end of the surface row, heading for the other, at the row's pace. Nothing without a template.</summary>
    protected Enemy? Enter(Template? template)
    {
        if (template == null) return null;
        int side = Random.Range(0, 2);
        // never at the end the digger stands by: the other end then, and neither when it is beside both
        if (player == null) player = FindObjectOfType<Player>();
        if (Appearance.TooNear(player, new Vector3(EntryAt(side), EntryY, 0f))) side = 1 - side;
        if (Appearance.TooNear(player, new Vector3(EntryAt(side), EntryY, 0f))) return null;
        var go = Instantiate(template, new Vector3(EntryAt(side), EntryY, 0f), Vector3.Zero);
        var e = go.GetComponent<Enemy>();
        if (e == null) return null;
        e.SetInitialMove(side == 1 ? -1f : 1f, 0f);
        e.SetMoveTime(moveTime);
        return e;
    }

    /// <summary>Tracked and still about: an enemy already destroyed, even this frame, counts as none.</summary>
    protected static bool Alive([NotNullWhen(true)] Component? c) => c != null && !c.gameObject.IsDying;
}
