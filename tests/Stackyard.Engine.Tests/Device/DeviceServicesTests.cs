/*
 * Exercises the device services of a test world: network switch, screen size and density, sleep
 * timeout, quit request and build information. Each test gets a fresh TestWorld, disposed
 * afterwards, and so begins from the default state. The tests look both at the resulting
 * properties and at what is announced, through log lines or the ScreenChanged event.
 */
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Device;

public sealed class DeviceServicesTests : IDisposable
{
    /// <summary>
    /// Build_flag_and_memory_come_from_the_host relies on the development flag passed here.
    /// </summary>
    private readonly TestWorld _test = new(development: true);

    private DeviceServices Device => _test.World.Device;

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Network_is_reachable_until_switched_off_and_each_change_logs_one_line()
    {
        Assert.True(Device.NetworkReachable);

        Device.ToggleNetwork();
        // The toggle above has already set this to false, so the assignment changes nothing and
        // must not log.
        Device.NetworkReachable = false;
        Device.ToggleNetwork();

        Assert.True(Device.NetworkReachable);
        Assert.Equal(["Network reachable: False", "Network reachable: True"], _test.Log.Lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData(540, 960, 96f, false)]
    [InlineData(0, 0, 96f, false)]
    [InlineData(541, 960, 96f, true)]
    [InlineData(540, 961, 96f, true)]
    [InlineData(540, 960, 120f, true)]
    [InlineData(540, 960, -1f, true)]
    public void The_screen_tells_of_a_change_of_size_or_dpi_and_only_of_a_change(int width, int height, float dpi, bool told)
    {
        // Sets the baseline before subscribing, so this call is not counted. A size of 0 by 0
        // keeps the old size and so is no change, while a density of -1 turns 96 into unknown and
        // is one.
        Device.SetScreen(540, 960, 96);
        var changes = 0;
        Device.ScreenChanged += () => changes++;

        Device.SetScreen(width, height, dpi);

        Assert.Equal(told ? 1 : 0, changes);
    }

    /// <summary>
    /// Size and density are judged separately: 800 by 0 is refused as a whole and leaves 540 by
    /// 960, yet the -1 passed with it still resets the density to 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, 1080, 1920, 420f)]
    [InlineData(0, 0, 96f, 540, 960, 96f)]
    [InlineData(800, 0, -1f, 540, 960, 0f)]
    [InlineData(800, 600, float.NaN, 800, 600, 0f)]
    public void The_screen_keeps_its_last_real_size_and_an_unusable_dpi_reads_as_unknown(
        int width, int height, float dpi, int expectedWidth, int expectedHeight, float expectedDpi)
    {
        Device.SetScreen(width, height, dpi);

        Assert.Equal((expectedWidth, expectedHeight, expectedDpi), (Device.ScreenWidth, Device.ScreenHeight, Device.ScreenDpi));
    }

    [Theory]
    [InlineData(DeviceServices.NeverSleep, true)]
    [InlineData(DeviceServices.SystemSetting, true)]
    [InlineData(30, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void The_sleep_timeout_takes_seconds_never_or_the_system_setting(int value, bool accepted)
    {
        Assert.Equal(DeviceServices.SystemSetting, Device.SleepTimeout);

        if (accepted)
        {
            Device.SleepTimeout = value;
            Assert.Equal(value, Device.SleepTimeout);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => Device.SleepTimeout = value);
            // A refused value must leave the earlier setting in place.
            Assert.Equal(DeviceServices.SystemSetting, Device.SleepTimeout);
        }
    }

    [Fact]
    public void Quit_asks_the_host_to_close_once()
    {
        Assert.False(Device.QuitRequested);

        Device.Quit();
        Device.Quit();

        Assert.True(Device.QuitRequested);
        Assert.Equal(1, _test.Log.Count("Quit requested"));
    }

    [Fact]
    public void Build_flag_and_memory_come_from_the_host()
    {
        Assert.True(Device.IsDevelopmentBuild);
        Assert.InRange(Device.SystemMemoryMb, 1, int.MaxValue);
    }
}
