/*
 * Changes a sprite's draw order or picture once, after a delay, and holds two small components for
 * tiles and dug cells. The three timed components share one pattern: Start finds the
 * SpriteRenderer and zeroes the clock, Update adds frame time until the delay is reached, and a
 * flag then makes later updates return at once. A missing renderer skips the visual change but
 * still ends the wait. The delay comes from the constructor, and stays 0 with the parameterless
 * one.
 */
using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Brings its sprite two places forward once its time is up.</summary>
public sealed class FrontSort : Behaviour
{
    private float timeSort;
    private float elapsedTime;
    private SpriteRenderer? sprite;
    private int originalSort;
    private bool sorted;

    public FrontSort() { }
    public FrontSort(float timeSort) { this.timeSort = timeSort; }

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        sorted = false;
        originalSort = sprite != null ? sprite.sortingOrder : 0;
        elapsedTime = 0f;
    }

    protected override void Update()
    {
        if (sorted) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < timeSort) return;
        // Counted from the order saved in Start, so a change made during the wait is overwritten:
        // saved 3, raised to 4 meanwhile, ends at 5, not 6.
        if (sprite != null) sprite.sortingOrder = originalSort + 2;
        sorted = true;
    }
}

/// <summary>Raises its sprite five places once its time is up.</summary>
public sealed class MoveUpLayer : Behaviour
{
    private float timeMove;
    private float timeCount;
    private bool isActive;
    private SpriteRenderer? sprite;

    public MoveUpLayer() { }
    public MoveUpLayer(float timeMove) { this.timeMove = timeMove; }

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        isActive = true;
        timeCount = 0f;
    }

    protected override void Update()
    {
        if (!isActive) return;
        timeCount += Time.deltaTime;
        // The delay must be exceeded, not just reached: with 0.5 and frames of 0.25, this acts on
        // the third frame, where FrontSort acts on the second.
        if (timeCount <= timeMove) return;
        if (sprite != null) sprite.sortingOrder += 5;
        isActive = false;
    }
}

/// <summary>Once its time is up, shows another picture one place further forward.</summary>
public sealed class SpriteFlipper : Behaviour, IPoolable
{
    private float timeSort;
    private Sprite? flipSprite;
    private SpriteRenderer? spriteRend;
    private float elapsedTime;
    private bool flipped;

    public SpriteFlipper() { }
    public SpriteFlipper(float timeSort, Sprite? flipSprite)
    {
        this.timeSort = timeSort;
        this.flipSprite = flipSprite;
    }

    /// <summary>
    /// Copies only the settings from the recipe, which must be a SpriteFlipper or the cast throws.
    /// The clock and the flipped flag are restarted by Start, which also looks up the renderer
    /// dropped here.
    /// </summary>
    void IPoolable.Reset(Component recipe)
    {
        var r = (SpriteFlipper)recipe;
        timeSort = r.timeSort;
        flipSprite = r.flipSprite;
        spriteRend = null;
    }

    protected override void Start()
    {
        spriteRend = GetComponent<SpriteRenderer>();
        flipped = false;
        elapsedTime = 0f;
    }

    protected override void Update()
    {
        if (flipped) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime < timeSort) return;
        if (spriteRend != null)
        {
            // Relative to the current order, so the flipped flag is what keeps it from climbing
            // every frame.
            spriteRend.sortingOrder += 1;
            spriteRend.sprite = flipSprite;
        }
        flipped = true;
    }
}

/// <summary>A tile that knows its cell; it only reports contacts.</summary>
public sealed class TileControl : Behaviour
{
    public Vector2 tilePos;
    private GameMaster? gameMaster;

    protected override void Start()
    {
        gameMaster = FindObjectOfType<GameMaster>();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Log.Info("Support Ended");
}

/// <summary>Marks a dug cell's effect with how long its digging takes.</summary>
public sealed class Excavation : Behaviour
{
    /// <summary>
    /// Only a stored value: this class has no Update and counts nothing down itself.
    /// </summary>
    public float excavationTime;
}
