using System.ComponentModel;
using System.Diagnostics;

namespace Stackyard.Engine;

/// <summary>
/// Opens an address with the desktop's own handler (xdg-open, open, or the Windows URL protocol handler), started
/// directly with the address as its one argument: no shell ever parses the address.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public ProcessUrlOpener(Log log)
    {
        _log = log;
    }

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            using var process = Process.Start(CreateStartInfo(address));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open {address.AbsoluteUri} ({e.Message}).");
            return false;
        }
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
