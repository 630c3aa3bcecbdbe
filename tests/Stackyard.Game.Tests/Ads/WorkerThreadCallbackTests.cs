using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>
/// The first network raising its events on its worker thread, as it does unless told otherwise: every callback is
/// handed to the main thread, so the engine's thread checks (on in this development world) never fire.
/// </summary>
public sealed class WorkerThreadCallbackTests : IDisposable
{
    private readonly AdsWorld _ads;

    public WorkerThreadCallbackTests()
    {
        _ads = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        _ads.StartNetworks();
        _ads.Sdks!.MobileAds.RaiseAdEventsOnMainThread = false;
        _ads.Enter(1);
    }

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Interstitial_and_rewarded_ads_run_their_whole_course_from_worker_thread_events()
    {
        var manager = _ads.Manager;
        var results = new List<AdShowResults>();
        var rewardsOnMain = new List<bool>();
        manager.FncShowInterstitialAd([AdNetworks.Admob]);
        _ads.CloseNextAd();
        manager.DlgRewardPlayer = result =>
        {
            results.Add(result);
            rewardsOnMain.Add(_ads.World.MainThread.IsMainThread);
        };
        manager.FncShowRewardedAd([AdNetworks.Admob]);
        _ads.CloseNextAd();
        _ads.Test.Run(2);

        Assert.Equal([AdShowResults.Finished], results);
        Assert.Equal([true], rewardsOnMain);
        Assert.Equal(0, _ads.Sdks!.CallbackFaults);
        Assert.Contains(manager.AdEvents.Snapshot(), e => !e.OnMainThread && e.Text.StartsWith("AdMob interstitial", StringComparison.Ordinal));
        Assert.Contains(manager.AdEvents.Snapshot(), e => !e.OnMainThread && e.Text.StartsWith("AdMob rewarded", StringComparison.Ordinal));
        Assert.Equal(1, _ads.World.Time.TimeScale);
        Assert.False(manager.IsLoadingUiOn());
    }
}
