/*
 * Shows rewarded ads through AdsManager and checks the result given to DlgRewardPlayer, the time
 * scale and the loading panel. The constructor starts the networks and enters scene 1. Most tests
 * then use ShowRewarded to load, wait and show, and close the simulated ad themselves. Results
 * gather in _results, so a missing or doubled report shows up as a wrong list.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>Rewarded ads on both networks report exactly one result per show, and grant only a watched ad.</summary>
public sealed class RewardedTests : IDisposable
{
    private readonly AdsWorld _ads;
    private readonly List<AdShowResults> _results = [];

    public RewardedTests()
    {
        _ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        _ads.StartNetworks();
        _ads.Enter(1);
    }

    private AdsManager Manager => _ads.Manager;

    public void Dispose() => _ads.Dispose();

    [Theory]
    [InlineData(AdNetworks.Admob, true, AdShowResults.Finished)]
    [InlineData(AdNetworks.Admob, false, AdShowResults.Skipped)]
    [InlineData(AdNetworks.Unity, true, AdShowResults.Finished)]
    [InlineData(AdNetworks.Unity, false, AdShowResults.Skipped)]
    public void A_rewarded_show_reports_one_result(AdNetworks network, bool watchToEnd, AdShowResults expected)
    {
        ShowRewarded(network);

        _ads.CloseNextAd(watchToEnd);
        // Three more seconds give a late second report time to arrive before the list is compared.
        _ads.Test.Run(3);

        Assert.Equal([expected], _results);
        Assert.Equal(1, _ads.World.Time.TimeScale);
        Assert.False(Manager.IsLoadingUiOn());
    }

    [Fact]
    public void The_reward_waits_for_the_end_of_the_ad_not_for_its_paid_event()
    {
        ShowRewarded(AdNetworks.Admob);
        Assert.True(_ads.RunUntil(() => _ads.ShowingAd is not null, 10));
        // The ad has been up for two seconds and is not closed yet; a grant made before the close
        // would already be in the list.
        _ads.Test.Run(2);

        Assert.Empty(_results);
        Assert.Equal(0, _ads.World.Time.TimeScale);
        Assert.True(Manager.IsLoadingUiOn(), "The ad is still on screen, so the game stays paused behind it.");

        _ads.CloseNextAd();
        Assert.Equal([AdShowResults.Finished], _results);
    }

    [Fact]
    public void A_rewarded_ad_longer_than_the_panel_timer_keeps_the_game_paused_until_its_close()
    {
        // The panel timer is set to 2 seconds and the ad stays up for at least 4, so the timer has
        // run out while the ad is still showing. Only the close may set the time scale back to 1.
        Manager.Ui.Canvases.Delay_HideAdLoadingPnl = 2;
        ShowRewarded(AdNetworks.Unity);
        Assert.True(_ads.RunUntil(() => _ads.ShowingAd is not null, 10));
        _ads.Test.Run(4);

        Assert.Equal(0, _ads.World.Time.TimeScale);
        _ads.CloseNextAd();
        Assert.Equal(1, _ads.World.Time.TimeScale);
    }

    [Fact]
    public void A_show_that_the_second_network_cannot_make_reports_failed()
    {
        Manager.DlgRewardPlayer = _results.Add;
        // This goes straight to the second network without a load requested first, and the caller
        // must still get one Failed result rather than silence.
        Manager.ShowUnityRewardedAd();
        _ads.Test.Run(1);

        Assert.Equal([AdShowResults.Failed], _results);
        Assert.False(Manager.IsLoadingUiOn());
    }

    [Fact]
    public void A_rewarded_ad_refused_in_the_frame_between_its_walk_and_its_show_leaves_the_game_running()
    {
        Manager.FncLoadRewardedAd([AdNetworks.Admob]);
        Assert.True(_ads.RunUntil(() => Manager.IsAdmobRewardedAdReady, 5));
        Manager.FncShowRewardedAd([AdNetworks.Admob]);
        // One step lets the show begin and raise the loading panel. The network is then cut before
        // the ad appears, so the panel has to come down again without leaving the time scale at 0.
        _ads.Test.Step();
        Assert.True(Manager.IsLoadingUiOn());
        _ads.World.Device.NetworkReachable = false;
        _ads.Test.Step(2);

        Assert.False(Manager.IsLoadingUiOn());
        Assert.Equal(1, _ads.World.Time.TimeScale);
        Assert.Null(_ads.ShowingAd);
    }

    /// <summary>
    /// Loads on one network, waits up to 5 seconds for the ad to be available, and sets the
    /// receiver before the show so that no result can be missed. On return the ad may not be on
    /// screen yet, so callers wait for ShowingAd or use CloseNextAd.
    /// </summary>
    private void ShowRewarded(AdNetworks network)
    {
        Manager.FncLoadRewardedAd([network]);
        Assert.True(_ads.RunUntil(() => Manager.FncCheckRewardedAdAvailable([network]), 5));
        Manager.DlgRewardPlayer = _results.Add;
        Manager.FncShowRewardedAd([network]);
    }
}
