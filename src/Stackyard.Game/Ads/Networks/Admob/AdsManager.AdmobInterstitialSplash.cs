/*
 * Runs a second interstitial ad unit beside the plain one, with its own slot, attempt counter and
 * retry delay, so spending attempts on one leaves the other's count alone. Loading, showing and
 * event logging go through the same shared AdMob helpers. The endings differ from the plain
 * interstitial: a close clears the full-page state and the loading panel without requesting
 * another ad or running a reward callback. A failed show starts a delayed retry that has a scene
 * change as its fallback.
 */
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>The first network's splash interstitial: a second interstitial unit for the splash and the app-open fallback.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// Independent of admobInterstitialRequestAttemts: a spent splash attempt takes this from 2 to
    /// 1, say, while the other counter keeps its value.
    /// </summary>
    public int admobInterstitialSplashRequestAttemts;

    private AdmobSlot<InterstitialAd>? _admobInterstitialSplash;

    public InterstitialAd? admobInterstitialSplashAd => AdmobInterstitialSplash.Held;

    public bool IsAdmobInterstitialSplashAdReady => AdmobInterstitialSplash.IsReady;

    public bool IsAdmobInterstitialSplashAdLoading => AdmobInterstitialSplash.IsLoading;

    /// <summary>
    /// Created at first access rather than in a field initializer, because the lambdas and
    /// LoadedNowShowIt use instance members, which C# does not let a field initializer reference.
    /// </summary>
    private AdmobSlot<InterstitialAd> AdmobInterstitialSplash => _admobInterstitialSplash ??= new AdmobSlot<InterstitialAd>
    {
        Name = "splash interstitial",
        Prefix = "AdmobInterstitialSplashAd:  ",
        LoadOperation = "RequestAdmobInterstitialSplash",
        ShowOperation = "ShowAdmobInterstitialSplash",
        LoadFailedLog = "interstitial Splash Ad failed to load an ad with error : ",
        LoadedLog = "Interstitial Splash Ad loaded with response : ",
        LoadedEventLog = "AdmobInterstitialSplashAd:  AdmobInterstitialSplash.HandleInterstitialSplashLoaded event received",
        ShowingLog = "Showing interstitial splash ad.",
        NotReadyLog = "Interstitial Splash is not ready yet.",
        AttemptLog = "Request Admob Interstitial Splash Attempt: ",
        AdUnitId = () => ClsAdmob.InterstitialSplashAdId,
        Attempts = () => admobInterstitialSplashRequestAttemts,
        SpendAttempt = () => admobInterstitialSplashRequestAttemts--,
        ConfiguredAttempts = () => ClsAdmob.AdmobInterstitialSplashRequestAttemts,
        RecallDelay = () => ClsAdmob.AdmobInterstitialSplashRequestRecallDelay,
        LoadedNowShowIt = InterstitialSplashAdLoadedNowShowIt,
    };

    /// <summary>
    /// The SDK call is the one the plain interstitial uses. What makes this a splash ad is the
    /// slot, which supplies its own unit id, and the settings passed beside it.
    /// </summary>
    public void LoadAdmobInterstitialSplashAd() =>
        LoadAdmobFullscreen(AdmobInterstitialSplash, _clsSoAdTypes?.InterstitialSplashAd,
            (id, request, done) => MobileAds!.LoadInterstitialAd(id, request, done), RegisterAdmobInterstitialSplashEventHandlers);

    public void ShowAdmobInterstitialSplashAd() =>
        ShowAdmobFullscreen(AdmobInterstitialSplash, _clsSoAdTypes?.InterstitialSplashAd, ad => ad.Show());

    public void RegisterAdmobInterstitialSplashEventHandlers(InterstitialAd ad)
    {
        ad.Paid += HandleAdmobInterstitialSplashAdPaid;
        ad.ImpressionRecorded += HandleAdmobInterstitialSplashAdImpressionRecorded;
        ad.Clicked += HandleAdmobInterstitialSplashAdClicked;
        ad.Opened += HandleInterstitialSplashOpened;
        ad.Closed += HandleInterstitialSplashClosed;
        ad.FailedToShow += HandleInterstitialSplashFailedToLoad;
    }

    /// <summary>
    /// InterstitialWords is shared with the plain interstitial, so the slot argument is what tells
    /// the two units apart in these logging helpers.
    /// </summary>
    public void HandleAdmobInterstitialSplashAdPaid(AdValue value) => LogAdmobPaid(AdmobInterstitialSplash, InterstitialWords, value);

    public void HandleAdmobInterstitialSplashAdImpressionRecorded() => LogAdmobImpression(AdmobInterstitialSplash, InterstitialWords);

    public void HandleAdmobInterstitialSplashAdClicked() => LogAdmobClicked(AdmobInterstitialSplash, InterstitialWords);

    public void HandleInterstitialSplashOpened() => OnAdmobOpened(AdmobInterstitialSplash, InterstitialWords);

    public void HandleInterstitialSplashClosed()
    {
        DebugLog("AdmobInterstitialSplashAd:  Interstitial ad full screen content closed.");
        RecordEvent("AdMob splash interstitial closed");
        // Noted under SplashInterstitial, not Interstitial, so the activity of the two units stays
        // separate although both are the same SDK ad type.
        NoteAd(Admob(AdSource.SplashInterstitial), AdActivityKind.Closed);
        ExecuteInUpdate(() =>
        {
            ToggleFullpageAd(false);
            HideLoadingUi();
        });
    }

    public void HandleInterstitialSplashFailedToLoad(AdError error)
    {
        DebugLogError("AdmobInterstitialSplashAd:  Interstitial Splash ad failed to open full screen content with error : " + error.Message);
        RecordEvent("AdMob splash interstitial failed to show: " + error.Message);
        ExecuteInUpdate(() =>
        {
            NoteError(_clsSoAdTypes?.InterstitialSplashAd, "AdMob show failed: " + error.Message);
            ToggleFullpageAd(false);
            HideLoadingUi();
            // The retry comes after the clean-up above, so the splash does not sit behind a
            // loading panel while the delay runs. If the attempts are used up, the fallback passed
            // to DelayRequestAdmobAgain changes the scene instead.
            RunBound(DelayRequestAdmobInterstitialSplashAgain());
        });
    }

    /// <summary>With no attempt left the splash still moves on: its scene change goes ahead without an ad.</summary>
    public System.Collections.IEnumerator DelayRequestAdmobInterstitialSplashAgain() =>
        DelayRequestAdmobAgain(AdmobInterstitialSplash, LoadAdmobInterstitialSplashAd, () => LoadNextSceneAfterAdDisplayIfNecessary(1.0f));
}
