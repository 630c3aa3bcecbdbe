/*
 * Describes the splash interstitial to the shared load and show code through one cached
 * FullscreenFormat, with its own show delegate, waiting request and network list. AdMob has
 * separate splash flags and methods, but the Unity branches use the plain interstitial's flags and
 * methods, so the two formats share one Unity ad. Load calls go through LoadOnNetworks and show
 * calls through QueueShowWalk, and InterstitialSplashAdLoadedNowShowIt passes a registered request
 * to FireLoadAndShow.
 */
namespace VelmorAdScripts;

/// <summary>Splash interstitial requests; the second network serves them with its interstitial.</summary>
public sealed partial class AdsManager
{
    public DelegateShowInterstitialSplash? dlgShowInterstitialSplashAd;
    public DelegateLoadAndShowInterstitialSplashAd? dlgLoadAndShowInterstitialSplashAd;
    public List<AdNetworks>? interstitialSplashAdNetworksToShow;

    private FullscreenFormat? _interstitialSplashFormat;

    public delegate void DelegateShowInterstitialSplash();

    public delegate void DelegateLoadAndShowInterstitialSplashAd(List<AdNetworks>? ads);

    /// <summary>
    /// Created once per manager and reused; changing one of its strings or lambdas affects every
    /// later splash request.
    /// </summary>
    private FullscreenFormat InterstitialSplashFormat => _interstitialSplashFormat ??= new FullscreenFormat
    {
        Name = AdSource.SplashInterstitial,
        ShowOperation = "FncShowInterstitialSplashAd",
        LoadOperation = "FncLoadInterstitialSplashAd",
        NotLoadedLog = "FncShowInterstitialSplashAd().Ads not loaded.",
        NothingReadyLog = "dlgShowInterstitialSplashAd == null",
        RegisterLog = "dlgLoadAndShowInterstitialSplashAd == null | isInterstitialSplashAdLoading = ",
        AdType = () => _clsSoAdTypes?.InterstitialSplashAd,
        SetListToShow = list => interstitialSplashAdNetworksToShow = list,
        ClearShowDelegate = () => dlgShowInterstitialSplashAd = null,
        ChooseReady = network =>
        {
            if (network == AdNetworks.Admob && IsAdmobInterstitialSplashAdReady)
            {
                dlgShowInterstitialSplashAd = ShowAdmobInterstitialSplashAd;
                DebugLog("dlgShowInterstitialSplashAd == ShowAdmobInterstitialSplashAd");
            }
            else if (network == AdNetworks.Unity && isUnityInterstitialAdReady)
            {
                // One loaded Unity interstitial makes both formats report ready, so a change to
                // ShowUnityInterstitialAd affects splash requests too.
                dlgShowInterstitialSplashAd = ShowUnityInterstitialAd;
                DebugLog("dlgShowInterstitialSplashAd == ShowUnityInterstitialAd");
            }
            // The delegate is copied into a local that the returned action captures, so clearing
            // the field afterwards does not cancel a show already picked.
            return dlgShowInterstitialSplashAd is { } show ? () => show() : null;
        },
        IsLoading = () => _isInterstitialSplashAdLoading,
        IsRegistered = () => dlgLoadAndShowInterstitialSplashAd is not null,
        Register = () => dlgLoadAndShowInterstitialSplashAd = FncShowInterstitialSplashAd,
        Load = FncLoadInterstitialSplashAd,
        LoadOn = network =>
        {
            // AdMob's splash slot is judged by its own flags: a ready plain AdMob interstitial
            // does not prevent this load.
            if (network == AdNetworks.Admob && !IsAdmobInterstitialSplashAdReady && !IsAdmobInterstitialSplashAdLoading)
            {
                LoadAdmobInterstitialSplashAd();
            }
            else if (network == AdNetworks.Unity && !isUnityInterstitialAdReady && !isUnityInterstitialAdLoading)
            {
                // Reached only when the shared Unity slot is neither ready nor loading, so a plain
                // interstitial load already under way also covers the splash request.
                LoadUnityInterstitialAd();
            }
        },
    };

    public void FncLoadInterstitialSplashAd(List<AdNetworks>? ads) => LoadOnNetworks(InterstitialSplashFormat, ads);

    /// <summary>Runs the show walk on the next frame.</summary>
    public void FncShowInterstitialSplashAd(List<AdNetworks>? ads) =>
        QueueShowWalk(InterstitialSplashFormat, ads, list => ShowWalk(InterstitialSplashFormat, list));

    /// <summary>
    /// The request and its list go in as lambdas, so they are read when FireLoadAndShow invokes
    /// them, not when this method is called.
    /// </summary>
    public void InterstitialSplashAdLoadedNowShowIt() => FireLoadAndShow(
        "InterstitialSplashAdLoadedNowShowIt().dlgLoadAndShowInterstitialSplashAd",
        () => dlgLoadAndShowInterstitialSplashAd, () => dlgLoadAndShowInterstitialSplashAd = null,
        () => interstitialSplashAdNetworksToShow, "InterstitialSplashAdLoadedNowShowIt");
}
