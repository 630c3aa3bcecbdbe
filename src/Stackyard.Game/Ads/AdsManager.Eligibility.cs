namespace VelmorAdScripts;

/// <summary>The one question asked before any load or show: may this format run now, here, as configured?</summary>
public sealed partial class AdsManager
{
    public bool _hasNoInternet => !GameContext.World.Device.NetworkReachable;

    public bool AllowAds => _allowAds && IsAdsAllowedInFirebase;

    public bool IsAdAllowed(SO_AdType? soAdType)
    {
        if (!_allowAds || !IsAdsAllowedInFirebase)
        {
            NoteRefusal(soAdType, _allowAds ? "ads switched off by remote configuration" : "ads switched off");
            return false;
        }
        if (_hasNoInternet)
        {
            DebugLog("No internet.");
            NoteRefusal(soAdType, "no internet");
            return false;
        }
        if (!isInitialized)
        {
            DebugLog("IsAdAllowed:  Initialization not complete yet, return.");
            NoteRefusal(soAdType, "no network started yet");
            InitializeAdNetworks();
            return false;
        }
        if (IsThisAdIdEmpty(soAdType))
        {
            NoteRefusal(soAdType, "no ad id configured");
            return false;
        }
        if (SO_AdsManager.Instance is { } settings && !settings.IsAdAllowedOnCurrentDevice(soAdType))
        {
            DebugLog("IsAdAllowed():  " + soAdType + ". Ad type not allowed on this device.");
            NoteRefusal(soAdType, "not allowed on this device's memory");
            return false;
        }
        if (!IsThisAdAllowedInFirebaseRemoteConfig(soAdType))
        {
            DebugLog("This Ad (" + soAdType?.name + ") is disabled using Firebase Config");
            NoteRefusal(soAdType, "switched off in remote configuration");
            return false;
        }
        DebugLog("IsAdAllowed().adType:  " + soAdType + ":  " + AdsText.Bool(true));
        return true;
    }

    public bool CanLoadAd(SO_AdType? soAdType) => IsAdAllowed(soAdType);

    /// <summary>The same answer as <see cref="IsAdAllowed"/>; the scene-change flag does not change it.</summary>
    public bool CanShowAd(SO_AdType? soAdType, bool loadSceneAfter) => IsAdAllowed(soAdType);

    /// <summary>True when the format has no ad id. Its log tells presence, the opposite of the result.</summary>
    public bool IsThisAdIdEmpty(SO_AdType? _soAdType)
    {
        var isEmpty = string.IsNullOrEmpty(AdIdOf(_soAdType));
        DebugLogWarning("IsAdIdPresent:  " + _soAdType?.name + ":  " + AdsText.Bool(!isEmpty));
        return isEmpty;
    }

    public bool IsThisAdAllowedInFirebaseRemoteConfig(SO_AdType? _soAdType)
    {
        var isAllowed = RemoteSwitchOf(_soAdType);
        DebugLogWarning("IsThisAdAllowedInFirebase:  " + _soAdType?.name + ":  " + AdsText.Bool(isAllowed));
        return isAllowed;
    }

    /// <summary>
    /// Whether <paramref name="network"/> itself has started. <see cref="IsAdAllowed"/> asks only whether any network
    /// has; a load sent to one that has not could only fail.
    /// </summary>
    public static bool IsNetworkStarted(AdNetworks network) => network switch
    {
        AdNetworks.Admob => _isAdmobAdsInitialized,
        AdNetworks.Unity => IsUnityAdsInitialized,
        _ => false,
    };

    public bool HasFullpageAdCooldownCompleted(SO_AdType? soAdType) =>
        soAdType is not null && soAdType.IsFullpageAd && _isFullpageAdCooldownComplete;

    /// <summary>The first network's id of the format, whichever network serves it; null for a type outside the eight.</summary>
    private string? AdIdOf(SO_AdType? soAdType)
    {
        var types = _clsSoAdTypes;
        if (soAdType is null || types is null)
        {
            return null;
        }
        if (soAdType == types.AppOpenAd) return ClsAdmob.AppOpenAdId;
        if (soAdType == types.BannerAd) return ClsAdmob.BannerAdId;
        if (soAdType == types.BannerRectAd) return ClsAdmob.BannerRectAdId;
        if (soAdType == types.InterstitialAd) return ClsAdmob.InterstitialAdId;
        if (soAdType == types.InterstitialSplashAd) return ClsAdmob.InterstitialSplashAdId;
        if (soAdType == types.NativeAd) return ClsAdmob.NativeAdId;
        // The rewarded interstitial is served under the rewarded unit.
        if (soAdType == types.RewardedAd || soAdType == types.RewardedInterstitialAd) return ClsAdmob.RewardedAdId;
        return null;
    }

    private bool RemoteSwitchOf(SO_AdType? soAdType)
    {
        var types = _clsSoAdTypes;
        var switches = _soFirebase?.DB.AdSdkBools;
        if (soAdType is null || types is null || switches is null)
        {
            return true;
        }
        if (!switches.IsAdmobAdsOn)
        {
            // The master of the per-format switches: the operator's one switch for all of them.
            return false;
        }
        if (soAdType == types.AppOpenAd) return switches.IsAdmobAppOpenAdOn;
        if (soAdType == types.BannerAd) return switches.IsAdmobBannerAdOn;
        if (soAdType == types.BannerRectAd) return switches.IsAdmobBannerRectAdOn;
        if (soAdType == types.InterstitialAd) return switches.IsAdmobInterstitialAdOn;
        if (soAdType == types.InterstitialSplashAd) return switches.IsAdmobInterstitialSplashAdOn;
        if (soAdType == types.NativeAd) return switches.IsAdmobNativeAdOn;
        if (soAdType == types.RewardedAd) return switches.IsAdmobRewardedAdOn;
        if (soAdType == types.RewardedInterstitialAd) return switches.IsAdmobRewardedInterstitialAdOn;
        return true;
    }
}
