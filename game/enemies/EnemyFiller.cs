using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The enemy that closes the player's tunnels. It walks in along the surface row, drops into the first open
/// shaft it passes over and runs straight along the tunnels, turning only when blocked; every cell it leaves
/// below the surface fills with dirt behind it. It walks off either end of the surface, one column beyond
/// the grid. Rocks, doors and other enemies end it; it never falls.
/// </summary>
public class EnemyFiller : TunnelWalker
{
    public override void MoveEnemyAI()
    {
        if (!isAlive || !BeginDecision(out var p, out var around, out string ahead)) return;
        float x = p.X, y = p.Y;
        string up = around.Up, down = around.Down, left = around.Left, right = around.Right;

        if (onSurface)
        {
            if (moveV == 1f)
            {
                moveH = prevSurfaceMove.X;
                moveV = prevSurfaceMove.Y;
            }
            else if (down == Empty)
            {
                prevSurfaceMove = new Vector2(moveH, moveV);
                moveH = 0f;
                moveV = -1f;
            }
            // otherwise on along the surface; the cell ahead there is not looked at
        }
        else
        {
            AddOpenWays(up, right, down, left);

            // straight on while it can: side openings are passed by
            if (ahead != Empty)
            {
                if (candidates.Count > 0)
                {
                    // the cell it came from was refilled as it left, so a turn back is rare
                    var d = GetRandomDir(candidates);
                    moveH = d.X;
                    moveV = d.Y;
                }
                else
                {
                    Log.Info("Enemy Reset");
                    Destroy(gameObject);
                }
            }
        }

        if (DoorShutAt(x + moveH, y + moveV)) return;
        var step = new Vector3(moveH, moveV, 0f);
        if (gameObject.IsDying)
        {
            // boxed in and on its way out: the step cannot run, but the cell it stands in still closes
            OnStepStart(step);
            return;
        }
        FaceMove();
        StartStep(step, moveTime);
    }

    protected override void OnStepStart(Vector3 move)
    {
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyFiller();
        if (tileManager == null) return;
        var at = transform.position;
        // the surface row is never closed
        if (at.Y < tileManager.GetYMax() && TagAt(at.X, at.Y) == Empty)
            tileManager.FillBlankWithFillAnimation(new Vector2(at.X, at.Y), new Vector2(move.X, move.Y));
    }


    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isAlive) return;
        string tag = other.gameObject.tag;
        if (TouchPlayerOrEnd(tag)) return;
        if (tag == TileTags.Enemy)
        {
            isAlive = false;
            moving = false;
            Destroy(gameObject);
        }
    }
}

/// <summary>Shows the filler walking on the surface row and sealing below it. Looks only; it steers nothing.</summary>
public class EnemyFillerLook : Behaviour
{
    public const string IsFilling = "IsFilling";

    private EnemyFiller? filler;
    private Animator? animator;

    protected override void Start()
    {
        filler = GetComponent<EnemyFiller>();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (filler != null && animator != null) animator.SetBool(IsFilling, !filler.onSurface);
    }
}
