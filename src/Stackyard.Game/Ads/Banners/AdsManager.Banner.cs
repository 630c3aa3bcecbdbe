using System.Globalization;
using Stackyard.Sdk;
using Stackyard.Sdk.Ads.Mobile;
using Stackyard.Sdk.Ads.Unity;

namespace VelmorAdScripts;

/// <summary>
/// The one banner of the run: which network serves it, its type, size and position, hiding it for full-page ads and
/// bringing it back, and telling the panels that make room for it whether it is on screen. Panels hear only what is
/// true: "on" while a banner is visible, "off" once it is hidden, destroyed or failed.
/// </summary>
public sealed partial class AdsManager
{
    public BannerTypes _targetBannerType;
    public BannerTypes _currentBannerType;
    public int _currentBannerWidth = 250;
    public int _currentBannerHeight = 250;
    public BannerPositions _currentBannerPosition = BannerPositions.None;
    public AdPosition _admobBannerPosition = AdPosition.Bottom;
    public UnityBannerPosition _unityBannerPosition = UnityBannerPosition.BottomCenter;
    public int bannerPositionX;
    public int bannerPositionY;
    public bool isBannerAdLoading;
    public bool isBannerAdReady;
    public bool isBannerHideCalled;
    public bool isBannerDestroyCalled;
    public bool _isBannerAdShowing;
    public bool _wasBannerAdBeingShow;
    public List<AdNetworks>? _currentAdNetworks;
    public Action? dlgShowBannerAd;
    public Action? dlgBannerAdLoadedNowChangePosition;
    public DelegateBannerAffectedPanels? DlgBannerAffectedPanels;

    /// <summary>The custom point of the latest request, in density-independent pixels, kept for the restore.</summary>
    private int _requestedBannerX;
    private int _requestedBannerY;

    public delegate void DelegateBannerAffectedPanels(BannerPositions position, bool isBannerOn);

    /// <summary>False exactly when the banner sits at a custom point rather than at an anchor.</summary>
    public bool isBannerPositionEnum => !(_currentBannerPosition == BannerPositions.Custom && (bannerPositionX != 0 || bannerPositionY != 0));

    /// <summary>Whether a banner is on screen now.</summary>
    public bool IsBannerShowing => _isBannerAdShowing;

    /// <summary>The network the banner requests go to now, or null before the first request.</summary>
    public AdNetworks? BannerNetwork =>
        dlgShowBannerAd is null ? null : IsBannerAction(LoadAdmobBannerAd) ? AdNetworks.Admob : AdNetworks.Unity;

    public void FncShowBanner(List<AdNetworks>? ads, BannerTypes bannerType, int bannerWidth, int bannerHeight, BannerPositions bannerPosition, int x, int y)
    {
        try
        {
            DebugLog("FncShowBanner()");
            DebugLog("FncShowBanner()." + ListText(ads) + " | BannerType:  " + bannerType + " | BannerPosition:  " + bannerPosition);
            isBannerHideCalled = false;
            isBannerDestroyCalled = false;
            if (!IsAdAllowed(_clsSoAdTypes?.BannerAd))
            {
                return;
            }
            var list = ListOrDefault(ads, IncludedAdNetworks)!;
            _currentAdNetworks = list;
            _targetBannerType = bannerType;
            StoreRequest(bannerWidth, bannerHeight, bannerPosition, x, y);
            DebugLog("isBannerAdLoading: " + AdsText.Bool(isBannerAdLoading) + " | isBannerAdReady: " + AdsText.Bool(isBannerAdReady)
                + "dlgShowBannerAd == null: " + AdsText.Bool(dlgShowBannerAd is null)
                + " | _currentBannerType != _targetBannerType: " + AdsText.Bool(_currentBannerType != _targetBannerType));
            if ((!isBannerAdLoading && !isBannerAdReady) || dlgShowBannerAd is null || _currentBannerType != _targetBannerType)
            {
                DebugLog("FncShowBanner().Request new banner");
                _currentBannerType = _targetBannerType;
                if (bannerPosition == BannerPositions.Custom)
                {
                    dlgBannerAdLoadedNowChangePosition = ChangeBannerPosition;
                }
                FncRequestBanner(list);
                return;
            }
            foreach (var network in list)
            {
                if (network == AdNetworks.Admob && isAdmobBannerLoaded && IsBannerAction(LoadAdmobBannerAd))
                {
                    ShowAdmobBannerAd();
                    break;
                }
                if (network == AdNetworks.Unity && isUnityBannerAdReady && IsBannerAction(ShowUnityBannerAd))
                {
                    ShowUnityBannerAd();
                    break;
                }
            }
            adNetworksToRecallAd = list;
        }
        catch (Exception)
        {
            DebugLogError("Exception in FncShowBanner()");
        }
    }

    public void FncLoadBanner(List<AdNetworks>? ads, BannerTypes bannerType, int bannerWidth, int bannerHeight, BannerPositions bannerPosition, int x, int y)
    {
        try
        {
            DebugLog("FncLoadBanner()");
            DebugLog("FncLoadBanner()." + ListText(ads) + " | BannerType:  " + bannerType + " | BannerPosition:  " + bannerPosition);
            if (!IsAdAllowed(_clsSoAdTypes?.BannerAd))
            {
                return;
            }
            var list = ListOrDefault(ads, IncludedAdNetworks)!;
            isBannerHideCalled = true;
            isBannerDestroyCalled = false;
            _currentAdNetworks = list;
            _currentBannerType = bannerType;
            _targetBannerType = bannerType;
            StoreRequest(bannerWidth, bannerHeight, bannerPosition, x, y);
            if (bannerPosition == BannerPositions.Custom)
            {
                dlgBannerAdLoadedNowChangePosition = ChangeBannerPosition;
            }
            FncRequestBanner(list);
            if (IsBannerAction(ShowUnityBannerAd))
            {
                // The second network has no hidden load: its banner shows as it arrives.
                isBannerHideCalled = false;
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in FncLoadBanner()");
        }
    }

    /// <summary>
    /// Hides the banner. A hide asked for by the game also forgets that a full-page ad hid it, so the end of that ad
    /// does not bring it back.
    /// </summary>
    public void FncHideBanner()
    {
        _wasBannerAdBeingShow = false;
        HideBannerKeepingRestore();
    }

    /// <summary>Destroys the banner and forgets its network; the next show requests a new one.</summary>
    public void FncDestroyBanner()
    {
        try
        {
            DebugLog("FncDestroyBanner()");
            isBannerDestroyCalled = true;
            _wasBannerAdBeingShow = false;
            if (IsBannerAction(LoadAdmobBannerAd))
            {
                dlgShowBannerAd = null;
                DestroyAdmobBanner();
            }
            else if (IsBannerAction(ShowUnityBannerAd))
            {
                dlgShowBannerAd = null;
                DestroyUnityBannerAd();
            }
            // Nothing is loaded or ready any more; left set, they would stand for a banner that is gone.
            isBannerAdLoading = false;
            isBannerAdReady = false;
            dlgBannerAdLoadedNowChangePosition = null;
        }
        catch (Exception)
        {
            DebugLogError("Exception in FncDestroyBanner()");
        }
    }

    public void SaveBannerStateForFullpageAd()
    {
        // A banner still on its way counts as showing: it was asked for, and comes once the ad is over.
        _wasBannerAdBeingShow = _isBannerAdShowing || (isBannerAdLoading && !isBannerHideCalled && !isBannerDestroyCalled);
        HideBannerKeepingRestore();
    }

    public void CheckBannerStatus() => SaveBannerStateForFullpageAd();

    /// <summary>Shows the banner again, once, if a full-page ad hid it; the custom point of the last request is kept.</summary>
    public void LoadBannerToPreviousState()
    {
        if (!_wasBannerAdBeingShow)
        {
            return;
        }
        _wasBannerAdBeingShow = false;
        FncShowBanner(_currentAdNetworks, _currentBannerType, _currentBannerWidth, _currentBannerHeight, _currentBannerPosition,
            _requestedBannerX, _requestedBannerY);
    }

    public void FncShowBannerAtTop() => DebugLog("FncShowBannerAtTop()");

    public void FncShowBannerAtBottom() => DebugLog("FncShowBannerAtBottom()");

    public float GetBannerWidthInPixels() => admobBannerAd?.GetWidthInPixels() ?? 0;

    public float GetBannerHeightInPixels() => admobBannerAd?.GetHeightInPixels() ?? 0;

    public BannerPositions GetBannerPosition() => _currentBannerPosition;

    /// <summary>The height in screen pixels of the banner of whichever network serves it, 0 without one.</summary>
    public float GetShownBannerHeightInPixels() =>
        IsBannerAction(ShowUnityBannerAd) ? Stackyard.Sdk.Ads.Mobile.AdSize.Banner.Height * ScreenDensity.Of(World.Device) : GetBannerHeightInPixels();

    /// <summary>Screen pixels to density-independent pixels; an unknown dpi counts as the baseline, never as 0.</summary>
    public float ConvertPixelsToDP(float pixels) => pixels / ScreenDensity.Of(World.Device);

    public void FncRequestBanner(List<AdNetworks>? ads)
    {
        DebugLog("FncRequestBanner()");
        if (!IsAdAllowed(_clsSoAdTypes?.BannerAd))
        {
            return;
        }
        var list = ListOrDefault(ads, IncludedAdNetworks)!;
        // The first listed network that is up serves the banner; one that never started could never load it.
        foreach (var network in list)
        {
            if (network == AdNetworks.Admob && IsNetworkStarted(network))
            {
                SwitchBannerNetwork(LoadAdmobBannerAd);
                break;
            }
            if (network == AdNetworks.Unity && IsNetworkStarted(network))
            {
                SwitchBannerNetwork(ShowUnityBannerAd);
                break;
            }
        }
        dlgShowBannerAd?.Invoke();
    }

    public void SetBannerPosition(BannerPositions position, int x, int y)
    {
        try
        {
            _currentBannerPosition = position;
            switch (position)
            {
                case BannerPositions.Top: SetDerivedPositions(AdPosition.Top, UnityBannerPosition.TopCenter); break;
                case BannerPositions.Bottom: SetDerivedPositions(AdPosition.Bottom, UnityBannerPosition.BottomCenter); break;
                case BannerPositions.TopLeft: SetDerivedPositions(AdPosition.TopLeft, UnityBannerPosition.TopLeft); break;
                case BannerPositions.TopRight: SetDerivedPositions(AdPosition.TopRight, UnityBannerPosition.TopRight); break;
                case BannerPositions.BottomLeft: SetDerivedPositions(AdPosition.BottomLeft, UnityBannerPosition.BottomLeft); break;
                case BannerPositions.BottomRight: SetDerivedPositions(AdPosition.BottomRight, UnityBannerPosition.BottomRight); break;
                case BannerPositions.Center: SetDerivedPositions(AdPosition.Center, UnityBannerPosition.Center); break;
                case BannerPositions.Custom:
                    if (!SetCustomPosition(x, y))
                    {
                        return;
                    }
                    break;
            }
            DebugLog("unityBannerPosition:  " + _unityBannerPosition);
        }
        catch (Exception)
        {
            DebugLogError("Exception in SetBannerPosition()");
        }
    }

    public void ChangeBannerPosition()
    {
        try
        {
            SetBannerPosition(BannerPositions.Custom, _requestedBannerX, _requestedBannerY);
            admobBannerAd?.SetPosition(bannerPositionX, bannerPositionY);
        }
        catch (Exception)
        {
            DebugLogError("Exception in ChangeBannerPosition()");
        }
    }

    partial void CopyBannerRequestAttempts() => admobBannerRequestAttemts = ClsAdmob.AdmobBannerRequestAttemts;

    partial void RetryBanner(List<AdNetworks>? list) => FncShowBanner(list, BannerTypes.Adaptive, 250, 250, BannerPositions.Top, 0, 0);

    partial void HideBannerForFullpageAd() => SaveBannerStateForFullpageAd();

    partial void RestoreBannerAfterFullpageAd() => LoadBannerToPreviousState();

    /// <summary>Tells the panels whether the banner is on screen, at the position of the latest request.</summary>
    private void NotifyBannerPanels(bool isBannerOn)
    {
        try
        {
            DlgBannerAffectedPanels?.Invoke(_currentBannerPosition, isBannerOn);
        }
        catch (Exception)
        {
            DebugLogError("Exception in DlgBannerAffectedPanels()");
        }
    }

    private void HideBannerKeepingRestore()
    {
        try
        {
            DebugLog("FncHideBanner()");
            isBannerHideCalled = true;
            if (IsBannerAction(LoadAdmobBannerAd))
            {
                HideAdmobBanner();
            }
            else if (IsBannerAction(ShowUnityBannerAd))
            {
                HideUnityBannerAd();
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in FncHideBanner()");
        }
    }

    private void StoreRequest(int width, int height, BannerPositions position, int x, int y)
    {
        _currentBannerWidth = width;
        _currentBannerHeight = height;
        _requestedBannerX = x;
        _requestedBannerY = y;
        SetBannerPosition(position, x, y);
    }

    // Delegates compare by target and method pointer; their Method is reflection, slow in the native build.
    private bool IsBannerAction(Action action) => dlgShowBannerAd is not null && dlgShowBannerAd == action;

    /// <summary>A banner of the other network gives way before the new one is asked for.</summary>
    private void SwitchBannerNetwork(Action action)
    {
        if (dlgShowBannerAd is not null && !IsBannerAction(action))
        {
            if (IsBannerAction(LoadAdmobBannerAd))
            {
                DestroyAdmobBanner();
            }
            else
            {
                DestroyUnityBannerAd();
            }
            isBannerAdLoading = false;
            isBannerAdReady = false;
        }
        dlgShowBannerAd = action;
    }

    private void SetDerivedPositions(AdPosition admob, UnityBannerPosition unity)
    {
        _admobBannerPosition = admob;
        _unityBannerPosition = unity;
    }

    /// <summary>
    /// A custom point given as x, y is used as given (clamped into view); 0, 0 asks for the left edge with the
    /// banner's bottom on the screen's bottom. Without a view there is no size to place yet: false.
    /// </summary>
    private bool SetCustomPosition(int x, int y)
    {
        if (admobBannerAd is not { } view)
        {
            return false;
        }
        var device = World.Device;
        var density = ScreenDensity.Of(device);
        var width = view.GetWidthInPixels();
        var height = view.GetHeightInPixels();
        DebugLog("Banner width:  " + width.ToString(CultureInfo.InvariantCulture) + " | Banner height:  " + height.ToString(CultureInfo.InvariantCulture));
        var maxX = (int)(Math.Max(0, device.ScreenWidth - width) / density);
        var maxY = (int)(Math.Max(0, device.ScreenHeight - height) / density);
        if (x == 0 && y == 0)
        {
            bannerPositionX = 0;
            bannerPositionY = maxY;
        }
        else
        {
            bannerPositionX = Math.Clamp(x, 0, maxX);
            bannerPositionY = Math.Clamp(y, 0, maxY);
        }
        DebugLog("------------- bannerPositionX:  " + bannerPositionX + " | bannerPositionY:  " + bannerPositionY);
        return true;
    }

    private static string ListText(List<AdNetworks>? ads) => ads is null ? "null" : "[" + string.Join(", ", ads) + "]";
}
