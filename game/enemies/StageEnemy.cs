using System.Numerics;

namespace Delve;

/// <summary>
/// What the three stage enemies (filler, firefly, jumper) share: they wake walking the surface, remember the way
/// they came in as their surface direction, and choose a step in every physics step in which they stand still.
/// </summary>
public abstract class StageEnemy : Enemy
{
    protected override void Start()
    {
        FindPartners();
        isAlive = true;
        moving = false;
        onSurface = true;
    }

    protected override void FixedUpdate()
    {
        if (isAlive && !moving) MoveEnemyAI();
    }

    public override void SetInitialMove(float moveH, float moveV)
    {
        base.SetInitialMove(moveH, moveV);
        prevSurfaceMove = new Vector2(moveH, moveV);
    }

    /// <summary>One column beyond either end of the grid is as far as it goes: a step further out ends it.</summary>
    protected override bool LeavesGrid(Vector3 end)
    {
        if (tileManager == null) return false;
        if ((end.X < tileManager.GetXMin() - 1f && moveH == -1f) || (end.X > tileManager.GetXMax() + 1f && moveH == 1f))
        {
            Destroy(gameObject);
            return true;
        }
        return false;
    }
}

/// <summary>The filler and the firefly: they walk the tunnels, may stand one column beyond the grid, and go at the second.</summary>
public abstract class TunnelWalker : StageEnemy
{
    /// <summary>Where the last completed step ended.</summary>
    public Vector3 lastPosition;

    protected override StepHold HoldWhenStopped => StepHold.BackToStart;

    protected override void OnStepEnd(Vector3 end)
    {
        transform.position = end;
        lastPosition = end;
    }

    /// <summary>Open tunnel and door cells are the ways it may turn into.</summary>
    protected static bool Open(string tag) => tag == Empty || tag == Door;

    /// <summary>The candidate ways, in the order up, right, down, left: every open neighbour.</summary>
    protected void AddOpenWays(string up, string right, string down, string left)
    {
        if (Open(up)) candidates.Add(Up);
        if (Open(right)) candidates.Add(Right);
        if (Open(down)) candidates.Add(Down);
        if (Open(left)) candidates.Add(Left);
    }
}
