using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Loads or shows a rewarded ad and turns its outcome into one of three event lists; the Finished list is where a
/// scene grants the reward. With auto-hide on, its button is hidden while no rewarded ad is ready and comes back
/// once one is.
/// </summary>
public sealed class RewardedAdHandler : SceneChangingAd
{
    public bool _autoHideRewardedAdIfNotLoaded = true;
    public UiEvent RewardAdCallbackResultFinished = new();
    public UiEvent RewardAdCallbackResultSkipped = new();
    public UiEvent RewardAdCallbackResultFailed = new();

    private AdsManager.DelegateRewardPlayer? _receiver;

    /// <summary>Called by the manager with the outcome of the rewarded ad this trigger asked for.</summary>
    public void RewardCallbackHandler(AdShowResults result) =>
        DeliverReward(result, RewardAdCallbackResultFinished, RewardAdCallbackResultSkipped, RewardAdCallbackResultFailed);

    private protected override void BeforeDelay(AdsManager manager) => manager.FncFullpageAdCalled();

    private protected override SO_AdType? ShownFormat(AdsManager manager) => manager._clsSoAdTypes?.RewardedAd;

    private protected override void RefuseWhileBusy(bool isPress) => RewardCallbackHandler(AdShowResults.Failed);

    private protected override void AfterEnable()
    {
        if (!Enabled || FullscreenAdAction != FullscreenAdActions.Show)
        {
            return;
        }
        if (_autoHideRewardedAdIfNotLoaded && AdsManager.Instance is { } manager)
        {
            HideWhileNoRewardedAd(manager);
        }
        // The live manager only: noting an offer must not make one earlier than the game would.
        if (GameObject.ActiveInHierarchy && AdsManager.Live is { } live)
        {
            live.NoteAd(new AdSource(AdSource.AnyNetwork, AdSource.Rewarded), AdActivityKind.RewardOffered);
        }
    }

    private protected override void Action(AdsManager manager)
    {
        AnnounceSceneChange(manager, showCarriesSceneChange: false);
        if (FullscreenAdAction == FullscreenAdActions.Load)
        {
            manager.FncLoadRewardedAd(IncludedAdNetworks);
        }
        else if (FullscreenAdAction == FullscreenAdActions.Show)
        {
            _receiver ??= RewardCallbackHandler;
            ShowRewarded(manager, _receiver, NoAdWait);
        }
    }
}
