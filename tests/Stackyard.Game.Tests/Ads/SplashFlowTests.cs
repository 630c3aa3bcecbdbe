/*
 * Runs the start-up path of AdsManager from FncInitializeAdNetworks to the load of scene 1.
 * Consent comes first, then the first network starts, then an app-open ad is tried, with
 * interstitials as the fallback. Each test changes one condition, such as the profile, consent,
 * connection or included networks, and checks that the splash is left at the expected time with
 * the game running. The initialized flag for the first network is static, so it carries over from
 * one world to another within a test.
 */
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The splash: consent, the first network's start, the greeting ad with its fallbacks, then the main menu.</summary>
public sealed class SplashFlowTests
{
    [Fact]
    public void The_app_open_ad_greets_the_splash_and_its_close_leads_to_the_main_menu()
    {
        using var ads = new AdsWorld(AdsProfile.Test);
        ads.Manager.FncInitializeAdNetworks();
        // The consent check, the network start and the ad load all have to finish within these 10
        // seconds.
        Assert.True(ads.RunUntil(() => ads.ShowingAd is not null, 10));
        Assert.Equal(AdFormat.AppOpen, ads.ShowingAd!.Format);
        Assert.Equal(0, ads.World.Time.TimeScale);
        Assert.True(ads.Manager.IsLoadingUiOn());

        ads.CloseNextAd();
        Assert.True(ads.RunUntil(() => ads.ActiveScene == 1, 3));

        Assert.Equal(1, ads.World.Time.TimeScale);
        Assert.False(ads.Manager.IsLoadingUiOn());
        Assert.False(ads.Manager.isAppOpenAdPendingToBeShown);
        Assert.True(ads.RunUntil(() => ads.Manager.IsAdmobAppOpenAdAvailable, 5), "Closing an app-open ad loads the next one.");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_consent_required_the_form_decides_whether_the_first_network_starts(bool consent, bool starts)
    {
        using var ads = new AdsWorld(AdsProfile.Test, geography: DebugGeography.ConsentRequired);
        ads.Manager.FncInitializeAdNetworks();
        Assert.True(ads.RunUntil(() => ads.Sdks!.Overlay.IsShowingForm, 5));
        Assert.False(AdsManager._isAdmobAdsInitialized);

        var form = ads.Sdks!.Overlay.ShowingForm!;
        (consent ? form.ConsentButton : form.DoNotConsentButton)!.OnClick.Invoke();
        // The result is not asserted because either ending is valid here: consent leads to an ad,
        // refusal to scene 1. The checks below tell them apart.
        ads.RunUntil(() => ads.ActiveScene == 1 || ads.ShowingAd is not null, 10);

        Assert.Equal(starts, AdsManager._isAdmobAdsInitialized);
        if (!starts)
        {
            Assert.Equal(1, ads.ActiveScene);
            Assert.Null(ads.ShowingAd);
        }
    }

    [Fact]
    public void A_second_start_of_the_run_asks_for_consent_no_more()
    {
        using var first = new AdsWorld(AdsProfile.Test, geography: DebugGeography.ConsentRequired);
        first.Manager.FncInitializeAdNetworks();
        Assert.True(first.RunUntil(() => first.Sdks!.Overlay.IsShowingForm, 5));
        first.Sdks!.Overlay.ShowingForm!.ConsentButton!.OnClick.Invoke();
        first.RunUntil(() => AdsManager._isAdmobAdsInitialized, 5);

        // The second world shares the first one's data folder, so the consent given there is found
        // again. The static flag also stays true, which is why the log says the network was
        // already initialized.
        using var second = new AdsWorld(AdsProfile.Test, geography: DebugGeography.ConsentRequired, dataFolder: first.Test.DataFolder);
        second.Manager.FncInitializeAdNetworks();
        var formShown = false;
        second.RunUntil(() =>
        {
            // The form is looked for on each poll, since one that opened and closed again before
            // the ad would be missed by a single check at the end.
            formShown |= second.Sdks!.Overlay.IsShowingForm;
            return second.ShowingAd is not null;
        }, 10);

        Assert.False(formShown);
        Assert.True(AdsManager._isAdmobAdsInitialized);
        Assert.Equal(1, second.Logged("Admob already initialized, so return back"));
    }

    [Fact]
    public void Without_any_fill_the_splash_still_moves_on_and_nothing_stays_paused()
    {
        using var ads = new AdsWorld(AdsProfile.NoFill);
        ads.Manager.FncInitializeAdNetworks();

        // Twelve seconds leave room for the app-open ad to fail and for the interstitial fallback
        // to find nothing before scene 1 loads.
        Assert.True(ads.RunUntil(() => ads.ActiveScene == 1, 12));
        Assert.Equal(1, ads.World.Time.TimeScale);
        Assert.False(ads.Manager.isAppOpenAdPendingToBeShown);
        Assert.True(ads.Logged("FncShowInterstitialSplashAd()") >= 1);
    }

    /// <summary>
    /// With the splash interstitial on, that one is shown and its log line appears once. With it
    /// off, the ordinary interstitial takes its place and the line is absent. With both off there
    /// is no ad and the splash goes straight on to scene 1.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_app_open_ad_that_may_not_run_falls_back_to_an_interstitial_then_the_menu(bool splashOn, bool interstitialOn)
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m =>
        {
            m.ClsAdmob.IsInterstitialSplashAdOn = splashOn;
            m.ClsAdmob.IsInterstitialAdOn = interstitialOn;
        });
        // This stored switch turns the app-open ad off. It is set before the networks start, so
        // the fallback is chosen from the outset.
        VelmorScripts.SO_Firebase.Instance!.DB.AdSdkBools!.IsAdmobAppOpenAdOn = false;
        ads.Manager.FncInitializeAdNetworks();

        if (interstitialOn)
        {
            var view = ads.CloseNextAd();
            Assert.Equal(AdFormat.Interstitial, view.Format);
            Assert.Equal(splashOn ? 1 : 0, ads.Logged("dlgShowInterstitialSplashAd == ShowAdmobInterstitialSplashAd"));
        }
        Assert.True(ads.RunUntil(() => ads.ActiveScene == 1, 5));
        Assert.Null(ads.ShowingAd);
        Assert.Equal(1, ads.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, true, 2.0)]
    [InlineData(true, false, 2.0)]
    public void With_ads_off_or_offline_the_splash_leaves_two_seconds_later(bool offline, bool adsOff, double seconds)
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m._allowAds = !adsOff);
        ads.World.Device.NetworkReachable = !offline;
        ads.Manager.FncInitializeAdNetworks();
        // The splash still holds after 1.9 seconds and has been left after 2.2, which brackets the
        // 2-second delay. No network is started on this path.
        ads.Test.Run(seconds - 0.1);
        Assert.Equal(0, ads.ActiveScene);
        ads.Test.Run(0.3);

        Assert.Equal(1, ads.ActiveScene);
        Assert.False(AdsManager.isInitialized);
    }

    [Fact]
    public void Offline_with_app_open_ads_unwanted_nothing_moves()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        ads.World.Device.NetworkReachable = false;
        ads.Manager.FncInitializeAdNetworks();
        // Six seconds is well past the 2-second exit of the offline case above. That exit does not
        // happen when the app-open ad is switched off.
        ads.Test.Run(6);

        Assert.Equal(0, ads.ActiveScene);
    }

    [Fact]
    public void Without_the_first_network_the_splash_leaves_five_seconds_later_and_later_scenes_stay()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.IncludedAdNetworks = [AdNetworks.Unity]);
        ads.Manager.FncInitializeAdNetworks();
        ads.Test.Step();
        Assert.True(ads.Manager._isUnityAdsInitializing);
        // About 4.8 seconds after the start the splash still holds, and by 5.2 scene 1 is active.
        ads.Test.Run(4.8);
        Assert.Equal(0, ads.ActiveScene);
        ads.Test.Run(0.4);
        Assert.Equal(1, ads.ActiveScene);

        ads.Enter(2);
        // Asking about an ad in scene 2 must not schedule the splash's exit again. Seven seconds
        // would be enough for its 5-second delay to run out.
        ads.Manager.IsAdAllowed(ads.Types.InterstitialAd);
        ads.Test.Run(7);
        Assert.Equal(2, ads.ActiveScene);
    }

    [Fact]
    public void A_failed_start_of_the_first_network_is_tried_again_even_with_the_second_up()
    {
        // The flaky profile fails by seed, so seeds 1 to 59 are tried until one fails the first
        // start within 3 seconds. Only that seed is tested further.
        for (var seed = 1; seed < 60; seed++)
        {
            using var ads = new AdsWorld(AdsProfile.Flaky, seed, configure: m => m.ShowAppOpenAd = false);
            ads.Manager.FncInitializeAdNetworks();
            if (!ads.RunUntil(() => ads.Logged("Google Mobile Ads initialization failed.") > 0, 3))
            {
                continue;
            }
            // The wait ends on success or once the failures exceed the allowed retries, so a start
            // that is never repeated runs into the assert below.
            Assert.True(ads.RunUntil(() => AdsManager._isAdmobAdsInitialized || ads.Logged("Google Mobile Ads initialization failed.") > AdsManager.AdmobStartRetries, 30));
            Assert.True(AdsManager._isAdmobAdsInitialized);
            return;
        }
        // Without this, a run in which no seed failed would pass without having tested a retry.
        Assert.Fail("No seed made the first start fail.");
    }
}
