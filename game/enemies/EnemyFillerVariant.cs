using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The older filler, kept on the plain walker. It has no driver: nothing calls its direction choice, so an
/// object carrying it stands still. Driven, it falls into an open shaft from the surface row, keeps clear of
/// the end columns, and seals each tunnel cell as it arrives in it, without an animation.
/// </summary>
public class enemyFiller : Enemy
{
    /// <summary>Where the last completed step ended.</summary>
    public Vector3 lastPosition;

    protected override void Start()
    {
        base.Start();
        player = FindObjectOfType<Player>();
        Initialise();
    }

    /// <summary>One choice and, where the way is open, one step. Not part of the plain walker's slot.</summary>
    internal new void MoveEnemyAI()
    {
        if (!BeginDecision(out var p, out var around, out string ahead)) return;
        float x = p.X, y = p.Y;
        string up = around.Up, down = around.Down, left = around.Left, right = around.Right;
        float xMin = tileManager.GetXMin(), xMax = tileManager.GetXMax(), top = tileManager.GetYMax();

        if (down == Empty && y == top && x > xMin && x < xMax)
        {
            moveH = 0f;
            moveV = -1f;
        }
        else if (ahead != Empty)
        {
            candidates.Clear();
            if (up == Empty && y < top) candidates.Add(Up);
            if ((right == Empty || right == Door) && x < xMax) candidates.Add(Right);
            if (down == Empty && x > xMin + 1f && x < xMax - 1f) candidates.Add(Down);
            if ((left == Empty || left == Door) && x > xMin) candidates.Add(Left);
            if (candidates.Count > 0)
            {
                var d = candidates[Random.Range(0, candidates.Count)];
                moveH = d.X;
                moveV = d.Y;
            }
            else
            {
                Log.Info("Enemy Reset");
                Destroy(gameObject);
            }
        }

        string target = TagAt(x + moveH, y + moveV);
        if (target == Empty || target == Door) MoveEnemy(moveH, moveV, moveTime);
        else
        {
            Log.Info("Enemy Reset");
            Destroy(gameObject);
        }
    }

    /// <summary>Turns to the given way (only the non-zero component changes) and steps, unless the way is shut.</summary>
    public void MoveEnemy(float hz, float vert, float time)
    {
        if (moving) return;
        if (hz != 0f) moveH = MathF.Sign(hz);
        else if (vert != 0f) moveV = MathF.Sign(vert);
        var p = transform.position;
        float tx = p.X + moveH, ty = p.Y + moveV;
        string tag = TagAt(tx, ty);
        if (tag == Door && !DoorOpenAt(tx, ty)) return;
        if (Blocks(tag)) return;
        move = new Vector2(moveH, moveV);
        // a choice that removed it ends here: its step could not run
        if (gameObject.IsDying) return;
        FaceMove();
        StartStep(new Vector3(moveH, moveV, 0f), time);
    }

    /// <summary>
    /// Whether the door on the tile at (x, y) stands open. The grid's doors are two-part ones without a single
    /// door's behaviour; those answer for themselves. A door that cannot be asked is not entered.
    /// </summary>
    private bool DoorOpenAt(float x, float y)
    {
        var tile = tileManager != null ? tileManager.GetTile(new Vector2(x, y)) : null;
        if (tile == null) return false;
        var single = tile.GetComponent<Door>();
        if (single != null) return single.IsDoorOpen();
        var composite = tile.GetComponent<CompositeDoor>();
        return composite != null && composite.IsDoorOpen();
    }

    /// <summary>Stops short of the end columns.</summary>
    protected override bool LeavesGrid(Vector3 end)
    {
        if (tileManager == null) return false;
        if ((end.X <= tileManager.GetXMin() && moveH == -1f) || (end.X >= tileManager.GetXMax() && moveH == 1f))
        {
            Destroy(gameObject);
            return true;
        }
        return false;
    }

    protected override StepHold HoldWhenStopped => StepHold.BackToStart;

    /// <summary>Arrived: the tunnel cell it now stands in is dirt again at once.</summary>
    protected override void OnStepEnd(Vector3 end)
    {
        transform.position = end;
        lastPosition = end;
        if (tileManager == null) return;
        if (end.Y < tileManager.GetYMax() && TagAt(end.X, end.Y) == Empty)
            tileManager.FillBlankWithActiveTile(new Vector2(end.X, end.Y));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.gameObject.tag;
        if (tag == TileTags.Player)
        {
            if (gameControl != null) gameControl.TakeLive();
        }
        else if (tag == Rock || tag == Door || tag == TileTags.Enemy)
        {
            Destroy(gameObject);
        }
    }
}
