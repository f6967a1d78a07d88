using System.Numerics;
using Delve.Host;

namespace Delve;

/// <summary>Fades its picture out over its life, then takes its object away.</summary>
public sealed class FadeOut : Behaviour, IPoolable
{
    public float lifeTime = 0.25f;
    public byte startAlpha = 255;
    private float age;
    private SpriteRenderer? sprite;

    void IPoolable.Reset(Component recipe)
    {
        var r = (FadeOut)recipe;
        (lifeTime, startAlpha, age) = (r.lifeTime, r.startAlpha, 0f);
    }

    protected override void Start()
    {
        age = 0f;
        sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.color = sprite.color.WithAlpha(startAlpha);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (sprite != null) sprite.color = sprite.color.WithAlpha((byte)(startAlpha * Math.Clamp(1f - age / lifeTime, 0f, 1f)));
        if (age >= lifeTime) Destroy(gameObject);
    }
}

/// <summary>Shakes the camera it sits on for a moment. A player who asked for reduced motion gets none.</summary>
public sealed class CameraShake : Behaviour
{
    private float left, length, amplitude;
    private Vector3 offset;

    public bool Shaking => left > 0f;

    public void Kick(float seconds, float units)
    {
        if (GameOptions.Of(Engine).reducedMotion) return;
        left = length = seconds;
        amplitude = units;
    }

    protected override void Update()
    {
        if (left <= 0f && offset == Vector3.Zero) return;
        var t = transform;
        // take back last frame's offset first, so the camera's own following is left alone
        t.position -= offset;
        offset = Vector3.Zero;
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        float fade = Math.Clamp(left / length, 0f, 1f);
        float age = length - left;
        // two unrelated wobbles, so the shake never settles into a line
        offset = new Vector3(MathF.Sin(age * 71f), MathF.Sin(age * 53f + 1.3f), 0f) * (amplitude * fade);
        t.position += offset;
    }
}

/// <summary>
/// Where the digger was caught: its burst, a spray of dirt thrown outward that falls back, and a short shake of
/// the camera. The spray's directions are fixed, so the death draws nothing from the game's random numbers.
/// </summary>
public sealed class DirtBurst : Behaviour
{
    public Template? explosion;
    public Transform[] crumbs = Array.Empty<Transform>();
    public float lifeTime = 0.7f, speed = 6f, gravity = 16f;
    public float shakeSeconds = 0.35f, shakeUnits = 0.18f;

    private float age;

    protected override void Start()
    {
        age = 0f;
        var p = transform.position;
        for (int i = 0; i < crumbs.Length; i++) crumbs[i].position = p;
        if (explosion is not null) Instantiate(explosion, p, Vector3.Zero);
        var cam = Engine.Renderer.MainCamera;
        if (cam != null && cam.GetComponent<CameraShake>() is { } shake && shake) shake.Kick(shakeSeconds, shakeUnits);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        var p = transform.position;
        for (int i = 0; i < crumbs.Length; i++)
        {
            // fanned over the upper half-circle and a little below it, at uneven speeds
            float a = -0.3f + (MathF.PI + 0.6f) * (i + 0.5f) / crumbs.Length;
            float v = speed * (0.55f + 0.45f * ((i * 7) % 5) / 4f);
            float vx = MathF.Cos(a) * v, vy = MathF.Sin(a) * v;
            crumbs[i].position = p + new Vector3(vx * age, vy * age - 0.5f * gravity * age * age, 0f);
        }
        if (age >= lifeTime) Destroy(gameObject);
    }
}

/// <summary>Points that rise from where they were won and fade: a widget of the display, reused.</summary>
public sealed class ScorePopup : Behaviour
{
    public UIText? label, shadow;
    public UIRect? rect;
    public float lifeTime = 0.9f, rise = 18f;
    private float age;
    private Vector2 from;
    private Color colour;

    public bool Busy => gameObject.ActiveSelf;

    /// <summary>Where its text stands on screen now: the left, top, width and height in virtual pixels.</summary>
    public (float x, float y, float w, float h) TextBox
    {
        get
        {
            if (label == null || rect == null) return default;
            int scale = Math.Max(1, label.scale);
            float w = (label.text?.Length ?? 0) * (GameFont.GlyphWidth + 1) * scale;
            return (rect.position.X + (rect.size.X - w) * 0.5f, rect.position.Y, w, GameFont.GlyphHeight * scale);
        }
    }

    public void Show(string text, Vector2 screen, Color c, int scale = 1)
    {
        if (label == null || rect == null) return;
        label.text = text;
        label.scale = scale;
        rect.size = new Vector2(rect.size.X, GameFont.GlyphHeight * scale);
        if (shadow != null)
        {
            shadow.text = text;
            shadow.scale = scale;
        }
        colour = c;
        label.color = c;
        from = screen;
        age = 0f;
        rect.position = new Vector2(MathF.Round(screen.X - rect.size.X * 0.5f), MathF.Round(screen.Y));
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (rect != null) rect.position = new Vector2(rect.position.X, MathF.Round(from.Y - rise * MathF.Min(age / lifeTime, 1f)));
        // full strength for the first half, then gone
        float fade = Math.Clamp(2f - 2f * age / lifeTime, 0f, 1f);
        if (label != null) label.color = colour.WithAlpha((byte)(colour.a * fade));
        if (shadow != null) shadow.color = shadow.color.WithAlpha((byte)(255 * fade));
        if (age >= lifeTime) gameObject.SetActive(false);
    }
}

/// <summary>
/// The level's moments on screen: points rising where jewels were taken and banked, the jingle of a bank, the
/// banner across the grid while the controller waits after a cleared stage, and the stage counter of the display.
/// </summary>
public sealed class LevelFeedback : Behaviour
{
    public GameControl? gameControl;
    public ScorePopup[] popups = Array.Empty<ScorePopup>();
    public GameObject? banner;
    public UIText? bannerTitle, bannerLine;
    public UIText? stageCounter;
    public Color jewelColour = Color.White, bankColour = Color.White;
    /// <summary>How far above the digger the bank's points start, in world units.</summary>
    public float bankLift = 0.6f;

    private int nextPopup;
    private int shownStage = -1, shownStages = -1;
    private bool bannerUp;
    // the stage the banner names while it stands: the one to come, before the controller has moved on to it
    private int bannerStage = -1;

    // every text is made once, so a pickup or a bank builds no string
    private readonly Dictionary<int, string> texts = new();

    /// <summary>What the banner says after a cleared stage: the next one of so many, or the level done.</summary>
    public static (string title, string line) BannerText(int clearedStage, int stages) =>
        clearedStage + 1 < stages
            ? ("STAGE " + (clearedStage + 2) + " OF " + stages, "STAGE " + (clearedStage + 1) + " CLEARED")
            : ("LEVEL COMPLETE", stages > 1 ? "ALL " + stages + " STAGES CLEARED" : "STAGE CLEARED");

    public static string CounterText(int stage, int stages) => "STAGE " + (stage + 1) + "/" + stages;

    public static string JewelText(int score) => "+" + score;

    public static string BankText(int count, int multiplier) => multiplier > 1 ? "+" + count + " *" + multiplier : "+" + count;

    public void JewelTaken(int score, Vector3 at)
    {
        if (score <= 0) return;
        Pop(Cached(score, 0), at, jewelColour, 1);
    }

    /// <summary>A load banked at the surface: its points rise over the digger, with a jingle when it was walked in.</summary>
    public void Banked(int count, int multiplier, bool walkedIn)
    {
        var at = new Vector3(0f, 4f, 0f);
        var player = FindObjectOfType<Player>();
        if (player != null) at = player.transform.position;
        at.Y += bankLift;
        Pop(Cached(count, Math.Max(multiplier, 1)), at, bankColour, 2);
        if (walkedIn && AudioControl.instance != null) AudioControl.instance.PlayBank();
    }

    public void StageCleared(int stage, int stages)
    {
        if (banner == null) return;
        var (title, line) = BannerText(stage, stages);
        if (bannerTitle != null) bannerTitle.text = title;
        if (bannerLine != null) bannerLine.text = line;
        banner.SetActive(true);
        bannerUp = true;
        bannerStage = stage + 1 < stages ? stage + 1 : stage;
    }

    public bool BannerShown => banner != null && banner.ActiveSelf;

    /// <summary>The banner is still due: it stands over the wait after a cleared stage, shown or hidden by a pause.</summary>
    public bool BannerDue => bannerUp;

    /// <summary>The pause panel is narrower than the band, whose ends would frame it: the band hides under a pause
    /// and comes back on resuming while its wait is still on.</summary>
    public void ShowBannerUnderPause(bool paused)
    {
        if (bannerUp && banner != null) banner.SetActive(!paused);
    }

    /// <summary>The wait the banner stood over was dropped (a replay or leaving the level).</summary>
    public void DropBanner()
    {
        bannerUp = false;
        if (banner != null) banner.SetActive(false);
    }

    protected override void Update()
    {
        var gc = gameControl;
        if (gc == null) return;
        // the banner stays while the controller waits: until the next stage is in play or an end panel is up
        if (bannerUp && (gc.isActive || gc.EndPanelShown))
        {
            bannerUp = false;
            if (banner != null) banner.SetActive(false);
        }
        int stage = bannerUp ? Math.Max(bannerStage, gc.stageCount) : gc.stageCount;
        if (stageCounter != null && (stage != shownStage || gc.maxStageCount != shownStages))
        {
            shownStage = stage;
            shownStages = gc.maxStageCount;
            stageCounter.text = CounterText(shownStage, shownStages);
        }
    }

    private string Cached(int count, int multiplier)
    {
        int key = count * 100 + multiplier;
        if (!texts.TryGetValue(key, out var s))
            texts[key] = s = multiplier == 0 ? JewelText(count) : BankText(count, multiplier);
        return s;
    }

    /// <summary>Half a cell on screen, and the gap kept between a pop-up and the picture under it or another pop-up.</summary>
    private const float HalfCell = 8f, Gap = 2f;

    private void Pop(string text, Vector3 at, Color c, int scale)
    {
        if (popups.Length == 0) return;
        var cam = Engine.Renderer.MainCamera;
        var camAt = cam != null ? cam.transform.position : Vector3.Zero;
        var screen = Engine.Renderer.WorldToScreen(at, camAt);
        // the oldest one gives way when all are busy
        var p = popups[nextPopup];
        nextPopup = (nextPopup + 1) % popups.Length;
        // it starts clear above the cell (and the digger in it), and above any pop-up still rising there
        float h = GameFont.GlyphHeight * scale, w = text.Length * (GameFont.GlyphWidth + 1) * scale;
        float top = screen.Y - HalfCell - Gap - h;
        for (int pass = 0; pass < popups.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < popups.Length; i++)
            {
                var q = popups[i];
                if (q == p || !q.Busy) continue;
                var (qx, qy, qw, qh) = q.TextBox;
                bool across = screen.X - w * 0.5f < qx + qw + Gap && qx < screen.X + w * 0.5f + Gap;
                bool over = top < qy + qh + Gap && qy < top + h + Gap;
                if (!across || !over) continue;
                top = qy - h - Gap;
                moved = true;
            }
            if (!moved) break;
        }
        p.Show(text, new Vector2(screen.X, top), c, scale);
    }
}
