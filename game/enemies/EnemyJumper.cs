using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The enemy that passes through solid dirt. It patrols the surface row between the end columns and now and
/// then plunges into the dirt below without digging; underground it goes through everything but brick and
/// rock, keeps straight on, and takes a turn only when it leads toward the player. Each open tunnel cell it
/// lands in fills with dirt. Rocks and doors blow it up; other enemies pass it by; it never falls.
/// </summary>
public class EnemyJumper : StageEnemy
{
    /// <summary>Every started step pushes its displacement here; only the top is read.</summary>
    public MoveHistory lastMoves;

    public override void MoveEnemyAI()
    {
        if (!BeginDecision(out var p, out var around, out string ahead)) return;
        float x = p.X, y = p.Y;
        string up = around.Up, down = around.Down, left = around.Left, right = around.Right;

        if (onSurface)
        {
            if (!WalkSurface(p, down)) return;
        }
        else
        {
            if (!Blocks(up)) candidates.Add(Up);
            if (!Blocks(right)) candidates.Add(Right);
            if (!Blocks(down)) candidates.Add(Down);
            if (!Blocks(left)) candidates.Add(Left);

            if (Blocks(ahead))
            {
                if (candidates.Count == 0)
                {
                    Destroy(gameObject);
                    return;
                }
                Log.Info(EnemyFirefly.DirLines[candidates.Count]);
                SetDirection(PickWithoutReversal(candidates));
            }
            else
            {
                // a turn is only offered now and then, and taken only toward the player
                var d = GetRandomDir(candidates);
                if (player == null || LeadsTowardPlayer(d, p)) SetDirection(d);
            }
        }

        move = new Vector2(moveH, moveV);
        if (DoorShutAt(x + moveH, y + moveV)) return;
        StartStep(new Vector3(moveH, moveV, 0f), moveTime);
    }

    protected override void OnStepStart(Vector3 move)
    {
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyJumper();
        lastMoves.Push(new Vector2(move.X, move.Y));
    }

    protected override StepHold HoldWhenStopped => StepHold.NotLookedAt;

    /// <summary>
    /// Landing in open tunnel below the surface seals it; dirt it passes through stays as it was. A cell that
    /// another enemy (a worm's body, say) stands in is left open: sealing it would bury that enemy in dirt.
    /// </summary>
    protected override void OnStepEnd(Vector3 end)
    {
        if (tileManager == null) return;
        var at = transform.position;
        if (at.Y < tileManager.GetYMax() && TagAt(end.X, end.Y) == Empty && !OtherEnemyIn(end))
        {
            var audio = AudioControl.instance;
            if (audio != null) audio.PlayEnemyFiller();
            tileManager.FillBlankWithFillAnimation(new Vector2(end.X, end.Y), move);
        }
    }

    private readonly List<Collider2D> overlaps = new(4);
    private static readonly Vector2 CellBox = new(0.9f, 0.9f);

    private bool OtherEnemyIn(Vector3 cell)
    {
        Engine.Physics.OverlapBox(new Vector2(cell.X, cell.Y), CellBox, Layers.EnemyMask, overlaps);
        for (int i = 0; i < overlaps.Count; i++)
            if (overlaps[i].gameObject != gameObject) return true;
        return false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.gameObject.tag;
        if (tag == TileTags.Player)
        {
            HitPlayer();
        }
        else if (tag == Rock || tag == Door)
        {
            isAlive = false;
            var at = transform.position;
            var audio = AudioControl.instance;
            if (audio != null) audio.PlayEnemyDeathExplosion(at);
            if (gameControl != null) gameControl.PlayEnemyDeathExplosion(at);
            Destroy(gameObject);
        }
    }
}

/// <summary>
/// Shows the jumper hopping along a row and diving head first up or down through the dirt, turned the way it
/// is going. Looks only; it steers nothing.
/// </summary>
public class EnemyJumperLook : Behaviour
{
    public const string IsPlunging = "IsPlunging";

    private static readonly Vector3 Ahead = Vector3.Zero, Back = new(0f, 180f, 0f), Rising = new(180f, 0f, 0f);

    private EnemyJumper? jumper;
    private Animator? animator;

    protected override void Start()
    {
        jumper = GetComponent<EnemyJumper>();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (jumper == null) return;
        float h = jumper.moveH, v = jumper.moveV;
        if (animator != null) animator.SetBool(IsPlunging, v != 0f);
        if (v > 0f) transform.eulerAngles = Rising;
        else if (v < 0f) transform.eulerAngles = Ahead;
        else if (h > 0f) transform.eulerAngles = Ahead;
        else if (h < 0f) transform.eulerAngles = Back;
    }
}
