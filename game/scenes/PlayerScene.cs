using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// The player's digger and what it leaves behind: the death burst, the jewel glint and the finale's jewel rain.
/// </summary>
public static class PlayerScene
{
    /// <summary>Drawing layers: tiles lie below 10, the digger at 10, effects above it.</summary>
    public const int PlayerLayer = 10, EffectLayer = 11, RainLayer = 12;

    private const float DeathFps = 14f, PickupFps = 16f;

    /// <summary>The burst where the digger was caught; the controller clones it.</summary>
    public static readonly Template playerDeathExplosion = new("playerDeathExplosion", go =>
    {
        var frames = Art.Frames("player-death");
        go.AddComponent(new SpriteRenderer { sprite = frames[0], sortingLayer = EffectLayer });
        go.AddComponent(new Animator { controller = new AnimationSet().State(new AnimationClip("player-death", frames, DeathFps, loop: false)) });
        go.AddComponent(new SelfDestroyTimer { lifeTime = frames.Length / DeathFps });
    });

    /// <summary>The glint where a jewel worth something was taken; the controller clones it.</summary>
    public static readonly Template diamondExplosion = new("diamondExplosion", go =>
    {
        var frames = Art.Frames("jewel-pickup");
        go.AddComponent(new SpriteRenderer { sprite = frames[0], sortingLayer = EffectLayer });
        go.AddComponent(new Animator { controller = new AnimationSet().State(new AnimationClip("jewel-pickup", frames, PickupFps, loop: false)) });
        go.AddComponent(new SelfDestroyTimer { lifeTime = frames.Length / PickupFps });
    });

    /// <summary>One jewel of the rain: it tumbles down and is gone ten seconds later.</summary>
    public static readonly Template fallingJewel = new("fallingJewel", go =>
    {
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("jewel-drop"), sortingLayer = RainLayer });
        go.AddComponent<DiamondFall>();
        go.AddComponent<DiamondDeath>();
    });

    /// <summary>Half a minute of falling jewels, for the scene after the last level.</summary>
    public static readonly Template jewelRain = new("jewelRain", go =>
    {
        go.AddComponent(new DiamondSource { maxCount = 2000, minTime = 0.05f, maxTime = 0.25f, DiamondTemplate = fallingJewel });
    });
}
