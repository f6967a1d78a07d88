using System.Collections;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The player's digger. It moves one cell per step in the four grid directions, digs dirt by entering it,
/// falls through open space, banks the jewels it carries on reaching the surface, and celebrates a
/// cleared stage. It never decides its own death: whatever kills it asks the controller.
/// </summary>
public sealed class Player : Behaviour
{
    // ---- designer settings
    public float moveTime = 0.2f;
    public float fallTime = 0.12f;
    public Vector3 defaultPosition = new(0f, 4f, 0f);

    // ---- run-time state
    public bool onSurface = true;
    internal bool moving;
    internal Vector3 startPosition;
    internal Vector3 move;
    private TileManager? tileManager;
    private GameControl? gameControl;
    private Animator? animator;
    internal float moveH, moveV;
    public bool isAlive = true;
    public float hz, vert;
    public float hzInput, vertInput;
    internal bool rightPressed, leftPressed, upPressed, downPressed;
    internal bool playerFalling;
    private bool fallRequested;
    /// <summary>The running step is a fall, not a move the digger chose.</summary>
    internal bool stepIsFall;
    /// <summary>The running step is a climb into open space that ends back where it began.</summary>
    internal bool stepIsClimb;

    /// <summary>Steps asked for by input (not falls), accepted or refused; a tap on a key waits for one.</summary>
    internal int inputAttempts;
    internal float lastAttemptH, lastAttemptV;
    /// <summary>Jewels picked up since the digger last stood on the surface row.</summary>
    internal int jewelsCarried;

    private readonly WaitForSeconds celebrateWait = new(CelebrateSeconds);
    public const float CelebrateSeconds = 2f;

    public const string PlayerMove = "PlayerMove", IsVictory = "IsVictory", IsAlive = "IsAlive";

    internal bool Moving => moving;
    internal Vector3 Move => move;
    internal Vector3 StartPosition => startPosition;
    internal TileManager? Tiles => tileManager;
    internal GameControl? Control => gameControl;

    // ------------------------------------------------------------------ operations for the controls

    public void MobileMoveRight() => rightPressed = true;
    public void MobileMoveLeft() => leftPressed = true;
    public void MobileMoveUp() => upPressed = true;
    public void MobileMoveDown() => downPressed = true;

    public void MobileStop()
    {
        rightPressed = false;
        leftPressed = false;
        upPressed = false;
        downPressed = false;
    }

    // ------------------------------------------------------------------ life

    protected override void Start()
    {
        Respawn();
        MobileStop();
    }

    public void Respawn()
    {
        // a step or celebration still running from the last life would drag the digger back or end the stage
        StopAllCoroutines();
        moving = false;
        isAlive = true;
        hzInput = 0f;
        vertInput = 0f;
        jewelsCarried = 0;
        transform.position = defaultPosition;
        gameControl = FindObjectOfType<GameControl>();
        tileManager = FindObjectOfType<TileManager>();
        animator = GetComponent<Animator>();
        SetAnim(IsVictory, false);
        SetAnim(PlayerMove, false);
        SetAnim(IsAlive, isAlive);
    }

    private void SetAnim(string parameter, bool value)
    {
        if (animator != null) animator.SetBool(parameter, value);
    }

    public void Celebrate() => StartCoroutine(PlayerCelebrate());

    private IEnumerator PlayerCelebrate()
    {
        isAlive = false;
        SetAnim(IsVictory, true);
        yield return celebrateWait;
        if (gameControl != null) gameControl.CheckLevelStage();
    }

    // ------------------------------------------------------------------ every frame and every physics step

    protected override void Update()
    {
        if (!isAlive) return;
        playerFalling = false;
        if (gameControl != null && !gameControl.IsPlayerImmune()) CheckPlayerFall();
        if (!playerFalling) GetMobileUI();
    }

    protected override void FixedUpdate()
    {
        if (!isAlive || moving || playerFalling) return;
        if (hzInput != 0f || vertInput != 0f)
        {
            inputAttempts++;
            lastAttemptH = hzInput;
            lastAttemptV = vertInput;
        }
        MovePlayer(hzInput, vertInput, moveTime);
    }

    /// <summary>The direction flags, right before left before down before up.</summary>
    private void GetMobileUI()
    {
        float h = 0f, v = 0f;
        vert = 0f;
        if (rightPressed) h = 1f;
        else if (leftPressed) h = -1f;
        else if (downPressed) { v = -1f; vert = -1f; }
        else if (upPressed) { v = 1f; vert = 1f; }
        hzInput = h;
        vertInput = v;
    }

    /// <summary>The raw keyboard axes as a direction; the game steers through the flags instead.</summary>
    internal void GetKeyBoardUI()
    {
        float h = Input.GetAxisRaw("Horizontal");
        float v = Input.GetAxisRaw("Vertical");
        if (h != 0f || v != 0f)
        {
            if (MathF.Abs(h) > MathF.Abs(v)) v = 0f;
            else if (MathF.Abs(h) < MathF.Abs(v)) h = 0f;
        }
        hzInput = h;
        vertInput = v;
    }

    private static Vector2 At(Vector3 p, float dx, float dy) => new(p.X + dx, p.Y + dy);

    /// <summary>Falls by the grid's fall rule: open below, and not wedged in a shaft.</summary>
    private void CheckPlayerFall()
    {
        var tm = tileManager;
        if (tm == null) return;
        if (!GridRules.Falls(Neighbours.Around(tm, transform.position))) return;
        playerFalling = true;
        fallRequested = true;
        MovePlayer(0f, -1f, fallTime);
        fallRequested = false;
    }

    // ------------------------------------------------------------------ steps

    internal void MovePlayer(float hz, float vert, float time)
    {
        moveH = 0f;
        moveV = 0f;
        if (moving) return;
        var p = transform.position;
        if (hz != 0f) moveH = hz > 0f ? 1f : -1f;
        else if (vert != 0f) moveV = vert > 0f ? 1f : -1f;
        if (moveH == 0f && moveV == 0f)
        {
            SetAnim(PlayerMove, false);
            return;
        }
        SetAnim(PlayerMove, true);
        var tm = tileManager;
        if (tm == null) return;
        var target = At(p, moveH, moveV);
        string t = tm.GetTag(target);
        if (t == TileTags.Door)
        {
            var tile = tm.GetTile(target);
            var door = tile != null ? tile.GetComponent<CompositeDoor>() : null;
            if (door == null || !door.IsDoorOpen()) return;
        }
        if (t == TileTags.Brick || t == TileTags.Rock) return;
        move = new Vector3(moveH, moveV, 0f);
        if (moveV == 1f && gameControl != null && !gameControl.IsPlayerImmune())
        {
            var cell = tm.GetArrayRowColFromPos(p);
            if (GridRules.ClimbFails(cell.row, Neighbours.Around(tm, cell)))
            {
                move = new Vector3(0f, moveV, 0f);
                stepIsFall = false;
                stepIsClimb = true;
                StartCoroutine(MoveUpALittle(move));
                return;
            }
        }
        stepIsFall = fallRequested;
        stepIsClimb = false;
        StartStep(tm, move, time);
    }

    private void StartStep(TileManager tm, Vector3 delta, float time)
    {
        // the step's routine object is taken again once the scheduler is done with it, so a step allocates nothing
        if (step is null || stepRun.IsRunning) step = new PlayerStep(this);
        step.Prepare(tm, delta, time);
        stepRun = StartCoroutine(step);
    }

    private PlayerStep? step;
    private Coroutine stepRun;

    /// <summary>
    /// One step as a reusable state machine: the slide over the step's time (held where it started when
    /// <c>moving</c> is cleared meanwhile), then the surface and the banking. A step that would leave the
    /// grid ends at once, in place.
    /// </summary>
    private sealed class PlayerStep : IEnumerator
    {
        private readonly Player player;
        private TileManager? tm;
        private Vector3 delta, start, end;
        private float time, rate, index, yMax;
        private bool sliding;

        public PlayerStep(Player player) { this.player = player; }

        public object? Current => null;

        public void Prepare(TileManager tm, Vector3 step, float time)
        {
            this.tm = tm;
            delta = step;
            this.time = time;
            sliding = false;
        }

        public bool MoveNext()
        {
            var p = player;
            if (tm is null) return false;
            if (!sliding)
            {
                p.moving = true;
                rate = 1f / time;
                index = 0f;
                p.startPosition = p.transform.position;
                end = p.startPosition + delta;
                yMax = tm.GetYMax();
                if (end.X < tm.GetXMin() || end.X > tm.GetXMax() || end.Y > yMax) return Finish();
                start = p.startPosition;
                sliding = true;
            }
            else if (index >= 1f)
            {
                p.transform.position = end;
                return Finish();
            }
            index += rate * p.Time.deltaTime;
            if (p.moving) p.transform.position = start + (end - start) * MathF.Min(index, 1f);
            else end = p.startPosition;
            return true;
        }

        private bool Finish()
        {
            var p = player;
            tm = null;
            if (end.Y < yMax) p.onSurface = false;
            else if (end.Y == yMax)
            {
                if (!p.onSurface && p.gameControl != null) p.gameControl.RewardPlayerSurfaceHolding(true);
                p.onSurface = true;
                p.jewelsCarried = 0;
            }
            p.moving = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A climb into open space: up a whole cell in half a step, then back down.</summary>
    private IEnumerator MoveUpALittle(Vector3 step)
    {
        moving = true;
        float index = 0f;
        float rate = 2f / moveTime;
        startPosition = transform.position;
        var start = startPosition;
        var end = start + step;
        do
        {
            index += rate * Time.deltaTime;
            transform.position = start + (end - start) * MathF.Min(index, 1f);
            yield return null;
        } while (index < 1f);
        index = 0f;
        rate = 1f / fallTime;
        while (index < 1f)
        {
            index += rate * Time.deltaTime;
            transform.position = end + (start - end) * MathF.Min(index, 1f);
            yield return null;
        }
        transform.position = start;
        moving = false;
    }

    // ------------------------------------------------------------------ contacts

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        var p = go.transform.position;
        var at = new Vector2(p.X, p.Y);
        var dir = new Vector2(moveH, moveV);
        if (go.CompareTag(TileTags.Dirt))
        {
            // the dirt kept behind a jewel is not what the digger meets: digging it would take the jewel unscored
            if (tileManager != null && tileManager.GetTile(at) != go) return;
            if (gameControl != null) gameControl.PlayPlayerDigAudio();
            if (tileManager != null) tileManager.FillActiveTileWithExcavationAnim(at, dir);
            go.SetActive(false);
        }
        else if (go.CompareTag(TileTags.Jewel))
        {
            var diamond = go.GetComponent<Diamond>();
            if (diamond == null) return;
            int score = diamond.scoreCount;
            if (tileManager != null) tileManager.FillActiveTileWithExcavationAnim(at, dir);
            jewelsCarried++;
            if (gameControl != null) gameControl.AddCollectables(score, p);
            go.SetActive(false);
        }
        else if (gameControl != null) gameControl.PlayPlayerMoveAudio();
    }
}
