/*
 * Supplies the interstitial-specific pieces for the code the fullscreen formats share: one
 * FullscreenFormat whose lambdas read and write this class's own fields. The public load and show
 * calls pass it with a network list to LoadOnNetworks or QueueShowWalk. ChooseReady keeps the
 * picked network's show method in dlgShowInterstitialAd, while Register keeps
 * FncShowInterstitialAd in dlgLoadAndShowInterstitialAd as a waiting request.
 * InterstitialAdLoadedNowShowIt hands that request and the stored network list to FireLoadAndShow.
 */
namespace VelmorAdScripts;

/// <summary>Interstitial requests: load on every listed network, show the first ready one.</summary>
public sealed partial class AdsManager
{
    public DelegateShowInterstitial? dlgShowInterstitialAd;
    public DelegateLoadAndShowInterstitialAd? dlgLoadAndShowInterstitialAd;
    public List<AdNetworks>? interstitialAdNetworksToShow;

    private FullscreenFormat? _interstitialFormat;

    public delegate void DelegateShowInterstitial();

    public delegate void DelegateLoadAndShowInterstitialAd(List<AdNetworks>? ads);

    /// <summary>
    /// Built on first use and then kept. The lambdas read the manager's fields when they are
    /// called, so a ready flag or ad type that changes later is still seen.
    /// </summary>
    private FullscreenFormat InterstitialFormat => _interstitialFormat ??= new FullscreenFormat
    {
        Name = AdSource.Interstitial,
        ShowOperation = "FncShowInterstitialAd",
        LoadOperation = "FncLoadInterstitialAd",
        NotLoadedLog = "FncShowInterstitialAd().Ads not loaded.",
        NothingReadyLog = "FncShowInterstitialAd().dlgShowInterstitialAd == null",
        RegisterLog = "FncShowInterstitialAd().dlgLoadAndShowInterstitialAd == null | isInterstitialAdLoading = ",
        AdType = () => _clsSoAdTypes?.InterstitialAd,
        SetListToShow = list => interstitialAdNetworksToShow = list,
        ClearShowDelegate = () => dlgShowInterstitialAd = null,
        ChooseReady = network =>
        {
            if (network == AdNetworks.Admob && IsAdmobInterstitialAdReady)
            {
                dlgShowInterstitialAd = ShowAdmobInterstitialAd;
                DebugLog("dlgShowInterstitialAd == ShowAdmobInterstitial");
            }
            else if (network == AdNetworks.Unity && isUnityInterstitialAdReady)
            {
                dlgShowInterstitialAd = ShowUnityInterstitialAd;
                DebugLog("dlgShowInterstitialAd == ShowUnityInterstitial");
            }
            // The result depends on the field, not on the branch taken: a delegate left from an
            // earlier pick makes even an unready network return non-null, so ClearShowDelegate
            // must run before a new pick.
            return dlgShowInterstitialAd is { } show ? () => show() : null;
        },
        IsLoading = () => _isInterstitialAdLoading,
        IsRegistered = () => dlgLoadAndShowInterstitialAd is not null,
        Register = () => dlgLoadAndShowInterstitialAd = FncShowInterstitialAd,
        Load = FncLoadInterstitialAd,
        LoadOn = network =>
        {
            // A network that is ready or loading is skipped, so repeated requests do not start a
            // second load on it.
            if (network == AdNetworks.Admob && !IsAdmobInterstitialAdReady && !IsAdmobInterstitialAdLoading)
            {
                LoadAdmobInterstitialAd();
            }
            else if (network == AdNetworks.Unity && !isUnityInterstitialAdReady && !isUnityInterstitialAdLoading)
            {
                LoadUnityInterstitialAd();
            }
        },
    };

    public void FncLoadInterstitialAd(List<AdNetworks>? ads) => LoadOnNetworks(InterstitialFormat, ads);

    /// <summary>Runs the show walk on the next frame.</summary>
    public void FncShowInterstitialAd(List<AdNetworks>? ads) =>
        QueueShowWalk(InterstitialFormat, ads, list => ShowWalk(InterstitialFormat, list));

    public void InterstitialAdLoadedNowShowIt() => FireLoadAndShow("InterstitialAdLoadedNowShowIt().dlgLoadAndShowInterstitialAd",
        () => dlgLoadAndShowInterstitialAd, () => dlgLoadAndShowInterstitialAd = null, () => interstitialAdNetworksToShow,
        "InterstitialAdLoadedNowShowIt");
}
