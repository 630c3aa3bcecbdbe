/*
 * Sends show and load requests for interstitial, app-open and rewarded ads to the ad manager and
 * checks which ad appears, which stay ready and what is left registered. xUnit builds a new
 * instance for each test, so the constructor gives each one its own world with the networks
 * started and scene 1 entered. Tests that need ready ads call LoadBoth first; the others make a
 * request at once and read the manager's flags, its dlg delegates or the log. A shown ad is closed
 * with CloseNextAd.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>Show and load requests in the main menu, with both networks up.</summary>
public sealed class FullscreenRequestTests : IDisposable
{
    private readonly AdsWorld _ads;

    public FullscreenRequestTests()
    {
        _ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        _ads.StartNetworks();
        _ads.Enter(1);
    }

    private AdsManager Manager => _ads.Manager;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Two_show_requests_in_one_frame_show_one_ad()
    {
        LoadBoth(Manager.FncLoadInterstitialAd, () => Manager.IsAdmobInterstitialAdReady && Manager.isUnityInterstitialAdReady);
        Manager.FncShowInterstitialAd([AdNetworks.Admob]);
        Manager.FncShowInterstitialAd([AdNetworks.Unity]);

        // After the first ad closes, three more seconds run, so a second request that had only
        // been queued would put its ad on screen before the checks.
        _ads.CloseNextAd();
        _ads.Test.Run(3);

        Assert.Null(_ads.ShowingAd);
        Assert.Equal(1, _ads.Logged("FncShowInterstitialAd()"));
        Assert.True(Manager.isUnityInterstitialAdReady, "The second network's ad was never shown, so it stays ready.");
    }

    [Fact]
    public void The_first_listed_network_with_a_ready_ad_is_shown_and_the_other_stays_loaded()
    {
        LoadBoth(Manager.FncLoadInterstitialAd, () => Manager.IsAdmobInterstitialAdReady && Manager.isUnityInterstitialAdReady);
        // Both ads are ready here, so only the order of the list can decide. Unity is named first
        // and is shown, and Admob's ad is left for later.
        Manager.FncShowInterstitialAd([AdNetworks.Unity, AdNetworks.Admob]);

        var view = _ads.CloseNextAd();

        Assert.Equal(Stackyard.Sdk.Ads.Unity.UnityAdsSim.NetworkName, view.Network);
        Assert.True(Manager.IsAdmobInterstitialAdReady);
    }

    [Fact]
    public void After_its_show_the_second_network_s_interstitial_is_no_longer_ready_and_the_list_falls_through()
    {
        LoadBoth(Manager.FncLoadInterstitialAd, () => Manager.IsAdmobInterstitialAdReady && Manager.isUnityInterstitialAdReady);
        Manager.FncShowInterstitialAd([AdNetworks.Unity, AdNetworks.Admob]);
        _ads.CloseNextAd();
        Assert.False(Manager.isUnityInterstitialAdReady);

        // The list is the same as before, but Unity's ad is spent, so the choice moves on to
        // Admob, whose ad has been ready since LoadBoth.
        Manager.FncShowInterstitialAd([AdNetworks.Unity, AdNetworks.Admob]);
        var second = _ads.CloseNextAd();

        Assert.Equal(Stackyard.Sdk.Ads.Mobile.MobileAdsSim.NetworkName, second.Network);
    }

    [Fact]
    public void A_request_with_nothing_ready_takes_the_panel_down_registers_and_shows_once_an_ad_has_loaded()
    {
        Manager.FncShowInterstitialAd([AdNetworks.Admob, AdNetworks.Unity]);
        _ads.Test.Step(2);
        Assert.Equal(1, _ads.Logged("FncShowInterstitialAd().Ads not loaded."));
        Assert.Equal(1, _ads.Logged("FncShowInterstitialAd().dlgShowInterstitialAd == null"));
        // A request that finds nothing ready must not leave the game waiting behind the panel: the
        // panel is down and the time scale is back at 1 while the ads load.
        Assert.False(Manager.IsLoadingUiOn());
        Assert.Equal(1, _ads.World.Time.TimeScale);
        // This delegate is what brings the ad up later with no second request. It is null again
        // after the show, so one request shows one ad.
        Assert.NotNull(Manager.dlgLoadAndShowInterstitialAd);
        Assert.True(Manager.IsAdmobInterstitialAdLoading && Manager.isUnityInterstitialAdLoading, "Every listed network is asked to load.");

        var view = _ads.CloseNextAd();

        Assert.Equal(Stackyard.Sdk.Ads.AdFormat.Interstitial, view.Format);
        Assert.Null(Manager.dlgLoadAndShowInterstitialAd);
    }

    [Fact]
    public void An_app_open_request_with_no_ready_ad_registers_without_pausing_the_game()
    {
        Manager.FncShowAppOpenAd(null);

        // No frame is stepped in between: the request itself must leave the panel down and the
        // time scale at 1, and only register the show for later.
        Assert.False(Manager.IsLoadingUiOn());
        Assert.Equal(1, _ads.World.Time.TimeScale);
        Assert.NotNull(Manager.dlgLoadAndShowAppOpenAd);
        Assert.Equal(1, _ads.Logged("FncShowAppOpenAd().AppOpen Ad not available"));
    }

    [Fact]
    public void A_rewarded_request_while_a_scene_change_waits_starts_no_retry()
    {
        Manager.FncLoadSceneAfterAd(2, 1, 3);
        Manager.FncShowRewardedAd([AdNetworks.Admob]);
        _ads.Test.Step(2);
        Assert.Equal(1, _ads.Logged("dlgShowRewardedAd == null"));
        // The 3 passed to FncLoadSceneAfterAd is still in _attempts after the rewarded request,
        // which is the sign that no retry began. The request is registered all the same.
        Assert.Equal(3, Manager._attempts);
        Assert.NotNull(Manager.dlgLoadAndShowRewardedAd);
    }

    [Fact]
    public void Rewarded_availability_follows_the_listed_networks()
    {
        Assert.False(Manager.FncCheckRewardedAdAvailable(null));
        Manager.FncLoadRewardedAd([AdNetworks.Unity]);
        Assert.True(_ads.RunUntil(() => Manager.isUnityRewardedAdReady, 5));

        // A null list stands for no restriction: it gave false with nothing loaded and gives true
        // now that Unity is ready. With a list, one ready network in it is enough, while a list of
        // Admob alone still gives false.
        Assert.True(Manager.FncCheckRewardedAdAvailable(null));
        Assert.True(Manager.FncCheckRewardedAdAvailable([AdNetworks.Admob, AdNetworks.Unity]));
        Assert.False(Manager.FncCheckRewardedAdAvailable([AdNetworks.Admob]));
    }

    [Fact]
    public void A_load_under_way_on_one_network_does_not_keep_the_other_from_loading()
    {
        Manager.FncLoadInterstitialAd([AdNetworks.Admob]);
        Assert.True(Manager.IsAdmobInterstitialAdLoading);
        // Admob's load is still under way at this point, so the second call proves that loading is
        // tracked for each network. The shared _isInterstitialAdLoading flag must be down once
        // both have finished.
        Manager.FncLoadInterstitialAd([AdNetworks.Unity]);

        Assert.True(Manager.isUnityInterstitialAdLoading);
        Assert.True(_ads.RunUntil(() => Manager.IsAdmobInterstitialAdReady && Manager.isUnityInterstitialAdReady, 5));
        Assert.False(Manager._isInterstitialAdLoading);
    }

    [Fact]
    public void A_registered_request_whose_load_failed_loads_again_on_the_next_request()
    {
        _ads.Sdks!.Profile = AdsProfile.NoFill;
        Manager.FncShowInterstitialAd([AdNetworks.Admob]);
        // The failure has to be in the log before the profile is switched back. Otherwise the
        // first load could still be running at the second request, and the test would not show
        // that a new load starts.
        Assert.True(_ads.RunUntil(() => _ads.Logged("interstitial ad failed to load an ad with error : No fill: no ad is available for this request.") == 1, 5));
        Assert.NotNull(Manager.dlgLoadAndShowInterstitialAd);

        _ads.Sdks.Profile = AdsProfile.Test;
        Manager.FncShowInterstitialAd([AdNetworks.Admob]);

        Assert.Equal(Stackyard.Sdk.Ads.Mobile.MobileAdsSim.NetworkName, _ads.CloseNextAd().Network);
    }

    /// <summary>
    /// Takes the load method and the readiness check as arguments, because each ad format has its
    /// own pair of flags. The 5 seconds are a limit, not a fixed wait: the run ends as soon as the
    /// check holds.
    /// </summary>
    private void LoadBoth(Action<List<AdNetworks>?> load, Func<bool> ready)
    {
        load([AdNetworks.Admob, AdNetworks.Unity]);
        Assert.True(_ads.RunUntil(ready, 5), "The ads did not load.");
    }
}
