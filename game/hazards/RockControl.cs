using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>
/// A loose rock. It rests until the cell below opens, waits a moment of real time, then drops cell by cell
/// while the way down stays open. A falling rock that meets the digger costs a life.
/// </summary>
public sealed class RockControl : Behaviour
{
    // ---- designer settings (set with the rock template)
    internal float timeDelay;
    internal float moveTime = 1f;
    /// <summary>Flashes where a falling rock has crushed an enemy.</summary>
    internal Template? crushFlash;
    private const float CrushedWidth = 1.2f, CrushedHeight = 0.55f;

    // ---- run-time state
    private TileManager? tileManager;
    private GameControl? gameControl;
    internal bool moving;
    internal bool falling;
    private Vector2 originalPosition;

    /// <summary>The rock shakes while it makes up its mind, so the danger shows before it drops.</summary>
    internal bool wobbling;
    private double wobbleStart;
    public const float WobbleDegrees = 8f, WobbleHz = 9f;
    /// <summary>How far the picture jolts aside while the rock wobbles: one pixel.</summary>
    public const float WobbleShift = 1f / 16f;
    private Transform? look;

    /// <summary>An enemy the falling rock touched; if the contact ended it, the crush shows.</summary>
    private GameObject? crushed;

    private readonly WaitForSecondsRealtime startWait = new(0f);

    protected override void Start()
    {
        var children = gameObject.Children;
        look = children.Count > 0 ? children[0].transform : transform;
        gameControl = FindObjectOfType<GameControl>();
        tileManager = FindObjectOfType<TileManager>();
    }

    private Vector2 Below()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y - 1f);
    }

    [MemberNotNullWhen(true, nameof(gameControl))]
    private bool ControllerActive => gameControl != null && gameControl.IsActive();

    protected override void Update()
    {
        if (wobbling) Wobble();
        if (crushed != null) ShowCrush(crushed);
        if (tileManager == null || moving) return;
        if (tileManager.GetTag(Below()) != TileTags.Empty) return;
        var p = transform.position;
        originalPosition = new Vector2(p.X, p.Y);
        StartCoroutine(DropRock(tileManager));
    }

    private IEnumerator DropRock(TileManager tm)
    {
        moving = true;
        if (!falling)
        {
            // real time: a paused game still lets an undermined rock make up its mind
            startWait.seconds = timeDelay;
            wobbling = true;
            wobbleStart = Time.unscaledTime;
            yield return startWait;
            StopWobble();
            // the hole was filled in meanwhile: the rock goes on resting where it is, whole
            if (tm.GetTag(Below()) != TileTags.Empty)
            {
                moving = false;
                yield break;
            }
        }
        if (ControllerActive)
        {
            if (falling) gameControl.PlayRockDropping();
            else gameControl.PlayStartRockDrop();
        }
        float rate = 1f / moveTime;
        tm.BackgroundAddRockHole(originalPosition);
        string belowTag = tm.GetTag(Below());
        if (belowTag == TileTags.Empty)
        {
            float index = 0f;
            var startPosition = transform.position;
            var stepEnd = startPosition + new Vector3(0f, -1f, 0f);
            while (index < 1f)
            {
                index += rate * Time.deltaTime;
                transform.position = startPosition + (stepEnd - startPosition) * MathF.Min(index, 1f);
                yield return null;
            }
        }
        var now = transform.position;
        tm.SwapRockTiles_rev(originalPosition, new Vector2(now.X, now.Y));
        if (tm.GetTag(Below()) == TileTags.Empty) falling = true;
        else
        {
            falling = false;
            if (ControllerActive) gameControl.PlayRockLanded();
        }
        moving = false;
    }

    private void Wobble()
    {
        float t = (float)(Time.unscaledTime - wobbleStart);
        float swing = MathF.Sin(2f * MathF.PI * WobbleHz * t);
        var l = look ?? transform;
        l.eulerAngles = new Vector3(0f, 0f, WobbleDegrees * swing);
        // only the picture jolts: the rock itself stays exactly in its cell
        if (l != transform) l.localPosition = new Vector3(swing > 0f ? WobbleShift : -WobbleShift, 0f, 0f);
    }

    private void StopWobble()
    {
        wobbling = false;
        var l = look ?? transform;
        l.eulerAngles = Vector3.Zero;
        if (l != transform) l.localPosition = Vector3.Zero;
    }

    protected override void OnDisable()
    {
        if (wobbling) StopWobble();
    }

    /// <summary>Only a rock on its way down crushes; the enemy decides for itself whether it dies of it.</summary>
    private bool Dropping => moving && !wobbling;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (go.CompareTag(TileTags.Player))
        {
            if (ControllerActive) gameControl.TakeLive();
        }
        else if (go.CompareTag(TileTags.Enemy) && Dropping) crushed = go;
    }

    /// <summary>The enemy's own contact ended it this frame: a flash where it was caught (it scores nothing).</summary>
    private void ShowCrush(GameObject go)
    {
        crushed = null;
        if (!go.IsDying) return;
        if (crushFlash is not null) ShowCrushed(Instantiate(crushFlash, go.transform.position, Vector3.Zero), go);
        if (ControllerActive && AudioControl.instance != null) AudioControl.instance.PlayEnemyCrushed();
    }

    /// <summary>The flash takes the crushed enemy's own picture, squashed under the rock, so it is plain what it was.</summary>
    private static void ShowCrushed(GameObject flash, GameObject enemy)
    {
        var picture = enemy.GetComponent<SpriteRenderer>();
        // a worm's own object is only its touch: the head's picture is the first of its parts
        if (picture == null && enemy.GetComponent<Worm>() is { } worm && worm.segments.Count > 0 && worm.segments[0]) picture = worm.segments[0].GetComponent<SpriteRenderer>();
        var shown = flash.GetComponent<SpriteRenderer>();
        if (picture == null || picture.sprite is null || shown == null) return;
        shown.sprite = picture.sprite;
        shown.flipX = picture.flipX;
        shown.color = Color.White;
        flash.transform.localScale = new Vector3(CrushedWidth, CrushedHeight, 1f);
        flash.transform.position += new Vector3(0f, (CrushedHeight - 1f) * 0.5f, 0f);
    }
}
