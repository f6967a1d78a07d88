using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>The level's moments: the crush of an enemy, the digger's death, points rising, the stage banner.</summary>
public static class FeelScene
{

    public const float CrushFlashSeconds = 0.6f;
    public const int DirtCrumbs = 10;
    public const float ShakeSeconds = 0.35f, ShakeUnits = 0.18f;
    public const int Popups = 6;
    public const float PopupSeconds = 0.9f, PopupRise = 18f;
    /// <summary>Wide enough for "+99 *3" in letters of twice the size.</summary>
    public const int PopupWidth = 96;

    /// <summary>A white blink of the cell where a falling rock crushed an enemy; the rock gives it the enemy's own picture when it has one.</summary>
    public static readonly Template crushFlash = new("crushFlash", go =>
    {
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("white"), color = Palette.Get('w'), sortingLayer = DrawLayers.Flash });
        go.AddComponent(new FadeOut { lifeTime = CrushFlashSeconds, startAlpha = 230 });
    })
    { pooled = true }; // an effect: nothing holds it once it has played

    /// <summary>The digger's burst, a spray of dirt and a shake of the camera; the controller clones it.</summary>
    public static readonly Template deathBurst = new("deathBurst", go =>
    {
        var burst = go.AddComponent(new DirtBurst { explosion = PlayerScene.playerDeathExplosion, shakeSeconds = ShakeSeconds, shakeUnits = ShakeUnits });
        var crumbs = new Transform[DirtCrumbs];
        var white = Art.Get("white");
        char[] shades = { 'a', 'b', 'c' };
        for (int i = 0; i < crumbs.Length; i++)
        {
            var c = go.Engine.CreateObject("Crumb", go);
            float size = i % 3 == 0 ? 0.25f : 0.1875f;
            c.transform.localScale = new Vector3(size, size, 1f);
            c.AddComponent(new SpriteRenderer { sprite = white, color = Palette.Get(shades[i % shades.Length]), sortingLayer = DrawLayers.Effect, sortingOrder = 1 });
            crumbs[i] = c.transform;
        }
        burst.crumbs = crumbs;
    });

    /// <summary>One jewel of the closing rain, of one kind, at full size; gone ten seconds later.</summary>
    private static Template FinaleJewel(int kind) => new("finaleJewel" + kind, go =>
    {
        go.AddComponent(new SpriteRenderer { sprite = Art.Get("world-jewel" + kind), sortingLayer = DrawLayers.Rain });
        go.AddComponent(new DiamondFall { gravity = 6f + kind, spin = 60f + 30f * kind });
        go.AddComponent<DiamondDeath>();
    });

    private static readonly Template?[] finaleJewels = { FinaleJewel(1), FinaleJewel(2), FinaleJewel(3), FinaleJewel(4) };

    /// <summary>The closing scene's rain: all four kinds in turn, thick, across the whole picture.</summary>
    public static readonly Template finaleRain = new("finaleRain", go =>
    {
        go.AddComponent(new DiamondSource { maxCount = 2000, minTime = 0.005f, maxTime = 0.035f, kinds = finaleJewels, minX = MenuScenes.FinaleCameraX - 15.5f, maxX = MenuScenes.FinaleCameraX + 15.5f, startY = 8f });
    });

    /// <summary>The points that rise where jewels are taken and banked, reused in turn.</summary>
    public static ScorePopup[] AddPopups(Engine e, GameObject canvas)
    {
        var popups = new ScorePopup[Popups];
        for (int i = 0; i < popups.Length; i++)
        {
            var go = Widgets.Rect(e, canvas, "Popup" + i, 0, 0, PopupWidth, GameFont.GlyphHeight);
            // a dark copy a pixel down and right keeps the points readable on the sky and on the dirt
            var shadow = Widgets.Label(e, go, "", 1, 1, PopupWidth, Palette.Get('k'));
            var label = Widgets.Label(e, go, "", 0, 0, PopupWidth, Color.White);
            popups[i] = go.AddComponent(new ScorePopup { label = label, shadow = shadow, rect = go.GetComponent<UIRect>(), lifeTime = PopupSeconds, rise = PopupRise });
            go.SetActive(false);
        }
        return popups;
    }
}
