using System.Collections;
using System.Globalization;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// Fetches remote configuration once per run, applies what the fetch carries (subject to the version check) to
/// the stored record and the ads manager's network records, saves them and tells the ads manager to start its
/// networks. Every outcome of the fetch starts the networks; a failed one leaves every stored value as it was.
/// The fetch and activation complete on worker threads; both are continued on the main thread.
/// </summary>
public sealed partial class FirebaseRemoteConfigHandler : Component
{
    private static readonly RunScoped<bool> _areSavedRecordsLoaded = new(() => false);
    private static readonly RunScoped<bool> _haveNetworksBeenStarted = new(() => false);

    private RemoteConfig? remoteConfigInstance;
    private bool isDebugBuild;
    private SO_Firebase? soFirebase;
    private SO_Firebase.ClsDB.ClsAdSdkBools? adSdkBools;
    private AdsManager? adsManager;
    private bool isVersionCheckOn;
    private double remoteConfigDataVersion;
    private bool _isInitialized;

    /// <summary>The world's real time by which the fetch must have answered, or the networks start without it (set by the bootstrap).</summary>
    public double AdNetworksStartDeadline = double.PositiveInfinity;

    /// <summary>Whether the services have asked the ads manager to start its networks in this run.</summary>
    public static bool HaveAdNetworksBeenStarted => _haveNetworksBeenStarted.Value;

    /// <summary>Whether the last fetch asked for the version check; read after a fetch.</summary>
    public bool IsVersionCheckOn => isVersionCheckOn;

    /// <summary>The version the last fetch carried (the stored one when it carried none).</summary>
    public double RemoteConfigDataVersion => remoteConfigDataVersion;

    /// <summary>
    /// Loads the saved remote record, the saved ad ids and the ads manager's saved network records, once per run,
    /// and puts the saved master switch in force, so the operator's "ads off" holds on a run whose fetch fails.
    /// </summary>
    public static void LoadSavedRecords()
    {
        if (_areSavedRecordsLoaded.Value)
        {
            return;
        }
        _areSavedRecordsLoaded.Value = true;
        try
        {
            var record = SO_Firebase.Instance;
            record?.FncLoadData();
            SO_AdsData.Instance?.FncLoadData();
            if (AdsManager.Instance is { } manager)
            {
                manager.FncLoadData();
                if (record is not null)
                {
                    manager.IsAdsAllowedInFirebase = record.DB.IsAdsOn;
                    // The load made new record objects; the manager keeps the live switches.
                    manager._clsAdSdkBools = record.DB.AdSdkBools;
                }
            }
        }
        catch (Exception e)
        {
            GameContext.World.Log.Error("Exception in LoadSavedRecords(): " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Asks the ads manager to start its networks, once per run: an answer that comes after the networks were started
    /// without it (see <see cref="FirebaseManager.StartAdNetworksWithoutServices"/>) adds no second start. A failure
    /// there never reaches the caller.
    /// </summary>
    public static void StartAdNetworks(AdsManager? manager)
    {
        if (_haveNetworksBeenStarted.Value)
        {
            return;
        }
        _haveNetworksBeenStarted.Value = true;
        try
        {
            manager?.FncInitializeAdNetworks();
        }
        catch (Exception e)
        {
            GameContext.World.Log.Error("Exception in FncInitializeAdNetworks(): " + e.GetType().Name);
        }
    }

    /// <summary>Started by the service bootstrap once the services are available; a second call does nothing.</summary>
    public void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }
        _isInitialized = true;
        isDebugBuild = World.Device.IsDevelopmentBuild;
        DebugLog("FirebaseRemoteConfigHandler.Initialize()");
        GetInstances();
        LoadSavedRecords();
        // The load made new record objects.
        adSdkBools = soFirebase?.DB.AdSdkBools;
        FetchDataAsync();
    }

    /// <summary>The bootstrap's other entry: the same start as <see cref="Initialize"/>.</summary>
    public void FncInitialize() => Initialize();

    /// <summary>
    /// Reads "LanguageOrder" as text. The game has one language, so nothing keeps or applies it; remote projects
    /// that carry it can still be checked from here.
    /// </summary>
    public string? GetLanguageOrder()
    {
        if (remoteConfigInstance?.GetValue(ConfigKeys.LanguageOrder) is { Source: ValueSource.RemoteValue } value)
        {
            return value.StringValue;
        }
        DebugLog("Language Order not found.");
        return null;
    }

    /// <summary>A name the framework defines for remote projects; nothing here reads it.</summary>
    public static class ClsDefaultData
    {
        public const string AdSdkType = "AdSdkType";
    }

    private void GetInstances()
    {
        DebugLog("GetInstances()");
        soFirebase = SO_Firebase.Instance;
        adsManager = AdsManager.Instance;
        remoteConfigInstance = GameContext.RemoteServices?.RemoteConfig;
        adSdkBools = soFirebase?.DB.AdSdkBools;
    }

    private void FetchDataAsync()
    {
        DebugLog("FetchDataAsync().Fetching data...");
        if (remoteConfigInstance is not { } config)
        {
            DebugLog("Fetch encountered an error.");
            StartAdNetworks(adsManager);
            return;
        }
        Task<ConfigInfo> fetch;
        try
        {
            fetch = config.FetchAsync(TimeSpan.Zero, World.LifetimeToken);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<ConfigInfo>(e);
        }
        World.Scheduler.Run(CompleteOnMainThread(config, fetch), GameObject);
    }

    private IEnumerator CompleteOnMainThread(RemoteConfig config, Task<ConfigInfo> fetch)
    {
        yield return Wait.ForTask(fetch, AdNetworksStartDeadline - World.Time.RealTime);
        if (!fetch.IsCompleted)
        {
            FirebaseManager.StartAdNetworksWithoutServices("The remote configuration fetch");
            // Late: the answer is still taken when it comes, but the clock no longer waits for it.
            yield return Wait.Until(() => fetch.IsCompleted);
        }
        if (!FetchComplete(config, fetch))
        {
            yield break;
        }
        Task<bool> activation;
        try
        {
            activation = config.ActivateAsync();
        }
        catch (Exception e)
        {
            activation = Task.FromException<bool>(e);
        }
        yield return Wait.ForTask(activation);
        ActivationComplete(config, activation);
    }

    /// <summary>True when the fetch succeeded and its values are to be activated; otherwise the networks are started.</summary>
    private bool FetchComplete(RemoteConfig config, Task<ConfigInfo> fetch)
    {
        DebugLog("FetchComplete()");
        if (fetch.IsCanceled)
        {
            DebugLog("Fetch canceled.");
        }
        else if (fetch.IsFaulted)
        {
            DebugLog("Fetch encountered an error.");
        }
        else
        {
            DebugLog("Fetch completed successfully!");
        }
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success when fetch.IsCompletedSuccessfully:
                return true;
            case LastFetchStatus.Pending:
                // Another fetch may still decide, but this run must not wait on it for its ads.
                DebugLog("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                DebugLog("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                DebugLog("Fetch failed for unknown reason");
                break;
        }
        StartAdNetworks(adsManager);
        return false;
    }

    private void ActivationComplete(RemoteConfig config, Task<bool> activation)
    {
        if (!activation.IsCompletedSuccessfully)
        {
            DebugLogError("Activation of the fetched values failed; the stored values stay.");
        }
        else if (!activation.Result)
        {
            DebugLog("The fetch brought nothing new to activate; the stored values stay.");
        }
        else
        {
            DebugLog(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", config.Info.FetchTime));
            DebugLog("Before Getting Data");
            GetUpdatedData(new RemoteValueReader(config, World.Log));
            DebugLog("After Getting Data");
        }
        StartAdNetworks(adsManager);
        DebugLog("After Initializing Ad Networks");
    }

    private void GetUpdatedData(RemoteValueReader values)
    {
        DebugLog("GetUpdateData()");
        if (soFirebase is not { } record)
        {
            DebugLogError("The SO_Firebase record is missing; remote values are not applied.");
            return;
        }
        var db = record.DB;
        if (values.Bool(ConfigKeys.IsAdsOn) is { } isAdsOn)
        {
            // The master switch is kept whatever the version, so the next offline run keeps the operator's choice.
            if (adsManager is not null)
            {
                adsManager.IsAdsAllowedInFirebase = isAdsOn;
            }
            db.IsAdsOn = isAdsOn;
        }
        isVersionCheckOn = values.Bool(ConfigKeys.IsVersionCheckOn) ?? false;
        remoteConfigDataVersion = values.Number(ConfigKeys.Version) ?? db.Version;
        DebugLog("FirebaseRemoteConfigHandler.GetUpdatedData():  " + remoteConfigDataVersion.ToString(CultureInfo.InvariantCulture));
        if (!isVersionCheckOn || db.Version < remoteConfigDataVersion)
        {
            UpdateData(values, db);
        }
        db.Version = remoteConfigDataVersion;
        InvokeConfigCallbacks();
        DebugLog("GetUpdateData(). Before Saving data.");
        record.FncSaveData();
        adsManager?.FncSaveData();
    }

    /// <summary>Each listener is called on its own, so one that fails does not keep the news from the rest.</summary>
    private void InvokeConfigCallbacks()
    {
        if (StaticMethods.FirebaseConfigCallback is not { } callbacks)
        {
            return;
        }
        foreach (var callback in callbacks.GetInvocationList().Cast<DlgFirebaseConfigCallback>())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                DebugLogError("Exception in FirebaseConfigCallback: " + callback.Method.Name + ": " + e.GetType().Name);
            }
        }
    }

    private void DebugLog(string message)
    {
        if (isDebugBuild)
        {
            World.Log.Info(message);
        }
    }

    private void DebugLogError(string message)
    {
        if (isDebugBuild)
        {
            World.Log.Error(message);
        }
    }
}
