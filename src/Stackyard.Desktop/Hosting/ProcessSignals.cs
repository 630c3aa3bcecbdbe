using System.Runtime.InteropServices;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// What the system may send the program. SIGTERM (logout, shutdown, kill), SIGINT (Ctrl+C) and SIGHUP (the terminal
/// closed) ask the frame loop to quit as closing the window does, so the win on screen is kept, the settings are
/// saved and the log is flushed; a second one, or a quit that has not ended within <see cref="GraceTime"/>, ends the
/// program at once. SIGXFSZ (a write past the file-size limit, ulimit -f) is ignored: the write then fails as a full
/// disk does, which the log and the saves survive, instead of killing the game.
/// </summary>
internal static class ProcessSignals
{
    public static readonly TimeSpan GraceTime = TimeSpan.FromSeconds(10);

    // SIGXFSZ is not among PosixSignal's names; Linux and macOS both number it 25.
    private const int FileSizeLimitExceeded = 25;

    private static readonly Lock s_lock = new();
    private static List<PosixSignalRegistration>? s_registrations;
    private static volatile string? s_quitSignal;
    private static Timer? s_lastResort;

    /// <summary>The signal that asked the program to quit ("SIGTERM"), or null.</summary>
    public static string? QuitSignal => s_quitSignal;

    /// <summary>Installs the handlers, once, at the start of the program.</summary>
    public static void Install()
    {
        lock (s_lock)
        {
            if (s_registrations is not null)
            {
                return;
            }
            s_registrations = [];
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                TryRegister(signal, RequestQuit);
            }
            if (!OperatingSystem.IsWindows())
            {
                TryRegister((PosixSignal)FileSizeLimitExceeded, static context => context.Cancel = true);
            }
        }
    }

    private static void TryRegister(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            s_registrations!.Add(PosixSignalRegistration.Create(signal, handler));
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            // A platform without this signal cannot send it either.
        }
    }

    private static void RequestQuit(PosixSignalContext context)
    {
        if (s_quitSignal is not null)
        {
            // Asked twice: the default action ends the program now.
            return;
        }
        context.Cancel = true;
        s_quitSignal = NameOf(context.Signal);
        // A start that has no frame loop yet, or a quit that hangs, still ends.
        var code = 128 + SignalNumber(context.Signal);
        s_lastResort = new Timer(_ => Environment.Exit(code), null, GraceTime, Timeout.InfiniteTimeSpan);
    }

    private static string NameOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
