using Raylib_cs;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The game's window, opened before the world is ready (the world is built meanwhile), so it says what it did in
/// <see cref="Description"/> for the world's log rather than logging it.
/// </summary>
internal sealed class GameWindow
{
    public const string Title = "Stackyard";
    public const int StartWidth = 540;
    public const int StartHeight = 960;

    private GameWindow(bool isOpen, string description)
    {
        IsOpen = isOpen;
        Description = description;
    }

    public bool IsOpen { get; private set; }

    /// <summary>The multisampling line of the log, or why the window did not open.</summary>
    public string Description { get; }

    /// <summary>
    /// Opens the window with multisampling as the stored choice says. For auto the environment decides first; if the
    /// context then turns out to be a software renderer after all, the window opens once more without it.
    /// </summary>
    public static GameWindow Open(Multisampling choice)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisampling = MultisamplingSetting.WantedBeforeOpening(choice, Environment.GetEnvironmentVariable);
        OpenWith(multisampling);
        if (!Raylib.IsWindowReady())
        {
            return new GameWindow(false, "The window could not be opened (is DISPLAY set and GL available?).");
        }
        var renderer = GlRenderer.CurrentName();
        if (choice == Multisampling.Auto && multisampling && MultisamplingSetting.IsSoftwareRenderer(renderer))
        {
            Raylib.CloseWindow();
            multisampling = false;
            OpenWith(multisampling);
            if (!Raylib.IsWindowReady())
            {
                return new GameWindow(false, "The window could not be opened again without multisampling.");
            }
        }
        // Escape belongs to the game (the back key), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
        return new GameWindow(true, $"Multisampling {(multisampling ? "on" : "off")} (setting {MultisamplingSetting.Name(choice)}, renderer {renderer ?? "unknown"}).");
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampling ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(StartWidth, StartHeight, Title);
    }
}
