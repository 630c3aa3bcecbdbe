/*
 * Checks what the ad manager does after a failed or closed AdMob show. Most tests call its failure
 * handlers directly with a fixed error, so no real show has to fail, then run time forward and
 * read the log, the flags or the active scene.
 */
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The first network's retries after failed shows: one budget per format for the whole run.</summary>
public sealed class AdmobRetryTests : IDisposable
{
    private static readonly AdError ShowError = new(AdErrorCode.PresentationFailed, "The ad could not be presented.");

    private readonly AdsWorld _ads;

    public AdmobRetryTests()
    {
        // Turns the app-open ad off so that it does not mix with the interstitials under test.
        _ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        _ads.StartNetworks();
    }

    private AdsManager Manager => _ads.Manager;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Four_failed_interstitial_shows_retry_three_times_five_seconds_apart_then_no_more()
    {
        for (var failure = 1; failure <= 4; failure++)
        {
            Manager.HandleAdmobInterstitialAdFailedToLoad(ShowError);
            _ads.Test.Run(4.9);
            // Attempts are logged with their number, so each pass counts its own line: none after
            // 4.9 seconds, one after 5.1. The fourth failure must log nothing.
            Assert.Equal(0, _ads.Logged("Request Admob Interstitial Attempt: " + failure));
            _ads.Test.Run(0.2);
            Assert.Equal(failure <= 3 ? 1 : 0, _ads.Logged("Request Admob Interstitial Attempt: " + failure));
        }

        // The counter holds the retries left, not those made, so it ends at 0 after three.
        Assert.Equal(0, Manager.admobInterstitialRequestAttemts);
    }

    [Fact]
    public void A_splash_retry_with_no_budget_left_still_moves_the_splash_on()
    {
        // Starts with the budget used up, so the failure cannot lead to a retry and the player
        // must still reach scene 1.
        Manager.admobInterstitialSplashRequestAttemts = 0;
        Manager.FncLoadSceneAfterAd(1, 3, 1);
        Manager.HandleInterstitialSplashFailedToLoad(ShowError);

        Assert.True(_ads.RunUntil(() => _ads.ActiveScene == 1, 2));
    }

    [Fact]
    public void A_failed_show_leaves_a_load_under_way_to_finish()
    {
        Manager.LoadAdmobInterstitialAd();
        Assert.True(Manager.IsAdmobInterstitialAdLoading);
        // Reports a failed show while a new ad is loading. Clearing the loading flag here would
        // lose track of that load.
        Manager.HandleAdmobInterstitialAdFailedToLoad(ShowError);

        Assert.True(Manager.IsAdmobInterstitialAdLoading);
        Assert.True(_ads.RunUntil(() => Manager.IsAdmobInterstitialAdReady, 5));
    }

    [Fact]
    public void Closing_an_interstitial_calls_its_reward_once_and_loads_nothing_without_auto_reload()
    {
        var calls = 0;
        Manager.FncLoadInterstitialAd([AdNetworks.Admob]);
        Assert.True(_ads.RunUntil(() => Manager.IsAdmobInterstitialAdReady, 5));
        Manager.DlgInterstitialRewardPlayer = () => calls++;
        Manager.FncShowInterstitialAd([AdNetworks.Admob]);
        _ads.CloseNextAd();
        // Leaves time for a second reward call or an unwanted reload to show up before the checks.
        _ads.Test.Run(2);

        Assert.Equal(1, calls);
        // The delegate is cleared after use, so a later ad cannot pay the same reward again.
        Assert.Null(Manager.DlgInterstitialRewardPlayer);
        Assert.False(Manager.IsAdmobInterstitialAdReady || Manager.IsAdmobInterstitialAdLoading);
    }
}
