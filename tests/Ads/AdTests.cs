/*
 * Drives AdsController and the engine's ad service through an Engine that the tests step by hand,
 * so time passes only inside Run, Close, LevelRun and the single steps. NewGame registers three
 * scenes: A brings a controller and a banner hidden 2 s after the scene is left, B a banner hidden
 * at once, C neither. The controller outlives scene loads, so tests reach it through
 * AdsController.instance and read the outcome from e.Ads. An interstitial needs some steps to
 * load, and a test has to run the engine before it can expect one to show.
 */
using Delve.Host;
using Delve.Tests.Flow;

namespace Delve.Tests.Ads;

public class AdTests
{
    /// <param name="capped">Keep the service's frequency cap; off, an interstitial may show at any moment.</param>
    private static Engine NewGame(bool testMode = false, bool capped = false)
    {
        var e = new Engine(3) { RethrowExceptions = true };
        e.Ads.AutoCloseSeconds = null; // as in the window: the player closes it
        if (!capped) (e.Ads.InterstitialGap, e.Ads.FirstInterstitialAfter) = (0f, 0f);
        e.Scenes.Register("A", en =>
        {
            // The identifiers are set in the initialiser, before AddComponent receives the
            // controller, so its start-up code already finds them filled in.
            en.Instantiate(new Template("ads", go => go.AddComponent(new AdsController
            {
                Android_APP_ID = "app",
                DEBUG_Android_Banner_ID = AdService.TestPrefix + "b",
                DEBUG_Android_Interstitial_ID = AdService.TestPrefix + "i",
                RELEASE_Android_Banner_ID = "prod-b",
                RELEASE_Android_Interstitial_ID = "prod-i",
                TEST_MODE = testMode,
            })), default, default);
            AdsScene.AddBanner(en, timedBanner: true, bannerDuration: 2f);
        });
        e.Scenes.Register("B", en => AdsScene.AddBanner(en, timedBanner: false, bannerDuration: 0f));
        e.Scenes.Register("C", en => en.CreateObject("nothing"));
        // Loaded at once rather than at the next step: the capped test reads
        // AdsController.instance before it has stepped the engine at all.
        e.Scenes.LoadSceneNow("A");
        return e;
    }

    private static void Run(Engine e, float seconds)
    {
        // Whole frames are stepped until their sum reaches the time asked for, so a run may end up
        // to a frame late: 0.5 s is about 30 steps, and zero or less is none.
        for (float t = 0; t < seconds; t += 1 / 60f) e.Step(1 / 60f);
    }

    /// <summary>
    /// The DEBUG identifiers are built from AdService.TestPrefix, so the first row also pins that
    /// prefix to "test/".
    /// </summary>
    [Theory]
    [InlineData(true, "test/b", "test/i")]
    [InlineData(false, "prod-b", "prod-i")]
    public void TestModeChoosesTheUnitIdentifiers(bool testMode, string banner, string interstitial)
    {
        using var e = NewGame(testMode);
        e.Step(1 / 60f);
        var ads = AdsController.instance!;
        Assert.Equal(banner, ads.bannerView!.unitId);
        Assert.Equal(interstitial, ads.interstitialView!.unitId);
        Assert.Equal("app", e.Ads.ApplicationId);
    }

    [Fact]
    public void ShowWhileLoadingIsDroppedAndNotRepeated()
    {
        using var e = NewGame();
        e.Step(1 / 60f);
        var ads = AdsController.instance!;
        ads.ShowInterstitial(); // still loading
        Run(e, 1f);
        Assert.Null(e.Ads.Showing);
        // With automatic closing off, a late show would still be up; the zero count also rules out
        // one that came and went.
        Assert.Equal(0, ads.interstitialView!.TimesShown);
        // The same call now succeeds, which proves the load had finished and the earlier request
        // was really dropped.
        ads.ShowInterstitial();
        Assert.NotNull(e.Ads.Showing);
    }

    [Fact]
    public void ClosedInterstitialIsReplacedByAFreshOneAndTheGameIsHeldUnderIt()
    {
        using var e = NewGame();
        Run(e, 1f);
        var ads = AdsController.instance!;
        // Held here because closing makes the controller put another view in interstitialView.
        var first = ads.interstitialView!;
        ads.ShowInterstitial();
        double before = e.Time.time;
        Run(e, 0.5f);
        Assert.Equal(before, e.Time.time); // the game under it does not run
        var s = new InputState();
        s.Set(Key.Escape, true);
        e.Input.SetState(s);
        e.Step(1 / 60f);
        // Releases the key, or Escape would still be down during the steps that load the fresh
        // interstitial.
        e.Input.SetState(default);
        Assert.Null(e.Ads.Showing);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ads.interstitialView);
        Assert.False(ads.interstitialView!.IsLoaded()); // the fresh one loads anew
        Run(e, 1f);
        Assert.True(ads.interstitialView.IsLoaded());
    }

    /// <summary>
    /// Steps once with Escape down to close the interstitial and once with no key held, so the
    /// caller goes on with clean input and the game running again.
    /// </summary>
    private static void Close(Engine e)
    {
        var s = new InputState();
        s.Set(Key.Escape, true);
        e.Input.SetState(s);
        e.Step(1 / 60f);
        e.Input.SetState(default);
        e.Step(1 / 60f);
    }

    [Fact]
    public void TheServiceShowsNoInterstitialInTheFirstMinuteAndThenOneInNinetySeconds()
    {
        using var e = NewGame(capped: true);
        var ads = AdsController.instance!;
        // The opening wait is bracketed from both sides: refused at about 30 s and 59 s, allowed
        // at about 60.5 s.
        Run(e, 30f);
        ads.ShowInterstitial();
        Assert.Null(e.Ads.Showing);
        Run(e, 29f);
        ads.ShowInterstitial();
        Assert.Null(e.Ads.Showing);
        Run(e, 1.5f);
        ads.ShowInterstitial();
        Assert.NotNull(e.Ads.Showing);
        // Unscaled time is used because the game's own clock stands still while the interstitial
        // is up.
        double shownAt = e.Time.unscaledTime;
        Close(e);
        // a moment later, and all but a second of the gap later: declined, though a fresh one has loaded
        foreach (var wait in new[] { 3f, 85f })
        {
            Run(e, wait);
            Assert.True(ads.interstitialView!.IsLoaded());
            ads.ShowInterstitial();
            Assert.Null(e.Ads.Showing);
        }
        // Runs whatever is left of the gap, counted from the show and not from the close, plus 0.1
        // s to be clear of the edge. With a 90 s gap about 88 s have gone by, leaving roughly 2.1
        // s to run.
        Run(e, (float)(shownAt + e.Ads.InterstitialGap - e.Time.unscaledTime) + 0.1f);
        ads.ShowInterstitial();
        Assert.NotNull(e.Ads.Showing);
    }

    [Theory]
    [InlineData(0)]   // no place in the table: the panel alone
    [InlineData(500)] // a place in the table: the initials are typed over the panel first
    public void TheGameOverPanelIsSeenBeforeAnyInterstitial(int score)
    {
        using var run = new LevelRun("Level3").Playing();
        var ads = run.e.Ads;
        ads.AutoCloseSeconds = null;
        (ads.InterstitialGap, ads.FirstInterstitialAfter) = (0f, 0f);
        // Has to be set before the last life is lost, since the score decides whether the initials
        // are asked for.
        run.gc.currentScore = score;
        var panel = run.LoseTheLastLife();
        Assert.Null(ads.Showing);
        // Stops 0.3 s short of the panel's time alone. With no score, the 0.5 s run at the end
        // then passes that moment by 0.2 s.
        run.Run(GameControl.PanelBeforeAdSeconds - 0.3f);
        Assert.Null(ads.Showing);
        var scores = panel.GetComponent<GameOverScores>()!;
        if (score > 0)
        {
            Assert.True(scores.overlay!.ActiveSelf);
            // Goes 0.7 s past the panel's time with the initials still open: the entry holds the
            // interstitial back until Done is called.
            run.Run(1f);
            Assert.Null(ads.Showing);
            scores.entry!.Done();
        }
        run.Run(0.5f);
        Assert.True(panel.ActiveSelf);
        Assert.NotNull(ads.Showing);
    }

    [Fact]
    public void FailedLoadNeverReportsLoaded()
    {
        using var e = new Engine(1) { RethrowExceptions = true };
        // The failing unit must be listed before the controller asks for it, hence an engine of
        // its own: NewGame has already loaded scene A when it returns.
        e.Ads.FailingUnits.Add("prod-i");
        e.Scenes.Register("A", en => en.Instantiate(new Template("ads", go => go.AddComponent(new AdsController { Android_APP_ID = "app", RELEASE_Android_Interstitial_ID = "prod-i" })), default, default));
        e.Scenes.LoadSceneNow("A");
        Run(e, 2f);
        AdsController.instance!.ShowInterstitial();
        Assert.Null(e.Ads.Showing);
    }

    [Fact]
    public void TimedHideHappensEvenAfterTheNextSceneShowedTheBanner()
    {
        using var e = NewGame();
        Run(e, 1f);
        var banner = AdsController.instance!.bannerView!;
        Assert.True(banner.IsVisible);
        e.Scenes.LoadScene("B"); // A's monetiser hides after 2 s; B's shows at once
        Run(e, 1f);
        Assert.True(banner.IsVisible);
        // 2.2 s after leaving A its timed hide has run, although B has shown the same banner in
        // the meantime.
        Run(e, 1.2f);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void UntimedHideIsImmediateAndASecondControllerDestroysItself()
    {
        using var e = NewGame();
        Run(e, 1f);
        var first = AdsController.instance!;
        var log = new List<string>();
        e.Log.Capture = log;
        e.Scenes.LoadScene("B");
        Run(e, 0.1f);
        Assert.True(first.bannerView!.IsVisible);
        Assert.Contains("Show Banner", log);
        e.Scenes.LoadScene("C"); // B's hide is untimed: gone at once, long before A's timed one
        Run(e, 0.1f);
        Assert.False(first.bannerView.IsVisible);
        e.Scenes.LoadScene("A"); // brings a second controller
        Run(e, 1f);
        Assert.Same(first, AdsController.instance);
        // The second controller left no banner of its own behind in the service.
        Assert.Single(e.Ads.Banners);
        e.Scenes.LoadScene("C");
        Run(e, 0.1f);
        Assert.True(first.bannerView!.IsVisible); // A's hide is timed: 2 s
        Run(e, 2.1f);
        Assert.False(first.bannerView.IsVisible);
    }
}
