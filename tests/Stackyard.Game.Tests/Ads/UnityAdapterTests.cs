/*
 * Exercises the manager's side of the second ad network, partly by letting the simulated SDK run
 * and partly by calling the listener methods OnUnityAdsShowComplete and OnUnityAdsFailedToLoad
 * directly, as the network would. Each test builds its own AdsWorld and adjusts the manager
 * through configure. Where an ad or its panel matters, app open ads are switched off so that they
 * cannot take the screen first.
 */
using Stackyard.Sdk.Ads.Unity;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>The second network's interstitial as the splash greeting, and nowhere else unasked.</summary>
public sealed class UnityAdapterTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_first_interstitial_of_the_second_network_greets_only_the_splash(int scene, bool shown)
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        // The world starts on the splash, scene 0, so only the other scenes have to be entered.
        if (scene != 0)
        {
            ads.Enter(scene);
        }
        ads.Manager.LoadUnityInterstitialAd();
        // RunUntil returns false when the 5 s pass without an ad, which is the expected result in
        // scenes 1 and 2.
        var appeared = ads.RunUntil(() => ads.ShowingAd is not null, 5);

        Assert.Equal(shown, appeared);
        if (shown)
        {
            ads.CloseNextAd();
            Assert.True(ads.RunUntil(() => ads.ActiveScene == 1, 3));
        }
        else
        {
            // The ad did load and is kept ready, so its absence from the screen is a choice and
            // not a failed load.
            Assert.True(ads.Manager.isUnityInterstitialAdReady);
            Assert.Equal(scene, ads.ActiveScene);
        }
    }

    [Fact]
    public void With_the_second_network_switched_off_it_does_not_start()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ClsUnity.IsAdsOn = false);
        ads.Manager.InitializeUnityAds();

        Assert.False(ads.Manager._isUnityAdsInitializing);
    }

    [Fact]
    public void In_a_development_build_each_empty_placement_gets_its_own_default()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m =>
        {
            m.ClsUnity.AppId = "";
            m.ClsUnity.InterstitialAdPlacement = "";
            m.ClsUnity.RewardedAdPlacement = null;
        });
        ads.Manager.GetUnityAdIds();

        Assert.Equal("Android_Interstitial", ads.Manager.ClsUnity.InterstitialAdPlacement);
        Assert.Equal("Android_Rewarded", ads.Manager.ClsUnity.RewardedAdPlacement);
        // The banner placement is not touched by configure, yet it goes through the same filling
        // in as the other two.
        Assert.Equal("Android_Banner", ads.Manager.ClsUnity.BannerAdPlacement);
        Assert.Equal(ProductInfo.ClsUnity.AndroidIds.TestAppId, ads.Manager.ClsUnity.AppId);
    }

    [Theory]
    [InlineData(ShowCompletionState.COMPLETED, AdShowResults.Finished)]
    [InlineData(ShowCompletionState.SKIPPED, AdShowResults.Skipped)]
    [InlineData(ShowCompletionState.UNKNOWN, AdShowResults.Skipped)]
    public void Every_end_of_a_rewarded_placement_reaches_the_requester_once(ShowCompletionState state, AdShowResults expected)
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        var results = new List<AdShowResults>();
        ads.Manager.DlgRewardPlayer = results.Add;
        var placement = ads.Manager.ClsUnity.RewardedAdPlacement!;

        ads.Manager.OnUnityAdsShowComplete(placement, state);
        // A second completion for the same showing must find no receiver. After SKIPPED the list
        // has to stay [Skipped]; a receiver left in place would add Finished and grant a reward
        // that was not earned.
        ads.Manager.OnUnityAdsShowComplete(placement, ShowCompletionState.COMPLETED);

        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_failed_load_leaves_the_panel_of_an_ad_on_screen_up()
    {
        using var ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        ads.Manager.ShowLoadingUi();
        // Stands for an ad on screen without showing one; the failed load below belongs to another
        // request and must neither remove the panel nor restart the game clock.
        ads.Manager.ToggleFullpageAd(true);

        ads.Manager.OnUnityAdsFailedToLoad(ads.Manager.ClsUnity.InterstitialAdPlacement!, UnityLoadError.NoFill, "No fill");

        Assert.True(ads.Manager.IsLoadingUiOn());
        Assert.Equal(0, ads.World.Time.TimeScale);
    }
}
