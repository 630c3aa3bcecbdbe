using System.ComponentModel;
using System.Diagnostics;

namespace Stackyard.Engine;

/// <summary>
/// Opens an address with the desktop's own handler (xdg-open, open, or the Windows URL protocol handler), started
/// directly with the address as its one argument: no shell ever parses the address. The handler starting is not the
/// page opening: when it ends with a failure (no browser, or a browser that refuses to run, as one does for root),
/// <c>failedLater</c> hears of it, on the thread the process's end is reported on.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly Action<Uri>? _failedLater;

    public ProcessUrlOpener(Log log, Action<Uri>? failedLater = null)
    {
        _log = log;
        _failedLater = failedLater;
    }

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            var process = Process.Start(CreateStartInfo(address));
            if (process is null)
            {
                return false;
            }
            var watch = new Watch(process, address);
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => Ended(watch);
            // It may have ended before the handler was attached.
            if (process.HasExited)
            {
                Ended(watch);
            }
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open {address.AbsoluteUri} ({e.Message}).");
            return false;
        }
    }

    private void Ended(Watch watch)
    {
        // The end event and the check after attaching it can both see the end; only the first reports it.
        if (Interlocked.Exchange(ref watch.Reported, 1) == 1)
        {
            return;
        }
        var code = watch.Process.ExitCode;
        watch.Process.Dispose();
        if (code != 0)
        {
            _log.Warning($"Could not open {watch.Address.AbsoluteUri}: the browser's opener ended with code {code}.");
            _failedLater?.Invoke(watch.Address);
        }
    }

    /// <summary>One started opener, watched until it ends.</summary>
    private sealed class Watch(Process process, Uri address)
    {
        public readonly Process Process = process;
        public readonly Uri Address = address;
        public int Reported;
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        }
        info.ArgumentList.Add(address.AbsoluteUri);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}
