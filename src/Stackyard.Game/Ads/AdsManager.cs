using System.Collections;
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;
using VelmorScripts;

namespace VelmorAdScripts;

/// <summary>
/// The one component that owns all ad state of a run: it keeps itself under a persistent holder, loads the stored
/// ad ids, starts the ad SDKs and hands work from SDK threads to the main thread. Its facets (eligibility, requests,
/// the loading panel, scene changes, the network adapters) live in the other files of this class.
/// </summary>
public sealed partial class AdsManager : Component
{
    public const string HolderName = "AdsManagerHolder";

    private static readonly RunScoped<AdsManager?> _instance = new(() => null);
    private static readonly RunScoped<bool> _isDebugBuild_ = new(() => false);
    private static readonly RunScoped<bool> _isApplicationQuitting = new(() => false);

    public bool isSingleInstanceEnsured;
    public bool _isDebugBuild;
    public bool CanShowLoadingUi = true;
    public float AdShowDelay = 1f;
    public ClsUi Ui = new();
    public bool _allowAds = true;
    public bool IsAdsAllowedInFirebase = true;
    public bool ShowAppOpenAd = true;
    public bool ShowAppOpenAdOnApplicationFocus = true;
    public bool AutoLoadInterstitialAdsAtInitialize;
    public bool AutoLoadRewardedAdAtInitialize;
    public bool AutoReloadFullscreenAds;
    public SO_AdNetworksManager? _soAdNetworksManager;
    public SO_AdNetworksManager.ClsSoAdNetworks? _soAdNetworks;
    public List<SO_AdNetwork> IncludedSoAdNetworks = [];
    public List<AdNetworks> IncludedAdNetworks = [];
    public bool _isRewardedAdFinished;
    public SO_AdsData? _soAdsData;
    public SO_AdTypesManager.ClsSoAdTypes? _clsSoAdTypes;
    public SO_Firebase? _soFirebase;
    public SO_Firebase.ClsDB.ClsAdSdkBools? _clsAdSdkBools;
    public bool isStarted;
    public int sdkIndex;
    public bool _isDataLoaded;

    private readonly Queue<Action?> jobs = new();
    private readonly AdEventLog _adEvents = new();
    private readonly Lock _jobsLock = new();

    /// <summary>The live manager; made from the template on first use, and none once the application quits.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (!_instance.Value.IsAlive() && !_isApplicationQuitting.Value)
            {
                var template = SO_MainManager.Instance?.AdsManager;
                if (template is not null)
                {
                    // The creation step of the copy registers it.
                    GameContext.World.Instantiate(template);
                }
            }
            return _instance.Value.IsAlive() ? _instance.Value : null;
        }
    }

    /// <summary>The live manager, or null; unlike <see cref="Instance"/> it never makes one.</summary>
    public static AdsManager? Live => _instance.Value.IsAlive() ? _instance.Value : null;

    /// <summary>The development-build flag; every log line of the manager is written only while it is set.</summary>
    public static bool IsDebugBuild
    {
        get => _isDebugBuild_.Value;
        set => _isDebugBuild_.Value = value;
    }

    /// <summary>The run's ad SDKs, or null in a world that has none.</summary>
    private static AdSdkSuite? AdSdks
    {
        get
        {
            try
            {
                return GameContext.AdSdks;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    public static int CurrentSceneBuildIndex => GameContext.World.Scenes.ActiveScene.BuildIndex;

    /// <summary>Whether any network's SDK reports itself initialised.</summary>
    public static bool isInitialized => _isAdmobAdsInitialized || IsUnityAdsInitialized;

    public bool isInitializing => _isAdmobAdsInitializing && _isUnityAdsInitializing;

    /// <summary>A load of the format is under way on some network; each network keeps its own flag.</summary>
    public bool _isInterstitialAdLoading => IsAdmobInterstitialAdLoading || isUnityInterstitialAdLoading;

    public bool _isInterstitialSplashAdLoading => IsAdmobInterstitialSplashAdLoading || isUnityInterstitialAdLoading;

    public bool _isRewardedAdLoading => IsAdmobRewardedAdLoading || isUnityRewardedAdLoading;

    /// <summary>The last events the networks reported, for the inspector.</summary>
    public AdEventLog AdEvents => _adEvents;

    /// <summary>Notes an ad event with its time and thread; callable from any thread.</summary>
    public void RecordEvent(string text)
    {
        var device = GameContext.World.Device;
        _adEvents.Add(new AdEvent(GameContext.World.Time.RealTime, Environment.CurrentManagedThreadId, GameContext.World.MainThread.IsMainThread, text));
    }

    public static void DebugLog(string message)
    {
        if (IsDebugBuild)
        {
            GameContext.World.Log.Info(message);
        }
    }

    public static void DebugLogWarning(string message)
    {
        if (IsDebugBuild)
        {
            GameContext.World.Log.Warning(message);
        }
    }

    public static void DebugLogError(string message)
    {
        if (IsDebugBuild)
        {
            GameContext.World.Log.Error(message);
        }
    }

    public void StartIfNotStarted()
    {
        if (Enabled && !isStarted)
        {
            StartUp();
            isStarted = true;
        }
    }

    public void FncInitializeAdNetworks()
    {
        StartIfNotStarted();
        InitializeAdNetworks();
    }

    /// <summary>Runs the job now on the main thread; from any other thread, queues it for the next frame.</summary>
    public void ExecuteInUpdate(Action? newJob)
    {
        if (GameContext.World.MainThread.IsMainThread)
        {
            newJob?.Invoke();
            return;
        }
        lock (_jobsLock)
        {
            jobs.Enqueue(newJob);
        }
    }

    public void FncLoadData()
    {
        if (_isDataLoaded)
        {
            return;
        }
        _isDataLoaded = true;
        ClsAdmob = StoredRecords.Load(nameof(ClsAdmob), ClsAdmob);
        ClsUnity = StoredRecords.Load(nameof(ClsUnity), ClsUnity);
    }

    public void FncSaveData()
    {
        StoredRecords.Save(nameof(ClsAdmob), ClsAdmob);
        StoredRecords.Save(nameof(ClsUnity), ClsUnity);
    }

    /// <summary>Hook of a test screen; it does nothing.</summary>
    public void OnGameIDFieldChanged(string gameId)
    {
    }

    /// <summary>Hook of a test screen; it does nothing.</summary>
    public void ToggleTestMode(bool isOn)
    {
    }

    protected override void Awake()
    {
        IsDebugBuild = World.Device.IsDevelopmentBuild;
        Temp.IsDebugBuild = IsDebugBuild;
        World.Scenes.SceneLoaded += OnSceneLoaded;
        if (Enabled)
        {
            if (!_instance.Value.IsAlive())
            {
                _instance.Value = this;
            }
            InitializeSelf();
        }
    }

    protected override void Start() => StartIfNotStarted();

    protected override void Update()
    {
        // A job queued while the queue empties runs in this frame; the lock is never held while a job runs.
        while (true)
        {
            Action? job;
            lock (_jobsLock)
            {
                if (!jobs.TryDequeue(out job))
                {
                    return;
                }
            }
            RunJob(job);
        }
    }

    protected override void OnApplicationQuit()
    {
        _instance.Value = null;
        _isApplicationQuitting.Value = true;
        _isDataLoaded = false;
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        DestroyAdmob();
        if (_instance.Value == this)
        {
            _instance.Value = null;
        }
    }

    private static void RunJob(Action? job)
    {
        try
        {
            job?.Invoke();
        }
        catch (Exception e)
        {
            // A failing callback must not take the frame, or the jobs behind it, down with it.
            DebugLogError("Exception in ExecuteInUpdate(): " + e.Message);
        }
    }

    private void InitializeSelf()
    {
        if (isSingleInstanceEnsured)
        {
            return;
        }
        try
        {
            if (!_isApplicationQuitting.Value)
            {
                SetParent();
            }
            var parent = Transform.Parent;
            if (parent is null)
            {
                World.Scenes.KeepAcrossLoads(GameObject);
            }
            else
            {
                World.Scenes.KeepAcrossLoads(parent.GameObject);
                RemoveOtherCopies(parent);
            }
            isSingleInstanceEnsured = true;
        }
        catch (Exception)
        {
            DebugLogError("Exception in InitializeSelf()");
        }
    }

    private void SetParent()
    {
        try
        {
            var holder = FindHolder() ?? World.CreateObject(HolderName);
            Transform.SetParent(holder.Transform);
            DebugLog("Parent is " + holder.Name);
        }
        catch (Exception)
        {
            DebugLogError("Exception in SetParent()");
        }
    }

    private GameObject? FindHolder()
    {
        var holder = World.Find(HolderName);
        return holder is not null && holder.Transform.Parent is null ? holder : null;
    }

    /// <summary>Every copy under the holder but the live manager goes, not only the second child.</summary>
    private static void RemoveOtherCopies(Transform holder)
    {
        var keep = _instance.Value;
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).GameObject;
            if (keep is not null && child != keep.GameObject && child.GetComponent<AdsManager>() is not null)
            {
                child.World.Destroy(child);
            }
        }
    }

    private void StartUp()
    {
        HideLoadingUi();
        _clsSoAdTypes = SO_AdTypesManager.Instance?.SoAdTypes;
        _soFirebase = SO_Firebase.Instance;
        _clsAdSdkBools = _soFirebase?.DB.AdSdkBools;
        CopyBannerRequestAttempts();
        admobInterstitialRequestAttemts = ClsAdmob.AdmobInterstitialRequestAttemts;
        admobInterstitialSplashRequestAttemts = ClsAdmob.AdmobInterstitialSplashRequestAttemts;
        admobRewardRequestAttemts = ClsAdmob.AdmobRewardRequestAttemts;
        StartAdmob();
    }

    /// <summary>Implemented by the banner facet: its retry budget from the settings record.</summary>
    partial void CopyBannerRequestAttempts();

    private void InitializeAdNetworks()
    {
        try
        {
            IsDebugBuild = World.Device.IsDevelopmentBuild;
            Temp.IsDebugBuild = IsDebugBuild;
            DebugLog("InitializeAdNetworks()");
            if (!_allowAds || !IsAdsAllowedInFirebase)
            {
                LeaveSplashSoon();
                return;
            }
            if (_hasNoInternet)
            {
                if (ShowAppOpenAd)
                {
                    LeaveSplashSoon();
                }
                return;
            }
            if (isInitialized)
            {
                return;
            }
            var method = SO_AdsManager.Instance?.EnmSDKInitializationMethod ?? EnmSDKInitializationMethods.PerFrame;
            switch (method)
            {
                case EnmSDKInitializationMethods.Sequential:
                case EnmSDKInitializationMethods.PerFrame:
                    RunBound(InitializeSdkPerFrame());
                    break;
                case EnmSDKInitializationMethods.TimeBased:
                    RunBound(InitializeSdkTimeBased());
                    break;
                default:
                    for (var i = 0; i < IncludedAdNetworks.Count; i++)
                    {
                        InitializeNextSDK(i);
                    }
                    break;
            }
            if (!IncludedAdNetworks.Contains(AdNetworks.Admob))
            {
                // Without the first network there is no app-open ad to wait for. Only the splash announces
                // this move, so a start-up asked for from a later scene leaves that scene alone.
                if (CurrentSceneBuildIndex == SceneLoader.SplashSceneIndex && !_isSceneChangeScheduled)
                {
                    AnnounceSceneChange(_targetSceneId, _adReloadDelay, _attempts);
                    LoadNextSceneAfterAdDisplayIfNecessary(5.0f);
                }
            }
        }
        catch (Exception)
        {
            DebugLogError("Exception in InitializeAdNetworks()");
        }
    }

    private void LeaveSplashSoon() =>
        RunBound(DelayedMethodViaSched(() => SceneLoader.Instance?.FncLoadMainMenuFromSplash(false), 2.0f));

    private void InitializeNextSDK(int i)
    {
        if (_hasNoInternet)
        {
            if (ShowAppOpenAd)
            {
                LeaveSplashSoon();
            }
            return;
        }
        if (i < 0 || i >= IncludedAdNetworks.Count)
        {
            return;
        }
        switch (IncludedAdNetworks[i])
        {
            case AdNetworks.Admob:
                InitializeAdmobAds();
                break;
            case AdNetworks.Unity:
                InitializeUnityAds();
                break;
        }
    }

    private IEnumerator InitializeSdkPerFrame()
    {
        InitializeNextSDK(sdkIndex);
        yield return Wait.NextFrame;
        sdkIndex++;
        if (sdkIndex < IncludedAdNetworks.Count)
        {
            RunBound(InitializeSdkPerFrame());
        }
    }

    private IEnumerator InitializeSdkTimeBased()
    {
        InitializeNextSDK(sdkIndex);
        yield return Wait.ForSeconds(SO_AdsManager.Instance?.DelayBeforeInitializingNextSDK ?? 0.1f);
        sdkIndex++;
        if (sdkIndex < IncludedAdNetworks.Count)
        {
            RunBound(InitializeSdkTimeBased());
        }
    }

    /// <summary>A frame task on the scheduler that ends once this manager's object is gone or inactive.</summary>
    private TaskHandle RunBound(IEnumerator routine) => World.Scheduler.Run(routine, GameObject);

    public static IEnumerator DelayedMethodViaSched(Action? method, float delay)
    {
        yield return Wait.ForSeconds(delay);
        method?.Invoke();
    }

    public static IEnumerator DelayMethodForOneFrameViaSched(Action? method)
    {
        yield return Wait.NextFrame;
        method?.Invoke();
    }

    /// <summary>Waits real seconds, so it runs on while an ad holds the game paused.</summary>
    public static IEnumerator DelayedFunctionRealtime(Action? fnc, float delay)
    {
        yield return Wait.ForRealSeconds(delay);
        fnc?.Invoke();
    }

    public sealed class ClsUi
    {
        public ClsCanvases Canvases = new();

        public sealed class ClsCanvases
        {
            public Canvas? Loading;
            public bool CanShowBtnClose;
            public CanvasGroup? BtnCloseAdLoadingPnl;
            public float Delay_ShowBtnClose = 3f;
            public float Delay_HideAdLoadingPnl = 10f;
        }
    }
}
