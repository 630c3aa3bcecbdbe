/*
 * Builds one multi-line snapshot of the ad system as plain text, from the fields and properties of
 * the manager it is given plus the world and ad SDKs held by GameContext. Of writes the rows in a
 * fixed order through Line, with B and F formatting flags and numbers. The recorded ad events are
 * used twice: LastError searches them for each format's failure row, and the closing loop prints
 * them all.
 */
using System.Globalization;
using System.Text;

namespace VelmorAdScripts;

/// <summary>The ads manager's own state as text, for the development inspector.</summary>
public static class AdInspectorReport
{
    /// <summary>
    /// Reads GameContext.World and GameContext.AdSdks without null checks, so both must be set
    /// before the call.
    /// </summary>
    public static string Of(AdsManager m)
    {
        var world = GameContext.World;
        var sdks = GameContext.AdSdks;
        var consent = sdks.Consent;
        var text = new StringBuilder(2048);
        Line(text, $"Profile {Stackyard.Sdk.Simulation.AdsProfiles.NameOf(sdks.Profile)}   network {(world.Device.NetworkReachable ? "on" : "off")}   ads allowed {B(m.AllowAds)}");
        Line(text, $"AdMob      initialised {B(AdsManager._isAdmobAdsInitialized)}  initialising {B(m._isAdmobAdsInitializing)}  consent {consent.ConsentStatus}  can request {B(consent.CanRequestAds)}");
        Line(text, $"Unity Ads  initialised {B(AdsManager.IsUnityAdsInitialized)}  initialising {B(m._isUnityAdsInitializing)}  switched on {B(m.ClsUnity.IsAdsOn)}");
        // One snapshot serves the error rows and the closing list, so a failure quoted above can
        // also be found below.
        var events = m.AdEvents.Snapshot();
        Line(text, $"Interstitial   AdMob ready {B(m.IsAdmobInterstitialAdReady)} loading {B(m.IsAdmobInterstitialAdLoading)}  Unity ready {B(m.isUnityInterstitialAdReady)} loading {B(m.isUnityInterstitialAdLoading)}  retries left {m.admobInterstitialRequestAttemts}  registered {B(m.dlgLoadAndShowInterstitialAd is not null)}");
        Line(text, $"   last error: {LastError(events, "interstitial", "Interstitial")}");
        Line(text, $"Splash         AdMob ready {B(m.IsAdmobInterstitialSplashAdReady)} loading {B(m.IsAdmobInterstitialSplashAdLoading)}  retries left {m.admobInterstitialSplashRequestAttemts}  registered {B(m.dlgLoadAndShowInterstitialSplashAd is not null)}");
        Line(text, $"   last error: {LastError(events, "splash interstitial", "splash")}");
        Line(text, $"Rewarded       AdMob ready {B(m.IsAdmobRewardedAdReady)} loading {B(m.IsAdmobRewardedAdLoading)}  Unity ready {B(m.isUnityRewardedAdReady)} loading {B(m.isUnityRewardedAdLoading)}  retries left {m.admobRewardRequestAttemts}  registered {B(m.dlgLoadAndShowRewardedAd is not null)}");
        Line(text, $"   last error: {LastError(events, "rewarded", "Rewarded")}");
        Line(text, $"App-open       available {B(m.IsAdmobAppOpenAdAvailable)} loading {B(m._isAppOpenAdLoading)} pending {B(m.isAppOpenAdPendingToBeShown)} showing {B(m.isShowingAppOpenAd)} tried {B(m._isAppOpenAdAttempted)}");
        Line(text, $"   last error: {LastError(events, "app-open", "app-open")}");
        // A change waiting on an ad takes precedence over a scheduled one, and its row alone shows
        // the retry delay and attempts.
        Line(text, m._isLoadSceneAfterAdDisplay
            ? $"Scene change pending: to {m._targetSceneId}, retry delay {F(m._adReloadDelay)} s, attempts {m._attempts}"
            : m.IsSceneChangeScheduled ? $"Scene change scheduled: to {m._targetSceneId}" : "Scene change pending: none");
        Line(text, $"Full-page ad on {B(m._isFullpageAdOn)}  in flight {B(m.IsFullscreenShowInFlight)}  recently {B(m._isFullpageAdDisplayedRecently)}  loading panel {B(m.IsLoadingUiOn())}");
        Line(text, $"Time scale {F(world.Time.TimeScale)}  pause held by {m.PauseHolder}  audio paused {B(world.Audio.Paused)}");
        Line(text, $"Last {events.Count} ad events:");
        // Runs from the last index down, the same direction LastError searches in.
        for (var i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            // "main" is padded to the six characters of "worker", which keeps the event texts
            // aligned.
            Line(text, $"  {F(e.RealTime)} s  thread {e.ThreadId} {(e.OnMainThread ? "main  " : "worker")}  {e.Text}");
        }
        return text.ToString();
    }

    /// <summary>
    /// Searches from the end of the list for a text holding "fail" in any case and either name in
    /// exact case. "AdMob app-open failed to load: timeout" matches "app-open", while "AdMob
    /// app-open loaded" is passed over. An empty list or no match gives "none".
    /// </summary>
    private static string LastError(List<AdEvent> events, string name, string alsoName)
    {
        for (var i = events.Count - 1; i >= 0; i--)
        {
            var text = events[i].Text;
            if (text.Contains("fail", StringComparison.OrdinalIgnoreCase) &&
                (text.Contains(name, StringComparison.Ordinal) || text.Contains(alsoName, StringComparison.Ordinal)))
            {
                return text;
            }
        }
        return "none";
    }

    private static string B(bool value) => AdsText.Bool(value);

    /// <summary>
    /// Keeps at most two decimals and a point whatever the device's culture: 3 gives "3" and 2.5
    /// gives "2.5".
    /// </summary>
    private static string F(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');
}
