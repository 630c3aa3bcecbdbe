using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// One ad per press: while a full-screen request waits for its outcome (the ad, or the carry-on without one), while
/// an ad is on screen or on its way, and while a scene change waits on an ad or its delay, a new show request would
/// bring a second ad; the triggers ask <see cref="IsFullscreenRequestBusy"/> first and their buttons go dim. A
/// request given up is withdrawn everywhere it could still bring its ad; a load under way goes on, and its ad is
/// kept for the next request.
/// </summary>
public sealed partial class AdsManager
{
    private object? _requestOwner;
    private TaskHandle? _showRetry;

    /// <summary>Whether a press would start a second ad now.</summary>
    public bool IsFullscreenRequestBusy =>
        _requestOwner is not null || _isFullscreenShowInFlight || _isFullpageAdOn || _isLoadSceneAfterAdDisplay || _isSceneChangeScheduled
        || IsAnyShowWalkQueued;

    /// <summary>The trigger whose request waits for its outcome, for the inspector; null when none does.</summary>
    public object? FullscreenRequestOwner => _requestOwner;

    private bool IsAnyShowWalkQueued => InterstitialFormat.IsWalkQueued || InterstitialSplashFormat.IsWalkQueued || RewardedFormat.IsWalkQueued;

    /// <summary>Marks <paramref name="owner"/>'s request as the one that waits for its outcome.</summary>
    public void BeginFullscreenRequest(object owner) => _requestOwner = owner;

    /// <summary>Ends <paramref name="owner"/>'s wait; another owner's request is left alone.</summary>
    public void EndFullscreenRequest(object owner)
    {
        if (ReferenceEquals(_requestOwner, owner))
        {
            _requestOwner = null;
        }
    }

    /// <summary>
    /// Withdraws a show request of <paramref name="soAdType"/> that its trigger has carried on without: the walk
    /// waiting for the next frame, the retry of a waiting scene change and the load-and-show registration, so that
    /// no ad comes on top of the carry-on.
    /// </summary>
    public void WithdrawShowRequest(SO_AdType? soAdType)
    {
        var types = _clsSoAdTypes;
        if (types is null || soAdType is null)
        {
            return;
        }
        DebugLog("WithdrawShowRequest():  " + soAdType.name);
        if (soAdType == types.InterstitialAd)
        {
            InterstitialFormat.CancelQueuedWalk();
            dlgLoadAndShowInterstitialAd = null;
        }
        else if (soAdType == types.InterstitialSplashAd)
        {
            InterstitialSplashFormat.CancelQueuedWalk();
            dlgLoadAndShowInterstitialSplashAd = null;
        }
        else if (soAdType == types.RewardedAd)
        {
            RewardedFormat.CancelQueuedWalk();
            dlgLoadAndShowRewardedAd = null;
        }
        else if (soAdType == types.AppOpenAd)
        {
            dlgLoadAndShowAppOpenAd = null;
        }
        _showRetry?.Stop();
        _showRetry = null;
    }
}
