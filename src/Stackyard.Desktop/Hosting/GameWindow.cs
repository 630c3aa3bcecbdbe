using Raylib_cs;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The game's window. It opens hidden, before the world is ready (and, at the program's start, before the command
/// line is read), and shows itself with the first frame, so it keeps what it did for the world's log in
/// <see cref="Description"/> rather than logging it.
/// </summary>
internal sealed class GameWindow
{
    public const string Title = "Stackyard";
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    private readonly string? _failure;
    private readonly bool _multisampling;
    private readonly string? _renderer;
    private Multisampling _setting;

    private GameWindow(Multisampling setting, bool multisampling, string? renderer, string? failure)
    {
        _setting = setting;
        _multisampling = multisampling;
        _renderer = renderer;
        _failure = failure;
        IsOpen = failure is null;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The multisampling line of the log, or why the window did not open.</summary>
    public string Description => _failure
        ?? $"Multisampling {(_multisampling ? "on" : "off")} (setting {MultisamplingSetting.Name(_setting)}, renderer {_renderer ?? "unknown"}).";

    /// <summary>
    /// Opens the window, hidden, with multisampling as <paramref name="setting"/> says. For auto the environment
    /// decides first; if the context then turns out to be a software renderer after all, the window opens once more
    /// without it.
    /// </summary>
    public static GameWindow Open(Multisampling setting)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisampling = MultisamplingSetting.WantedBeforeOpening(setting, Environment.GetEnvironmentVariable);
        OpenWith(multisampling);
        if (!Raylib.IsWindowReady())
        {
            return new GameWindow(setting, multisampling, null, "The window could not be opened (is DISPLAY set and GL available?).");
        }
        var renderer = GlRenderer.CurrentName();
        if (setting == Multisampling.Auto && multisampling && MultisamplingSetting.IsSoftwareRenderer(renderer))
        {
            Raylib.CloseWindow();
            multisampling = false;
            OpenWith(multisampling);
            if (!Raylib.IsWindowReady())
            {
                return new GameWindow(setting, multisampling, renderer, "The window could not be opened again without multisampling.");
            }
        }
        // Escape belongs to the game (the back key), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
        return new GameWindow(setting, multisampling, renderer, null);
    }

    /// <summary>
    /// Takes this open window for a run whose setting is <paramref name="setting"/> when it is the window that
    /// setting would open (a window opened for auto before the stored setting was known often is); false otherwise.
    /// </summary>
    public bool TryAdopt(Multisampling setting)
    {
        if (!IsOpen || !MultisamplingSetting.Suits(_setting, _multisampling, setting))
        {
            return false;
        }
        _setting = setting;
        return true;
    }

    /// <summary>Shows the window (once its first frame is about to be drawn).</summary>
    public void Show()
    {
        if (IsOpen && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <summary>Closes the window (once); unload what lives in its GL context first.</summary>
    public void Close()
    {
        if (IsOpen)
        {
            IsOpen = false;
            Raylib.CloseWindow();
        }
    }

    private static void OpenWith(bool multisampling)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(StartWidth, StartHeight, Title);
    }
}
