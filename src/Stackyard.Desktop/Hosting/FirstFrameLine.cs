using System.Globalization;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The log line of the window's first frame: milliseconds since the process started (by the system's start time,
/// which counts in steps of 10 ms), and the moment itself in Unix microseconds, which a launcher holding its own
/// fine clock (bench/window-startup) subtracts its launch moment from.
/// </summary>
internal static class FirstFrameLine
{
    public static string Of(DateTime processStarted)
    {
        var now = DateTime.UtcNow;
        return string.Create(CultureInfo.InvariantCulture,
            $"First frame drawn {(now - processStarted.ToUniversalTime()).TotalMilliseconds:0} ms after the program started, at {(now - DateTime.UnixEpoch).Ticks / 10} us Unix time.");
    }
}
