using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>One kind the scheduler keeps about: its template, the stage it comes in, and the one of it alive.</summary>
public sealed class ScheduleSlot
{
    public Template? template;
    /// <summary>The stage it is topped up in; <see cref="EnemySchedule.EveryStage"/> for all of them.</summary>
    public int stage;
    public Enemy? tracked;
}

/// <summary>
/// The scheduling core of a level and of the title screen's demo: every stage start clears the last attempt's
/// enemies and takes a difficulty row; a spawn clock then keeps one digger and one enemy of the stage's kind
/// about, each entering at an end of the surface row and heading for the other. What differs (where the ends
/// are, which row, a demon, how a digger is woken) is the scheduler's own.
/// </summary>
public abstract class EnemySchedule : Behaviour
{
    /// <summary>A slot's <see cref="ScheduleSlot.stage"/> when it is topped up at every stage.</summary>
    public const int EveryStage = -1;

    /// <summary>The scheduled kinds, topped up in this order: the digger at every stage, then the one of the stage in
    /// play. Their templates are the designer's; which stage each belongs to comes from the enemy-kind table.</summary>
    public readonly ScheduleSlot[] slots = EnemyKinds.NewSlots();

    // designer's values
    public Template? enemyDigger { get => slots[EnemyKinds.DiggerSlot].template; set => slots[EnemyKinds.DiggerSlot].template = value; }
    public Template? enemyFiller { get => slots[EnemyKinds.FillerSlot].template; set => slots[EnemyKinds.FillerSlot].template = value; }
    public Template? enemyFirefly { get => slots[EnemyKinds.FireflySlot].template; set => slots[EnemyKinds.FireflySlot].template = value; }
    public Template? enemyJumper { get => slots[EnemyKinds.JumperSlot].template; set => slots[EnemyKinds.JumperSlot].template = value; }
    public float maxTime = 20f;
    public float minTime = 5f;
    public float diggerDelay;

    // run-time state
    internal int level;
    internal float moveTime;
    internal float time;
    internal float spawnTime;
    internal bool isActive;
    internal EnemyDigger? digger => slots[EnemyKinds.DiggerSlot].tracked as EnemyDigger;
    internal Enemy? filler => slots[EnemyKinds.FillerSlot].tracked;
    internal Enemy? firefly => slots[EnemyKinds.FireflySlot].tracked;
    internal Enemy? jumper
    {
        get => slots[EnemyKinds.JumperSlot].tracked;
        set => slots[EnemyKinds.JumperSlot].tracked = value;
    }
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

    private float EntryX(int side, bool gridEnds) => gridEnds ? (side == 1 ? 11f : -11f) : EntryAt(side);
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
        foreach (var slot in slots)
        {
            if (Alive(slot.tracked)) Destroy(slot.tracked.gameObject);
            slot.tracked = null;
        }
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
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if ((slot.stage == EveryStage || slot.stage == stage) && !Alive(slot.tracked)) Create(i);
        }
    }

    /// <summary>Brings the kind of slot <paramref name="slot"/> in, unless one of it is about.</summary>
    protected virtual void Create(int slot)
    {
        var s = slots[slot];
        if (Alive(s.tracked)) return;
        var e = Enter(s.template);
        // the digger's slot holds diggers only
        s.tracked = slot == EnemyKinds.DiggerSlot ? e as EnemyDigger : e;
    }

    public void CreateDigger() => Create(EnemyKinds.DiggerSlot);
    public void CreateFiller() => Create(EnemyKinds.FillerSlot);
    public void CreateFirefly() => Create(EnemyKinds.FireflySlot);
    public void CreateJumper() => Create(EnemyKinds.JumperSlot);

    /// <summary>
    /// A grid enemy at one end of the surface row, heading for the other, at the row's pace. Nothing without a
    /// template. <paramref name="gridEnds"/>: at the standard grid's own ends (x = -11 and 11) instead of the
    /// scheduler's entry points, and at the template's own pace.
    /// </summary>
    protected Enemy? Enter(Template? template, bool gridEnds = false)
    {
        if (template == null) return null;
        int side = Random.Range(0, 2);
        // never at the end the digger stands by: the other end then, and neither when it is beside both
        if (player == null) player = FindObjectOfType<Player>();
        if (Appearance.TooNear(player, new Vector3(EntryX(side, gridEnds), EntryY, 0f))) side = 1 - side;
        if (Appearance.TooNear(player, new Vector3(EntryX(side, gridEnds), EntryY, 0f))) return null;
        var go = Instantiate(template, new Vector3(EntryX(side, gridEnds), EntryY, 0f), Vector3.Zero);
        var e = go.GetComponent<Enemy>();
        if (e == null) return null;
        e.SetInitialMove(side == 1 ? -1f : 1f, 0f);
        if (!gridEnds) e.SetMoveTime(moveTime);
        return e;
    }

    /// <summary>Tracked and still about: an enemy already destroyed, even this frame, counts as none.</summary>
    protected static bool Alive([NotNullWhen(true)] Component? c) => c != null && !c.gameObject.IsDying;
}
