/*
 * Keeps one banner and one interstitial per engine alive across scene loads, and lets scenes
 * switch the banner on and off. AdsController claims the instance in Awake, and its Start sets up
 * the ad service and requests both ads. Each scene's AdMonetizer reaches that instance to show the
 * banner on Start and hide it when disabled. A closed interstitial is replaced by a newly
 * requested one.
 */
using Delve.Host;

namespace Delve;

/// <summary>The one owner of the banner and the interstitial; survives scene loads.</summary>
public sealed class AdsController : Behaviour
{
    private static readonly EngineLocal<AdsController> one = new();

    /// <summary>The running game's advertisements, or null without them.</summary>
    public static AdsController? instance => one.Value;

    public string Android_APP_ID = "";
    public string DEBUG_Android_Banner_ID = "";
    public string DEBUG_Android_Interstitial_ID = "";
    public string RELEASE_Android_Banner_ID = "";
    public string RELEASE_Android_Interstitial_ID = "";
    public bool TEST_MODE;

    public BannerView? bannerView;
    public InterstitialAd? interstitialView;
    public AdRequest? adInterstitialRequest;

    private AdService Service => Engine.Ads;

    protected override void Awake() => OneInstance.Claim(one, this);

    protected override void Start()
    {
        // A copy that lost the claim in Awake must not request a second set of ads.
        if (!OneInstance.Is(one, this)) return;
        // Content that is already set stays; otherwise the house ads take turns, starting from the
        // first.
        Service.Content ??= HouseAds.InTurn();
        Service.Initialize(Android_APP_ID);
        RequestBanner();
        RequestInterstitial();
    }

    protected override void OnDisable()
    {
        // A copy leaving the scene holds no claim, so it skips the cleanup.
        if (!OneInstance.Is(one, this)) return;
        bannerView?.Destroy();
        bannerView = null;
        interstitialView?.Destroy();
        interstitialView = null;
    }

    protected override void OnDestroy()
    {
        OneInstance.Release(one, this);
    }

    /// <summary>
    /// Does nothing before RequestBanner has run; the call is not kept for later.
    /// </summary>
    public void ShowBanner()
    {
        if (bannerView is null) return;
        Log.Info("Show Banner");
        bannerView.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    public void HideBanner(float duration)
    {
        if (bannerView is null) return;
        StartCoroutine(HideBannerRoutine(duration));
    }

    private System.Collections.IEnumerator HideBannerRoutine(float duration)
    {
        yield return new WaitForSeconds(duration);
        // Checked again after the wait, since OnDisable may have cleared the banner meanwhile.
        bannerView?.Hide();
    }

    public void ShowInterstitial()
    {
        // a request while it is still loading is dropped, not remembered
        if (interstitialView is not null && interstitialView.IsLoaded()) interstitialView.Show();
    }

    public void RequestBanner()
    {
        string unit = TEST_MODE ? DEBUG_Android_Banner_ID : RELEASE_Android_Banner_ID;
        bannerView = Service.CreateBanner(unit, AdPosition.Bottom);
        bannerView.LoadAd(AdRequest.Build());
        // Loaded but kept hidden until ShowBanner asks for it.
        bannerView.Hide();
    }

    public void RequestInterstitial()
    {
        string unit = TEST_MODE ? DEBUG_Android_Interstitial_ID : RELEASE_Android_Interstitial_ID;
        interstitialView = Service.CreateInterstitial(unit);
        adInterstitialRequest = AdRequest.Build();
        interstitialView.LoadAd(adInterstitialRequest);
        interstitialView.OnAdClosed += HandleOnAdClosed;
    }

    /// <summary>
    /// Drops the ad just shown and loads the next, so ShowInterstitial has nothing to show until
    /// that load finishes.
    /// </summary>
    public void HandleOnAdClosed()
    {
        interstitialView?.Destroy();
        interstitialView = null;
        RequestInterstitial();
    }
}

/// <summary>Shows the banner while its scene is active.</summary>
public sealed class AdMonetizer : Behaviour
{
    public bool timedBanner;
    public float bannerDuration;

    protected override void Start()
    {
        if (AdsController.instance != null) AdsController.instance.ShowBanner();
    }

    protected override void OnDisable()
    {
        var ads = AdsController.instance;
        if (ads == null) return;
        // The delay runs as a coroutine on the AdsController, not on this behaviour, which is
        // being disabled.
        if (timedBanner) ads.HideBanner(bannerDuration);
        else ads.HideBanner();
    }
}
