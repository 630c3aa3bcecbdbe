using System.Globalization;
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>
/// The first ad network, simulated in process: start-up, request configuration, app-state notifications and the
/// app-open, interstitial and rewarded formats and banner views. Every answer (start-up, loads, ad events, app state) arrives on a
/// worker thread unless <see cref="RaiseAdEventsOnMainThread"/> is on, after a seeded latency on the world's real
/// clock. Any thread may call it; the app must hand its answers to the main thread before touching the world.
/// </summary>
public sealed class MobileAdsSim
{
    public const string NetworkName = "AdMob";

    private static readonly TimeSpan AppOpenLifetime = TimeSpan.FromHours(4);
    private static readonly TimeSpan FullScreenLifetime = TimeSpan.FromHours(1);
    private const double RefusalDelay = 0.05;

    private readonly SdkRuntime _runtime;
    private readonly SeededDraws _draws;
    private readonly SdkChannel _channel = new(NetworkName);

    // The app hears it is going to the background before it is held there.
    private readonly SdkChannel _appStateChannel = new(NetworkName);
    private readonly Lock _lock = new();
    private readonly List<Action<InitializationStatus?>> _waitingForStart = [];
    private RequestConfiguration _configuration = new();
    private InitializationStatus? _status;
    private bool _starting;
    private volatile bool _raiseOnMainThread;
    private volatile bool _pausesAppInBackground;
    private volatile bool _inBackground;
    private int _responses;

    internal MobileAdsSim(SdkRuntime runtime, int seed)
    {
        _runtime = runtime;
        _draws = new SeededDraws(seed, 1);
    }

    /// <summary>Raised when the app goes to the background or comes back, on the event thread.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>Raises start-up, load and ad events through the engine's main-thread queue instead of the worker thread.</summary>
    public bool RaiseAdEventsOnMainThread
    {
        get => _raiseOnMainThread;
        set => _raiseOnMainThread = value;
    }

    /// <summary>While the app is in the background, nothing of this SDK answers; it all arrives on the return.</summary>
    public bool PausesAppInBackground
    {
        get => _pausesAppInBackground;
        set
        {
            _pausesAppInBackground = value;
            _channel.IsHeld = value && _inBackground;
        }
    }

    public RequestConfiguration RequestConfiguration
    {
        get
        {
            lock (_lock)
            {
                return _configuration;
            }
        }
    }

    public bool IsInitialized
    {
        get
        {
            lock (_lock)
            {
                return _status is not null;
            }
        }
    }

    public bool IsInitializing
    {
        get
        {
            lock (_lock)
            {
                return _starting;
            }
        }
    }

    internal SdkOverlay Overlay => _runtime.Overlay;

    internal Stackyard.Engine.DeviceServices Device => _runtime.World.Device;

    internal bool Answers => _runtime.Settings.Answers;

    internal double Now => _runtime.World.Time.RealTime;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (_lock)
        {
            _configuration = configuration;
        }
    }

    /// <summary>
    /// Starts the SDK. <paramref name="onComplete"/> receives the status, or null when the start failed (a later call
    /// may try again). A call while a start is under way waits for that start; one after success answers at once.
    /// </summary>
    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        BeforeCall("Initialize");
        if (!Answers)
        {
            return;
        }
        lock (_lock)
        {
            if (_status is { } status)
            {
                RaiseEvent("initialization", () => onComplete(status));
                return;
            }
            _waitingForStart.Add(onComplete);
            if (_starting)
            {
                return;
            }
            _starting = true;
        }
        var fails = _draws.Chance(_runtime.Settings.StartFailureShare);
        var latency = _runtime.Draw(_draws, _runtime.Settings.StartLatency);
        _runtime.Dispatcher.Schedule(_channel, latency, CallbackThread.Main, "initialization", () => FinishStart(fails, latency));
    }

    public void LoadAppOpenAd(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, request, onLoaded, AppOpenLifetime, (info, expires) => new AppOpenAd(this, adUnitId, info, expires));

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, onLoaded, FullScreenLifetime, (info, expires) => new InterstitialAd(this, adUnitId, info, expires));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, onLoaded, FullScreenLifetime, (info, expires) => new RewardedAd(this, adUnitId, info, expires));

    /// <summary>A banner view for the unit at an anchor; nothing shows until it is loaded.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) =>
        new(this, adUnitId, size, BannerPlacement.At(position));

    /// <summary>A banner view with its top-left corner at x, y density-independent pixels from the screen's top left.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, int x, int y) =>
        new(this, adUnitId, size, BannerPlacement.AtPoint(x, y));

    /// <summary>The app went to the background or came back; the SDK tells its subscribers.</summary>
    internal void NotifyAppState(AppState state)
    {
        _inBackground = state == AppState.Background;
        _channel.IsHeld = _pausesAppInBackground && _inBackground;
        if (Answers)
        {
            RaiseEvent("app-state", () => AppStateChanged?.Invoke(state), channel: _appStateChannel);
        }
    }

    internal void BeforeCall(string call) => _runtime.MaybeThrow(_channel, _draws, call);

    internal bool DrawsShowFailure() => _draws.Chance(_runtime.Settings.ShowFailureShare);

    internal PaidTiming DrawPaidTiming() =>
        _runtime.Settings.PaidAnyTime ? _draws.Pick(PaidTimings) : PaidTiming.AtImpression;

    internal AdValue DrawPaidValue() => new((long)Math.Round(_draws.Between(500, 25_000)), "USD");

    internal void RaiseEvent(string label, Action raise, double delay = 0, SdkChannel? channel = null)
    {
        var usual = _raiseOnMainThread ? CallbackThread.Main : CallbackThread.Worker;
        _runtime.Dispatcher.Schedule(channel ?? _channel, delay, _runtime.ThreadFor(usual, _draws), label, raise);
    }

    internal void OnMain(string label, Action work) => _runtime.OnMain(_channel, label, work);

    private static readonly PaidTiming[] PaidTimings = [PaidTiming.AtImpression, PaidTiming.BeforeOpen, PaidTiming.AfterClose, PaidTiming.Never];

    private void FinishStart(bool fails, double latency)
    {
        List<Action<InitializationStatus?>> waiting;
        InitializationStatus? status = null;
        lock (_lock)
        {
            _starting = false;
            if (!fails)
            {
                status = new InitializationStatus(new Dictionary<string, TimeSpan>(StringComparer.Ordinal)
                {
                    [$"{NetworkName} (stand-in)"] = TimeSpan.FromSeconds(latency),
                });
                _status = status;
            }
            waiting = [.. _waitingForStart];
            _waitingForStart.Clear();
        }
        _runtime.World.Log.Info(fails ? $"{NetworkName} SDK: start-up failed (simulated)." : $"{NetworkName} SDK: started.");
        foreach (var onComplete in waiting)
        {
            RaiseEvent("initialization", () => onComplete(status));
        }
    }

    private void Load<TAd>(AdFormat format, string adUnitId, AdRequest request, Action<TAd?, AdError?> onLoaded, TimeSpan lifetime,
        Func<string, double, TAd> create)
        where TAd : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        AnswerLoad(format.ToString(), adUnitId, request,
            info => onLoaded(create(info, Now + lifetime.TotalSeconds), null),
            error => onLoaded(null, error));
    }

    /// <summary>
    /// Answers one load of any format after its drawn latency: <paramref name="onFilled"/> with the response text, or
    /// <paramref name="onFailed"/> with the reason; a load the profile never answers calls neither.
    /// </summary>
    internal void AnswerLoad(string format, string adUnitId, AdRequest request, Action<string> onFilled, Action<AdError> onFailed)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeforeCall($"Load {format}");
        if (!Answers)
        {
            return;
        }
        var refusal = !IsInitialized ? new AdError(AdErrorCode.NotInitialized, $"{NetworkName} SDK is not initialized.")
            : string.IsNullOrWhiteSpace(adUnitId) ? new AdError(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty.")
            : null;
        if (refusal is not null)
        {
            RaiseEvent($"{format} load", () => onFailed(refusal), RefusalDelay);
            return;
        }
        if (_runtime.DrawLoad(_draws) is not { } outcome)
        {
            return;
        }
        var response = Interlocked.Increment(ref _responses);
        RaiseEvent($"{format} load", () =>
        {
            switch (outcome.Result)
            {
                case LoadResult.Offline:
                    onFailed(new AdError(AdErrorCode.NetworkError, "Network error: the device is offline."));
                    break;
                case LoadResult.NoFill:
                    onFailed(new AdError(AdErrorCode.NoFill, "No fill: no ad is available for this request."));
                    break;
                default:
                    onFilled(ResponseInfo(format, adUnitId, request, response, outcome.Latency));
                    break;
            }
        }, outcome.Latency);
    }

    private string ResponseInfo(string format, string adUnitId, AdRequest request, int response, double latency) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{ Network: {NetworkName} stand-in, Format: {format}, AdUnit: {adUnitId}, Response: {response}, "
            + $"Latency: {latency * 1000:0} ms, Keywords: {request.Keywords.Count}, Extras: {request.Extras.Count}, "
            + $"TestDevices: {RequestConfiguration.TestDeviceIds.Count}, TestAd: True }}");
}
