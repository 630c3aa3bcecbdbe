using System.Collections;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// Brings the remote services up at the start of a run: after a short delay it runs their dependency check and,
/// when they are available, invokes the start methods and starts the messaging and remote configuration handlers.
/// When they are not, the saved records are still loaded and the ad networks still started, so the run goes on
/// with what the last good fetch left. The player never waits long on the services: once
/// <see cref="adNetworksStartTimeout"/> real seconds have passed since the check began, the ad networks start on the
/// saved records, and what the services answer later is still applied and saved. Only the registered copy runs; a
/// later one does nothing.
/// </summary>
public sealed class FirebaseManager : GenericSingleton<FirebaseManager>
{
    public const string LogPrefix = "Velmor:  ";

    private RemoteServices? app;

    /// <summary>Invoked once, when the services are available, before the handlers start; a failing one spares the rest.</summary>
    public UiEvent FirebaseStartMethods = new();

    public ClsFirebasePluginHandlers FirebasePluginHandlers = new();

    /// <summary>Seconds before the dependency check (project-set); zero or less checks in the frame of the start.</summary>
    public float initializationDelay = 0.5f;

    /// <summary>Real seconds from the dependency check on that the services may take before the ad networks start without them.</summary>
    public float adNetworksStartTimeout = 3f;

    private bool isDebugBuild;

    /// <summary>The world's real time by which the ad networks are started, whatever the services do; set when the check begins.</summary>
    public double AdNetworksStartDeadline { get; private set; } = double.PositiveInfinity;

    /// <summary>Forwards to <see cref="FirebaseAnalyticsHandler.LogEvent"/>.</summary>
    public static void LogEvent(string msg) => FirebaseAnalyticsHandler.LogEvent(msg);

    public void DebugLog(string msg)
    {
        if (isDebugBuild)
        {
            World.Log.Info(LogPrefix + msg);
        }
    }

    public void DebugLogError(string msg)
    {
        if (isDebugBuild)
        {
            World.Log.Error(LogPrefix + msg);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance == this)
        {
            // The saved records must be in force before anything starts the ad networks, whatever the services do.
            FirebaseRemoteConfigHandler.LoadSavedRecords();
        }
    }

    protected override void Start()
    {
        isDebugBuild = World.Device.IsDevelopmentBuild;
        if (Instance != this)
        {
            // Not registered, yet it brings up what its own scene gave it; handlers already started ignore a second start.
            DebugLog("Another FirebaseManager already runs; this copy starts its own handlers.");
        }
        if (initializationDelay <= 0)
        {
            Initialize();
        }
        else
        {
            World.Scheduler.Run(InitializeAfterDelay(), GameObject);
        }
    }

    private IEnumerator InitializeAfterDelay()
    {
        yield return Wait.ForSeconds(initializationDelay);
        Initialize();
    }

    /// <summary>
    /// The services have not answered in time: the ad networks start on the saved records (an operator's saved
    /// "ads off" holds), and the services' answer, when it comes, is applied and saved as usual.
    /// </summary>
    public static void StartAdNetworksWithoutServices(string notAnswered)
    {
        if (FirebaseRemoteConfigHandler.HaveAdNetworksBeenStarted)
        {
            return;
        }
        GameContext.World.Log.Info(notAnswered + " has not answered in time; the ad networks start with the saved settings.");
        FirebaseRemoteConfigHandler.LoadSavedRecords();
        FirebaseRemoteConfigHandler.StartAdNetworks(AdsManager.Instance);
    }

    private void Initialize()
    {
        AdNetworksStartDeadline = World.Time.RealTime + Math.Max(0, adNetworksStartTimeout);
        if (GameContext.RemoteServices is not { } services)
        {
            OnDependenciesChecked(null, DependencyStatus.UnavailableMissing);
            return;
        }
        Task<DependencyStatus> check;
        try
        {
            check = services.CheckDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        World.Scheduler.Run(ContinueOnMainThread(services, check), GameObject);
    }

    private IEnumerator ContinueOnMainThread(RemoteServices services, Task<DependencyStatus> check)
    {
        yield return Wait.ForTask(check, AdNetworksStartDeadline - World.Time.RealTime);
        if (!check.IsCompleted)
        {
            StartAdNetworksWithoutServices("The remote services' check");
            // Late: the answer is still taken when it comes, but the clock no longer waits for it.
            yield return Wait.Until(() => check.IsCompleted);
        }
        OnDependenciesChecked(services, check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableMissing);
    }

    private void OnDependenciesChecked(RemoteServices? services, DependencyStatus status)
    {
        if (services is null || status != DependencyStatus.Available)
        {
            DebugLogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            FirebaseAnalyticsHandler.ServicesUnavailable(status.ToString());
            // Nobody else would load the saved records or start the networks in this run.
            FirebaseRemoteConfigHandler.LoadSavedRecords();
            FirebaseRemoteConfigHandler.StartAdNetworks(AdsManager.Instance);
            return;
        }
        World.Log.Info("Firebase status available");
        app = services;
        FirebaseAnalyticsHandler.ServicesAvailable(app);
        FirebaseStartMethods.Invoke(World.Log);
        InitializeFirebasePluginHandlers();
    }

    /// <summary>Messaging before remote configuration, so no message is missed while the fetch runs.</summary>
    private void InitializeFirebasePluginHandlers()
    {
        DebugLog("InitializeFirebasePluginHandlers()");
        StartHandler(FirebasePluginHandlers.MessagingHandler, handler => handler.SetupFirebasePushNotification());
        StartHandler(FirebasePluginHandlers.RemoteConfigHandler, handler =>
        {
            handler.AdNetworksStartDeadline = AdNetworksStartDeadline;
            handler.Initialize();
        });
    }

    private void StartHandler<T>(T? handler, Action<T> start) where T : Component
    {
        if (!handler.IsAlive())
        {
            return;
        }
        try
        {
            start(handler);
        }
        catch (Exception e)
        {
            DebugLogError("Exception in InitializeFirebasePluginHandlers(): " + typeof(T).Name + ": " + e.Message);
        }
    }

    public sealed class ClsFirebasePluginHandlers
    {
        public FirebaseAnalyticsHandler? AnalyticsHandler;
        public FirebaseMessagingHandler? MessagingHandler;
        public FirebaseRemoteConfigHandler? RemoteConfigHandler;
    }
}
