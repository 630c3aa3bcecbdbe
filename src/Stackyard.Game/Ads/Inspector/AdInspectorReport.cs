/*
 * Builds the text the ad inspector shows, reading the manager's flags, the ad SDKs' state and the
 * overlay's banner strips at the moment of the call. Of appends the lines from top to bottom, with
 * Notes and Banner adding the parts that repeat per format or network, and the small helpers keep
 * flags and numbers in one style. AdInspector calls Of on each refresh, splits the result at line
 * feeds and fills its text lines in order.
 */
using System.Globalization;
using System.Text;
using Stackyard.Sdk.Overlay;

namespace VelmorAdScripts;

/// <summary>
/// The ads manager's own state as text, for the development inspector: short lines, so that they read at a size a
/// publisher can read. Each format's last refusal and last error are the manager's notes for exactly that format.
/// </summary>
public static class AdInspectorReport
{
    /// <summary>
    /// Order matters here: the panel fills from the top and drops what does not fit, so a line
    /// added early pushes the event list at the end out first.
    /// </summary>
    public static string Of(AdsManager m)
    {
        var world = GameContext.World;
        var sdks = GameContext.AdSdks;
        var consent = sdks.Consent;
        // May be null, in which case the notes are looked up with a null type.
        var types = m._clsSoAdTypes;
        var text = new StringBuilder(2048);
        Line(text, $"Profile {Stackyard.Sdk.Simulation.AdsProfiles.NameOf(sdks.Profile)}, network {(world.Device.NetworkReachable ? "on" : "off")}, ads allowed {B(m.AllowAds)}");
        Line(text, $"AdMob started {B(AdsManager._isAdmobAdsInitialized)}, starting {B(m._isAdmobAdsInitializing)}, consent {consent.ConsentStatus}, can request {B(consent.CanRequestAds)}");
        Line(text, $"Unity started {B(AdsManager.IsUnityAdsInitialized)}, starting {B(m._isUnityAdsInitializing)}, switched on {B(m.ClsUnity.IsAdsOn)}");
        // Only an owner that is an AdTrigger is named; null or an owner of another type reads as
        // none.
        Line(text, m.FullscreenRequestOwner is AdTrigger owner ? $"Request under way: {owner.GetType().Name} on {owner.Name}" : "Request under way: none");
        Line(text, $"Interstitial  AdMob {Slot(m.IsAdmobInterstitialAdReady, m.IsAdmobInterstitialAdLoading)}, Unity {Slot(m.isUnityInterstitialAdReady, m.isUnityInterstitialAdLoading)}, retries {m.admobInterstitialRequestAttemts}, waiting {B(m.dlgLoadAndShowInterstitialAd is not null)}");
        Notes(text, m, types?.InterstitialAd);
        // Unity has no slot on this line because splash requests use its interstitial, whose state
        // is on the interstitial line.
        Line(text, $"Splash  AdMob {Slot(m.IsAdmobInterstitialSplashAdReady, m.IsAdmobInterstitialSplashAdLoading)}, retries {m.admobInterstitialSplashRequestAttemts}, waiting {B(m.dlgLoadAndShowInterstitialSplashAd is not null)}");
        Notes(text, m, types?.InterstitialSplashAd);
        Line(text, $"Rewarded  AdMob {Slot(m.IsAdmobRewardedAdReady, m.IsAdmobRewardedAdLoading)}, Unity {Slot(m.isUnityRewardedAdReady, m.isUnityRewardedAdLoading)}, retries {m.admobRewardRequestAttemts}, waiting {B(m.dlgLoadAndShowRewardedAd is not null)}");
        Notes(text, m, types?.RewardedAd);
        Line(text, $"App-open  AdMob {Slot(m.IsAdmobAppOpenAdAvailable, m._isAppOpenAdLoading)}, pending {B(m.isAppOpenAdPendingToBeShown)}, showing {B(m.isShowingAppOpenAd)}, tried {B(m._isAppOpenAdAttempted)}");
        Notes(text, m, types?.AppOpenAd);
        Banner(text, m, sdks.Overlay, AdNetworks.Admob, m.isAdmobBannerLoaded);
        Banner(text, m, sdks.Overlay, AdNetworks.Unity, m.isUnityBannerAdReady);
        Line(text, $"   banner request {m._currentBannerType} at {m._currentBannerPosition}, loading {B(m.isBannerAdLoading)}");
        Line(text, $"   last refusal: {m.LastRefusalOf(types?.BannerAd)}");
        // The pending change is tested first, so if a change is also scheduled, only the pending
        // one is reported.
        Line(text, m._isLoadSceneAfterAdDisplay
            ? $"Scene change pending: to {m._targetSceneId}, retry delay {F(m._adReloadDelay)} s, attempts {m._attempts}"
            : m.IsSceneChangeScheduled ? $"Scene change scheduled: to {m._targetSceneId}" : "Scene change: none");
        Line(text, $"Full-page ad on {B(m._isFullpageAdOn)}, in flight {B(m.IsFullscreenShowInFlight)}, recently {B(m._isFullpageAdDisplayedRecently)}, panel {B(m.IsLoadingUiOn())}");
        Line(text, $"Time scale {F(world.Time.TimeScale)}, pause held by {m.PauseHolder}, audio paused {B(world.Audio.Paused)}");
        // Taken once, so the count in the heading and the lines below it come from the same list.
        var events = m.AdEvents.Snapshot();
        Line(text, $"Last {events.Count} ad events:");
        // Runs backwards, so the snapshot's last entry is printed first and the earliest ones are
        // cut when the panel is full. With three events the indexes are 2, 1, 0.
        for (var i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            Line(text, $"  {F(e.RealTime)} s  {(e.OnMainThread ? "main" : "worker " + e.ThreadId)}  {e.Text}");
        }
        return text.ToString();
    }

    private static void Notes(StringBuilder text, AdsManager m, SO_AdType? type)
    {
        Line(text, $"   last refusal: {m.LastRefusalOf(type)}");
        Line(text, $"   last error: {m.LastErrorOf(type)}");
    }

    /// <summary>A network's banner: loaded, on screen, its size in window pixels and where it sits.</summary>
    private static void Banner(StringBuilder text, AdsManager m, SdkOverlay overlay, AdNetworks network, bool loaded)
    {
        var name = network == AdNetworks.Admob ? Stackyard.Sdk.Ads.Mobile.MobileAdsSim.NetworkName : Stackyard.Sdk.Ads.Unity.UnityAdsSim.NetworkName;
        BannerStripView? strip = null;
        // The loop does not stop at a match, so if several existing strips carry this network's
        // name, the last one is reported.
        foreach (var banner in overlay.Banners)
        {
            if (banner.Network == name && banner.Exists)
            {
                strip = banner;
            }
        }
        // Position and the loaded flag come from the manager, while size and visibility come from
        // the overlay, so one line can show the two disagreeing, such as loaded with no strip.
        var position = network == AdNetworks.Admob ? m._admobBannerPosition.ToString() : m._unityBannerPosition.ToString();
        var size = strip is null ? "no strip" : $"{F(strip.SizePixels.X)}x{F(strip.SizePixels.Y)} px";
        Line(text, $"Banner {(network == AdNetworks.Admob ? "AdMob" : "Unity")}  loaded {B(loaded)}, shown {B(strip?.IsVisible == true)}, {size}, {position}");
    }

    /// <summary>
    /// Ready wins when both flags are set.
    /// </summary>
    private static string Slot(bool ready, bool loading) => ready ? "ready" : loading ? "loading" : "empty";

    private static string B(bool value) => AdsText.Bool(value);

    /// <summary>
    /// At most two decimals, with a point whatever the machine's culture: 3 gives "3" and 0.256
    /// gives "0.26".
    /// </summary>
    private static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Ends with a bare line feed, because the inspector splits on that character; a platform line
    /// ending could leave a carriage return in the panel text.
    /// </summary>
    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');
}
