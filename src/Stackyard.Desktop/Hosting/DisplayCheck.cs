using System.Runtime.InteropServices;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Asks the X server for a connection before the window library starts: without a display that library crashes the
/// process instead of reporting an error, so the program says why and stops with <see cref="NoDisplayExitCode"/>.
/// The connection is kept until disposed, after the window's own is closed: an X server with no client left resets
/// itself (Xvfb does, unless told not to), and the window's connection would wait that out, 20 to 30 ms.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    /// <summary>The exit code of a window run with no display to open the window on.</summary>
    public const int NoDisplayExitCode = 3;

    private const string LibX11 = "libX11.so.6";
    private const string Advice = "use --headless, or run the game on a desktop or a virtual screen (Xvfb)";

    private IntPtr _connection;

    private DisplayCheck(IntPtr connection, string? problem)
    {
        _connection = connection;
        Problem = problem;
    }

    /// <summary>Null when a window can be opened; otherwise the one sentence that says why not and what to do.</summary>
    public string? Problem { get; }

    public static DisplayCheck Run()
    {
        // Windows and macOS always have their own display; the window library there reports its own failures.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayCheck(IntPtr.Zero, null);
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // The window library is built for X11 only; a Wayland desktop serves it through Xwayland, which sets DISPLAY.
            var cause = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the window needs X11, which a Wayland desktop offers through Xwayland";
            return Failed(cause);
        }
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Failed($"the X11 library {LibX11} is missing");
        }
        return connection == IntPtr.Zero
            ? Failed($"the X display \"{display}\" does not answer")
            : new DisplayCheck(connection, null);
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
        {
            _ = XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }
    }

    private static DisplayCheck Failed(string cause) => new(IntPtr.Zero, $"No display could be opened ({cause}): {Advice}.");

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);
}
