using Delve.Host;

namespace Delve;

/// <summary>The advertising singleton and the banner's placement, with the designer's values.</summary>
public static class AdsScene
{
    public static readonly Template AdsController = new("AdsController", go =>
    {
        go.AddComponent(new AdsController
        {
            Android_APP_ID = "delve-desktop",
            DEBUG_Android_Banner_ID = AdService.TestPrefix + "banner",
            DEBUG_Android_Interstitial_ID = AdService.TestPrefix + "interstitial",
            RELEASE_Android_Banner_ID = "house/banner",
            RELEASE_Android_Interstitial_ID = "house/interstitial",
            TEST_MODE = false,
        });
    });

    public static void AddTo(Engine e) => e.Instantiate(AdsController, default, default);

    /// <summary>The banner shows in the menu scenes only, never over the play field.</summary>
    public static void AddBanner(Engine e, bool timedBanner, float bannerDuration)
    {
        var go = e.CreateObject("AdMonetizer");
        go.AddComponent(new AdMonetizer { timedBanner = timedBanner, bannerDuration = bannerDuration });
    }
}
