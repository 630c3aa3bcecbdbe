/*
 * Carries a rewarded ad from its load to an answer for the waiting caller. Shared AdMob helpers
 * load and show it through one slot; the earned-reward callback is passed to Show, while the other
 * events are subscribed by the registration method handed to the load. Earning, closing and
 * failing each queue a call to ReportRewardedResult, which decides through DlgRewardPlayer and
 * _isRewardedAdFinished whether the caller still hears it. The Unity callbacks of this class
 * report through the same method, so the two networks share that state.
 */
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>
/// The first network's rewarded ad. The reward is granted when the network says the player earned it, not when the
/// ad reports what it was paid (which may come before the end, after the close, or never); each show reports
/// exactly one result.
/// </summary>
public sealed partial class AdsManager
{
    public int admobRewardRequestAttemts;

    private AdmobSlot<RewardedAd>? _admobRewarded;

    public RewardedAd? admobRewardedAd => AdmobRewarded.Held;

    public bool IsAdmobRewardedAdReady => AdmobRewarded.IsReady;

    public bool IsAdmobRewardedAdLoading => AdmobRewarded.IsLoading;

    private AdmobSlot<RewardedAd> AdmobRewarded => _admobRewarded ??= new AdmobSlot<RewardedAd>
    {
        Name = "rewarded",
        Prefix = "AdmobRewarded:  ",
        LoadOperation = "RequestAdmobRewardedAd",
        ShowOperation = "ShowAdmobRewardedAd",
        LoadingLog = "Loading the rewarded ad.",
        LoadFailedLog = "Rewarded ad failed to load an ad with error : ",
        LoadedLog = "Rewarded ad loaded with response : ",
        NotReadyLog = "Reward based video ad is not ready yet",
        AttemptLog = "Request Admob Rewarded Attempt: ",
        AdUnitId = () => ClsAdmob.RewardedAdId,
        Attempts = () => admobRewardRequestAttemts,
        SpendAttempt = () => admobRewardRequestAttemts--,
        ConfiguredAttempts = () => ClsAdmob.AdmobRewardRequestAttemts,
        RecallDelay = () => ClsAdmob.AdmobRewardRequestRecallDelay,
        LoadedNowShowIt = RewardedAdLoadedNowShowIt,
    };

    public void LoadAdmobRewardedAd() =>
        LoadAdmobFullscreen(AdmobRewarded, _clsSoAdTypes?.RewardedAd, (id, request, done) => MobileAds!.LoadRewardedAd(id, request, done),
            RegisterAdmobRewardedEventHandlers);

    public void ShowAdmobRewardedAd() =>
        ShowAdmobFullscreen(AdmobRewarded, _clsSoAdTypes?.RewardedAd, ad => ad.Show(HandleAdmobUserEarnedReward));

    /// <summary>The rewarded-interstitial format has no implementation on this network.</summary>
    public void LoadAdmobRewardedInterstitialAd() => IsAdAllowed(_clsSoAdTypes?.RewardedInterstitialAd);

    /// <summary>
    /// Runs the allowed check and discards its answer, so no ad is shown and no result is reported
    /// whatever it returns.
    /// </summary>
    public void ShowAdmobRewardedInterstitialAd() => IsAdAllowed(_clsSoAdTypes?.RewardedInterstitialAd);

    public void RegisterAdmobRewardedEventHandlers(RewardedAd ad)
    {
        ad.Paid += HandleAdmobRewardedAdPaid;
        ad.ImpressionRecorded += HandleAdmobRewardedAdImpressionRecorded;
        ad.Clicked += HandleAdmobRewardedAdClicked;
        ad.Opened += HandleAdmobRewardedAdOpened;
        ad.Closed += HandleAdmobRewardedAdClosed;
        ad.FailedToShow += HandleAdmobRewardedAdFailedToLoad;
    }

    public void HandleAdmobUserEarnedReward(Reward reward)
    {
        // The invariant culture keeps the logged amount in one number format whatever the device
        // language is.
        DebugLog("AdmobRewarded:  Rewarded ad granted a reward: " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reward.Type);
        RecordEvent("AdMob rewarded earned");
        NoteAd(Admob(AdSource.Rewarded), AdActivityKind.RewardEarned);
        ExecuteInUpdate(() => ReportRewardedResult(AdShowResults.Finished));
    }

    public void HandleAdmobRewardedAdPaid(AdValue value) => LogAdmobPaid(AdmobRewarded, RewardedWords, value);

    public void HandleAdmobRewardedAdImpressionRecorded() => LogAdmobImpression(AdmobRewarded, RewardedWords);

    public void HandleAdmobRewardedAdClicked() => LogAdmobClicked(AdmobRewarded, RewardedWords);

    public void HandleAdmobRewardedAdOpened() => OnAdmobOpened(AdmobRewarded, RewardedWords);

    public void HandleAdmobRewardedAdClosed()
    {
        DebugLog("AdmobRewarded:  Rewarded ad full screen content closed.");
        RecordEvent("AdMob rewarded closed");
        NoteAd(Admob(AdSource.Rewarded), AdActivityKind.Closed);
        ExecuteInUpdate(() =>
        {
            ToggleFullpageAd(false);
            HideLoadingUi();
            // Lets go of the ad that was just shown before a new one is requested, so
            // admobRewardedAd no longer returns it.
            AdmobRewarded.Held = null;
            if (AutoReloadFullscreenAds)
            {
                LoadAdmobRewardedAd();
            }
            // Sent on each close, even after a reward was earned. Finished has then already set
            // the flag, and this Skipped is dropped; it reaches the caller when no earlier result
            // did.
            ReportRewardedResult(AdShowResults.Skipped);
        });
    }

    public void HandleAdmobRewardedAdFailedToLoad(AdError error)
    {
        DebugLogError("AdmobRewarded:  Rewarded ad failed to open full screen content with error : " + error.Message);
        RecordEvent("AdMob rewarded failed to show: " + error.Message);
        ExecuteInUpdate(() =>
        {
            NoteError(_clsSoAdTypes?.RewardedAd, "AdMob show failed: " + error.Message);
            ToggleFullpageAd(false);
            HideLoadingUi();
            AdmobRewarded.Held = null;
            // The caller gets its answer before the delayed request begins, so it does not have to
            // wait for the retry.
            ReportRewardedResult(AdShowResults.Failed);
            RunBound(DelayRequestAdmobRewardAgain());
        });
    }

    public System.Collections.IEnumerator DelayRequestAdmobRewardAgain() =>
        DelayRequestAdmobAgain(AdmobRewarded, LoadAdmobRewardedAd, whenSpent: null);

    /// <summary>The one result of the current rewarded show: the first to arrive counts, later ones are dropped.</summary>
    private void ReportRewardedResult(AdShowResults result)
    {
        // Only Finished sets this flag, and while it is true later results stop here. Earned then
        // closed gives Finished, and the Skipped is ignored. Closed first gives Skipped, and a
        // late Finished then finds DlgRewardPlayer null and invokes nothing, though it still sets
        // the flag. The flag must be false again before another show can report.
        if (_isRewardedAdFinished)
        {
            return;
        }
        if (result == AdShowResults.Finished)
        {
            _isRewardedAdFinished = true;
        }
        // Cleared before the call, so a callback that asks for another rewarded ad can store its
        // own delegate without losing it on return.
        var reward = DlgRewardPlayer;
        DlgRewardPlayer = null;
        reward?.Invoke(result);
    }
}
