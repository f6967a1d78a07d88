using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The player's digger and what it leaves behind: the death burst, the jewel glint and the finale's jewel rain.
/// </summary>
public static class PlayerScene
{
    /// <summary>A step a fifth of a second long, a fall quicker still: brisk without being twitchy.</summary>
    public const float MoveTime = 0.2f, FallTime = 0.12f;

    /// <summary>The middle of the surface row.</summary>
    public static readonly Vector3 DefaultPosition = new(0f, 4f, 0f);

    /// <summary>The digger's box: smaller than a cell, so it touches a tile only on stepping into it.</summary>
    public static readonly Vector2 ColliderSize = new(0.8f, 0.8f);

    /// <summary>
    /// An undermined rock gives the digger a good half second of real time to get out from under it, then
    /// drops faster than the digger walks.
    /// </summary>
    public const float RockStartDelay = 0.6f, RockFallTime = 0.15f;

    /// <summary>What jewel1 to jewel4 are worth: the rarer, the more. Small numbers, so a level's score and a
    /// pocketful of jewels stay within the four- and two-digit displays.</summary>
    public static int JewelScore(int kind) => kind switch { 1 => 1, 2 => 2, 3 => 3, 4 => 5, _ => 0 };

    private const float IdleFps = 4f, MoveFps = 12f, VictoryFps = 6f;


    private const float DeathFps = 14f, PickupFps = 16f;

    public static readonly Template player = new("Player", go =>
    {
        go.tag = TileTags.Player;
        var idle = Art.Get("player-idle_0");
        var blink = Art.Get("player-idle_1");
        go.AddComponent(new SpriteRenderer { sprite = idle, sortingLayer = DrawLayers.Mover });
        go.AddComponent<Rigidbody2D>();
        go.AddComponent(new Collider2D { size = ColliderSize, isTrigger = true });
        var set = new AnimationSet(Player.PlayerMove, Player.IsVictory, Player.IsAlive)
            .State(new AnimationClip("player-victory", Art.Frames("player-victory"), VictoryFps), (Player.IsVictory, true))
            .State(new AnimationClip("player-move", Art.Frames("player-move"), MoveFps), (Player.PlayerMove, true))
            .State(new AnimationClip("player-idle", new[] { idle, idle, idle, idle, idle, idle, idle, blink }, IdleFps));
        go.AddComponent(new Animator { controller = set });
        go.AddComponent(new Player { moveTime = MoveTime, fallTime = FallTime, defaultPosition = DefaultPosition });
        go.AddComponent<PlayerFacing>();
    });

    /// <summary>Puts the digger, its on-screen controls and its keyboard steering into a level scene.</summary>
    public static Player AddTo(Engine e)
    {
        // the steering looks at the keys before the digger reads its flags in the same frame
        var steering = e.CreateObject("KeyboardSteering").AddComponent<KeyboardSteering>();
        var p = e.Instantiate(player, DefaultPosition, Vector3.Zero).GetRequiredComponent<Player>();
        steering.player = p;
        AddControls(e, p);
        if (GameOptions.Of(e).autoplay) e.CreateObject("Autopilot").AddComponent(new Autopilot { player = p });
        return p;
    }

    /// <summary>Size of a direction control, in virtual pixels.</summary>
    public const float ControlSize = 28f;

    /// <summary>
    /// Left and right side by side in the bottom-left corner, under the display's left column; up above down
    /// in the right column, just above the pause hint. Neither pair covers the grid, so a finger hides nothing.
    /// </summary>
    private static void AddControls(Engine e, Player p)
    {
        var canvasGo = e.CreateObject("MobileControls");
        canvasGo.AddComponent(new Canvas { sortingOrder = 5 });
        var controls = canvasGo.AddComponent<MobileUIControl>();
        controls.player = p;
        AddControl(e, canvasGo, controls, "LeftPanel", DirectionButton.Way.Left, "control-left", new Vector2(4f, 238f));
        AddControl(e, canvasGo, controls, "RightPanel", DirectionButton.Way.Right, "control-right", new Vector2(40f, 238f));
        AddControl(e, canvasGo, controls, "UpPanel", DirectionButton.Way.Up, "control-up", new Vector2(430f, 172f));
        AddControl(e, canvasGo, controls, "DownPanel", DirectionButton.Way.Down, "control-down", new Vector2(430f, 204f));
    }

    private static void AddControl(Engine e, GameObject canvas, MobileUIControl controls, string name, DirectionButton.Way way, string sprite, Vector2 topLeft)
    {
        var go = e.CreateObject(name, canvas);
        go.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, position = topLeft, size = new Vector2(ControlSize, ControlSize) });
        go.AddComponent(new UIImage { sprite = Art.Get(sprite), color = Color.White.WithAlpha(210) });
        go.AddComponent(new UIButton { navigable = false });
        // the host asks the first handler on an object: the control before the panel it also serves
        go.AddComponent(new DirectionButton { way = way, controls = controls });
        go.AddComponent<DownPanel>();
    }

    /// <summary>The burst where the digger was caught; the controller clones it.</summary>
    public static readonly Template playerDeathExplosion = OneShotEffect("playerDeathExplosion", "player-death", DeathFps);

    /// <summary>The glint where a jewel worth something was taken; the controller clones it.</summary>
    public static readonly Template diamondExplosion = OneShotEffect("diamondExplosion", "jewel-pickup", PickupFps);

    /// <summary>An effect that plays its frames once and is gone.</summary>
    private static Template OneShotEffect(string name, string art, float fps) => new(name, go =>
    {
        var frames = Art.Frames(art);
        go.AddComponent(new SpriteRenderer { sprite = frames[0], sortingLayer = DrawLayers.Effect });
        go.AddComponent(new Animator { controller = new AnimationSet().State(new AnimationClip(art, frames, fps, loop: false)) });
        go.AddComponent(new SelfDestroyTimer { lifeTime = frames.Length / fps });
    })
    { pooled = true }; // nothing holds it once it has played

    /// <summary>One jewel of the rain: it tumbles down and is gone ten seconds later.</summary>
    public static readonly Template fallingJewel = new("fallingJewel", go =>
    {
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("jewel-drop"), sortingLayer = DrawLayers.Rain });
        go.AddComponent<DiamondFall>();
        go.AddComponent<DiamondDeath>();
    });

    /// <summary>Half a minute of falling jewels, for the scene after the last level.</summary>
    public static readonly Template jewelRain = new("jewelRain", go =>
    {
        go.AddComponent(new DiamondSource { maxCount = 2000, minTime = 0.05f, maxTime = 0.25f, DiamondTemplate = fallingJewel });
    });
}
