/*
 * Loads, shows and replaces the app-open ad, and moves the splash on when there is none to show.
 * LoadAndShowAdmobAppOpenAdAtSplash raises the pending flag and starts a load; the answer reaches
 * OnAppOpenAdLoaded, which stores the ad, hooks its events and, if the flag still stands, calls
 * ShowAdmobAppOpenAd. A failed load that was waited for, or a failed show, goes to
 * ShowAdmobInterstitialSplashAdInstead. Closing an ad starts the next load, so a later return to
 * the front can find one ready.
 */
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>
/// App-open ads of the first network: the greeting at the splash with its fallbacks, and the ad on a return to the
/// front. A shown or given-up request lowers its pending flag, and the 4-hour freshness runs on the real clock of
/// the run, which no change of the wall clock can move.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// Comes to 14,400 seconds, counted from the moment the ad arrives, not from its request.
    /// </summary>
    public const double AppOpenAdLifetimeSeconds = 4 * 60 * 60;

    public AppOpenAd? admobAppOpenAd;
    public bool isShowingAppOpenAd;
    /// <summary>
    /// Tells OnAppOpenAdLoaded whether its answer is waited for: when up, a loaded ad goes straight
    /// to the show and a failed load to the fallback; when down, the ad is just kept.
    /// </summary>
    public bool isAppOpenAdPendingToBeShown;

    /// <summary>Real seconds of the run after which the held app-open ad is no longer shown.</summary>
    public double expireTime;

    public bool _isAppOpenAdAttempted;
    /// <summary>
    /// OnReturnToForeground starts no second load while this is up, so the answer, the load watch
    /// and the catch each have a way to lower it.
    /// </summary>
    public bool _isAppOpenAdLoading;

    public bool IsAdmobAppOpenAdAvailable
    {
        get
        {
            try
            {
                // The expiry is exclusive: an ad that arrived at 100 s has expireTime 14,500, so
                // it is ready at 14,499 s and no longer at 14,500 s.
                return admobAppOpenAd is { } ad && ad.CanShowAd() && World.Time.RealTime < expireTime;
            }
            catch (Exception)
            {
                DebugLogError("Exception in IsAppOpenAdAvailable");
                return false;
            }
        }
    }

    public void LoadAdmobAppOpenAd()
    {
        if (!IsAdAllowed(_clsSoAdTypes?.AppOpenAd) || !IsAdmobRequestAllowed("app-open"))
        {
            return;
        }
        try
        {
            // Releases the held ad even if it could still be shown, which is why
            // OnReturnToForeground checks availability before it asks for a load.
            DestroyAppOpenAd();
            DebugLog("PCAdmobAppOpenAd.LoadAdmobAppOpenAd()");
            _isAppOpenAdLoading = true;
            WatchLoad(Admob(AdSource.AppOpen), () => _isAppOpenAdLoading, () => _isAppOpenAdLoading = false);
            // With no SDK this call throws, and the catch lowers the loading flag again.
            MobileAds!.LoadAppOpenAd(ClsAdmob.AppOpenAdId ?? "", CreateAdmobAdRequest(),
                (ad, error) => ExecuteInUpdate(() => OnAppOpenAdLoaded(ad, error)));
        }
        catch (Exception)
        {
            _isAppOpenAdLoading = false;
            DebugLogError("Exception in LoadAdmobAppOpenAd()");
        }
    }

    public void ShowAdmobAppOpenAd()
    {
        try
        {
            DebugLog("ShowAdmobAppOpenAd()");
            if (!IsAdAllowed(_clsSoAdTypes?.AppOpenAd))
            {
                return;
            }
            _isAppOpenAdLoading = false;
            if (!ShowAppOpenAdOnApplicationFocus && CurrentSceneBuildIndex != SceneLoader.SplashSceneIndex)
            {
                // App-open ads only greet the splash with this setting off; nothing waits to be shown.
                return;
            }
            // Leaves before the pending flag and the loading panel are touched. It also stops a
            // second call during the half-second wait below, when the in-flight flag is up but no
            // ad has opened yet.
            if (_isFullscreenShowInFlight || _isFullpageAdOn)
            {
                DebugLog("ShowAdmobAppOpenAd(): another full-screen ad is on screen.");
                return;
            }
            isAppOpenAdPendingToBeShown = true;
            ShowLoadingUi();
            if (IsAdmobAppOpenAdAvailable)
            {
                DebugLog("Showing app open ad.");
                _isFullscreenShowInFlight = true;
                // Kept in a local so the delayed step shows the ad checked here, whatever the
                // field holds by then.
                var ad = admobAppOpenAd!;
                StartTask(DelayedFunctionRealtime(() =>
                {
                    LoadNextSceneAfterAdDisplayIfNecessary(1.0f);
                    ShowAppOpen(ad);
                }, 0.5f));
            }
            else
            {
                DebugLogError("App open ad is not ready yet.");
                ShowAdmobInterstitialSplashAdInstead();
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in ShowAdmobAppOpenAd()");
        }
    }

    public void LoadAndShowAdmobAppOpenAdAtSplash()
    {
        try
        {
            DebugLog("LoadAndShowAdmobAppOpenAd()");
            _isAppOpenAdAttempted = true;
            if (isShowingAppOpenAd)
            {
                return;
            }
            // Comes ahead of the branches, so the main menu is requested whether an ad, a fallback
            // or a load follows.
            FncLoadSceneAfterAd(SceneLoader.MainMenuSceneIndex, 3.0f, 1);
            if (!IsAdAllowed(_clsSoAdTypes?.AppOpenAd))
            {
                ShowAdmobInterstitialSplashAdInstead();
            }
            else if (IsAdmobAppOpenAdAvailable)
            {
                ShowAdmobAppOpenAd();
            }
            else
            {
                _isAppOpenAdLoading = true;
                // Has to be up before the load is answered, or OnAppOpenAdLoaded would keep the ad
                // without showing it and ignore a failure.
                isAppOpenAdPendingToBeShown = true;
                LoadAdmobAppOpenAd();
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in LoadAndShowAppOpenAd()");
        }
    }

    /// <summary>The fallback when no app-open ad can be shown; the request it stands in for is over.</summary>
    public void ShowAdmobInterstitialSplashAdInstead()
    {
        // Lowered first, so an app-open ad that arrives later is kept instead of opening over the
        // fallback.
        isAppOpenAdPendingToBeShown = false;
        // The splash interstitial is preferred to the ordinary one, and each needs its type
        // allowed and its own switch on. With neither, the next scene is requested directly.
        if (IsAdAllowed(_clsSoAdTypes?.InterstitialSplashAd) && ClsAdmob.IsInterstitialSplashAdOn)
        {
            HideLoadingUi();
            FncShowInterstitialSplashAd(null);
        }
        else if (IsAdAllowed(_clsSoAdTypes?.InterstitialAd) && ClsAdmob.IsInterstitialAdOn)
        {
            HideLoadingUi();
            FncShowInterstitialAd(null);
        }
        else
        {
            HideLoadingUi();
            LoadNextSceneAfterAdDisplayIfNecessary(1.0f);
        }
    }

    public void DestroyAppOpenAd()
    {
        if (admobAppOpenAd is not null)
        {
            admobAppOpenAd.Destroy();
            admobAppOpenAd = null;
        }
    }

    /// <summary>
    /// Hooked once for each loaded ad. Logs and activity notes run where the event is raised;
    /// flags, panel and loads wait for ExecuteInUpdate.
    /// </summary>
    public void RegisterAdmobAppOpenEventHandlers(AppOpenAd ad)
    {
        ad.Paid += value =>
        {
            DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
            RecordEvent("AdMob app-open paid");
            NoteAd(Admob(AdSource.AppOpen), AdActivityKind.Paid, value);
        };
        ad.ImpressionRecorded += () =>
        {
            DebugLog("App open ad recorded an impression.");
            DebugLog("Recorded ad impression");
        };
        ad.Clicked += () => DebugLog("App open ad was clicked.");
        ad.Opened += () =>
        {
            DebugLog("App open ad full screen content opened.");
            RecordEvent("AdMob app-open opened");
            NoteAd(Admob(AdSource.AppOpen), AdActivityKind.Shown);
            ExecuteInUpdate(() =>
            {
                isShowingAppOpenAd = true;
                isAppOpenAdPendingToBeShown = false;
                ToggleFullpageAd(true);
            });
        };
        ad.Closed += () =>
        {
            DebugLog("Closed app open ad");
            RecordEvent("AdMob app-open closed");
            NoteAd(Admob(AdSource.AppOpen), AdActivityKind.Closed);
            ExecuteInUpdate(() =>
            {
                isShowingAppOpenAd = false;
                NoteAppOpenAdClosed();
                ToggleFullpageAd(false);
                HideLoadingUi();
                // Comes last because it destroys the ad that has just closed, which is still the
                // held one.
                LoadAdmobAppOpenAd();
            });
        };
        ad.FailedToShow += error =>
        {
            DebugLogError("App open ad failed to open full screen content with error : " + error.Message);
            RecordEvent("AdMob app-open failed to show: " + error.Message);
            ExecuteInUpdate(() =>
            {
                // The fallback takes the request over; the next app-open ad is only kept for a later return.
                isAppOpenAdPendingToBeShown = false;
                HideLoadingUi();
                // The ad that failed is still held here; this load destroys it before asking for
                // another.
                LoadAdmobAppOpenAd();
                ShowAdmobInterstitialSplashAdInstead();
            });
        };
    }

    /// <summary>
    /// Runs from the delayed task, outside the try block of ShowAdmobAppOpenAd, so it needs its own
    /// catch to take down the panel and the pending flag.
    /// </summary>
    private void ShowAppOpen(AppOpenAd ad)
    {
        try
        {
            ad.Show();
        }
        catch (Exception)
        {
            HideLoadingUi();
            isAppOpenAdPendingToBeShown = false;
            DebugLogError("Exception in ShowAdmobAppOpenAd()");
        }
    }

    private void OnAppOpenAdLoaded(AppOpenAd? ad, AdError? error)
    {
        _isAppOpenAdLoading = false;
        // An error counts as a failure even when an ad came with it.
        if (ad is null || error is not null)
        {
            DebugLogError("app open ad failed to load an ad with error : " + (error?.Message ?? "no ad"));
            RecordEvent("AdMob app-open failed to load: " + error?.Message);
            NoteError(_clsSoAdTypes?.AppOpenAd, "AdMob load failed: " + (error?.Message ?? "no ad"));
            NoteAd(Admob(AdSource.AppOpen), AdActivityKind.NotFilled);
            if (isAppOpenAdPendingToBeShown)
            {
                ShowAdmobInterstitialSplashAdInstead();
            }
            return;
        }
        DebugLog("App open ad loaded with response : " + ad.GetResponseInfo());
        RecordEvent("AdMob app-open loaded");
        NoteAd(Admob(AdSource.AppOpen), AdActivityKind.Filled);
        expireTime = World.Time.RealTime + AppOpenAdLifetimeSeconds;
        admobAppOpenAd = ad;
        // Must precede the show below, or the opened and closed events could pass without moving
        // the flags.
        RegisterAdmobAppOpenEventHandlers(ad);
        if (isAppOpenAdPendingToBeShown)
        {
            ShowAdmobAppOpenAd();
        }
    }
}
