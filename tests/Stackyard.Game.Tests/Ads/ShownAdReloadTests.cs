/*
 * Puts a rewarded or interstitial ad from the first network on screen, asks for another load of
 * the same format, and then closes the ad. The request must not replace the shown ad in a way that
 * loses its close callback, because that callback reports the result and lets the game run again.
 * One theory covers both formats, with a result list for one and a close counter for the other.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A load asked for while the first network's ad of that format is on screen leaves that ad alone.</summary>
public sealed class ShownAdReloadTests : IDisposable
{
    private readonly AdsWorld _ads = new(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);

    public ShownAdReloadTests()
    {
        _ads.StartNetworks();
        _ads.Enter(1);
    }

    public void Dispose() => _ads.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_on_screen_still_reports_its_close_and_the_game_runs_again(bool rewarded)
    {
        var manager = _ads.Manager;
        var results = new List<AdShowResults>();
        var closes = 0;
        if (rewarded)
        {
            manager.FncLoadRewardedAd([AdNetworks.Admob]);
            Assert.True(_ads.RunUntil(() => manager.IsAdmobRewardedAdReady, 5));
            manager.DlgRewardPlayer = results.Add;
            manager.FncShowRewardedAd([AdNetworks.Admob]);
        }
        else
        {
            manager.FncLoadInterstitialAd([AdNetworks.Admob]);
            Assert.True(_ads.RunUntil(() => manager.IsAdmobInterstitialAdReady, 5));
            manager.DlgInterstitialRewardPlayer = () => closes++;
            manager.FncShowInterstitialAd([AdNetworks.Admob]);
        }
        Assert.True(_ads.RunUntil(() => _ads.ShowingAd is not null, 5));
        // Two more steps let the show settle before the load request arrives in the middle of it.
        _ads.Test.Step(2);

        if (rewarded)
        {
            manager.FncLoadRewardedAd([AdNetworks.Admob]);
        }
        else
        {
            manager.FncLoadInterstitialAd([AdNetworks.Admob]);
        }
        _ads.CloseNextAd();
        _ads.Test.Run(2);

        // Only the receiver of the format under test is set, so the other one has to stay empty or
        // zero. A lost close would leave both untouched and the time scale at 0.
        Assert.Equal(rewarded ? [AdShowResults.Finished] : [], results);
        Assert.Equal(rewarded ? 0 : 1, closes);
        Assert.Equal(1, _ads.World.Time.TimeScale);
        Assert.False(manager._isFullpageAdOn);
        Assert.False(manager.IsLoadingUiOn());
    }
}
