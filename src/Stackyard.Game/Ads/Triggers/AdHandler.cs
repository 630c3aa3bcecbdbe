/*
 * Turns one configured trigger into the ads manager call that fits its ad type and action. Action
 * is the centre: it resolves the type set, announces a possible scene change, then branches on the
 * type to show or load. Outcomes come back through RewardCallbackHandler and
 * InterstitialRewardAdCloseCallbackRecieved, which hand the matching UI events to the base class
 * for delivery. RefuseWhileBusy uses the same two methods to answer without making a request.
 */
using System.Numerics;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The one trigger for every format: the format is the ad-type asset <see cref="SoAdType"/>, compared by identity
/// with the members of the ad-type set. A trigger without an ad type asks for nothing and says so.
/// </summary>
public sealed class AdHandler : AdTrigger
{
    public AdTypes AdType = AdTypes.None;
    public SO_AdType? SoAdType;
    public BannerActions BannerAction = BannerActions.Show;
    public BannerTypes BannerType = BannerTypes.Adaptive;
    public Vector2 CustomBannerSize = new(250, 250);
    public int BannerWidth = 250;
    public int BannerHeight = 250;
    public BannerPositions BannerPosition = BannerPositions.Top;
    public int BannerPositionX;
    public int BannerPositionY;
    public bool AutoHideRewardedAdIfNotLoaded;
    public bool LoadSceneAfterAdDisplay;
    public int TargetSceneId = 1;
    /// <summary>
    /// Goes with Attempts into both the scene change announcement and the wait built by WaitFor, so
    /// changing either value affects both.
    /// </summary>
    public float AdReloadDelay = 5;
    public int Attempts = 3;
    public UiEvent InterstitialRewardAdCloseCallback = new();
    public UiEvent RewardAdCallbackResultFinished = new();
    public UiEvent RewardAdCallbackResultSkipped = new();
    public UiEvent RewardAdCallbackResultFailed = new();

    private SO_AdTypesManager.ClsSoAdTypes? _soAdTypes;
    /// <summary>
    /// Both receivers are created on first use and then kept, so repeated requests from this
    /// trigger pass the same delegate object.
    /// </summary>
    private AdsManager.DelegateRewardPlayer? _rewardReceiver;
    private AdsManager.DelegateInterstitialRewardPlayer? _closeReceiver;

    /// <summary>
    /// A found set is kept for good; a null result is not, so each read looks again until the set
    /// is available.
    /// </summary>
    public SO_AdTypesManager.ClsSoAdTypes? SoAdTypes => _soAdTypes ??= SO_AdTypesManager.Instance?.SoAdTypes;

    /// <summary>Called by the manager with the outcome of the rewarded ad this trigger asked for.</summary>
    public void RewardCallbackHandler(AdShowResults result) =>
        DeliverReward(result, RewardAdCallbackResultFinished, RewardAdCallbackResultSkipped, RewardAdCallbackResultFailed);

    /// <summary>Called by the manager when the interstitial this trigger asked for has closed.</summary>
    public void InterstitialRewardAdCloseCallbackRecieved() => DeliverInterstitialClose(InterstitialRewardAdCloseCallback);

    /// <summary>
    /// False for a Load action, for a banner, and while the ad type or the type set is missing.
    /// </summary>
    private protected override bool ShowsFullscreenAd =>
        FullscreenAdAction == FullscreenAdActions.Show && SoAdType is not null && SoAdTypes is { } types
        && (SoAdType == types.AppOpenAd || SoAdType == types.InterstitialAd || SoAdType == types.InterstitialSplashAd || SoAdType == types.RewardedAd);

    private protected override SO_AdType? ShownFormat(AdsManager manager) => SoAdType;

    /// <summary>
    /// A rewarded trigger hears Failed whether or not it was a press. An interstitial trigger gets
    /// its close event only when it was not a press, so whatever hangs on that event still goes
    /// ahead.
    /// </summary>
    private protected override void RefuseWhileBusy(bool isPress)
    {
        if (SoAdType is not null && SoAdType == SoAdTypes?.RewardedAd)
        {
            RewardCallbackHandler(AdShowResults.Failed);
        }
        else if (!isPress && SoAdType == SoAdTypes?.InterstitialAd)
        {
            InterstitialRewardAdCloseCallbackRecieved();
        }
    }

    /// <summary>
    /// A trigger that is disabled at creation skips this lookup and leaves it to the SoAdTypes
    /// property on first use.
    /// </summary>
    private protected override void OnCreated()
    {
        if (Enabled)
        {
            _soAdTypes = SO_AdTypesManager.Instance?.SoAdTypes;
        }
    }

    private protected override void AfterEnable()
    {
        // The null check on SoAdType matters: without it, a missing type set would make null equal
        // null and an untyped trigger would pass as a rewarded one.
        if (Enabled && SoAdType is not null && SoAdType == SoAdTypes?.RewardedAd && FullscreenAdAction == FullscreenAdActions.Show
            && AutoHideRewardedAdIfNotLoaded && AdsManager.Instance is { } manager)
        {
            HideWhileNoRewardedAd(manager);
        }
    }

    private protected override void Action(AdsManager manager)
    {
        var types = SoAdTypes;
        // A missing type set ends here too, with the same message, because there would be nothing
        // to compare the type with.
        if (SoAdType is null || types is null)
        {
            LogError("AdHandler on " + Name + " has no ad type; no request.");
            return;
        }
        var type = SoAdType;
        // Banner and rewarded requests are left out, so they never count as announced below.
        var changesScene = type == types.AppOpenAd || type == types.InterstitialAd || type == types.InterstitialSplashAd;
        // Comes before any request, so the manager knows of the scene change by the time the ad is
        // asked for.
        AnnounceSceneChange(manager, LoadSceneAfterAdDisplay, changesScene, TargetSceneId, AdReloadDelay, Attempts);
        // True only when all three conditions hold: an interstitial with LoadSceneAfterAdDisplay
        // set gives true for Show but false for Load. The follow-up helper receives it with the
        // request.
        var announced = LoadSceneAfterAdDisplay && changesScene && FullscreenAdAction == FullscreenAdActions.Show;
        var wait = WaitFor(AdReloadDelay, Attempts);
        var show = FullscreenAdAction == FullscreenAdActions.Show;
        var load = FullscreenAdAction == FullscreenAdActions.Load;
        if (type == types.BannerAd)
        {
            RequestBanner(manager);
        }
        else if (type == types.AppOpenAd)
        {
            if (show)
            {
                // The two nulls stand where the interstitial branch passes its close receiver and
                // close method; this format raises no close event on the trigger.
                ShowFullscreenWithFollowUp(manager, type, manager.FncShowAppOpenAd, null, null, wait, announced);
            }
            else if (load)
            {
                manager.FncLoadAppOpenAd(IncludedAdNetworks);
            }
        }
        else if (type == types.InterstitialAd)
        {
            if (show)
            {
                _closeReceiver ??= InterstitialRewardAdCloseCallbackRecieved;
                // The close handler goes in twice, as the kept delegate and as a plain method,
                // filling the two places that the other fullscreen formats leave null.
                ShowFullscreenWithFollowUp(manager, type, manager.FncShowInterstitialAd, _closeReceiver, InterstitialRewardAdCloseCallbackRecieved, wait, announced);
            }
            else if (load)
            {
                manager.FncLoadInterstitialAd(IncludedAdNetworks);
            }
        }
        else if (type == types.InterstitialSplashAd)
        {
            if (show)
            {
                ShowFullscreenWithFollowUp(manager, type, manager.FncShowInterstitialSplashAd, null, null, wait, announced);
            }
            else if (load)
            {
                manager.FncLoadInterstitialSplashAd(IncludedAdNetworks);
            }
        }
        else if (type == types.RewardedAd)
        {
            if (show)
            {
                _rewardReceiver ??= RewardCallbackHandler;
                // Rewarded ads take their own path: the result returns through the receiver, and
                // no scene change flag is passed.
                ShowRewarded(manager, _rewardReceiver, wait);
            }
            else if (load)
            {
                manager.FncLoadRewardedAd(IncludedAdNetworks);
            }
        }
        else
        {
            // Reached by a type that matches none of the five members compared above; it is only
            // logged and the manager is not asked for an ad.
            Log("AdHandler on " + Name + ": " + type.name + " has no request here.");
        }
    }

    private void RequestBanner(AdsManager manager)
    {
        // Only Show uses the network selection, size and position. Width, height and coordinates
        // are passed whatever the banner type or position, and an action without a case does
        // nothing.
        switch (BannerAction)
        {
            case BannerActions.Destroy:
                manager.FncDestroyBanner();
                break;
            case BannerActions.Hide:
                manager.FncHideBanner();
                break;
            case BannerActions.Show:
                manager.FncShowBanner(IncludedAdNetworks, BannerType, BannerWidth, BannerHeight, BannerPosition, BannerPositionX, BannerPositionY);
                break;
        }
    }
}
