/*
 * Tests the checks that AdsManager.IsAdAllowed makes before an ad may run, by switching off one
 * condition at a time in a world whose networks are up. The conditions are the remote switches,
 * the connection, the started networks, the ad ids and the device's memory band. Where the order
 * of the checks matters, it is proved by log lines that are present or missing, so changing a
 * message or moving a check can break these tests.
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class EligibilityTests : IDisposable
{
    private readonly AdsWorld _ads = new(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);

    /// <summary>
    /// Networks are up before each test, so a refusal comes from the condition that the test
    /// changes.
    /// </summary>
    public EligibilityTests() => _ads.StartNetworks();

    private AdsManager Manager => _ads.Manager;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Every_format_may_run_once_a_network_is_up()
    {
        var types = _ads.Types;
        Assert.All(new[] { types.AppOpenAd, types.BannerAd, types.InterstitialAd, types.InterstitialSplashAd, types.RewardedAd },
            t => Assert.True(Manager.IsAdAllowed(t)));
        Assert.Equal(1, _ads.Logged("IsAdAllowed().adType:  SO_RewardedAd (VelmorAdScripts.SO_AdType):  True"));
    }

    [Fact]
    public void The_remote_master_switch_refuses_without_a_log_even_offline()
    {
        Manager.IsAdsAllowedInFirebase = false;
        // The connection is cut as well to prove the order: if it were checked first, "No
        // internet." would be logged.
        _ads.World.Device.NetworkReachable = false;
        _ads.Test.Log.Clear();

        Assert.False(Manager.IsAdAllowed(_ads.Types.InterstitialAd));
        Assert.DoesNotContain(_ads.Test.Log.Lines, l => !l.Message.StartsWith("Network reachable", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_only_no_internet_is_logged()
    {
        _ads.World.Device.NetworkReachable = false;
        // Cleared after the setup, so that only lines from the check remain. The device's own
        // lines about the network are filtered out below.
        _ads.Test.Log.Clear();

        Assert.False(Manager.IsAdAllowed(_ads.Types.InterstitialAd));
        Assert.Equal(["No internet."], _ads.Test.Log.Lines.Select(l => l.Message).Where(m => !m.StartsWith("Network", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_empty_rewarded_id_refuses_both_rewarded_formats()
    {
        // Both rewarded formats depend on this one id, so emptying it stops the two together.
        Manager.ClsAdmob.RewardedAdId = "";

        Assert.False(Manager.IsAdAllowed(_ads.Types.RewardedAd));
        Assert.False(Manager.IsAdAllowed(_ads.Types.RewardedInterstitialAd));
        Assert.Equal(1, _ads.Logged("IsAdIdPresent:  SO_RewardedAd:  False"));
    }

    [Fact]
    public void A_device_band_refuses_before_the_remote_switch_is_read()
    {
        _ads.World.Device.SystemMemoryMb = 1000;
        // Index 1 is the 1 gb band, which covers the 1000 MB set above. The missing remote-switch
        // line below shows that the check ended at the band.
        SO_AdsManager.Instance!.deviceMemoryFilters[1].IsInterstitialAdAllowed = false;

        Assert.False(Manager.IsAdAllowed(_ads.Types.InterstitialAd));
        Assert.Equal(1, _ads.Logged("IsAdAllowed():  SO_InterstitialAd (VelmorAdScripts.SO_AdType). Ad type not allowed on this device."));
        Assert.Equal(0, _ads.Logged("IsThisAdAllowedInFirebase:  SO_InterstitialAd:  True"));
    }

    [Fact]
    public void A_remote_format_switch_refuses_its_format_only()
    {
        SO_Firebase.Instance!.DB.AdSdkBools!.IsAdmobInterstitialAdOn = false;

        Assert.False(Manager.IsAdAllowed(_ads.Types.InterstitialAd));
        // The splash interstitial does not follow the ordinary interstitial's switch.
        Assert.True(Manager.IsAdAllowed(_ads.Types.InterstitialSplashAd));
        Assert.Equal(1, _ads.Logged("This Ad (SO_InterstitialAd) is disabled using Firebase Config"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Can_show_agrees_with_the_full_test_whatever_the_scene_change_flag(bool loadSceneAfter)
    {
        // One ad type is left without an id and the other keeps its own, so the two methods are
        // compared on both kinds.
        Manager.ClsAdmob.InterstitialAdId = null;
        Assert.Equal(Manager.IsAdAllowed(_ads.Types.InterstitialAd), Manager.CanShowAd(_ads.Types.InterstitialAd, loadSceneAfter));
        Assert.Equal(Manager.IsAdAllowed(_ads.Types.RewardedAd), Manager.CanShowAd(_ads.Types.RewardedAd, loadSceneAfter));
    }

    [Fact]
    public void Before_any_network_is_up_each_test_starts_them_and_refuses()
    {
        // A separate world is needed because the constructor has already started the networks in
        // the shared one.
        using var fresh = new AdsWorld(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);
        // The refused call is also what starts the networks: nothing else here asks for it, and
        // the wait below succeeds on the strength of this call. A caller may therefore simply ask
        // again later.
        Assert.False(fresh.Manager.IsAdAllowed(fresh.Types.InterstitialAd));
        Assert.Equal(1, fresh.Logged("IsAdAllowed:  Initialization not complete yet, return."));
        Assert.Equal(1, fresh.Logged("InitializeAdNetworks()"));
        Assert.True(fresh.RunUntil(() => AdsManager.isInitialized, 5));

        Assert.True(fresh.Manager.IsAdAllowed(fresh.Types.InterstitialAd));
    }
}
