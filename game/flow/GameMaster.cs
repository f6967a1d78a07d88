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
public class GameMaster : EnemySchedule
{
    // designer's values
    public float minX, maxX;
    public Template? enemyDemon;
    /// <summary>A pace of the level's own instead of its row of the difficulty table (a custom level's).</summary>
    public Difficulty? pace;

    internal GameControl? gameControl;

    /// <summary>The pace of a level of the table; a number the table does not hold takes the floor.</summary>
    public static Difficulty DifficultyFor(int level) => LevelTable.TryFor(level, out var row) ? row.Pace : LevelTable.Floor;

    protected override void Awake() => gameControl = FindObjectOfType<GameControl>();

    protected override bool Spawning => gameControl != null && gameControl.SpawnEnemies();
    protected override int Stage => gameControl != null ? gameControl.GetStage() : -1;
    protected override Difficulty Row => pace ?? DifficultyFor(level);
    protected override float EntryAt(int side) => side == 1 ? maxX : minX;

    protected override void ReadLevel()
    {
        if (gameControl != null) level = gameControl.GetLevel();
    }

    protected override void StageStarted() => CreateDemon();

    /// <summary>The digger comes in with a log line, and awake.</summary>
    protected override void Create(int slot)
    {
        if (slot != EnemyKinds.DiggerSlot)
        {
            base.Create(slot);
            return;
        }
        if (Alive(digger) || enemyDigger == null) return;
        Log.Info("Create Digger");
        base.Create(slot);
        if (digger != null) digger.WakeUp();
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
        jumper = Enter(enemyJumper, gridEnds: true);
    }
}
