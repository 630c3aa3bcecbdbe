/*
 * Brings the ad manager to a state where Unity has started and Admob has not, then asks both to
 * load one full-screen format. The loading flags show which network was really asked, and the
 * refusal note names the one passed over. The three formats share the steps and differ only in the
 * load method and the ad type looked up.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>Full-screen loads while only the second network has started: the first is not asked, so it cannot fail.</summary>
public sealed class StartedNetworkLoadTests
{
    [Theory]
    [InlineData("interstitial")]
    [InlineData("splash interstitial")]
    [InlineData("rewarded")]
    public void A_load_goes_only_to_the_networks_that_have_started(string format)
    {
        // Consent is asked and never answered, so the first network waits while the second starts.
        using var ads = new AdsWorld(AdsProfile.Test, geography: Stackyard.Sdk.Consent.DebugGeography.ConsentRequired,
            configure: m => m.ShowAppOpenAd = false);
        ads.Manager.FncInitializeAdNetworks();
        Assert.True(ads.RunUntil(() => AdsManager.IsUnityAdsInitialized, 10));
        // Guards the setup: had the first network started too, the checks below would prove
        // nothing.
        Assert.False(AdsManager._isAdmobAdsInitialized);
        var m = ads.Manager;
        Action<List<AdNetworks>?> load = format switch
        {
            "interstitial" => m.FncLoadInterstitialAd,
            "splash interstitial" => m.FncLoadInterstitialSplashAd,
            _ => m.FncLoadRewardedAd,
        };

        load([AdNetworks.Admob, AdNetworks.Unity]);

        // Read straight after the call, with no step in between, so a flag cannot have been set
        // and cleared again unseen.
        Assert.False(m.IsAdmobInterstitialAdLoading || m.IsAdmobInterstitialSplashAdLoading || m.IsAdmobRewardedAdLoading, "The first network was asked to load.");
        Assert.True(m.isUnityInterstitialAdLoading || m.isUnityRewardedAdLoading, "The second network was not asked to load.");
        var type = format switch
        {
            "interstitial" => ads.Types.InterstitialAd,
            "splash interstitial" => ads.Types.InterstitialSplashAd,
            _ => ads.Types.RewardedAd,
        };
        // The skipped network leaves a note under the requested format's type, although the other
        // network is loading.
        Assert.EndsWith("Admob has not started", m.LastRefusalOf(type), StringComparison.Ordinal);
    }
}
