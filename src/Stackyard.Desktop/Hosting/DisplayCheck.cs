using System.Runtime.InteropServices;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Asks the X server for a connection before the window library starts: without a display that library crashes the
/// process instead of reporting an error, so the program says why and stops with <see cref="NoDisplayExitCode"/>.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The exit code of a window run with no display to open the window on.</summary>
    public const int NoDisplayExitCode = 3;

    private const string LibX11 = "libX11.so.6";
    private const string Advice = "use --headless, or run the game on a desktop or a virtual screen (Xvfb)";

    /// <summary>Null when a window can be opened; otherwise the one sentence that says why not and what to do.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their own display; the window library there reports its own failures.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // The window library is built for X11 only; a Wayland desktop serves it through Xwayland, which sets DISPLAY.
            var cause = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the window needs X11, which a Wayland desktop offers through Xwayland";
            return $"No display could be opened ({cause}): {Advice}.";
        }
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display could be opened (the X11 library {LibX11} is missing): {Advice}.";
        }
        if (connection == IntPtr.Zero)
        {
            return $"No display could be opened (the X display \"{display}\" does not answer): {Advice}.";
        }
        _ = XCloseDisplay(connection);
        return null;
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);
}
