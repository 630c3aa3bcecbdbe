/*
 * Connects rewarded ads to the shared fullscreen load and show code and answers whether one could
 * be shown now. RewardedFormat carries the format's fields, flags and network calls; loading
 * passes it to LoadOnNetworks and showing to QueueShowWalk. A request kept by Register waits in
 * dlgLoadAndShowRewardedAd until RewardedAdLoadedNowShowIt hands it to FireLoadAndShow.
 * FncCheckRewardedAdAvailable reads the same ready flags as ChooseReady but picks nothing and
 * starts no load.
 */
namespace VelmorAdScripts;

/// <summary>Rewarded requests: shown a frame after the walk picks them, never followed by a scene change.</summary>
public sealed partial class AdsManager
{
    public DelegateShowRewarded? dlgShowRewardedAd;
    public DelegateLoadAndShowRewarded? dlgLoadAndShowRewardedAd;
    public List<AdNetworks>? rewardedAdNetworksToShow;

    private FullscreenFormat? _rewardedFormat;

    public delegate void DelegateShowRewarded();

    public delegate void DelegateLoadAndShowRewarded(List<AdNetworks>? ads);

    /// <summary>
    /// Cached after the first access. It sets IsRewarded and leaves NotLoadedLog null, which the
    /// interstitial formats do not.
    /// </summary>
    private FullscreenFormat RewardedFormat => _rewardedFormat ??= new FullscreenFormat
    {
        Name = AdSource.Rewarded,
        ShowOperation = "FncShowRewardedAd",
        LoadOperation = "FncLoadRewardedAd",
        NotLoadedLog = null,
        NothingReadyLog = "dlgShowRewardedAd == null",
        RegisterLog = "dlgLoadAndShowRewardedAd == null | isRewardedAdLoading = ",
        IsRewarded = true,
        AdType = () => _clsSoAdTypes?.RewardedAd,
        SetListToShow = list => rewardedAdNetworksToShow = list,
        ClearShowDelegate = () => dlgShowRewardedAd = null,
        ChooseReady = network =>
        {
            if (network == AdNetworks.Admob && IsAdmobRewardedAdReady)
            {
                dlgShowRewardedAd = ShowAdmobRewardedAd;
                DebugLog("delegateShowRewardedAd == ShowAdmobRewardedAd");
            }
            else if (network == AdNetworks.Unity && isUnityRewardedAdReady)
            {
                dlgShowRewardedAd = ShowUnityRewardedAd;
                DebugLog("delegateShowRewardedAd == ShowUnityRewarded");
            }
            // The returned action reads the field again when it runs, unlike the interstitial
            // formats, which capture the delegate. If ClearShowDelegate runs between the pick and
            // the show, the action does nothing; if another pick replaces the delegate, the newer
            // one is shown.
            return dlgShowRewardedAd is not null ? () => dlgShowRewardedAd?.Invoke() : null;
        },
        IsLoading = () => _isRewardedAdLoading,
        IsRegistered = () => dlgLoadAndShowRewardedAd is not null,
        Register = () => dlgLoadAndShowRewardedAd = FncShowRewardedAd,
        Load = FncLoadRewardedAd,
        LoadOn = network =>
        {
            // Ready and loading are checked per network, so with AdMob loading and Unity empty, a
            // list of both starts only the Unity load.
            if (network == AdNetworks.Admob && !IsAdmobRewardedAdReady && !IsAdmobRewardedAdLoading)
            {
                LoadAdmobRewardedAd();
            }
            else if (network == AdNetworks.Unity && !isUnityRewardedAdReady && !isUnityRewardedAdLoading)
            {
                LoadUnityRewardedAd();
            }
        },
    };

    public void FncLoadRewardedAd(List<AdNetworks>? ads) => LoadOnNetworks(RewardedFormat, ads);

    /// <summary>Runs the show walk on the next frame.</summary>
    public void FncShowRewardedAd(List<AdNetworks>? ads) =>
        QueueShowWalk(RewardedFormat, ads, list => ShowWalk(RewardedFormat, list));

    public bool FncCheckRewardedAdAvailable(List<AdNetworks>? ads)
    {
        try
        {
            DebugLog("FncCheckRewardedAdAvailable()");
            // The permission check comes before the ready flags, so a loaded ad still counts as
            // unavailable while rewarded ads are not allowed.
            if (!IsAdAllowed(_clsSoAdTypes?.RewardedAd))
            {
                return false;
            }
            foreach (var network in ListOrDefault(ads, IncludedAdNetworks)!)
            {
                // Only networks in the list count: with AdMob ready and Unity empty, a list
                // holding just Unity gives false.
                if ((network == AdNetworks.Admob && IsAdmobRewardedAdReady) || (network == AdNetworks.Unity && isUnityRewardedAdReady))
                {
                    return true;
                }
            }
            return false;
        }
        catch (Exception)
        {
            // An exception is answered as no ad available, so the caller gets false and does not
            // have to catch anything.
            DebugLogError("Exception in FncCheckRewardedAdAvailable()");
            return false;
        }
    }

    public void RewardedAdLoadedNowShowIt() => FireLoadAndShow("RewardedAdLoadedNowShowIt().dlgLoadAndShowRewardedAd",
        () => dlgLoadAndShowRewardedAd, () => dlgLoadAndShowRewardedAd = null, () => rewardedAdNetworksToShow,
        "RewardedAdLoadedNowShowIt");
}
