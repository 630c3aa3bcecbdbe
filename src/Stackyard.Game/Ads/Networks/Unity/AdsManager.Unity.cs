/*
 * Drives the Unity Ads SDK with ready and loading flags per placement instead of slot objects.
 * InitializeUnityAds registers the manager as listener, and the completion callback may start the
 * first loads. A load clears the ready flag and raises the loading flag, and the load callbacks
 * settle both; a show clears ready again, and its callbacks report the result and may reload.
 * Callbacks name their ad by placement id, which PlacementOf matches against the configured ids.
 * The reward delegates are the ones the first network uses, so a waiting caller is answered by
 * whichever network shows the ad.
 */
using Stackyard.Sdk.Ads.Unity;

namespace VelmorAdScripts;

/// <summary>
/// The second network: start-up, its interstitial and rewarded placements, and its listener callbacks. The manager
/// is the SDK's listener. Callbacks are expected on the main thread but are handed over all the same, so one
/// that arrives elsewhere still never touches the world off it.
/// </summary>
public sealed partial class AdsManager : IUnityInitializationListener, IUnityLoadListener, IUnityShowListener
{
    /// <summary>
    /// Static, unlike the flags below, so IsUnityAdsInitialized can be read without an instance. It
    /// starts as false and is set in OnInitializationComplete.
    /// </summary>
    private static readonly RunScoped<bool> _isUnityAdsInitialized = new(() => false);

    public bool _isUnityAdsInitializing;
    /// <summary>
    /// In this group, loading turns away a second request, and ready means loaded and not yet
    /// passed to Show. Starting a load clears ready; a successful load lowers loading and raises
    /// ready.
    /// </summary>
    public bool isUnityBannerAdReady;
    public bool isUnityInterstitialAdReady;
    public bool isUnityInterstitialAdLoading;
    public bool isUnityRewardedAdLoading;
    public bool isUnityRewardedAdReady;

    public static bool IsUnityAdsInitialized => _isUnityAdsInitialized.Value;

    /// <summary>
    /// Null when AdSdks is null. The methods here that use it do so inside a try, so the resulting
    /// NullReferenceException ends in their catch block instead of reaching the caller.
    /// </summary>
    private static UnityAdsSim? UnityAds => AdSdks?.UnityAds;

    public void InitializeUnityAds()
    {
        if (!ClsUnity.IsAdsOn)
        {
            return;
        }
        try
        {
            _isUnityAdsInitializing = true;
            // Has to come before Initialize, because in a debug build it may fill in the AppId
            // that is passed below.
            GetUnityAdIds();
            var sdk = UnityAds!;
            if (sdk.IsSupported)
            {
                DebugLog(sdk.PlatformName + " supported by Advertisement");
            }
            DebugLog("Initialize Unity Ads - isDebugBuild:  " + AdsText.Bool(IsDebugBuild));
            sdk.Initialize(ClsUnity.AppId ?? "", IsDebugBuild, this);
        }
        catch (Exception)
        {
            DebugLogError("Exception in InitializeUnityAds()");
        }
    }

    /// <summary>
    /// Fills in test ids in debug builds, and there only where an id is null or empty. With
    /// everything configured except RewardedAdPlacement, just that one gets its test value. In
    /// other builds blank ids stay blank, and the calls to the SDK pass a null one as an empty
    /// string.
    /// </summary>
    public void GetUnityAdIds()
    {
        if (!IsDebugBuild)
        {
            return;
        }
        var ids = ClsUnity;
        if (string.IsNullOrEmpty(ids.AppId))
        {
            ids.AppId = ProductInfo.ClsUnity.AndroidIds.TestAppId;
        }
        if (string.IsNullOrEmpty(ids.BannerAdPlacement))
        {
            ids.BannerAdPlacement = ProductInfo.ClsUnity.AndroidIds.Test_BannerAd;
        }
        if (string.IsNullOrEmpty(ids.InterstitialAdPlacement))
        {
            ids.InterstitialAdPlacement = ProductInfo.ClsUnity.AndroidIds.Test_InterstitialAd;
        }
        if (string.IsNullOrEmpty(ids.RewardedAdPlacement))
        {
            ids.RewardedAdPlacement = ProductInfo.ClsUnity.AndroidIds.Test_RewardedAd;
        }
    }

    public void LoadUnityInterstitialAd()
    {
        try
        {
            // Cleared before the loading check, so even a call that returns early because a load
            // is running leaves the ad not ready until that load succeeds.
            isUnityInterstitialAdReady = false;
            if (isUnityInterstitialAdLoading)
            {
                return;
            }
            isUnityInterstitialAdLoading = true;
            // WatchLoad gets one function to read the loading flag and one to clear it. Both the
            // flag and the watch are in place before the request goes out, so a quick answer
            // cannot be overwritten by setting them afterwards.
            WatchLoad(Unity(AdSource.Interstitial), () => isUnityInterstitialAdLoading, () => isUnityInterstitialAdLoading = false);
            UnityAds!.Load(ClsUnity.InterstitialAdPlacement ?? "", this);
        }
        catch (Exception)
        {
            // Without this, a request that threw would leave the flag up, and later calls would
            // return early without loading anything.
            isUnityInterstitialAdLoading = false;
            DebugLogError("Exception in LoadUnityInterstitialAd()");
        }
    }

    public void LoadUnityRewardedAd()
    {
        try
        {
            DebugLog("LoadUnityRewardedAd().isUnityRewardedAdLoading:  " + AdsText.Bool(isUnityRewardedAdLoading));
            // Same order as for the interstitial: a call during a running load still withdraws the
            // ready state, then leaves the request to the load already under way.
            isUnityRewardedAdReady = false;
            if (isUnityRewardedAdLoading)
            {
                return;
            }
            isUnityRewardedAdLoading = true;
            WatchLoad(Unity(AdSource.Rewarded), () => isUnityRewardedAdLoading, () => isUnityRewardedAdLoading = false);
            UnityAds!.Load(ClsUnity.RewardedAdPlacement ?? "", this);
        }
        catch (Exception)
        {
            isUnityRewardedAdLoading = false;
            DebugLogError("Exception in LoadUnityRewardedAd()");
        }
    }

    /// <summary>Shows the interstitial placement; once shown it is used up until the next load.</summary>
    public void ShowUnityInterstitialAd()
    {
        try
        {
            isUnityInterstitialAdReady = false;
            UnityAds!.Show(ClsUnity.InterstitialAdPlacement ?? "", this);
        }
        catch (Exception)
        {
            // Normally the show callbacks take the panel down. If Show throws, none may follow, so
            // it is hidden here.
            HideLoadingUi();
            DebugLogError("Exception in ShowUnityInterstitialAd()");
        }
    }

    public void ShowUnityRewardedAd()
    {
        try
        {
            isUnityRewardedAdReady = false;
            UnityAds!.Show(ClsUnity.RewardedAdPlacement ?? "", this);
        }
        catch (Exception)
        {
            HideLoadingUi();
            // A show that threw may bring no callback, so the waiting caller is told Failed now
            // instead of being left without an answer.
            ReportRewardedResult(AdShowResults.Failed);
            DebugLogError("Exception in ShowUnityRewardedAd()");
        }
    }

    public void OnInitializationComplete() => ExecuteInUpdate(() =>
    {
        DebugLog("---------------------------------------------------------------------- Unity Initialization Success - isDebugBuild:  " +
            AdsText.Bool(IsDebugBuild));
        RecordEvent("Unity Ads initialized");
        _isUnityAdsInitializing = false;
        _isUnityAdsInitialized.Value = true;
        // The rewarded load is nested in the interstitial one, so it needs both settings: with
        // only AutoLoadRewardedAdAtInitialize on, nothing is loaded at this point.
        if (AutoLoadInterstitialAdsAtInitialize)
        {
            LoadUnityInterstitialAd();
            if (AutoLoadRewardedAdAtInitialize)
            {
                LoadUnityRewardedAd();
            }
        }
    });

    public void OnInitializationFailed(UnityInitializationError error, string message)
    {
        DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Init Failed: [{0}]: {1}", error, message));
        RecordEvent("Unity Ads initialization failed: " + message);
    }

    public void OnUnityAdsAdLoaded(string placementId) => ExecuteInUpdate(() =>
    {
        DebugLog("Load Success: " + placementId);
        RecordEvent("Unity Ads loaded " + placementId);
        NoteUnityAd(placementId, AdActivityKind.Filled);
        if (PlacementOf(placementId) == UnityPlacement.Banner)
        {
            // The second network's banner shows as soon as it has loaded.
            NoteUnityAd(placementId, AdActivityKind.Shown);
        }
        switch (PlacementOf(placementId))
        {
            case UnityPlacement.Banner:
                isUnityBannerAdReady = true;
                OnUnityBannerLoaded();
                break;
            case UnityPlacement.Interstitial:
                isUnityInterstitialAdLoading = false;
                // Raised before the two calls below, because either may lead to a show, and
                // ShowUnityInterstitialAd lowers the flag again. Raised afterwards, it would mark
                // an ad as ready that has already been used.
                isUnityInterstitialAdReady = true;
                GreetSplashWithUnityInterstitial();
                InterstitialAdLoadedNowShowIt();
                break;
            case UnityPlacement.Rewarded:
                isUnityRewardedAdLoading = false;
                isUnityRewardedAdReady = true;
                RewardedAdLoadedNowShowIt();
                break;
        }
    });

    public void OnUnityAdsFailedToLoad(string placementId, UnityLoadError error, string message) => ExecuteInUpdate(() =>
    {
        DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Load Failed: [{0}:{1}] {2}", error, placementId, message));
        RecordEvent("Unity Ads failed to load " + placementId + ": " + message);
        NoteUnityAd(placementId, AdActivityKind.NotFilled);
        // The panel may belong to an ad of the other network that is on screen now; that ad takes it down.
        if (!_isFullscreenShowInFlight && !_isFullpageAdOn)
        {
            HideLoadingUi();
        }
        switch (PlacementOf(placementId))
        {
            case UnityPlacement.Banner:
                isUnityBannerAdReady = false;
                OnUnityBannerFailed();
                break;
            case UnityPlacement.Interstitial:
                isUnityInterstitialAdReady = false;
                // Lowering the loading flag lets the next call to LoadUnityInterstitialAd through.
                // This branch does not request another ad itself.
                isUnityInterstitialAdLoading = false;
                NoteError(_clsSoAdTypes?.InterstitialAd, "Unity load failed: " + message);
                break;
            case UnityPlacement.Rewarded:
                isUnityRewardedAdLoading = false;
                isUnityRewardedAdReady = false;
                NoteError(_clsSoAdTypes?.RewardedAd, "Unity load failed: " + message);
                break;
        }
    });

    public void OnUnityAdsShowFailure(string placementId, UnityShowError error, string message) => ExecuteInUpdate(() =>
    {
        DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnUnityAdsShowFailure: [{0}]: {1}", error, message));
        RecordEvent("Unity Ads failed to show " + placementId + ": " + message);
        ToggleFullpageAd(false);
        HideLoadingUi();
        isUnityRewardedAdReady = false;
        // Any placement other than the rewarded one, an unrecognised id included, has its error
        // noted under the interstitial type.
        NoteError(PlacementOf(placementId) == UnityPlacement.Rewarded ? _clsSoAdTypes?.RewardedAd : _clsSoAdTypes?.InterstitialAd,
            "Unity show failed: " + message);
        // The rewarded delegate is shared, so the check matters: a failed interstitial that
        // reported here would use up the callback of a caller waiting for a rewarded ad.
        if (PlacementOf(placementId) == UnityPlacement.Rewarded)
        {
            ReportRewardedResult(AdShowResults.Failed);
        }
    });

    public void OnUnityAdsShowStart(string placementId) => ExecuteInUpdate(() =>
    {
        // The full-page state goes up when the SDK says the ad has started, not when Show is
        // called. OnUnityAdsShowComplete and OnUnityAdsShowFailure take it down again.
        ToggleFullpageAd(true);
        DebugLog("OnUnityAdsShowStart: " + placementId);
        RecordEvent("Unity Ads opened " + placementId);
        NoteUnityAd(placementId, AdActivityKind.Shown);
    });

    public void OnUnityAdsShowClick(string placementId) => DebugLog("OnUnityAdsShowClick: " + placementId);

    /// <summary>
    /// For the rewarded placement, COMPLETED notes Closed, then RewardEarned, and reports Finished;
    /// any other state notes only Closed and reports Skipped. The interstitial does not look at the
    /// completion state.
    /// </summary>
    public void OnUnityAdsShowComplete(string placementId, ShowCompletionState completionState) => ExecuteInUpdate(() =>
    {
        DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnUnityAdsShowComplete: [{0}]: {1}", completionState, placementId));
        RecordEvent("Unity Ads closed " + placementId + " " + completionState);
        NoteUnityAd(placementId, AdActivityKind.Closed);
        ToggleFullpageAd(false);
        HideLoadingUi();
        var placement = PlacementOf(placementId);
        if (placement == UnityPlacement.Rewarded && completionState == ShowCompletionState.COMPLETED)
        {
            NoteUnityAd(placementId, AdActivityKind.RewardEarned);
        }
        if (placement == UnityPlacement.Interstitial)
        {
            // Runs whether the interstitial was watched or skipped. The field is emptied first, so
            // the callback fires once and can store a successor.
            var reward = DlgInterstitialRewardPlayer;
            DlgInterstitialRewardPlayer = null;
            reward?.Invoke();
            if (AutoReloadFullscreenAds)
            {
                LoadNextSceneAfterAdDisplayIfNecessary(1.0f);
                LoadUnityInterstitialAd();
            }
        }
        if (placement == UnityPlacement.Rewarded)
        {
            isUnityRewardedAdReady = false;
            // Skipped and unknown both mean the player may not have watched it out: no reward, but an answer.
            ReportRewardedResult(completionState == ShowCompletionState.COMPLETED ? AdShowResults.Finished : AdShowResults.Skipped);
            // Reloading follows the report, so the caller has its result before the next request
            // goes out.
            if (AutoReloadFullscreenAds)
            {
                LoadUnityRewardedAd();
            }
        }
    });

    /// <summary>
    /// When the first network is up but its app-open ad was never tried, the first interstitial of this network
    /// greets the splash instead. Outside the splash nobody asked for it, so it stays ready for a request.
    /// </summary>
    private void GreetSplashWithUnityInterstitial()
    {
        // One failed condition is enough to leave. If the first network is not up yet, for
        // example, a load that finishes on the splash returns here with the ready flag still
        // raised.
        if (!_isAdmobAdsInitialized || _isAppOpenAdAttempted || CurrentSceneBuildIndex != SceneLoader.SplashSceneIndex)
        {
            return;
        }
        DebugLog("AppOpen ad not attempted. Unity Interstitial Ad loaded and ready to show.");
        // Set before the show is requested, so while it stays true another interstitial loaded on
        // the splash fails the check above and the greeting is not repeated.
        _isAppOpenAdAttempted = true;
        // The move to the main menu is arranged before the ad is requested, so it is already in
        // place when the ad ends.
        FncLoadSceneAfterAd(SceneLoader.MainMenuSceneIndex, 5.0f, 1);
        FncShowInterstitialAd(null);
    }

    /// <summary>Implemented by the banner facet: the banner placement loaded and is on screen.</summary>
    partial void OnUnityBannerLoaded();

    /// <summary>Implemented by the banner facet: the banner placement could not be loaded.</summary>
    partial void OnUnityBannerFailed();

    private void NoteUnityAd(string placementId, AdActivityKind kind)
    {
        var format = PlacementOf(placementId) switch
        {
            UnityPlacement.Banner => AdSource.Banner,
            UnityPlacement.Interstitial => AdSource.Interstitial,
            UnityPlacement.Rewarded => AdSource.Rewarded,
            _ => null,
        };
        // An id that matches no configured placement has no format, so nothing is noted rather
        // than something under the wrong format.
        if (format is not null)
        {
            NoteAd(Unity(format), kind);
        }
    }

    /// <summary>
    /// Compares against the ids as they are at the time of the call, so test ids filled in by
    /// GetUnityAdIds count. The order decides ties: if the banner and interstitial had the same id,
    /// the answer would be Banner. A placement whose configured id is null cannot match a non-null
    /// id.
    /// </summary>
    private UnityPlacement PlacementOf(string placementId)
    {
        if (placementId == ClsUnity.BannerAdPlacement) return UnityPlacement.Banner;
        if (placementId == ClsUnity.InterstitialAdPlacement) return UnityPlacement.Interstitial;
        if (placementId == ClsUnity.RewardedAdPlacement) return UnityPlacement.Rewarded;
        return UnityPlacement.None;
    }

    private enum UnityPlacement
    {
        /// <summary>
        /// Stands for an id that matches nothing. The switches in the load callbacks have no case
        /// for it, so such a callback is logged and recorded but changes no placement flag.
        /// </summary>
        None,
        Banner,
        Interstitial,
        Rewarded,
    }
}
