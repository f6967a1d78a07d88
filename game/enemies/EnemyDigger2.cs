using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The second digger, a hunter. About half its choices follow the player straight up or down; the others
/// move sideways toward the player in a fixed zig-zag (down, down, across, across, up, up, across), or carry
/// straight on. It digs and eats jewels like the digger but never dies on a rock or a door: it refuses a step
/// that would leave it under a rock. Its own touch does nothing to the player.
/// </summary>
public class EnemyDigger2 : Enemy
{
    // the surface row and the side limits of the standard grid, as this enemy has always known them
    private const float SurfaceY = 4f, MinSideX = -12f, MaxSideX = 12f;

    public int traverseLeftIndex, traverseRightIndex;
    public readonly Vector2[] traverseLeft = { Down, Down, Left, Left, Up, Up, Left };
    public readonly Vector2[] traverseRight = { Down, Down, Right, Right, Up, Up, Right };
    public bool tryMoveRight, tryMoveLeft;
    public Vector2 diffPlayer;

    /// <summary>The moves open to it at this choice; <see cref="Enemy.candidates"/> holds the move chosen.</summary>
    private readonly List<Vector2> validMoves = new(4);

    protected override void Start()
    {
        FindPartners();
        isAlive = false;
        WakeUp();
    }

    public override void WakeUp()
    {
        moving = false;
        isAlive = true;
        traverseLeftIndex = 0;
        traverseRightIndex = 0;
        if (transform.position.X < 0f) SetDirection(Right);
        else SetDirection(Left);
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || tileManager == null || !StageInPlay) return;
        var p = transform.position;
        onSurface = p.Y == SurfaceY;
        if (FallHoldsAt(p.X, p.Y))
        {
            enemyFalling = true;
            SetDirection(Down);
            StartStep(new Vector3(0f, -1f, 0f), fallTime);
            return;
        }
        enemyFalling = false;
        MoveEnemyAI();
    }

    public override void MoveEnemyAI()
    {
        if (moving || tileManager == null) return;
        var p = transform.position;
        float x = p.X, y = p.Y;
        var target = new Vector2(x + moveH, y + moveV);
        string ahead = TagAt(target.X, target.Y);
        var valid = validMoves;
        var chosen = candidates;
        valid.Clear();
        chosen.Clear();
        // the digger is switched off while a stage starts, so it is looked for until it is found
        if (player == null) player = FindObjectOfType<Player>();
        if (player != null)
        {
            var q = player.transform.position;
            diffPlayer = new Vector2(q.X - x, q.Y - y);
        }
        var around = Neighbours.Around(tileManager, p);
        string down = around.Down;

        if (onSurface)
        {
            if (diffPlayer.Y != 0f && !Blocks(down) && x > tileManager.GetXMin() - 1f && x < tileManager.GetXMax() + 1f)
                chosen.Add(Down);
            if (chosen.Count == 0) valid.Add(diffPlayer.X > 0f ? Right : Left);
        }
        else
        {
            if (!Blocks(down)) valid.Add(Down);
            // a climb into a cell it would fall straight back out of is no way up
            if (!Blocks(around.Up) && y < SurfaceY && !FallHoldsAt(x, y + 1f)) valid.Add(Up);
            if (!Blocks(around.Left) && x > MinSideX) valid.Add(Left);
            if (!Blocks(around.Right) && x < MaxSideX) valid.Add(Right);
        }

        // the vertical chase, half the time, when the player is more than a row away
        if (Random.Range(0, 100) >= 50 && MathF.Abs(diffPlayer.Y) > 1f)
        {
            if (diffPlayer.Y > 0f)
            {
                if (CheckValidMove(valid, Up) && !FallHoldsAt(x, y + 1f)) chosen.Add(Up);
            }
            else if (CheckValidMove(valid, Down)) chosen.Add(Down);
            tryMoveRight = diffPlayer.X > 0f;
            tryMoveLeft = !tryMoveRight && diffPlayer.X < 0f;
        }

        if (chosen.Count == 0)
        {
            if (tryMoveRight) Traverse(traverseRight, ref traverseRightIndex, Right);
            else if (tryMoveLeft) Traverse(traverseLeft, ref traverseLeftIndex, Left);
        }

        // on the surface row only sideways moves are open: a climb that arrived there does not carry on into the sky
        bool carryOn = !Blocks(ahead) && (!onSurface || moveV == 0f);
        if (chosen.Count == 0 && valid.Count > 0)
            chosen.Add(carryOn ? new Vector2(moveH, moveV) : GetRandomDir(valid));

        if (chosen.Count == 0)
        {
            Log.Info("Totally Stuck");
            Log.Info("Destroy Enemy Digger2");
            Destroy(gameObject);
            return;
        }

        SetDirection(chosen[0]);
        if (onSurface)
        {
            if (moveH == -1f && target.X == tileManager.GetXMin() - 1f) moveH = 1f;
            else if (moveH == 1f && target.X == tileManager.GetXMax() + 1f) moveH = -1f;
        }
        else CheckForRockCrush(valid);

        StartStep(new Vector3(moveH, moveV, 0f), moveTime);
    }

    /// <summary>The pattern's next entry when it is open (the pattern then moves on), else its plain sideways move.</summary>
    private void Traverse(Vector2[] pattern, ref int index, Vector2 sideways)
    {
        var entry = pattern[index];
        if (CheckValidMove(validMoves, entry))
        {
            candidates.Add(entry);
            index = (index + 1) % pattern.Length;
        }
        else if (CheckValidMove(validMoves, sideways)) candidates.Add(sideways);
    }

    /// <summary>A sideways or upward step into a cell with a rock right above it is swapped for another open move.</summary>
    public void CheckForRockCrush(List<Vector2> valid)
    {
        if (valid.Count < 2 || moveV == -1f) return;
        var p = transform.position;
        if (TagAt(p.X + moveH, p.Y + moveV + 1f) != Rock) return;
        Log.Info("going get crushed");
        valid.Remove(new Vector2(moveH, moveV));
        SetDirection(GetRandomDir(valid));
    }

    public static bool CheckValidMove(List<Vector2> list, Vector2 value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].X == value.X && list[i].Y == value.Y) return true;
        return false;
    }

    protected override void OnStepStart(Vector3 move)
    {
        this.move = new Vector2(move.X, move.Y);
        var audio = AudioControl.instance;
        if (audio != null) audio.PlayEnemyDigger();
    }

    // unlike the other kinds, the direction before the latest choice is the step just made
    protected override void OnStepEnd(Vector3 end) => lastMove = move;

    protected override bool LeavesGrid(Vector3 end) => false;

    protected override StepHold HoldWhenStopped => StepHold.NotLookedAt;

    /// <summary>It digs and eats like the digger, but its touch does nothing to the player and nothing crushes it.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => DigOrEat(other.gameObject, other.gameObject.tag);
}
