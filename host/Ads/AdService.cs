using System.Numerics;

namespace Delve.Host;

/// <summary>What a house advertisement shows; the game supplies it, nothing is fetched from anywhere.</summary>
public sealed class AdContent
{
    public string title = "";
    public string[] lines = Array.Empty<string>();
    public Sprite? picture;
    public Color background = new(20, 12, 28);
    public Color accent = new(255, 212, 94);
}

public sealed class AdRequest
{
    /// <summary>No targeting options: the game builds empty requests.</summary>
    public static AdRequest Build() => new();
}

public enum AdPosition { Bottom, Top }

/// <summary>
/// Our own stand-in for a mobile advertising service: banner and interstitial objects with the usual life cycle,
/// loads that complete after a short simulated delay, and the game's own house advertisements as content.
/// </summary>
public sealed class AdService
{
    private readonly Engine engine;
    private readonly List<BannerView> banners = new();
    private readonly List<InterstitialAd> interstitials = new();

    /// <summary>Seconds (real time) a load takes.</summary>
    public float LoadDelay = 0.5f;
    /// <summary>Unit identifiers whose loads fail (for tests); an empty identifier always fails.</summary>
    public readonly HashSet<string> FailingUnits = new(StringComparer.Ordinal);
    /// <summary>Unit identifiers starting with this mark test units: their ads carry a "Test ad" label.</summary>
    public const string TestPrefix = "test/";
    /// <summary>
    /// Closes an interstitial by itself after this many real seconds, for unattended engines (tests, headless runs)
    /// where nobody could close it; the window sets null and waits for the player.
    /// </summary>
    public float? AutoCloseSeconds = 0f;
    /// <summary>Picks the house advertisement for a unit (a banner or an interstitial).</summary>
    public Func<string, bool, AdContent>? Content;
    /// <summary>
    /// The frequency cap, as real services apply one: at most one interstitial in this many seconds of the clock,
    /// none before <see cref="FirstInterstitialAfter"/>; a show asked for sooner is declined. 0 and 0 turn it off.
    /// </summary>
    public float InterstitialGap = 90f;
    public float FirstInterstitialAfter = 60f;
    private double lastInterstitial = double.NegativeInfinity;

    /// <summary>An interstitial shown now would keep to the cap.</summary>
    public bool InterstitialAllowed => Now >= FirstInterstitialAfter && Now - lastInterstitial >= InterstitialGap;

    internal void InterstitialShown() => lastInterstitial = Now;

    /// <summary>Standard banner size in virtual pixels.</summary>
    public Vector2 BannerSize = new(240, 30);

    public string? ApplicationId { get; private set; }
    public bool Initialized => ApplicationId is not null;

    internal AdService(Engine engine) { this.engine = engine; }

    public void Initialize(string appId)
    {
        ApplicationId = appId;
        engine.Log.Info($"ads: service initialised for {appId}");
    }

    internal double Now => engine.Time.unscaledTime;

    public BannerView CreateBanner(string unitId, AdPosition position = AdPosition.Bottom)
    {
        var b = new BannerView(this, unitId, position);
        banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var i = new InterstitialAd(this, unitId);
        interstitials.Add(i);
        return i;
    }

    internal bool LoadFails(string unit) => !Initialized || string.IsNullOrEmpty(unit) || FailingUnits.Contains(unit);

    internal AdContent ContentFor(string unit, bool banner) => Content?.Invoke(unit, banner) ?? new AdContent { title = "Delve" };

    /// <summary>The interstitial on screen, if any: while it shows, the game under it is held still.</summary>
    public InterstitialAd? Showing
    {
        get
        {
            for (int i = 0; i < interstitials.Count; i++) if (interstitials[i].IsShowing) return interstitials[i];
            return null;
        }
    }

    public IReadOnlyList<BannerView> Banners => banners;

    internal void Forget(BannerView b) => banners.Remove(b);
    internal void Forget(InterstitialAd i) => interstitials.Remove(i);

    /// <summary>Runs one frame of the interstitial on screen: the close button, a click or Escape closes it.</summary>
    internal void UpdateShowing(Input input)
    {
        var ad = Showing;
        if (ad is null) return;
        bool clicked = input.PointerReleased && input.pointerPresent;
        bool timedOut = AutoCloseSeconds is { } limit && Now - ad.shownAt >= limit;
        if (input.GetActionDown(InputAction.Back) || input.GetActionDown(InputAction.Confirm) || clicked || timedOut)
            ad.Close();
    }

    public RectF CloseButtonRect => new(engine.Renderer.VirtualWidth - 28, 6, 22, 22);

    internal void Draw(IRenderBackend b, PixelFont? font, Sprite? white)
    {
        if (white is null) return;
        int w = engine.Renderer.VirtualWidth, h = engine.Renderer.VirtualHeight;
        for (int i = 0; i < banners.Count; i++)
        {
            var ban = banners[i];
            if (!ban.IsVisible || ban.content is not { } c) continue;
            float x = (w - BannerSize.X) * 0.5f, y = ban.position == AdPosition.Bottom ? h - BannerSize.Y : 0;
            Fill(b, white, x, y, BannerSize.X, BannerSize.Y, c.accent);
            Fill(b, white, x + 1, y + 1, BannerSize.X - 2, BannerSize.Y - 2, c.background);
            float tx = x + 6;
            if (c.picture is not null)
            {
                b.DrawSprite(c.picture, new Vector2(x + 4 + 11, y + BannerSize.Y * 0.5f), new Vector2(22, 22), 0, false, false, Color.White);
                tx += 24;
            }
            if (font is not null)
            {
                Text(b, font, c.title, tx, y + 5, 1, c.accent);
                if (c.lines.Length > 0) Text(b, font, c.lines[0], tx, y + 17, 1, Color.White);
                if (ban.test) Text(b, font, "TEST AD", x + BannerSize.X - font.Measure("TEST AD", 1) - 4, y + 5, 1, new Color(255, 120, 120));
            }
        }
        var ad = Showing;
        if (ad?.content is not { } ac) return;
        Fill(b, white, 0, 0, w, h, ac.background);
        Fill(b, white, 8, 8, w - 16, 2, ac.accent);
        Fill(b, white, 8, h - 10, w - 16, 2, ac.accent);
        var cb = CloseButtonRect;
        Fill(b, white, cb.x, cb.y, cb.w, cb.h, ac.accent);
        Fill(b, white, cb.x + 2, cb.y + 2, cb.w - 4, cb.h - 4, ac.background);
        if (font is not null)
        {
            Text(b, font, "X", cb.x + (cb.w - font.Measure("X", 2)) * 0.5f, cb.y + 4, 2, ac.accent);
            if (ad.test) Text(b, font, "TEST AD", 12, 14, 1, new Color(255, 120, 120));
            float ty = 60;
            Text(b, font, ac.title, (w - font.Measure(ac.title, 3)) * 0.5f, ty, 3, ac.accent);
            ty += font.glyphHeight * 3 + 14;
            foreach (var line in ac.lines)
            {
                Text(b, font, line, (w - font.Measure(line, 1)) * 0.5f, ty, 1, Color.White);
                ty += font.glyphHeight + 6;
            }
            const string hint = "PRESS ESC OR CLICK TO CLOSE";
            Text(b, font, hint, (w - font.Measure(hint, 1)) * 0.5f, h - 26, 1, new Color(156, 148, 168));
        }
        if (ac.picture is not null)
            b.DrawSprite(ac.picture, new Vector2(w * 0.5f, 40), new Vector2(ac.picture.width * 2, ac.picture.height * 2), 0, false, false, Color.White);
    }

    private static void Fill(IRenderBackend b, Sprite white, float x, float y, float w, float h, Color c)
        => b.DrawSprite(white, new Vector2(x + w * 0.5f, y + h * 0.5f), new Vector2(w, h), 0, false, false, c);

    private static void Text(IRenderBackend b, PixelFont f, string s, float x, float y, int scale, Color c)
    {
        x = MathF.Round(x); y = MathF.Round(y);
        var size = new Vector2(f.glyphWidth * scale, f.glyphHeight * scale);
        foreach (char ch in s)
        {
            var g = f.Glyph(ch);
            if (g is not null) b.DrawSprite(g, new Vector2(x + size.X * 0.5f, y + size.Y * 0.5f), size, 0, false, false, c);
            x += (f.glyphWidth + f.spacing) * scale;
        }
    }
}

/// <summary>What a banner and a full-screen ad share: one unit's load, which may fail and takes the service's delay.</summary>
public abstract class AdUnit
{
    private protected readonly AdService service;
    public readonly string unitId;
    internal AdContent? content;
    internal bool test;
    private protected bool destroyed;
    private double loadedAt = double.NaN;
    private bool failed;
    private readonly bool banner;

    private protected AdUnit(AdService s, string unit, bool banner)
    {
        service = s;
        unitId = unit;
        this.banner = banner;
    }

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        failed = service.LoadFails(unitId);
        if (failed) return;
        loadedAt = service.Now + service.LoadDelay;
        content = service.ContentFor(unitId, banner);
        test = unitId.StartsWith(AdService.TestPrefix, StringComparison.Ordinal);
    }

    private protected bool Loaded => !destroyed && !failed && !double.IsNaN(loadedAt) && service.Now >= loadedAt;
}

/// <summary>A banner of the standard size at the bottom (or top) of the screen.</summary>
public sealed class BannerView : AdUnit
{
    internal readonly AdPosition position;
    private bool shown;

    internal BannerView(AdService s, string unit, AdPosition pos) : base(s, unit, banner: true) { position = pos; }

    public bool IsLoaded => Loaded;
    /// <summary>Asked to show; it appears once its load has finished.</summary>
    public bool IsShown => shown && !destroyed;
    public bool IsVisible => IsShown && IsLoaded;
    public bool IsDestroyed => destroyed;
    public void Show() { if (!destroyed) shown = true; }
    public void Hide() { shown = false; }
    public void Destroy() { destroyed = true; shown = false; service.Forget(this); }
}

/// <summary>A full-screen advertisement: load, report loaded, show, closed notification, destroy.</summary>
public sealed class InterstitialAd : AdUnit
{
    private bool showing;
    internal double shownAt;

    /// <summary>Raised when the player closes the ad.</summary>
    public event Action? OnAdClosed;

    internal InterstitialAd(AdService s, string unit) : base(s, unit, banner: false) { }

    public bool IsLoaded() => Loaded;
    public bool IsShowing => showing && !destroyed;
    public bool IsDestroyed => destroyed;
    public int TimesShown { get; private set; }

    /// <summary>Shows a loaded ad, unless the service's frequency cap declines it (it stays loaded for later).</summary>
    public void Show()
    {
        if (!IsLoaded() || showing || !service.InterstitialAllowed) return;
        service.InterstitialShown();
        showing = true;
        shownAt = service.Now;
        TimesShown++;
    }

    /// <summary>The player closed it.</summary>
    public void Close()
    {
        if (!showing) return;
        showing = false;
        OnAdClosed?.Invoke();
    }

    public void Destroy() { destroyed = true; showing = false; service.Forget(this); }
}
