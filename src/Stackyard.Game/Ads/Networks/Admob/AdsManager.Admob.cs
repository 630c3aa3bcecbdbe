using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>
/// The first network's start-up: request options, the consent gate, the SDK's initialisation once per run, test
/// units in development builds, and the app-state notifications that bring app-open ads on a return.
/// </summary>
public sealed partial class AdsManager
{
    private static readonly RunScoped<bool?> _isAdmobInitialized = new(() => null);

    public bool _isAdmobAdsInitializing;
    public AdsConsentHandler? adsConsentHandler;

    /// <summary>Starts of the SDK tried again after a failed one; a run with the other network up would ask no more.</summary>
    public const int AdmobStartRetries = 3;

    public const float AdmobStartRetrySeconds = 5f;

    private bool _isAppStateSubscribed;
    private int _admobStartRetriesLeft = AdmobStartRetries;

    /// <summary>True only once the SDK has reported its initialisation complete.</summary>
    public static bool _isAdmobAdsInitialized => _isAdmobInitialized.Value == true;

    private static MobileAdsSim? MobileAds => AdSdks?.MobileAds;

    /// <summary>The consent component set in the scene data, or the scene's own when that one is gone.</summary>
    private AdsConsentHandler? ConsentHandler =>
        adsConsentHandler.IsAlive() ? adsConsentHandler : adsConsentHandler = World.FindObjectOfType<AdsConsentHandler>();

    /// <summary>What the consent component says, or the consent module itself in a scene without one.</summary>
    private bool CanRequestAds => ConsentHandler?.CanRequestAds ?? AdSdks?.Consent.CanRequestAds == true;

    /// <summary>
    /// Whether the network may ask for an ad now: only while consent allows it, so an answer reset (the inspector) or
    /// withdrawn (the privacy options) stops its loads until the player allows them again.
    /// </summary>
    private bool IsAdmobRequestAllowed(string format)
    {
        if (CanRequestAds)
        {
            return true;
        }
        DebugLog("AdMob: no " + format + " ad is requested while consent does not allow it.");
        return false;
    }

    public void StartAdmob()
    {
        try
        {
            if (MobileAds is not { } sdk)
            {
                return;
            }
            sdk.PausesAppInBackground = true;
            sdk.RaiseAdEventsOnMainThread = true;
            sdk.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = [.. AdsConsentHandler.TestDeviceIds] });
        }
        catch (Exception)
        {
            DebugLogError("Exception in StartAdmob()");
        }
    }

    public void InitializeAdmobAds()
    {
        DebugLog("PCAdmob.InitializeAdmobAds()");
        _isAdmobAdsInitializing = true;
        if (CanRequestAds)
        {
            ConsentGivenInitializeAdmobAds();
        }
        InitializeGoogleMobileAdsConsent();
    }

    public void InitializeGoogleMobileAdsConsent()
    {
        DebugLog("PCAdmob.InitializeGoogleMobileAdsConsent(): Google Mobile Ads gathering consent.");
        if (ConsentHandler is not { } consent)
        {
            // Nobody to ask here: an answer from an earlier run has started the network above; the splash moves on.
            DebugLogError("Failed to gather consent with error: no consent component in the scene");
            LoadSceneMainMenu(1.0f);
            return;
        }
        consent.GatherConsent(error => ExecuteInUpdate(() => OnConsentGathered(error)));
    }

    /// <summary>
    /// The consent module's privacy options form, where the player changes an earlier answer: consent given now
    /// starts the first network; whatever the answer, the network requests only while it allows.
    /// </summary>
    public void FncShowPrivacyOptionsForm()
    {
        if (ConsentHandler is { } consent)
        {
            consent.ShowPrivacyOptionsForm(error => ExecuteInUpdate(() => OnConsentGathered(error)));
        }
    }

    public void ConsentGivenInitializeAdmobAds()
    {
        try
        {
            DebugLog("PCAdmob.ConsentGivenInitializeAdmobAds()");
            if (_isAdmobInitialized.Value.HasValue)
            {
                DebugLog("Admob already initialized, so return back");
                return;
            }
            if (MobileAds is not { } sdk)
            {
                DebugLogError("Google Mobile Ads initialization failed.");
                return;
            }
            _isAdmobInitialized.Value = false;
            GetAdmobAdIds();
            DebugLog("Initialize Google Ads (Admob) - isDebugBuild:  " + AdsText.Bool(IsDebugBuild));
            sdk.Initialize(status => ExecuteInUpdate(() => OnAdmobInitialized(status)));
        }
        catch (Exception)
        {
            _isAdmobInitialized.Value = null;
            DebugLogError("Exception in ConsentGivenInitializeAdmobAds()");
            RetryAdmobStartLater();
        }
    }

    public void GetAdmobAdIds()
    {
        if (!IsDebugBuild)
        {
            return;
        }
        var ids = ClsAdmob;
        ids.AppId = ProductInfo.ClsAdmob.AndroidIds.TestAppId;
        ids.AppOpenAdId = ProductInfo.ClsAdmob.AndroidIds.TestAppOpenAdId;
        ids.BannerAdId = ProductInfo.ClsAdmob.AndroidIds.TestBannerAdId;
        ids.BannerRectAdId = ProductInfo.ClsAdmob.AndroidIds.TestBannerAdId;
        ids.InterstitialAdId = ProductInfo.ClsAdmob.AndroidIds.TestInterstitialAdId;
        ids.InterstitialSplashAdId = ProductInfo.ClsAdmob.AndroidIds.TestInterstitialAdId;
        ids.RewardedAdId = ProductInfo.ClsAdmob.AndroidIds.TestRewardedAdId;
        ids.RewardedInterstitialAdId = ProductInfo.ClsAdmob.AndroidIds.TestRewardedInterstitialAdId;
        ids.NativeAdId = ProductInfo.ClsAdmob.AndroidIds.TestNativeAdvancedAdId;
    }

    public static AdRequest CreateAdmobAdRequest() => new();

    public void AwakeAdmob()
    {
        if (MobileAds is { } sdk && !_isAppStateSubscribed)
        {
            sdk.AppStateChanged += OnAppStateChanged;
            _isAppStateSubscribed = true;
        }
    }

    public void DestroyAdmob()
    {
        if (MobileAds is { } sdk && _isAppStateSubscribed)
        {
            sdk.AppStateChanged -= OnAppStateChanged;
            _isAppStateSubscribed = false;
        }
    }

    /// <summary>The network's own app-state notice; the rule itself runs on the main thread.</summary>
    public void OnAppStateChanged(AppState state)
    {
        World.Log.Info("App State changed to : " + state);
        RecordEvent("AdMob app state " + state);
        if (state == AppState.Foreground)
        {
            ExecuteInUpdate(OnReturnToForeground);
        }
    }

    /// <summary>
    /// The return-to-the-front rule: an app-open ad, unless a full-page ad was called in the last 10 s; with none
    /// ready, a load, so the next return can show one. The engine's own notice and the network's may both come: a
    /// second call finds the ad on its way or the load under way and adds nothing.
    /// </summary>
    public void OnReturnToForeground()
    {
        if (_isFullpageAdDisplayedRecently || !_isAdmobAdsInitialized)
        {
            return;
        }
        if (IsAdmobAppOpenAdAvailable)
        {
            ShowAdmobAppOpenAd();
        }
        else if (!_isAppOpenAdLoading)
        {
            LoadAdmobAppOpenAd();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            OnReturnToForeground();
        }
    }

    /// <summary>
    /// A failed start is tried again a few times: once the other network is up nothing else would start this one
    /// for the rest of the run.
    /// </summary>
    private void RetryAdmobStartLater()
    {
        if (_admobStartRetriesLeft <= 0)
        {
            return;
        }
        _admobStartRetriesLeft--;
        StartTask(DelayedFunctionRealtime(ConsentGivenInitializeAdmobAds, AdmobStartRetrySeconds));
    }

    private void OnConsentGathered(string? error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            DebugLogError("Failed to gather consent with error: " + error);
            RecordEvent("Consent failed: " + error);
            LoadSceneMainMenu(1.0f);
            return;
        }
        var status = AdSdks?.Consent.ConsentStatus;
        DebugLog("Google Mobile Ads consent updated: " + status);
        RecordEvent("Consent updated: " + status);
        if (CanRequestAds)
        {
            ConsentGivenInitializeAdmobAds();
        }
        else
        {
            // Consent refused: the first network stays off, and the splash must not wait for its ad.
            LoadSceneMainMenu(1.0f);
        }
    }

    private void OnAdmobInitialized(InitializationStatus? status)
    {
        if (status is null)
        {
            DebugLogError("Google Mobile Ads initialization failed.");
            RecordEvent("AdMob initialization failed");
            _isAdmobInitialized.Value = null;
            RetryAdmobStartLater();
            return;
        }
        DebugLog("---------------------------------------------------------------------- Google Mobile Ads initialization complete.");
        RecordEvent("AdMob initialized");
        _isAdmobAdsInitializing = false;
        _isAdmobInitialized.Value = true;
        if (ShowAppOpenAd && CurrentSceneBuildIndex == SceneLoader.SplashSceneIndex)
        {
            _isLoadSceneAfterAdDisplay = true;
            LoadAndShowAdmobAppOpenAdAtSplash();
        }
        else if (ShowAppOpenAd)
        {
            // Started after the splash was left: the greeting ad has no scene to precede; keep one for a return.
            LoadAdmobAppOpenAd();
        }
        if (AutoLoadInterstitialAdsAtInitialize)
        {
            LoadAdmobInterstitialAd();
            if (!ShowAppOpenAd)
            {
                LoadAdmobInterstitialSplashAd();
            }
        }
        if (AutoLoadRewardedAdAtInitialize)
        {
            LoadAdmobRewardedAd();
        }
        AwakeAdmob();
    }
}
