/*
 * Simulates an ad network whose public calls check their arguments, draw an outcome and queue the
 * answer on one SDK channel instead of returning it. Initialize must have succeeded before a load
 * or show can; Load then marks a placement ready, and Show uses that mark up before Present opens
 * the ad in the overlay. The banner follows its own path, where a load number decides whether a
 * finished load may still appear. State shared between calling threads and queued work is changed
 * under one lock, while overlay work is queued through the runtime's OnMain.
 */
using Stackyard.Sdk.Overlay;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Ads.Unity;

/// <summary>
/// The second ad network, simulated in process: start-up with a game id and test mode, then placements that are
/// loaded and shown by id, each answered through a listener on the main thread (through the engine's queue) after a
/// seeded latency on the world's real clock. A placement whose id contains "reward" is a rewarded ad, any other an
/// interstitial; a shown placement must be loaded again before its next show. Its banner is shown, hidden and placed
/// by position; showing it is its load.
/// </summary>
public sealed class UnityAdsSim
{
    public const string NetworkName = "Unity Ads";

    /// <summary>
    /// Seconds, so 50 ms; used for refusals and other answers that have no drawn latency.
    /// </summary>
    private const double ShortDelay = 0.05;

    private readonly SdkRuntime _runtime;
    private readonly SeededDraws _draws;
    private readonly SdkChannel _channel = new(NetworkName);
    private readonly Lock _lock = new();
    /// <summary>
    /// Ids compare by exact case here, although the reward check in Present ignores case. Being a
    /// set, it holds one mark per id: two loads of the same placement still allow a single show.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly List<IUnityInitializationListener> _waitingForStart = [];
    private bool _initialized;
    private bool _starting;
    private UnityBannerPosition _bannerPosition = UnityBannerPosition.BottomCenter;
    /// <summary>
    /// The id that the current strip was loaded for. It is set together with the strip and cleared
    /// with it, so the two must change under the same lock.
    /// </summary>
    private string? _bannerPlacement;
    /// <summary>
    /// What the app last asked for, kept apart from the strip so that a hide or show made during a
    /// load still counts when the banner arrives.
    /// </summary>
    private bool _bannerWanted;
    /// <summary>
    /// Number of the newest banner load. A destroying hide raises it too, which makes the numbers
    /// held by earlier loads stale.
    /// </summary>
    private int _bannerLoads;
    private BannerStripView? _bannerStrip;

    internal UnityAdsSim(SdkRuntime runtime, int seed)
    {
        _runtime = runtime;
        _draws = new SeededDraws(seed, 2);
    }

    /// <summary>Whether the network runs on this platform; it does on every desktop.</summary>
    public bool IsSupported => true;

    /// <summary>The platform's name, for the log.</summary>
    public string PlatformName => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public bool IsInitialized
    {
        get
        {
            lock (_lock)
            {
                return _initialized;
            }
        }
    }

    public bool TestMode { get; private set; }

    /// <summary>Whether this placement has loaded and not been shown since.</summary>
    public bool IsReady(string placementId)
    {
        lock (_lock)
        {
            return _ready.Contains(placementId);
        }
    }

    /// <summary>
    /// The first valid call begins the start, and its test mode is the one kept. Calls made while
    /// that start is running only join the waiting list, and FinishStart answers them all with the
    /// same result.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IUnityInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        BeforeCall("Initialize");
        if (!_runtime.Settings.Answers)
        {
            return;
        }
        // Checked before the initialized state, so an empty game id is refused even after a
        // successful start, and its listener never joins the waiting list.
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Answer("initialization", () => listener.OnInitializationFailed(UnityInitializationError.InvalidArgument, "The game id is empty."), ShortDelay);
            return;
        }
        lock (_lock)
        {
            if (_initialized)
            {
                Answer("initialization", listener.OnInitializationComplete, ShortDelay);
                return;
            }
            _waitingForStart.Add(listener);
            if (_starting)
            {
                return;
            }
            // Set in the same lock that added the listener, so two simultaneous callers cannot
            // both schedule a FinishStart.
            _starting = true;
            TestMode = testMode;
        }
        var fails = _draws.Chance(_runtime.Settings.StartFailureShare);
        var latency = _runtime.Draw(_draws, _runtime.Settings.StartLatency);
        _runtime.OnMain(_channel, "initialization", () => FinishStart(fails), latency);
    }

    public void Load(string placementId, IUnityLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        BeforeCall("Load");
        var settings = _runtime.Settings;
        if (!settings.Answers)
        {
            return;
        }
        // A null id is treated as empty, so the listener is always handed a non-null string.
        var id = placementId ?? "";
        if (!IsInitialized)
        {
            Answer("load", () => listener.OnUnityAdsFailedToLoad(id, UnityLoadError.Initialization, "Unity Ads is not initialized."), ShortDelay);
            return;
        }
        if (string.IsNullOrWhiteSpace(id))
        {
            Answer("load", () => listener.OnUnityAdsFailedToLoad(id, UnityLoadError.InvalidArgument, "The placement id is empty."), ShortDelay);
            return;
        }
        // No outcome means this load is never answered: the listener hears nothing and the
        // placement does not become ready.
        if (_runtime.DrawLoad(_draws) is not { } outcome)
        {
            return;
        }
        Answer("load", () =>
        {
            switch (outcome.Result)
            {
                case LoadResult.Offline:
                    listener.OnUnityAdsFailedToLoad(id, UnityLoadError.NoConnection, "No internet connection.");
                    break;
                case LoadResult.NoFill:
                    listener.OnUnityAdsFailedToLoad(id, UnityLoadError.NoFill, $"No fill for placement {id}.");
                    break;
                default:
                    // The mark is added when the answer runs, not when Load is called, so IsReady
                    // stays false for the whole latency. It comes before the listener call so that
                    // a listener can call Show straight away.
                    lock (_lock)
                    {
                        _ready.Add(id);
                    }
                    listener.OnUnityAdsAdLoaded(id);
                    break;
            }
        }, outcome.Latency);
    }

    public void Show(string placementId, IUnityShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        BeforeCall("Show");
        var settings = _runtime.Settings;
        if (!settings.Answers)
        {
            return;
        }
        var id = placementId ?? "";
        // This uses up the ready mark before the remaining checks. A drawn playback failure, or
        // another ad found showing in Present, therefore still costs the load, and the placement
        // must be loaded again.
        var refusal = TakeForShow(id);
        if (refusal is null && _draws.Chance(settings.ShowFailureShare))
        {
            refusal = (UnityShowError.VideoPlayerError, "The video could not be played.");
        }
        if (refusal is { } failure)
        {
            Answer("show", () => listener.OnUnityAdsShowFailure(id, failure.Error, failure.Message), ShortDelay);
            return;
        }
        // Drawn now and carried into Present, where it overrides the real ending when the ad
        // closes.
        var unknownResult = _draws.Chance(settings.UnknownResultShare);
        _runtime.OnMain(_channel, "show", () => Present(id, listener, unknownResult));
    }

    public UnityBannerPosition BannerPosition
    {
        get
        {
            lock (_lock)
            {
                return _bannerPosition;
            }
        }
    }

    /// <summary>Where the banner goes; a banner on screen moves at once.</summary>
    public void SetBannerPosition(UnityBannerPosition position)
    {
        BeforeCall("Banner.SetPosition");
        lock (_lock)
        {
            _bannerPosition = position;
        }
        // The position is read when the queued work runs, so after two quick calls both moves use
        // the newer value. With no strip yet nothing moves, and PresentBanner picks up the stored
        // position later.
        _runtime.OnMain(_channel, "banner move", () => _bannerStrip?.Place(PlacementOf(BannerPosition)));
    }

    /// <summary>
    /// Shows the banner placement: a banner already loaded for it comes back at once; otherwise it is loaded (after
    /// the drawn latency) and shown, and the listener hears how the load ended.
    /// </summary>
    public void ShowBanner(string placementId, IUnityLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        BeforeCall("Banner.Show");
        if (!_runtime.Settings.Answers)
        {
            return;
        }
        var id = placementId ?? "";
        int load;
        lock (_lock)
        {
            _bannerWanted = true;
            // A plain hide keeps the strip, so showing the same placement again only restores
            // visibility. No load is drawn and the listener is not called on this path.
            if (_bannerPlacement == id && _bannerStrip is not null)
            {
                _runtime.OnMain(_channel, "banner show", ApplyBannerVisibility);
                return;
            }
            // Taken before the checks below, so even a request that is then refused supersedes an
            // earlier load still on its way.
            load = ++_bannerLoads;
        }
        if (!IsInitialized || string.IsNullOrWhiteSpace(id))
        {
            var (error, message) = !IsInitialized ? (UnityLoadError.Initialization, "Unity Ads is not initialized.")
                : (UnityLoadError.InvalidArgument, "The placement id is empty.");
            Answer("banner load", () => listener.OnUnityAdsFailedToLoad(id, error, message), ShortDelay);
            return;
        }
        if (_runtime.DrawLoad(_draws) is not { } outcome)
        {
            return;
        }
        // A failed load leaves the present strip and its placement as they were; only
        // PresentBanner replaces them.
        if (outcome.Result != LoadResult.Filled)
        {
            var (error, message) = outcome.Result == LoadResult.Offline ? (UnityLoadError.NoConnection, "No internet connection.")
                : (UnityLoadError.NoFill, $"No fill for placement {id}.");
            Answer("banner load", () => listener.OnUnityAdsFailedToLoad(id, error, message), outcome.Latency);
            return;
        }
        _runtime.OnMain(_channel, "banner present", () =>
        {
            // The listener hears of success only if the banner was really presented; a superseded
            // load ends in silence.
            if (PresentBanner(id, load))
            {
                Answer("banner load", () => listener.OnUnityAdsAdLoaded(id));
            }
        }, outcome.Latency);
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is released and the next show loads a new one.</summary>
    public void HideBanner(bool destroy)
    {
        BeforeCall("Banner.Hide");
        BannerStripView? released = null;
        lock (_lock)
        {
            // Without destroy, a running load continues: its strip is opened, then made inactive,
            // and the listener still hears that it loaded.
            _bannerWanted = false;
            if (destroy)
            {
                // A load on its way is dropped too.
                _bannerLoads++;
                _bannerPlacement = null;
                // Detached under the lock but closed later in the queued work, so a ShowBanner
                // made in between finds no strip and starts a new load instead of reusing this
                // one.
                released = _bannerStrip;
                _bannerStrip = null;
            }
        }
        _runtime.OnMain(_channel, "banner hide", () =>
        {
            if (released is not null)
            {
                _runtime.Overlay.CloseBanner(released);
            }
            ApplyBannerVisibility();
        });
    }

    /// <summary>
    /// Returns false for a stale load. For example, a load numbered 1 followed by a destroying hide
    /// leaves the counter at 2, so 1 no longer matches and no strip is opened.
    /// </summary>
    private bool PresentBanner(string id, int load)
    {
        lock (_lock)
        {
            if (load != _bannerLoads)
            {
                return false;
            }
        }
        var strip = _runtime.Overlay.OpenBanner(NetworkName, Mobile.AdSize.Banner, PlacementOf(BannerPosition),
            () => _runtime.Overlay.OpenClickThrough(NetworkName, () => { }));
        BannerStripView? replaced;
        lock (_lock)
        {
            replaced = _bannerStrip;
            _bannerStrip = strip;
            _bannerPlacement = id;
        }
        // The old strip is closed only once the new one is recorded, and outside the lock, so the
        // overlay is not called while the lock is held.
        if (replaced is not null)
        {
            _runtime.Overlay.CloseBanner(replaced);
        }
        ApplyBannerVisibility();
        return true;
    }

    /// <summary>
    /// Reads the wanted state when it runs rather than when it was queued, so a hide followed
    /// quickly by a show settles on the last request. A strip that no longer exists is passed over.
    /// </summary>
    private void ApplyBannerVisibility()
    {
        bool wanted;
        BannerStripView? strip;
        lock (_lock)
        {
            wanted = _bannerWanted;
            strip = _bannerStrip;
        }
        if (strip is { Exists: true })
        {
            strip.GameObject.SetActive(wanted);
        }
    }

    /// <summary>
    /// BottomCenter has no arm of its own and falls to the default, as would an undefined value.
    /// </summary>
    private static Mobile.BannerPlacement PlacementOf(UnityBannerPosition position) => Mobile.BannerPlacement.At(position switch
    {
        UnityBannerPosition.TopLeft => Mobile.AdPosition.TopLeft,
        UnityBannerPosition.TopCenter => Mobile.AdPosition.Top,
        UnityBannerPosition.TopRight => Mobile.AdPosition.TopRight,
        UnityBannerPosition.BottomLeft => Mobile.AdPosition.BottomLeft,
        UnityBannerPosition.BottomRight => Mobile.AdPosition.BottomRight,
        UnityBannerPosition.Center => Mobile.AdPosition.Center,
        _ => Mobile.AdPosition.Bottom,
    });

    /// <summary>
    /// Null means the show may go on. The check and the removal share one lock, so two simultaneous
    /// shows cannot both use a single load.
    /// </summary>
    private (UnityShowError Error, string Message)? TakeForShow(string id)
    {
        lock (_lock)
        {
            if (!_initialized)
            {
                return (UnityShowError.NotInitialized, "Unity Ads is not initialized.");
            }
            if (string.IsNullOrWhiteSpace(id))
            {
                return (UnityShowError.InvalidArgument, "The placement id is empty.");
            }
            if (!_ready.Remove(id))
            {
                return (UnityShowError.NotReady, $"Placement {id} is not ready; load it first.");
            }
            return null;
        }
    }

    private void Present(string id, IUnityShowListener listener, bool unknownResult)
    {
        // Checked here rather than in Show because another ad may have opened while this work was
        // queued.
        if (_runtime.Overlay.IsShowingAd)
        {
            Answer("show", () => listener.OnUnityAdsShowFailure(id, UnityShowError.AlreadyShowing, "Another full-screen ad is showing."));
            return;
        }
        var format = id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.Rewarded : AdFormat.Interstitial;
        _runtime.Overlay.OpenAd(NetworkName, format, new AdViewCallbacks(
            Clicked: () => Answer("show click", () => listener.OnUnityAdsShowClick(id)),
            RewardEarned: () => { },
            Closed: watchedToEnd =>
            {
                // Only a rewarded ad can be skipped. Closed early, "Rewarded_1" reports SKIPPED
                // while "level_end" reports COMPLETED; a drawn unknown result gives UNKNOWN for
                // either. The reward callback above is empty, so COMPLETED is the app's sign that
                // a reward is due.
                var state = unknownResult ? ShowCompletionState.UNKNOWN
                    : format == AdFormat.Rewarded && !watchedToEnd ? ShowCompletionState.SKIPPED
                    : ShowCompletionState.COMPLETED;
                Answer("show complete", () => listener.OnUnityAdsShowComplete(id, state));
            }));
        Answer("show start", () => listener.OnUnityAdsShowStart(id));
    }

    private void FinishStart(bool fails)
    {
        List<IUnityInitializationListener> waiting;
        lock (_lock)
        {
            _starting = false;
            _initialized = !fails;
            // Copied and cleared under the lock, then answered outside it. After a failure the
            // list is empty and no start is running, so a later Initialize can try again with a
            // new draw.
            waiting = [.. _waitingForStart];
            _waitingForStart.Clear();
        }
        _runtime.World.Log.Info(fails ? $"{NetworkName} SDK: start-up failed (simulated)." : $"{NetworkName} SDK: started.");
        foreach (var listener in waiting)
        {
            Answer("initialization", fails
                ? () => listener.OnInitializationFailed(UnityInitializationError.InternalError, "Could not reach the ad service.")
                : listener.OnInitializationComplete);
        }
    }

    /// <summary>
    /// Public calls run this before changing any state, so an exception thrown from here leaves
    /// readiness and banner state untouched.
    /// </summary>
    private void BeforeCall(string call) => _runtime.MaybeThrow(_channel, _draws, call);

    /// <summary>
    /// Main is only the usual thread handed to ThreadFor, which returns the one actually used.
    /// </summary>
    private void Answer(string label, Action answer, double delay = 0) =>
        _runtime.Dispatcher.Schedule(_channel, delay, _runtime.ThreadFor(CallbackThread.Main, _draws), label, answer);
}
