/*
 * Puts the ad manager into one situation at a time, requests an interstitial and reads the note it
 * keeps on why no ad came. Networks start first except in the case about them, then a scene is
 * entered and the blocking condition is set just before the request. Refusals and load errors are
 * kept apart per ad type, so the other types must still read "none".
 */
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

/// <summary>Why a format's last request brought no ad, as the manager notes it for the inspector.</summary>
public sealed class RefusalNoteTests : IDisposable
{
    private readonly AdsWorld _ads = new(AdsProfile.Test, configure: m => m.ShowAppOpenAd = false);

    public void Dispose() => _ads.Dispose();

    [Theory]
    [InlineData("ads off", "ads switched off")]
    [InlineData("remote off", "ads switched off by remote configuration")]
    [InlineData("no internet", "no internet")]
    [InlineData("no network yet", "no network started yet")]
    [InlineData("no fill", "no ad ready yet (loading)")]
    public void A_request_that_brings_no_ad_notes_the_rule_or_the_fill_at_fault(string situation, string reason)
    {
        var m = _ads.Manager;
        if (situation != "no network yet")
        {
            _ads.StartNetworks();
        }
        _ads.Enter(1);
        switch (situation)
        {
            case "ads off":
                m._allowAds = false;
                break;
            case "remote off":
                m.IsAdsAllowedInFirebase = false;
                break;
            case "no internet":
                _ads.World.Device.NetworkReachable = false;
                break;
            case "no fill":
                // Switched only after the networks have started, so they count as running and the
                // missing fill is the one cause left.
                _ads.Sdks!.Profile = AdsProfile.NoFill;
                break;
        }
        var errorsBefore = m.LastErrorOf(_ads.Types.InterstitialAd);

        m.FncShowInterstitialAd(null);
        _ads.Test.Step(2);

        // The note begins with a time in seconds, which varies, so only the ending from the unit
        // onwards is compared.
        Assert.EndsWith("s  " + reason, m.LastRefusalOf(_ads.Types.InterstitialAd), StringComparison.Ordinal);
        Assert.Equal("none", m.LastRefusalOf(_ads.Types.RewardedAd));
        if (situation == "no fill")
        {
            Assert.Equal("none", errorsBefore);
            // The refusal is noted at the request, while the load is still running; its failure
            // arrives later and has to be waited for.
            Assert.True(_ads.RunUntil(() => m.LastErrorOf(_ads.Types.InterstitialAd).Contains("load failed", StringComparison.Ordinal), 5));
            Assert.Equal("none", m.LastErrorOf(_ads.Types.InterstitialSplashAd));
        }
    }
}
