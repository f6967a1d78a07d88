using Delve.Host;

namespace Delve;

/// <summary>
/// Arrow keys, WASD and a gamepad's d-pad or stick steer the digger through the same direction flags as the
/// on-screen controls. The most recently pressed direction that is still held steers, one flag at a time; a
/// tap too short for the game to see still makes one step; letting go of everything stops. While the game is
/// paused the keys belong to the pause panel (whose button also takes Escape, P and Start) and steer nothing.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    public Player? player;
    private GameControl? gameControl;

    // right, left, up, down: the order of DirectionButton.Way
    private static readonly InputAction[] ways = { InputAction.Right, InputAction.Left, InputAction.Up, InputAction.Down };
    private readonly bool[] held = new bool[4];
    private readonly long[] pressedAt = new long[4];
    private long presses;
    private int steering = -1;

    // a tap holds its flag until the digger has tried a step that way, or this long at most
    private const float TapHoldSeconds = 0.6f;
    private int tapWay = -1;
    private int tapAttempts;
    private double tapUntil;

    protected override void Start()
    {
        if (player == null) player = FindObjectOfType<Player>();
        gameControl = FindObjectOfType<GameControl>();
    }

    protected override void Update()
    {
        if (gameControl == null) gameControl = FindObjectOfType<GameControl>();
        if (HandlePause()) return;
        if (player == null) return;
        var p = player;

        // presses of one frame share a stamp, so that a tie goes to the first way in the order: sideways first
        long stamp = presses + 1;
        bool pressedNow = false;
        for (int w = 0; w < 4; w++)
        {
            bool now = Input.GetAction(ways[w]);
            if (now && !held[w])
            {
                pressedAt[w] = stamp;
                if (!pressedNow)
                {
                    pressedNow = true;
                    presses = stamp;
                    tapWay = w;
                    tapAttempts = p.inputAttempts;
                    tapUntil = Time.unscaledTime + TapHoldSeconds;
                }
            }
            held[w] = now;
        }

        int want = -1;
        long latest = 0;
        for (int w = 0; w < 4; w++)
            if (held[w] && pressedAt[w] > latest) { latest = pressedAt[w]; want = w; }

        if (tapWay >= 0 && !held[tapWay])
        {
            // a released tap keeps steering until the digger has acted on it
            if (steering == tapWay && TapUnseen(p)) return;
            tapWay = -1;
        }
        // the on-screen controls' stop clears the flag of a key still held: the key takes over again
        if (want == steering && (want < 0 || Flag(p, want))) return;
        p.MobileStop();
        steering = want;
        switch (want)
        {
            case 0: p.MobileMoveRight(); break;
            case 1: p.MobileMoveLeft(); break;
            case 2: p.MobileMoveUp(); break;
            case 3: p.MobileMoveDown(); break;
        }
    }

    private static bool Flag(Player p, int way) => way switch
    {
        0 => p.rightPressed,
        1 => p.leftPressed,
        2 => p.upPressed,
        _ => p.downPressed,
    };

    /// <summary>The tap's direction has not yet reached a step of the digger.</summary>
    private bool TapUnseen(Player p)
    {
        if (!p.isAlive || !p.gameObject.ActiveInHierarchy || Time.unscaledTime > tapUntil) return false;
        if (p.inputAttempts == tapAttempts) return true;
        float h = p.lastAttemptH, v = p.lastAttemptV;
        bool same = tapWay switch
        {
            0 => h > 0f,
            1 => h < 0f,
            2 => h == 0f && v > 0f,
            _ => h == 0f && v < 0f,
        };
        return !same;
    }

    /// <summary>True while the game is paused; the flags are let go as it pauses.</summary>
    private bool HandlePause()
    {
        var gc = gameControl;
        if (gc == null || !gc.IsPaused) return false;
        Release();
        return true;
    }

    private void Release()
    {
        if (steering >= 0 && player != null) player.MobileStop();
        steering = -1;
        tapWay = -1;
    }
}
