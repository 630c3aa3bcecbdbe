using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The full-screen requests of the triggers and the hand-over of their outcomes. A receiver is registered only for a
/// request the manager will take: a refused one (ads off, format not allowed, another ad on screen) answers at once
/// (a rewarded request with Failed, an interstitial with its carry-on), and one whose ad never comes is withdrawn
/// after a while, so no later, unrelated ad ever reaches it and the player is never left waiting.
/// </summary>
public abstract partial class AdTrigger
{
    private TaskHandle? _rewardWatch;
    private TaskHandle? _closeWatch;
    private TaskHandle? _reshowWatch;
    private AdsManager.DelegateRewardPlayer? _registeredReward;
    private AdsManager.DelegateInterstitialRewardPlayer? _registeredClose;

    private const float ReshowPollSeconds = 0.5f;
    private const float ReloadWhileHiddenSeconds = 5f;

    /// <summary>
    /// Announces the scene change only where the request is a show that carries one out; a load, or a rewarded ad,
    /// would leave it pending for some later ad.
    /// </summary>
    private protected void AnnounceSceneChange(AdsManager manager, bool wanted, bool showCarriesSceneChange, int sceneId, float reloadDelay, int attempts)
    {
        if (!wanted)
        {
            return;
        }
        if (FullscreenAdAction != FullscreenAdActions.Show || !showCarriesSceneChange)
        {
            Log(GetType().Name + " on " + Name + ": LoadSceneAfterAdDisplay needs a shown interstitial or app-open ad; no scene change announced.");
            return;
        }
        manager.FncLoadSceneAfterAd(sceneId, reloadDelay, attempts);
    }

    /// <summary>
    /// Shows an interstitial-like format. <paramref name="carryOn"/>, when given, runs once: from the manager when the
    /// ad closes, or here when no ad will come. A show that changes the scene is watched too, with or without a
    /// receiver: when no ad comes within the wait, the request is withdrawn (a late ad stays loaded for the next
    /// request) and the scene change goes ahead without it.
    /// </summary>
    private protected void ShowFullscreenWithFollowUp(AdsManager manager, SO_AdType? type, Action<List<AdNetworks>> show,
        AdsManager.DelegateInterstitialRewardPlayer? receiver, Action? carryOn, float waitSeconds, bool changesScene)
    {
        if (IsFullscreenBusy(manager) || !manager.IsAdAllowed(type))
        {
            Log(GetType().Name + " on " + Name + ": no ad can be shown now; carrying on without one.");
            if (changesScene)
            {
                manager.AdFailedToDisplay_LoadNextScene(manager._targetSceneId, 1.0f);
            }
            carryOn?.Invoke();
            return;
        }
        var watchesClose = receiver is not null && carryOn is not null;
        if (watchesClose)
        {
            manager.DlgInterstitialRewardPlayer = receiver;
            _registeredClose = receiver;
        }
        if (watchesClose || changesScene)
        {
            manager.BeginFullscreenRequest(this);
            _closeWatch?.Stop();
            Func<bool> isWaiting = watchesClose ? () => manager.DlgInterstitialRewardPlayer == receiver : () => manager._isLoadSceneAfterAdDisplay;
            _closeWatch = WatchForNoAd(manager, waitSeconds, isWaiting, () =>
            {
                Log(GetType().Name + " on " + Name + ": no " + (type?.name ?? "ad") + " came; carrying on without one.");
                manager.WithdrawShowRequest(type);
                if (watchesClose && manager.DlgInterstitialRewardPlayer == receiver)
                {
                    manager.DlgInterstitialRewardPlayer = null;
                }
                if (changesScene)
                {
                    manager.AdFailedToDisplay_LoadNextScene(manager._targetSceneId, 1.0f);
                }
                carryOn?.Invoke();
            });
        }
        show(IncludedAdNetworks);
    }

    private protected void ShowRewarded(AdsManager manager, AdsManager.DelegateRewardPlayer receiver, float waitSeconds)
    {
        if (IsFullscreenBusy(manager) || !manager.IsAdAllowed(manager._clsSoAdTypes?.RewardedAd))
        {
            Log(GetType().Name + " on " + Name + ": no rewarded ad can be shown now.");
            receiver(AdShowResults.Failed);
            return;
        }
        manager.DlgRewardPlayer = receiver;
        _registeredReward = receiver;
        manager.BeginFullscreenRequest(this);
        _rewardWatch?.Stop();
        _rewardWatch = WatchForNoAd(manager, waitSeconds, () => manager.DlgRewardPlayer == receiver, () =>
        {
            manager.WithdrawShowRequest(manager._clsSoAdTypes?.RewardedAd);
            manager.DlgRewardPlayer = null;
            receiver(AdShowResults.Failed);
        });
        manager.FncShowRewardedAd(IncludedAdNetworks);
    }

    /// <summary>
    /// Turns a rewarded outcome into the matching event list. The outcome reaches a trigger that was disabled or
    /// deactivated meanwhile (the player watched the ad); only a trigger that no longer exists drops it.
    /// </summary>
    private protected void DeliverReward(AdShowResults result, UiEvent finished, UiEvent skipped, UiEvent failed)
    {
        try
        {
            _rewardWatch?.Stop();
            _rewardWatch = null;
            AdsManager.Live?.EndFullscreenRequest(this);
            if (!Exists)
            {
                LogError(GetType().Name + ": the rewarded outcome " + result + " came after its trigger was destroyed.");
                return;
            }
            switch (result)
            {
                case AdShowResults.Failed:
                    LogError("The ad failed to be shown.");
                    failed.Invoke(World.Log);
                    break;
                case AdShowResults.Skipped:
                    Log("The ad was skipped before reaching the end.");
                    skipped.Invoke(World.Log);
                    break;
                case AdShowResults.Finished:
                    Log("The ad was successfully shown.");
                    finished.Invoke(World.Log);
                    break;
            }
        }
        catch (Exception)
        {
            LogError("Exception in RewardCallbackHandler()");
        }
    }

    /// <summary>Fires the close list of an interstitial this trigger asked for, unless the trigger is gone.</summary>
    private protected void DeliverInterstitialClose(UiEvent closed)
    {
        try
        {
            _closeWatch?.Stop();
            _closeWatch = null;
            AdsManager.Live?.EndFullscreenRequest(this);
            if (!Exists)
            {
                LogError(GetType().Name + ": the interstitial closed after its trigger was destroyed.");
                return;
            }
            closed.Invoke(World.Log);
        }
        catch (Exception)
        {
            LogError("Exception in InterstitialRewardAdCloseCallbackRecieved()");
        }
    }

    /// <summary>
    /// A trigger that goes (its scene left) takes back what it still waits for: an ad it asked for that has not come
    /// would otherwise pop up later, in another scene, for nobody.
    /// </summary>
    private void WithdrawRequests()
    {
        _rewardWatch?.Stop();
        _closeWatch?.Stop();
        _reshowWatch?.Stop();
        if (AdsManager.Live is not { } manager)
        {
            return;
        }
        manager.EndFullscreenRequest(this);
        if (_registeredReward is not null && manager.DlgRewardPlayer == _registeredReward)
        {
            manager.DlgRewardPlayer = null;
            if (!IsFullscreenBusy(manager))
            {
                manager.dlgLoadAndShowRewardedAd = null;
            }
        }
        if (_registeredClose is not null && manager.DlgInterstitialRewardPlayer == _registeredClose)
        {
            manager.DlgInterstitialRewardPlayer = null;
            if (!IsFullscreenBusy(manager))
            {
                manager.dlgLoadAndShowInterstitialAd = null;
            }
        }
    }

    /// <summary>
    /// Hides a rewarded button while no rewarded ad is ready, asks for one, and shows the button again as soon as one
    /// is; a button hidden once is not hidden for good.
    /// </summary>
    private protected void HideWhileNoRewardedAd(AdsManager manager)
    {
        if (manager.FncCheckRewardedAdAvailable(IncludedAdNetworks))
        {
            return;
        }
        manager.FncLoadRewardedAd(IncludedAdNetworks);
        _reshowWatch?.Stop();
        _reshowWatch = World.Scheduler.Run(ShowWhenRewardedAdIsReady(manager));
        GameObject.SetActive(false);
    }

    private System.Collections.IEnumerator ShowWhenRewardedAdIsReady(AdsManager manager)
    {
        var sinceLoad = 0f;
        while (true)
        {
            yield return Wait.ForRealSeconds(ReshowPollSeconds);
            if (!Exists || !manager.IsAlive() || GameObject.ActiveSelf)
            {
                yield break;
            }
            if (manager.FncCheckRewardedAdAvailable(IncludedAdNetworks))
            {
                GameObject.SetActive(true);
                yield break;
            }
            sinceLoad += ReshowPollSeconds;
            if (sinceLoad >= ReloadWhileHiddenSeconds)
            {
                sinceLoad = 0;
                manager.FncLoadRewardedAd(IncludedAdNetworks);
            }
        }
    }

    /// <summary>Seconds a request waits for its ad: the trigger's retries at its reload delay, within bounds.</summary>
    private protected static float WaitFor(float adReloadDelay, int attempts) => Math.Max(0, adReloadDelay) * Math.Max(1, attempts);
}
