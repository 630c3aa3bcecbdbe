/*
 * Loads the banner, puts it on screen and keeps the panels and the shared banner flags in step
 * with it. LoadAdmobBannerAd builds a view through CreateAdmobBannerView, hooks its events and
 * sends the request; the answer goes to HandleAdmobBannerAdLoaded or
 * HandleAdmobBannerAdFailedToLoad. Success carries out a hide or destroy already flagged, and
 * failure starts DelayRequestAdmobBannerAgain. Show, hide and destroy act on admobBannerAd, and
 * the load and close handlers compare their own view with that field to learn whether they still
 * count.
 */
using System.Collections;
using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk;
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>
/// The first network's banner view: made anew for every load, sized by the banner type, placed at an anchor or at
/// the custom point, and retried after a failed load within a budget for the run. Every event of the view is handed
/// to the main thread before it touches a flag, the panels or the view; events of a view replaced since are dropped.
/// </summary>
public sealed partial class AdsManager
{
    public BannerView? admobBannerAd;
    public AdSize? admobBannerAdSize;
    /// <summary>
    /// Goes up when the current view has loaded and down when a load fails or the view is
    /// destroyed; a hide leaves it up, so ShowAdmobBannerAd can bring the banner back without a new
    /// load.
    /// </summary>
    public bool isAdmobBannerLoaded;
    /// <summary>
    /// Counts the retries still left, not those used; DelayRequestAdmobBannerAgain lowers it and a
    /// successful load does not refill it.
    /// </summary>
    public int admobBannerRequestAttemts;

    public void LoadAdmobBannerAd()
    {
        try
        {
            // Checked before the view is rebuilt, so a refused load leaves the present banner and
            // its flags as they are.
            if (!IsAdAllowed(_clsSoAdTypes?.BannerAd) || !IsAdmobRequestAllowed("banner"))
            {
                return;
            }
            isBannerAdLoading = true;
            isBannerAdReady = false;
            CreateAdmobBannerView();
            // Null here means that creating the view threw, for instance because there is no SDK;
            // no event will come to lower the loading flag, so it is lowered now.
            if (admobBannerAd is not { } view)
            {
                isBannerAdLoading = false;
                return;
            }
            RegisterAdmobBannerAdEventHandlers(view);
            // The watch also compares the view, so one left from an earlier load does not take the
            // loading flag of a newer view for its own.
            WatchLoad(Admob(AdSource.Banner), () => isBannerAdLoading && admobBannerAd == view, () => isBannerAdLoading = false);
            view.LoadAd(CreateAdmobAdRequest());
        }
        catch (Exception)
        {
            isBannerAdLoading = false;
            DebugLogError("Exception in RequestAdmobBanner()");
        }
    }

    public void CreateAdmobBannerView()
    {
        DebugLog("Creating banner view");
        // The old view goes first, since the field holds one view and overwriting it would leave
        // the old one with nobody to destroy it.
        DestroyAdmobBanner();
        // Worked out again for each view. A custom size is raised to at least 1, so 0 by 50
        // becomes 1 by 50; the adaptive width drops its fraction, so 1080 pixels at a density of
        // 2.625 give 411.
        admobBannerAdSize = GetAdmobBannerSize();
        admobBannerAd = GetAdmobBannerView(ClsAdmob.BannerAdId ?? "", admobBannerAdSize, _admobBannerPosition, bannerPositionX, bannerPositionY);
    }

    public BannerView? GetAdmobBannerView(string id, AdSize size, AdPosition anchoredPosition, int x, int y)
    {
        try
        {
            return isBannerPositionEnum ? MobileAds!.CreateBannerView(id, size, anchoredPosition) : MobileAds!.CreateBannerView(id, size, x, y);
        }
        catch (Exception)
        {
            DebugLogError("Exception in GetBannerView()");
            return null;
        }
    }

    /// <summary>The size of the current banner type, in density-independent pixels.</summary>
    public AdSize GetAdmobBannerSize() => _currentBannerType switch
    {
        BannerTypes.Smart => AdSize.Smart,
        BannerTypes.Standard or BannerTypes.Large => AdSize.Banner,
        BannerTypes.IabMediumRectangle => AdSize.MediumRectangle,
        BannerTypes.IabFullSizeForTablets => AdSize.FullBanner,
        BannerTypes.IabLeaderboardForTablets => AdSize.Leaderboard,
        BannerTypes.CustomSize => new AdSize(Math.Max(1, _currentBannerWidth), Math.Max(1, _currentBannerHeight)),
        _ => AdSize.AnchoredAdaptive((int)(World.Device.ScreenWidth / ScreenDensity.Of(World.Device))),
    };

    /// <summary>
    /// The loaded, failed and closed events carry their view along, so the handlers can drop those
    /// of a replaced one. The others only log or note activity and need no such check.
    /// </summary>
    public void RegisterAdmobBannerAdEventHandlers(BannerView view)
    {
        view.Loaded += () => ExecuteInUpdate(() => HandleAdmobBannerAdLoaded(view));
        view.FailedToLoad += error => ExecuteInUpdate(() => HandleAdmobBannerAdFailedToLoad(view, error));
        view.Paid += HandleAdmobBannerAdPaid;
        view.ImpressionRecorded += HandleAdmobBannerAdImpressionRecorded;
        view.Clicked += HandleAdmobBannerAdClicked;
        view.Opened += HandleAdmobBannerAdOpened;
        view.Closed += () => ExecuteInUpdate(() => HandleAdmobBannerAdClosed(view));
    }

    public void ShowAdmobBannerAd()
    {
        try
        {
            if (!IsAdAllowed(_clsSoAdTypes?.BannerAd) || !isAdmobBannerLoaded || admobBannerAd is not { } view)
            {
                return;
            }
            view.Show();
            _isBannerAdShowing = true;
            // The position may have changed since the view was created, so the current one is
            // applied at each show.
            MoveAdmobBannerToCurrentPosition(view);
            NotifyBannerPanels(true);
        }
        catch (Exception)
        {
            DebugLogError("Exception in ShowAdmobBanner()");
        }
    }

    public void HideAdmobBanner()
    {
        try
        {
            DebugLog("HideAdmobBanner()");
            if (admobBannerAd is { } view)
            {
                view.Hide();
                _isBannerAdShowing = false;
                NotifyBannerPanels(false);
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in HideAdmobBanner()");
        }
    }

    /// <summary>
    /// Releases the view; with it goes its loaded state, so nothing stands for a banner that is gone. The panels hear
    /// "off" when it was on screen.
    /// </summary>
    public void DestroyAdmobBanner()
    {
        try
        {
            if (admobBannerAd is { } view)
            {
                // Cleared before the destroy call, so an event that is still queued or raised by
                // it no longer matches the field and is dropped.
                admobBannerAd = null;
                view.Destroy();
                isAdmobBannerLoaded = false;
                if (_isBannerAdShowing)
                {
                    _isBannerAdShowing = false;
                    NotifyBannerPanels(false);
                }
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in DestroyAdmobBanner()");
        }
    }

    public IEnumerator DelayRequestAdmobBannerAgain()
    {
        // With no attempts left the routine waits one frame and ends without a load.
        if (admobBannerRequestAttemts <= 0)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        yield return Wait.ForSeconds(ClsAdmob.AdmobBannerRequestRecallDelay);
        // A destroy or another network's banner since the failure ends the retry.
        if (!IsBannerAction(LoadAdmobBannerAd))
        {
            yield break;
        }
        LoadAdmobBannerAd();
        // Spent even when consent refuses the load, because that returns normally. With 3
        // configured and 3 left, the first retry leaves 2 and logs attempt 1.
        admobBannerRequestAttemts--;
        DebugLog("Request Admob Banner Attempt: " + (ClsAdmob.AdmobBannerRequestAttemts - admobBannerRequestAttemts));
    }

    public void HandleAdmobBannerAdPaid(AdValue value)
    {
        DebugLog(string.Format(CultureInfo.InvariantCulture, "AdmobBannerAd:  Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        NoteAd(Admob(AdSource.Banner), AdActivityKind.Paid, value);
    }

    public void HandleAdmobBannerAdImpressionRecorded()
    {
        DebugLog("AdmobBannerAd:  Banner view recorded an impression.");
        // A banner counts as shown at its impression; its opened event concerns the content behind
        // a click and is only logged.
        NoteAd(Admob(AdSource.Banner), AdActivityKind.Shown);
    }

    public void HandleAdmobBannerAdClicked() => DebugLog("AdmobBannerAd:  Banner view was clicked.");

    public void HandleAdmobBannerAdOpened() => DebugLog("AdmobBannerAd:  Banner view full screen content opened.");

    private void HandleAdmobBannerAdLoaded(BannerView view)
    {
        try
        {
            if (view != admobBannerAd)
            {
                return;
            }
            DebugLog("AdmobBannerAd:  Banner view loaded an ad with response : " + view.GetResponseInfo());
            DebugLog(string.Format(CultureInfo.InvariantCulture, "AdmobBannerAd:  Ad Height: {0}, width: {1}", view.GetHeightInPixels(), view.GetWidthInPixels()));
            RecordEvent("AdMob banner loaded");
            NoteAd(Admob(AdSource.Banner), AdActivityKind.Filled);
            isAdmobBannerLoaded = true;
            isBannerAdLoading = false;
            isBannerAdReady = true;
            // Raised before the branches below, because DestroyAdmobBanner tells the panels "off"
            // only if the banner counts as showing.
            _isBannerAdShowing = true;
            if (isBannerHideCalled)
            {
                isBannerHideCalled = false;
                HideAdmobBanner();
            }
            else if (isBannerDestroyCalled)
            {
                isBannerDestroyCalled = false;
                DestroyAdmobBanner();
                // DestroyAdmobBanner does not touch the ready flag raised above, so it is lowered
                // here.
                isBannerAdReady = false;
            }
            else
            {
                NotifyBannerPanels(true);
            }
            // Taken out and cleared before it is invoked, so it runs once and may set a new
            // callback itself. If the view was destroyed just above, it is dropped without
            // running.
            var changePosition = dlgBannerAdLoadedNowChangePosition;
            dlgBannerAdLoadedNowChangePosition = null;
            if (admobBannerAd is not null)
            {
                changePosition?.Invoke();
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in HandleAdLoaded()");
        }
    }

    private void HandleAdmobBannerAdFailedToLoad(BannerView view, AdError error)
    {
        try
        {
            if (view != admobBannerAd)
            {
                return;
            }
            DebugLogError("AdmobBannerAd:  Banner view failed to load an ad with error : " + error.Message);
            RecordEvent("AdMob banner failed to load: " + error.Message);
            NoteAd(Admob(AdSource.Banner), AdActivityKind.NotFilled);
            isAdmobBannerLoaded = false;
            isBannerAdLoading = false;
            isBannerAdReady = false;
            _isBannerAdShowing = false;
            NotifyBannerPanels(false);
            // The failed view stays in the field during the delay; the next load destroys it when
            // it creates its own.
            RunBound(DelayRequestAdmobBannerAgain());
        }
        catch (Exception)
        {
            DebugLogError("Exception in HandleAdFailedToLoad()");
        }
    }

    /// <summary>Back from the click-through the banner is where it was: the panels hear the truth, not "off".</summary>
    private void HandleAdmobBannerAdClosed(BannerView view)
    {
        DebugLog("AdmobBannerAd:  Banner view full screen content closed.");
        if (view == admobBannerAd)
        {
            NotifyBannerPanels(_isBannerAdShowing);
        }
    }

    /// <summary>
    /// Chooses by the same switch as GetAdmobBannerView, so a banner is moved by the rule that
    /// placed it; a new way of placing has to be added to both.
    /// </summary>
    private void MoveAdmobBannerToCurrentPosition(BannerView view)
    {
        if (isBannerPositionEnum)
        {
            view.SetPosition(_admobBannerPosition);
        }
        else
        {
            view.SetPosition(bannerPositionX, bannerPositionY);
        }
    }
}
