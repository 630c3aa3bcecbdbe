/*
 * Connects the plain interstitial format to the shared AdMob full-screen helpers. Loading and
 * showing hand those helpers one slot object, the format's settings and the SDK call, and a load
 * also passes the method that subscribes the event handlers. When the SDK events come back, the
 * close and show-failure handlers log at once but queue their UI changes and follow-up work
 * through ExecuteInUpdate. Closing starts the next load when automatic reload is on and then runs
 * the waiting reward callback, whereas a failed show goes into the delayed retry.
 */
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>The first network's interstitial.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// Running counter that the slot reads through Attempts and lowers by one through SpendAttempt.
    /// The configured count stays in ClsAdmob and is not changed by spending.
    /// </summary>
    public int admobInterstitialRequestAttemts;

    private AdmobSlot<InterstitialAd>? _admobInterstitial;

    public InterstitialAd? admobInterstitialAd => AdmobInterstitial.Held;

    public bool IsAdmobInterstitialAdReady => AdmobInterstitial.IsReady;

    /// <summary>A load of this network's interstitial is under way.</summary>
    public bool IsAdmobInterstitialAdLoading => AdmobInterstitial.IsLoading;

    /// <summary>
    /// Built on first use and then kept, so the members here work on the same slot. The unit id,
    /// counts and delay are lambdas and are read when called: an id changed in ClsAdmob after the
    /// slot exists is still picked up.
    /// </summary>
    private AdmobSlot<InterstitialAd> AdmobInterstitial => _admobInterstitial ??= new AdmobSlot<InterstitialAd>
    {
        Name = "interstitial",
        Prefix = "AdmobInterstitialAd:  ",
        LoadOperation = "RequestAdmobInterstitial",
        ShowOperation = "ShowAdmobInterstitial",
        LoadFailedLog = "interstitial ad failed to load an ad with error : ",
        LoadedLog = "Interstitial ad loaded with response : ",
        LoadedEventLog = "AdmobInterstitialAd:  AdmobInterstitial.HandleInterstitialLoaded event received",
        ShowingLog = "Showing interstitial ad.",
        NotReadyLog = "Interstitial is not ready yet.",
        AttemptLog = "Request Admob Interstitial Attempt: ",
        AdUnitId = () => ClsAdmob.InterstitialAdId,
        Attempts = () => admobInterstitialRequestAttemts,
        SpendAttempt = () => admobInterstitialRequestAttemts--,
        ConfiguredAttempts = () => ClsAdmob.AdmobInterstitialRequestAttemts,
        RecallDelay = () => ClsAdmob.AdmobInterstitialRequestRecallDelay,
        LoadedNowShowIt = InterstitialAdLoadedNowShowIt,
    };

    public void LoadAdmobInterstitialAd() =>
        LoadAdmobFullscreen(AdmobInterstitial, _clsSoAdTypes?.InterstitialAd, (id, request, done) => MobileAds!.LoadInterstitialAd(id, request, done),
            RegisterAdmobInterstitialEventHandlers);

    public void ShowAdmobInterstitialAd() => ShowAdmobFullscreen(AdmobInterstitial, _clsSoAdTypes?.InterstitialAd, ad => ad.Show());

    public void RegisterAdmobInterstitialEventHandlers(InterstitialAd ad)
    {
        ad.Paid += HandleAdmobInterstitialAdPaid;
        ad.ImpressionRecorded += HandleAdmobInterstitialAdImpressionRecorded;
        ad.Clicked += HandleAdmobInterstitialAdClicked;
        ad.Opened += HandleAdmobInterstitialAdOpened;
        ad.Closed += HandleAdmobInterstitialAdClosed;
        // The handler is named for loading but receives show failures. The outcome of a load goes
        // to the done callback passed in LoadAdmobInterstitialAd.
        ad.FailedToShow += HandleAdmobInterstitialAdFailedToLoad;
    }

    public void HandleAdmobInterstitialAdPaid(AdValue value) => LogAdmobPaid(AdmobInterstitial, InterstitialWords, value);

    public void HandleAdmobInterstitialAdImpressionRecorded() => LogAdmobImpression(AdmobInterstitial, InterstitialWords);

    public void HandleAdmobInterstitialAdClicked() => LogAdmobClicked(AdmobInterstitial, InterstitialWords);

    public void HandleAdmobInterstitialAdOpened() => OnAdmobOpened(AdmobInterstitial, InterstitialWords);

    public void HandleAdmobInterstitialAdClosed()
    {
        DebugLog("AdmobInterstitialAd:  Interstitial ad full screen content closed.");
        RecordEvent("AdMob interstitial closed");
        NoteAd(Admob(AdSource.Interstitial), AdActivityKind.Closed);
        ExecuteInUpdate(() =>
        {
            ToggleFullpageAd(false);
            HideLoadingUi();
            if (AutoReloadFullscreenAds)
            {
                LoadAdmobInterstitialAd();
            }
            // Taken out and cleared before it is invoked, so it runs at most once, and a callback
            // that stores a new one for another ad does not have it wiped afterwards.
            var reward = DlgInterstitialRewardPlayer;
            DlgInterstitialRewardPlayer = null;
            reward?.Invoke();
        });
    }

    /// <summary>The ad failed to show; a load of the next one that may be under way is left to finish.</summary>
    public void HandleAdmobInterstitialAdFailedToLoad(AdError error)
    {
        DebugLogError("AdmobInterstitialAd:  Interstitial ad failed to open full screen content with error : " + error.Message);
        RecordEvent("AdMob interstitial failed to show: " + error.Message);
        ExecuteInUpdate(() =>
        {
            NoteError(_clsSoAdTypes?.InterstitialAd, "AdMob show failed: " + error.Message);
            ToggleFullpageAd(false);
            HideLoadingUi();
            // Started last, after the full-page state and the loading panel are cleared, so
            // neither stays up during the retry delay.
            RunBound(DelayRequestAdmobInterstitialAgain());
        });
    }

    public System.Collections.IEnumerator DelayRequestAdmobInterstitialAgain() =>
        DelayRequestAdmobAgain(AdmobInterstitial, LoadAdmobInterstitialAd, whenSpent: null);
}
