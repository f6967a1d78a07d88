using System.Collections;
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

    // ---- run-time state
    private TileManager? tileManager;
    private GameControl? gameControl;
    internal bool moving;
    internal bool falling;
    private Vector2 originalPosition;

    private readonly WaitForSecondsRealtime startWait = new(0f);

    protected override void Start()
    {
        gameControl = FindObjectOfType<GameControl>();
        tileManager = FindObjectOfType<TileManager>();
    }

    private Vector2 Below()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y - 1f);
    }

    private bool ControllerActive => gameControl != null && gameControl!.IsActive();

    protected override void Update()
    {
        if (tileManager == null || moving) return;
        if (tileManager!.GetTag(Below()) != "Empty") return;
        var p = transform.position;
        originalPosition = new Vector2(p.X, p.Y);
        StartCoroutine(DropRock());
    }

    private IEnumerator DropRock()
    {
        moving = true;
        if (!falling)
        {
            // real time: a paused game still lets an undermined rock make up its mind
            startWait.seconds = timeDelay;
            yield return startWait;
        }
        if (ControllerActive)
        {
            if (falling) gameControl!.PlayRockDropping();
            else gameControl!.PlayStartRockDrop();
        }
        float rate = 1f / moveTime;
        var tm = tileManager!;
        tm.BackgroundAddRockHole(originalPosition);
        string belowTag = tm.GetTag(Below());
        if (belowTag == "Empty")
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
        if (tm.GetTag(Below()) == "Empty") falling = true;
        else
        {
            falling = false;
            if (ControllerActive) gameControl!.PlayRockLanded();
        }
        moving = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Player") && ControllerActive) gameControl!.TakeLive();
    }
}
