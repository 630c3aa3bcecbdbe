/*
 * Covers two ways in which a load can end without a normal answer: the SDK call throws, or nothing
 * ever comes back. Both tests start the networks under the Test profile and switch to the
 * troublesome one afterwards, so that only the loads are affected. The loading flags are then read
 * from the manager.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>SDK calls that throw, or loads that never answer, leave no format stuck "loading".</summary>
public sealed class ChaosLoadTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_load_that_throws_clears_its_loading_flag(int seed)
    {
        using var ads = new AdsWorld(AdsProfile.Test, seed, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        ads.Enter(1);
        ads.Sdks!.Profile = AdsProfile.Chaos;
        var throws = 0;
        // Which calls throw depends on the seed, so the loop stops after three throws or 400
        // rounds, and the final assertion rejects a run without any.
        for (var i = 0; i < 400 && throws < 3; i++)
        {
            // The log accumulates over the rounds, so only a higher count shows that this very
            // call threw.
            var admobBefore = ads.Logged("Exception in RequestAdmobInterstitial()");
            var unityBefore = ads.Logged("Exception in LoadUnityInterstitialAd()");
            ads.Manager.FncLoadInterstitialAd(null);
            if (ads.Logged("Exception in RequestAdmobInterstitial()") > admobBefore)
            {
                throws++;
                Assert.False(ads.Manager.IsAdmobInterstitialAdLoading);
            }
            if (ads.Logged("Exception in LoadUnityInterstitialAd()") > unityBefore)
            {
                throws++;
                Assert.False(ads.Manager.isUnityInterstitialAdLoading);
            }
            ads.Test.Run(0.5);
            // Discards whatever the round loaded, so that the next round asks for a new ad instead
            // of finding one ready.
            ads.Manager.admobInterstitialAd?.Destroy();
            ads.Manager.isUnityInterstitialAdReady = false;
        }

        Assert.True(throws > 0, "The chaos profile threw no load in the run.");
    }

    [Fact]
    public void A_load_that_never_answers_is_given_up_after_its_timeout()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        ads.Sdks!.Profile = AdsProfile.Off;
        ads.Manager.FncLoadRewardedAd(null);
        Assert.True(ads.Manager.IsAdmobRewardedAdLoading && ads.Manager.isUnityRewardedAdLoading);

        ads.Test.Run(AdsManager.LoadTimeoutSeconds + 0.5);

        Assert.False(ads.Manager._isRewardedAdLoading);
    }
}
