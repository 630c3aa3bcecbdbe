using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>The first network's splash interstitial: a second interstitial unit for the splash and the app-open fallback.</summary>
public sealed partial class AdsManager
{
    public int admobInterstitialSplashRequestAttemts;

    private AdmobSlot<InterstitialAd>? _admobInterstitialSplash;

    public InterstitialAd? admobInterstitialSplashAd => AdmobInterstitialSplash.Held;

    public bool IsAdmobInterstitialSplashAdReady => AdmobInterstitialSplash.IsReady;

    public bool IsAdmobInterstitialSplashAdLoading => AdmobInterstitialSplash.IsLoading;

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

    public void LoadAdmobInterstitialSplashAd() =>
        LoadAdmobFullscreen(AdmobInterstitialSplash, _clsSoAdTypes?.InterstitialSplashAd,
            (id, request, done) => MobileAds!.LoadInterstitialAd(id, request, done), RegisterAdmobInterstitialSplashEventHandlers);

    public void ShowAdmobInterstitialSplashAd() =>
        ShowAdmobFullscreen(AdmobInterstitialSplash, _clsSoAdTypes?.InterstitialSplashAd, ad => ad.Show());

    public void RegisterAdmobInterstitialSplashEventHandlers(InterstitialAd ad)
    {
        RegisterAdmobCommonHandlers(AdmobInterstitialSplash, ad, "Interstitial ad", HandleInterstitialSplashOpened);
        ad.Closed += HandleInterstitialSplashClosed;
        ad.FailedToShow += HandleInterstitialSplashFailedToLoad;
    }

    public void HandleInterstitialSplashOpened() => ToggleFullpageAd(true);

    public void HandleInterstitialSplashClosed()
    {
        DebugLog("AdmobInterstitialSplashAd:  Interstitial ad full screen content closed.");
        RecordEvent("AdMob splash interstitial closed");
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
            ToggleFullpageAd(false);
            HideLoadingUi();
            RunBound(DelayRequestAdmobInterstitialSplashAgain());
        });
    }

    /// <summary>With no attempt left the splash still moves on: its scene change goes ahead without an ad.</summary>
    public System.Collections.IEnumerator DelayRequestAdmobInterstitialSplashAgain() =>
        DelayRequestAdmobAgain(AdmobInterstitialSplash, LoadAdmobInterstitialSplashAd, () => LoadNextSceneAfterAdDisplayIfNecessary(1.0f));
}
