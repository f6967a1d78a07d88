using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The demo's enemy scheduler: the level scheduler's clock and spawn pass, driven by the
/// <see cref="IntroGameControl"/>. Enemies enter at fixed points just off either end of the surface row;
/// there is no demon, since there is nobody for it to drift at.
/// </summary>
public sealed class IntroGameMaster : Behaviour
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
    internal IntroGameControl? gameControl;
    internal int level;
    internal float moveTime;
    internal float time;
    internal float spawnTime;
    internal bool isActive;
    internal EnemyDigger? digger;
    internal Enemy? filler, firefly, jumper;
    // never created in the demo; kept so that a clean slate is the level scheduler's
    internal EnemyDemon? demon;

    /// <summary>Where enemies enter: just off the ends of the surface row of the standard grid.</summary>
    public const float EntryX = 11f, EntryY = 4f;

    protected override void Awake() => gameControl = FindObjectOfType<IntroGameControl>();

    public void StartLevelAI()
    {
        isActive = true;
        spawnTime = Random.Range(minTime, maxTime);
        time = 0f;
        Reset();
        if (gameControl != null) level = gameControl!.level;
        // the demo is always level 0
        var row = GameMaster.DifficultyFor(0);
        moveTime = row.moveTime;
        minTime = row.minTime;
        maxTime = row.maxTime;
        if (gameControl != null && gameControl!.spawnEnemies)
        {
            Invoke("CreateDigger", diggerDelay);
            // as in a level: the name is answered by no operation, so nothing comes of it
            Invoke("CreateDigger2", diggerDelay);
        }
    }

    public void PauseLevelAI() => isActive = false;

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

    private void SpawnPass()
    {
        if (gameControl == null || !gameControl!.spawnEnemies) return;
        int stage = gameControl!.stageCount;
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
        // its own start wakes it: the demo does not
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

    /// <summary>A grid enemy off one end of the surface row, heading for the other, at the demo's pace.</summary>
    private Enemy? Enter(Template? template)
    {
        if (template == null) return null;
        int side = Random.Range(0, 2);
        var go = Instantiate(template, new Vector3(side == 1 ? EntryX : -EntryX, EntryY, 0f), Vector3.Zero);
        var e = go.GetComponent<Enemy>();
        if (e == null) return null;
        e.SetInitialMove(side == 1 ? -1f : 1f, 0f);
        e.SetMoveTime(moveTime);
        return e;
    }

    /// <summary>Tracked and still about: one destroyed this frame already counts as none.</summary>
    private static bool Alive(Component? c) => c != null && !c.gameObject.IsDying;
}
