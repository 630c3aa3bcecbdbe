/*
 * Feeds ScreenAwakeKeeper made-up times and a fake process starter, so that no real tool runs and
 * no test has to wait. The starter records or refuses each start, and a memory sink on the log
 * catches the warning given when the tool is missing.
 */
using System.ComponentModel;
using System.Diagnostics;
using Stackyard.Desktop.Hosting;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Hosting;

public sealed class ScreenAwakeKeeperTests
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly List<ProcessStartInfo> _started = [];

    public ScreenAwakeKeeperTests() => _log.AddSink(_lines);

    [Fact]
    public void Never_sleep_resets_the_idle_timer_at_once_and_then_every_interval_without_a_shell_or_pipes()
    {
        var keeper = new ScreenAwakeKeeper(_log, info =>
        {
            _started.Add(info);
            return true;
        });

        // Two and a half intervals give three starts: one at time 0, then one after the first
        // interval and one after the second.
        for (var t = 0.0; t < ScreenAwakeKeeper.ResetIntervalSeconds * 2.5; t += 0.5)
        {
            keeper.Update(DeviceServices.NeverSleep, t);
        }

        Assert.Equal(3, _started.Count);
        Assert.All(_started, info =>
        {
            Assert.Equal("xdg-screensaver", info.FileName);
            Assert.Equal(["reset"], info.ArgumentList);
            Assert.False(info.UseShellExecute);
            // Piped output would bring up the runtime's socket engine for the rest of the run.
            Assert.False(info.RedirectStandardOutput || info.RedirectStandardError || info.RedirectStandardInput);
        });
    }

    /// <summary>
    /// Both the system's own setting and a timeout in plain numbers must start nothing, at time 0
    /// or at 100.
    /// </summary>
    [Theory]
    [InlineData(DeviceServices.SystemSetting)]
    [InlineData(120)]
    public void Other_sleep_settings_leave_the_desktop_alone(int timeout)
    {
        var keeper = new ScreenAwakeKeeper(_log, info =>
        {
            _started.Add(info);
            return true;
        });

        keeper.Update(timeout, 0);
        keeper.Update(timeout, 100);

        Assert.Empty(_started);
    }

    [Fact]
    public void Without_the_tool_the_log_says_so_once_and_it_is_not_tried_again()
    {
        var attempts = 0;
        var keeper = new ScreenAwakeKeeper(_log, _ =>
        {
            attempts++;
            // Process.Start throws this exception when the program does not exist, so the fake
            // fails as a desktop without the tool would.
            throw new Win32Exception(2, "No such file or directory");
        });

        // Four intervals leave room for further tries, so a single attempt proves that the keeper
        // gave up after the failure.
        for (var t = 0.0; t < ScreenAwakeKeeper.ResetIntervalSeconds * 4; t += 1)
        {
            keeper.Update(DeviceServices.NeverSleep, t);
        }

        Assert.Equal(1, attempts);
        var warning = Assert.Single(_lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Cannot keep the screen awake here", warning.Message, StringComparison.Ordinal);
    }
}
