/*
 * Drives AdsManager in a simulated world with no ad fill, so a show aimed at a scene change falls
 * into its retry path. FncLoadSceneAfterAd sets the target scene, the seconds between tries and
 * the number of retries, and has to come before the show. The tests then move the clock and watch
 * _attempts count down until the scene loads.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>A show that waits for its scene change retries within its budget, on the real clock.</summary>
public sealed class RetryTests
{
    [Fact]
    public void A_splash_show_that_finds_nothing_retries_once_then_the_scene_loads_a_second_later()
    {
        using var ads = new AdsWorld(AdsProfile.NoFill, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        ads.Manager.FncLoadSceneAfterAd(1, 3, 1);
        ads.Manager.FncShowInterstitialSplashAd(null);
        // With a wait of 3 seconds and one retry, the budget still reads 1 after 2.9 seconds and 0
        // after 3.1.
        ads.Test.Run(2.9);
        Assert.Equal(1, ads.Manager._attempts);
        ads.Test.Run(0.2);
        Assert.Equal(0, ads.Manager._attempts);
        Assert.Equal(0, ads.ActiveScene);

        Assert.True(ads.RunUntil(() => ads.ActiveScene == 1, 1.5));
        // One line comes from the first show and one from its single retry.
        Assert.Equal(2, ads.Logged("dlgShowInterstitialSplashAd == null"));
    }

    [Fact]
    public void The_retry_wait_runs_on_while_the_game_is_paused()
    {
        using var ads = new AdsWorld(AdsProfile.NoFill, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        ads.Manager.FncLoadSceneAfterAd(1, 3, 2);
        ads.Manager.FncShowInterstitialAd(null);
        ads.Test.Step(2);
        ads.World.Time.TimeScale = 0;
        ads.Test.Run(3.1);

        // The budget was 2, so one retry ran during 3.1 seconds at time scale 0.
        Assert.Equal(1, ads.Manager._attempts);
    }

    [Fact]
    public void Offline_the_retry_gives_up_at_once_and_the_scene_loads_a_second_later()
    {
        using var ads = new AdsWorld(AdsProfile.NoFill, configure: m => m.ShowAppOpenAd = false);
        ads.StartNetworks();
        ads.Manager.FncLoadSceneAfterAd(2, 30, 5);
        var retry = ads.Manager.DelayTryToShowAdAgain(ads.Types.InterstitialAd);
        // The network drops before the scheduler runs the retry. The announced wait is 30 seconds,
        // so a load within 1.4 seconds shows that it was not waited out.
        ads.World.Device.NetworkReachable = false;
        ads.World.Scheduler.Run(retry);
        ads.Test.Run(0.9);
        Assert.Equal(0, ads.ActiveScene);

        Assert.True(ads.RunUntil(() => ads.ActiveScene == 2, 0.5));
    }
}
