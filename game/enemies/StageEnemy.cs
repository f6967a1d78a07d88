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
}
