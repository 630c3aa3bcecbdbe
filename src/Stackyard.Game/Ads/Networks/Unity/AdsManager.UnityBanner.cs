/*
 * Drives the Unity banner and keeps the manager's shared banner flags and the banner panels in
 * step with it. A show either finishes at once, when the banner is ready, or leaves the loading
 * flag set until OnUnityBannerLoaded or OnUnityBannerFailed settles it. A hide or destroy flagged
 * during that wait is carried out by the loaded handler. The public methods catch and log their
 * exceptions, so callers see none.
 */
using Stackyard.Sdk.Ads.Unity;

namespace VelmorAdScripts;

/// <summary>
/// The second network's banner: showing it is its request. It follows the position of the request (the settings
/// record's position when the request names no anchor), and the panels hear "on" only once it has loaded.
/// </summary>
public sealed partial class AdsManager
{
    public void ShowUnityBannerAd()
    {
        try
        {
            var sdk = UnityAds!;
            sdk.SetBannerPosition(UnityBannerPositionOfRequest());
            if (!isUnityBannerAdReady)
            {
                // Set before ShowBanner, so that a load callback raised during that call would
                // clear the flag instead of having it set again afterwards.
                isBannerAdLoading = true;
                NoteAd(Unity(AdSource.Banner), AdActivityKind.Requested);
            }
            sdk.ShowBanner(ClsUnity.BannerAdPlacement ?? "", this);
            // Read again after the call: a banner not ready by now is announced by
            // OnUnityBannerLoaded instead.
            if (isUnityBannerAdReady)
            {
                _isBannerAdShowing = true;
                NotifyBannerPanels(true);
            }
        }
        catch (Exception)
        {
            isBannerAdLoading = false;
            DebugLogError("Exception in ShowUnityBannerAd()");
        }
    }

    public void HideUnityBannerAd()
    {
        try
        {
            // Readiness is left alone here, so the next show skips the loading flag and the
            // Requested entry.
            UnityAds!.HideBanner(false);
            _isBannerAdShowing = false;
            NotifyBannerPanels(false);
        }
        catch (Exception)
        {
            DebugLogError("Exception in HideUnityBannerAd()");
        }
    }

    public void DestroyUnityBannerAd()
    {
        try
        {
            // Cleared before the SDK call, so the next show counts as a new request even if
            // HideBanner throws.
            isUnityBannerAdReady = false;
            UnityAds!.HideBanner(true);
            _isBannerAdShowing = false;
            NotifyBannerPanels(false);
        }
        catch (Exception)
        {
            DebugLogError("Exception in DestroyUnityBannerAd()");
        }
    }

    partial void OnUnityBannerLoaded()
    {
        isBannerAdLoading = false;
        isBannerAdReady = true;
        if (!IsBannerAction(ShowUnityBannerAd))
        {
            return;
        }
        // Destroy wins when both are flagged: both flags are cleared and only DestroyUnityBannerAd
        // runs.
        if (isBannerHideCalled || isBannerDestroyCalled)
        {
            // Asked away while it loaded: it goes at once.
            isBannerHideCalled = false;
            if (isBannerDestroyCalled)
            {
                isBannerDestroyCalled = false;
                DestroyUnityBannerAd();
            }
            else
            {
                HideUnityBannerAd();
            }
            return;
        }
        _isBannerAdShowing = true;
        NotifyBannerPanels(true);
    }

    partial void OnUnityBannerFailed()
    {
        isBannerAdLoading = false;
        isBannerAdReady = false;
        _isBannerAdShowing = false;
        NotifyBannerPanels(false);
    }

    /// <summary>
    /// With None or Custom requested and TopLeft in the settings, the result is TopLeft; any other
    /// request uses _unityBannerPosition.
    /// </summary>
    private UnityBannerPosition UnityBannerPositionOfRequest() => _currentBannerPosition switch
    {
        BannerPositions.None or BannerPositions.Custom => UnityPositionOf(ClsUnity.BannerPosition),
        _ => _unityBannerPosition,
    };

    /// <summary>
    /// None, Custom and any value without an arm of its own end at BottomCenter.
    /// </summary>
    private static UnityBannerPosition UnityPositionOf(BannerPositions position) => position switch
    {
        BannerPositions.Top => UnityBannerPosition.TopCenter,
        BannerPositions.TopLeft => UnityBannerPosition.TopLeft,
        BannerPositions.TopRight => UnityBannerPosition.TopRight,
        BannerPositions.BottomLeft => UnityBannerPosition.BottomLeft,
        BannerPositions.BottomRight => UnityBannerPosition.BottomRight,
        BannerPositions.Center => UnityBannerPosition.Center,
        _ => UnityBannerPosition.BottomCenter,
    };
}
