using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// What the interstitial, splash interstitial and rewarded requests share: load on every listed network, and the
/// show walk that picks the first network with a ready ad, or registers the request to fire once one has loaded.
/// </summary>
public sealed partial class AdsManager
{
    public List<AdNetworks>? adNetworksToShowAfterLoad;
    public DelegateLoadAndShowFullscreenAd? dlgLoadAndShowFullscreenAd;
    public DelegateRewardPlayer? DlgRewardPlayer;
    public DelegateInterstitialRewardPlayer? DlgInterstitialRewardPlayer;

    /// <summary>Set from the moment an ad is asked to show until its close or failure takes the panel down.</summary>
    private bool _isFullscreenShowInFlight;

    public delegate void DelegateLoadAndShowFullscreenAd(List<AdNetworks>? ads);

    public delegate void DelegateRewardPlayer(AdShowResults result);

    public delegate void DelegateInterstitialRewardPlayer();

    /// <summary>Whether a full-screen ad is on screen or on its way there, for the inspector and the walks.</summary>
    public bool IsFullscreenShowInFlight => _isFullscreenShowInFlight;

    public void AdLoadedNowShowIt() => FireLoadAndShow("AdLoadedNowShowIt().dlgLoadAndShowFullscreenAd",
        () => dlgLoadAndShowFullscreenAd, () => dlgLoadAndShowFullscreenAd = null, () => adNetworksToShowAfterLoad,
        "AdLoadedNowShowIt");

    /// <summary>
    /// Fires the registered load-and-show request of a format on the main thread. The request is read and cleared
    /// before it runs, so a request that registers itself again is not cleared by mistake.
    /// </summary>
    private void FireLoadAndShow(string prefix, Func<Delegate?> registered, Action clear, Func<List<AdNetworks>?> list, string operation)
    {
        ExecuteInUpdate(() =>
        {
            try
            {
                var request = registered();
                DebugLog(prefix + " has method:  " + AdsText.Bool(request is not null));
                if (request is null)
                {
                    return;
                }
                DebugLog(prefix + ":  " + request.Method.Name);
                clear();
                request.DynamicInvoke(list());
            }
            catch (Exception)
            {
                DebugLogError("Exception in " + operation + "()");
            }
        });
    }

    private static List<AdNetworks>? ListOrDefault(List<AdNetworks>? ads, List<AdNetworks> included) =>
        ads is { Count: > 0 } ? ads : included;

    /// <summary>
    /// Asks for the walk one frame later. Two requests of one format before the walk runs make one walk, so one
    /// ad: the second request has nothing to add.
    /// </summary>
    private void QueueShowWalk(FullscreenFormat format, List<AdNetworks>? ads, Action<List<AdNetworks>?> walk)
    {
        if (format.IsWalkQueued)
        {
            DebugLog(format.ShowOperation + "(): a request of this format is already waiting for the next frame.");
            return;
        }
        format.IsWalkQueued = true;
        var queued = format.QueuedWalk;
        StaticMethods.DelayMethodOneFrame_Sched(() =>
        {
            if (queued != format.QueuedWalk)
            {
                // Withdrawn meanwhile: its trigger carried on without an ad.
                return;
            }
            format.IsWalkQueued = false;
            walk(ads);
        });
    }

    /// <summary>The walk of Part one of a show request, shared by the three formats that have one.</summary>
    private void ShowWalk(FullscreenFormat format, List<AdNetworks>? ads)
    {
        try
        {
            DebugLog(format.ShowOperation + "()");
            if (!IsAdAllowed(format.AdType()))
            {
                return;
            }
            if (_isFullscreenShowInFlight || _isFullpageAdOn)
            {
                DebugLog(format.ShowOperation + "(): another full-screen ad is on screen.");
                NoteRefusal(format.AdType(), "another full-screen ad is on screen");
                return;
            }
            NoteAd(new AdSource(AdSource.AnyNetwork, format.Name), AdActivityKind.ShowAsked);
            ShowLoadingUi();
            var list = ListOrDefault(ads, IncludedAdNetworks);
            format.SetListToShow(list);
            adNetworksToShowAfterLoad = list;
            format.ClearShowDelegate();
            if (format.IsRewarded)
            {
                _isRewardedAdFinished = false;
            }
            Action? chosen = null;
            for (var i = 0; i < list!.Count && chosen is null; i++)
            {
                chosen = format.ChooseReady(list[i]);
                if (chosen is null && i < list.Count - 1 && format.NotLoadedLog is { } notLoaded)
                {
                    DebugLog(notLoaded);
                }
            }
            if (chosen is null)
            {
                NothingReady(format, list);
                // Read after the walk has asked for a load: without one under way, the last loads found no fill.
                NoteRefusal(format.AdType(), format.IsLoading() ? "no ad ready yet (loading)" : "no ad ready (no fill: see the last error)");
            }
            else
            {
                _isFullscreenShowInFlight = true;
                if (format.IsRewarded)
                {
                    World.Scheduler.Run(DelayMethodForOneFrameViaSched(chosen));
                }
                else
                {
                    LoadNextSceneAfterAdDisplayIfNecessary(1.0f);
                    chosen();
                }
            }
            adNetworksToRecallAd = list;
        }
        catch (Exception)
        {
            DebugLogError("Exception in " + format.ShowOperation + "()");
        }
    }

    private void NothingReady(FullscreenFormat format, List<AdNetworks> list)
    {
        DebugLog(format.NothingReadyLog);
        HideLoadingUi();
        if (format.IsRewarded)
        {
            var isLoading = format.IsLoading();
            if (!(format.IsRegistered() && isLoading))
            {
                DebugLog(format.RegisterLog + AdsText.Bool(isLoading));
                format.Register();
                if (!isLoading)
                {
                    format.Load(list);
                }
            }
            return;
        }
        if (_isLoadSceneAfterAdDisplay)
        {
            // The retry can only find an ad that something loads in the meantime.
            if (!format.IsLoading())
            {
                format.Load(list);
            }
            _showRetry?.Stop();
            _showRetry = RunBound(DelayTryToShowAdAgain(format.AdType()));
        }
        else if (!format.IsRegistered())
        {
            var isLoading = format.IsLoading();
            DebugLog(format.RegisterLog + AdsText.Bool(isLoading));
            format.Register();
            if (!isLoading)
            {
                format.Load(list);
            }
        }
        else if (!format.IsLoading())
        {
            // The registered request's load has failed: without a new one it would wait for the rest of the run.
            format.Load(list);
        }
    }

    /// <summary>Load on every listed network that has no ready ad of the format and no load of it under way.</summary>
    private void LoadOnNetworks(FullscreenFormat format, List<AdNetworks>? ads)
    {
        try
        {
            DebugLog(format.LoadOperation + "()");
            if (!IsAdAllowed(format.AdType()))
            {
                return;
            }
            foreach (var network in ListOrDefault(ads, IncludedAdNetworks)!)
            {
                if (IsNetworkStarted(network))
                {
                    format.LoadOn(network);
                }
                else
                {
                    DebugLog(format.LoadOperation + "():  " + network + " has not started; no load there.");
                    NoteRefusal(format.AdType(), network + " has not started");
                }
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in " + format.LoadOperation + "()");
        }
    }

    /// <summary>
    /// Retries a show while a scene change waits for it. The wait counts real seconds: the retry must come even
    /// while the game is held paused.
    /// </summary>
    public IEnumerator DelayTryToShowAdAgain(SO_AdType? soAdType)
    {
        if (_hasNoInternet || _attempts <= 0)
        {
            AdFailedToDisplay_LoadNextScene(1, 1.0f);
            yield break;
        }
        yield return Wait.ForRealSeconds(_adReloadDelay);
        _attempts--;
        if (!_isLoadSceneAfterAdDisplay)
        {
            yield break;
        }
        var list = adNetworksToRecallAd;
        var types = _clsSoAdTypes;
        if (types is null || soAdType is null)
        {
            yield break;
        }
        if (soAdType == types.BannerAd)
        {
            RetryBanner(list);
        }
        else if (soAdType == types.InterstitialAd)
        {
            FncShowInterstitialAd(list);
        }
        else if (soAdType == types.InterstitialSplashAd)
        {
            FncShowInterstitialSplashAd(list);
        }
        else if (soAdType == types.RewardedAd || soAdType == types.RewardedInterstitialAd)
        {
            FncShowRewardedAd(list);
        }
    }

    /// <summary>Implemented by the banner facet: repeat a banner show for a waiting scene change.</summary>
    partial void RetryBanner(List<AdNetworks>? list);

    /// <summary>One full-screen format as the shared request steps see it: its texts, its state and its adapters.</summary>
    private sealed class FullscreenFormat
    {
        /// <summary>The format as <see cref="AdSource.Format"/> names it.</summary>
        public required string Name { get; init; }

        public required string ShowOperation { get; init; }

        public required string LoadOperation { get; init; }

        public required string? NotLoadedLog { get; init; }

        public required string NothingReadyLog { get; init; }

        public required string RegisterLog { get; init; }

        public bool IsRewarded { get; init; }

        public required Func<SO_AdType?> AdType { get; init; }

        public required Action<List<AdNetworks>?> SetListToShow { get; init; }

        public required Action ClearShowDelegate { get; init; }

        /// <summary>The show action of a network whose ad is ready (also kept as the format's show delegate), or null.</summary>
        public required Func<AdNetworks, Action?> ChooseReady { get; init; }

        public required Func<bool> IsLoading { get; init; }

        public required Func<bool> IsRegistered { get; init; }

        public required Action Register { get; init; }

        public required Action<List<AdNetworks>?> Load { get; init; }

        public required Action<AdNetworks> LoadOn { get; init; }

        public bool IsWalkQueued { get; set; }

        /// <summary>Counts walks asked for, so a walk withdrawn before its frame knows it is no longer wanted.</summary>
        public int QueuedWalk { get; private set; }

        public void CancelQueuedWalk()
        {
            IsWalkQueued = false;
            QueuedWalk++;
        }
    }
}
