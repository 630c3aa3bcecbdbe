using System.Collections;
using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>
/// What the first network's interstitial, splash interstitial and rewarded formats share: one ad held at a time,
/// a loading flag of this network alone (cleared however the load ends, a throw included), the retry after a failed
/// show within a budget for the whole run, and the texts each format logs.
/// </summary>
public sealed partial class AdsManager
{
    private void LoadAdmobFullscreen<TAd>(AdmobSlot<TAd> slot, SO_AdType? adType,
        Action<string, AdRequest, Action<TAd?, AdError?>> load, Action<TAd> register)
        where TAd : FullScreenAd
    {
        if (!IsAdAllowed(adType) || !IsAdmobRequestAllowed(slot.Name))
        {
            return;
        }
        if (!_isAdmobAdsInitialized)
        {
            // Allowed because the other network is up; this one could only answer "not initialized".
            DebugLog(slot.LoadOperation + "(): AdMob has not started; no load.");
            NoteRefusal(adType, "Admob has not started");
            return;
        }
        if (slot.Held is { } held && !held.CanShowAd() && (_isFullpageAdOn || _isFullscreenShowInFlight))
        {
            // The held ad is the one on screen: destroyed now, its close would never come and the game would stay paused.
            DebugLog(slot.LoadOperation + "(): the " + slot.Name + " ad on screen stays; the next load waits for its close.");
            return;
        }
        try
        {
            slot.IsLoading = true;
            slot.Held?.Destroy();
            slot.Held = null;
            if (slot.LoadingLog is { } loading)
            {
                DebugLog(loading);
            }
            WatchLoad(Admob(slot.Name), () => slot.IsLoading, () => slot.IsLoading = false);
            load(slot.AdUnitId() ?? "", CreateAdmobAdRequest(), (ad, error) => ExecuteInUpdate(() => OnAdmobFullscreenLoaded(slot, adType, ad, error, register)));
        }
        catch (Exception)
        {
            slot.IsLoading = false;
            DebugLogError("Exception in " + slot.LoadOperation + "()");
        }
    }

    private void OnAdmobFullscreenLoaded<TAd>(AdmobSlot<TAd> slot, SO_AdType? adType, TAd? ad, AdError? error, Action<TAd> register)
        where TAd : FullScreenAd
    {
        slot.IsLoading = false;
        if (ad is null || error is not null)
        {
            DebugLogError(slot.LoadFailedLog + (error?.Message ?? "no ad"));
            NoteError(adType, "AdMob load failed: " + (error?.Message ?? "no ad"));
            RecordEvent("AdMob " + slot.Name + " failed to load: " + error?.Message);
            NoteAd(Admob(slot.Name), AdActivityKind.NotFilled);
            return;
        }
        DebugLog(slot.LoadedLog + ad.GetResponseInfo());
        RecordEvent("AdMob " + slot.Name + " loaded");
        NoteAd(Admob(slot.Name), AdActivityKind.Filled);
        slot.Held = ad;
        register(ad);
        if (slot.LoadedEventLog is { } received)
        {
            DebugLog(received);
        }
        slot.LoadedNowShowIt();
    }

    /// <summary>Shows the held ad when the network says it can be; a show that cannot happen, or throws, takes the panel down.</summary>
    private void ShowAdmobFullscreen<TAd>(AdmobSlot<TAd> slot, SO_AdType? adType, Action<TAd> show)
        where TAd : FullScreenAd
    {
        try
        {
            if (!IsAdAllowed(adType))
            {
                // Refused between the walk and the show (the network went off, say): nothing will take the panel down.
                HideLoadingUi();
                return;
            }
            if (slot.Held is { } ad && ad.CanShowAd())
            {
                if (slot.ShowingLog is { } showing)
                {
                    DebugLog(showing);
                }
                show(ad);
            }
            else
            {
                DebugLog(slot.NotReadyLog);
                HideLoadingUi();
            }
        }
        catch (Exception)
        {
            HideLoadingUi();
            DebugLogError("Exception in " + slot.ShowOperation + "()");
        }
    }

    // The paid, impression, clicked and opened events read the same for the three formats but for their words;
    // each format's named handlers (HandleAdmob...AdPaid and the rest) call these. They may run on a worker thread.
    /// <summary>How the interstitial and splash logs name their ad, and the rewarded ones theirs.</summary>
    private const string InterstitialWords = "Interstitial ad";
    private const string RewardedWords = "Rewarded ad";

    private void LogAdmobPaid<TAd>(AdmobSlot<TAd> slot, string adWords, AdValue value)
        where TAd : FullScreenAd
    {
        DebugLog(string.Format(CultureInfo.InvariantCulture, slot.Prefix + adWords + " paid {0} {1}.", value.Value, value.CurrencyCode));
        RecordEvent("AdMob " + slot.Name + " paid");
        NoteAd(Admob(slot.Name), AdActivityKind.Paid, value);
    }

    private static void LogAdmobImpression<TAd>(AdmobSlot<TAd> slot, string adWords)
        where TAd : FullScreenAd => DebugLog(slot.Prefix + adWords + " recorded an impression.");

    private static void LogAdmobClicked<TAd>(AdmobSlot<TAd> slot, string adWords)
        where TAd : FullScreenAd => DebugLog(slot.Prefix + adWords + " was clicked.");

    private void OnAdmobOpened<TAd>(AdmobSlot<TAd> slot, string adWords)
        where TAd : FullScreenAd
    {
        DebugLog(slot.Prefix + adWords + " full screen content opened.");
        RecordEvent("AdMob " + slot.Name + " opened");
        NoteAd(Admob(slot.Name), AdActivityKind.Shown);
        ExecuteInUpdate(() => ToggleFullpageAd(true));
    }

    /// <summary>The retry after a failed show: its delay, then a load, spending one attempt of the run's budget.</summary>
    private IEnumerator DelayRequestAdmobAgain<TAd>(AdmobSlot<TAd> slot, Action load, Action? whenSpent)
        where TAd : FullScreenAd
    {
        if (slot.Attempts() <= 0)
        {
            if (whenSpent is not null)
            {
                whenSpent();
                yield break;
            }
            yield return Wait.NextFrame;
            yield break;
        }
        yield return Wait.ForSeconds(slot.RecallDelay());
        load();
        slot.SpendAttempt();
        DebugLog(slot.AttemptLog + (slot.ConfiguredAttempts() - slot.Attempts()));
    }

    /// <summary>One format of the first network: its held ad, its state and the texts it logs.</summary>
    private sealed class AdmobSlot<TAd>
        where TAd : FullScreenAd
    {
        public TAd? Held { get; set; }

        public bool IsLoading { get; set; }

        public required string Name { get; init; }

        public required string Prefix { get; init; }

        public required string LoadOperation { get; init; }

        public required string ShowOperation { get; init; }

        public string? LoadingLog { get; init; }

        public required string LoadFailedLog { get; init; }

        public required string LoadedLog { get; init; }

        public string? LoadedEventLog { get; init; }

        public string? ShowingLog { get; init; }

        public required string NotReadyLog { get; init; }

        public required string AttemptLog { get; init; }

        public required Func<string?> AdUnitId { get; init; }

        public required Func<int> Attempts { get; init; }

        public required Action SpendAttempt { get; init; }

        public required Func<int> ConfiguredAttempts { get; init; }

        public required Func<float> RecallDelay { get; init; }

        public required Action LoadedNowShowIt { get; init; }

        public bool IsReady => Held is { } ad && ad.CanShowAd();
    }
}
