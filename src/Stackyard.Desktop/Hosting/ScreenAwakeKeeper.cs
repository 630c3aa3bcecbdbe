using System.ComponentModel;
using System.Diagnostics;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Honours the game's screen-sleep setting while the window is open: when the game asks the screen never to sleep,
/// the desktop's idle timer is reset every <see cref="ResetIntervalSeconds"/> with <c>xdg-screensaver reset</c>,
/// started directly (no shell). Where the desktop offers no such tool, the log says so once and the desktop's own
/// settings apply.
/// </summary>
internal sealed class ScreenAwakeKeeper(Log log, Func<ProcessStartInfo, bool>? start = null)
{
    /// <summary>Well inside the shortest screensaver timeout a desktop offers (one minute).</summary>
    public const double ResetIntervalSeconds = 30;

    private readonly Func<ProcessStartInfo, bool> _start = start ?? StartProcess;
    private double _nextResetAt;
    private bool _unavailable;

    /// <summary>Called once per window frame with the game's sleep timeout and the real clock's seconds.</summary>
    public void Update(int sleepTimeout, double realNow)
    {
        if (_unavailable || sleepTimeout != DeviceServices.NeverSleep || realNow < _nextResetAt)
        {
            return;
        }
        _nextResetAt = realNow + ResetIntervalSeconds;
        var info = new ProcessStartInfo("xdg-screensaver")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("reset");
        try
        {
            if (_start(info))
            {
                return;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot keep the screen awake here ({e.Message}); the desktop's own sleep settings apply.");
            _unavailable = true;
            return;
        }
        log.Warning("Cannot keep the screen awake here (xdg-screensaver did not start); the desktop's own sleep settings apply.");
        _unavailable = true;
    }

    /// <summary>
    /// Starts the tool without waiting; a short-lived thread of its own releases the process once it has exited.
    /// The tool says nothing when it works, and what it says otherwise goes where the game's own output goes: its
    /// output is not taken through pipes, since on Unix a pipe's reads go through the runtime's socket engine,
    /// whose thread and assemblies would then stay for the whole run, for a tool that runs twice a minute.
    /// </summary>
    private static bool StartProcess(ProcessStartInfo info)
    {
        var process = new Process { StartInfo = info };
        if (!process.Start())
        {
            process.Dispose();
            return false;
        }
        new Thread(static state => ReleaseOnExit((Process)state!)) { IsBackground = true, Name = "xdg-screensaver" }.Start(process);
        return true;
    }

    private static void ReleaseOnExit(Process process)
    {
        using (process)
        {
            process.WaitForExit();
        }
    }
}
