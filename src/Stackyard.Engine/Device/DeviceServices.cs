using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// What the game asks of the device: build flag, network reachability, memory, screen, vibration, web links,
/// screen sleep and quitting (the main thread is <see cref="GameWorld.MainThread"/>). On a desktop, vibration is a short shake of the view.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>The screen never dims or locks while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen sleeps as the system's settings say.</summary>
    public const int SystemSetting = -2;

    /// <summary>The amplitude that means the device's default strength.</summary>
    public const int DefaultAmplitude = -1;

    private const int MaxAmplitude = 255;
    private const float DefaultAmplitudeShare = 0.5f;

    /// <summary>How far, in world units, the view moves at full amplitude.</summary>
    private const float FullShake = 0.12f;

    private const int MaxConcurrentShakes = 4;

    private readonly GameWorld _world;
    private readonly Shake[] _shakes = new Shake[MaxConcurrentShakes];
    private volatile bool _networkReachable = true;
    private volatile bool _quitRequested;
    private int _sleepTimeout = SystemSetting;
    private double _shakeClock;
    // The last vibration's log line: a game vibrates for the same length again and again.
    private long _loggedVibration = -1;
    private string _vibrationLine = "";

    internal DeviceServices(GameWorld world, WorldOptions options)
    {
        _world = world;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        ScreenDpi = options.ScreenDpi;
        SystemMemoryMb = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public bool IsDevelopmentBuild { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float ScreenDpi { get; private set; }

    /// <summary>Memory available to the process, in megabytes; a test may set the device it pretends to be.</summary>
    public int SystemMemoryMb { get; set; }

    /// <summary>Reachable unless the player or a test switches it off; not a connectivity probe.</summary>
    public bool NetworkReachable
    {
        get => _networkReachable;
        set
        {
            if (_networkReachable == value)
            {
                return;
            }
            _networkReachable = value;
            _world.Log.Info($"Network reachable: {value}");
        }
    }

    /// <summary>How far the view is pushed by a running vibration this frame; zero when none runs.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Seconds of idleness before the screen sleeps, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (value is not (NeverSleep or SystemSetting) && value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Expected seconds above 0, NeverSleep or SystemSetting.");
            }
            _sleepTimeout = value;
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the host then closes the window and calls <see cref="GameWorld.End"/>.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Where links go; the desktop sets a <see cref="ProcessUrlOpener"/>. Without one, nothing is opened.
    /// </summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>
    /// Raised on the main thread when an address could not be opened: refused, no browser, or the browser's opener
    /// failed (at once, or later through <see cref="ReportLinkFailure"/>), so the game can say so to the player.
    /// </summary>
    public event Action<Uri?>? LinkFailed;

    public void ToggleNetwork() => NetworkReachable = !NetworkReachable;

    /// <summary>
    /// The screen's size or dpi changed, on the thread that reported it (the host's main thread), so what depends on
    /// them is worked out again when they change rather than every frame.
    /// </summary>
    public event Action? ScreenChanged;

    /// <summary>
    /// The host reports the screen's size and dpi. A size of zero (a minimised window) keeps the last real size, so
    /// nothing divides by it; a dpi that is not a positive number means unknown.
    /// </summary>
    public void SetScreen(int width, int height, float dpi)
    {
        var (oldWidth, oldHeight, oldDpi) = (ScreenWidth, ScreenHeight, ScreenDpi);
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
        ScreenDpi = float.IsFinite(dpi) && dpi > 0 ? dpi : 0;
        if ((ScreenWidth, ScreenHeight, ScreenDpi) != (oldWidth, oldHeight, oldDpi))
        {
            ScreenChanged?.Invoke();
        }
    }

    /// <summary>
    /// One vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255, or -1 for the
    /// default). A vibration already running goes on unless <paramref name="cancelRunning"/> is set.
    /// </summary>
    public void Vibrate(long milliseconds, int amplitude = DefaultAmplitude, bool cancelRunning = false)
    {
        if (milliseconds <= 0)
        {
            return;
        }
        var share = amplitude == DefaultAmplitude ? DefaultAmplitudeShare : Math.Clamp(amplitude, 1, MaxAmplitude) / (float)MaxAmplitude;
        if (cancelRunning)
        {
            Array.Clear(_shakes);
        }
        var seconds = milliseconds / 1000f;
        _shakes[FreeOrShortestSlot()] = new Shake(seconds, seconds, share * FullShake);
        if (milliseconds != _loggedVibration)
        {
            _loggedVibration = milliseconds;
            _vibrationLine = $"Vibrate {milliseconds} ms";
        }
        _world.Log.Info(_vibrationLine);
    }

    /// <summary>
    /// Opens an absolute http or https address through <see cref="UrlOpener"/>; anything else, and any address
    /// <see cref="LinkPolicy"/> refuses, is refused with a log line. True when the address was handed to the browser.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        var address = LinkPolicy.Check(url, out var refusal);
        if (address is null)
        {
            _world.Log.Warning(refusal!);
            LinkFailed?.Invoke(null);
            return false;
        }
        if (UrlOpener is null)
        {
            _world.Log.Info($"OpenUrl {address.AbsoluteUri}: this host has no browser.");
            LinkFailed?.Invoke(address);
            return false;
        }
        _world.Log.Info($"OpenUrl {address.AbsoluteUri}");
        if (UrlOpener.Open(address))
        {
            return true;
        }
        LinkFailed?.Invoke(address);
        return false;
    }

    /// <summary>Tells the game, on the main thread, that opening <paramref name="address"/> failed after all; any thread may call it.</summary>
    public void ReportLinkFailure(Uri address) => _world.MainThread.Post(() => LinkFailed?.Invoke(address));

    /// <summary>Whether <see cref="OpenUrl"/> would open <paramref name="url"/>: the one rule for every link of the game.</summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? address)
    {
        address = LinkPolicy.Check(url, out _);
        return address is not null;
    }

    /// <summary>An address as a log line may show it: never with a user name or password, one line, cut short.</summary>
    public static string? LinkForLog(string? url) => LinkPolicy.ForLog(url);

    /// <summary>Asks the host to close the game.</summary>
    public void Quit()
    {
        if (_quitRequested)
        {
            return;
        }
        _quitRequested = true;
        _world.Log.Info("Quit requested");
    }

    /// <summary>Moves running vibrations on by real time, so a shake also plays out while the game is paused.</summary>
    internal void AdvanceEffects(float realDelta)
    {
        _shakeClock += realDelta;
        var envelope = 0f;
        for (var i = 0; i < _shakes.Length; i++)
        {
            ref var shake = ref _shakes[i];
            if (shake.Remaining <= 0)
            {
                continue;
            }
            shake.Remaining -= realDelta;
            if (shake.Remaining > 0)
            {
                envelope = MathF.Max(envelope, shake.Strength * shake.Remaining / shake.Duration);
            }
        }
        if (envelope <= 0)
        {
            ShakeOffset = Vector3.Zero;
            return;
        }
        // Two unrelated frequencies, so the view jitters rather than swinging along a line.
        var t = (float)_shakeClock;
        ShakeOffset = new Vector3(MathF.Sin(t * 2 * MathF.PI * 23f), MathF.Sin(t * 2 * MathF.PI * 31f + 1f), 0) * envelope;
    }

    private int FreeOrShortestSlot()
    {
        var best = 0;
        for (var i = 0; i < _shakes.Length; i++)
        {
            if (_shakes[i].Remaining <= 0)
            {
                return i;
            }
            if (_shakes[i].Remaining < _shakes[best].Remaining)
            {
                best = i;
            }
        }
        return best;
    }

    private struct Shake(float remaining, float duration, float strength)
    {
        public float Remaining = remaining;
        public readonly float Duration = duration;
        public readonly float Strength = strength;
    }
}
