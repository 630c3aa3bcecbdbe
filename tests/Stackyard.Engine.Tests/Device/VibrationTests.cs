using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Device;

public sealed class VibrationTests : IDisposable
{
    private readonly TestWorld _test = new();

    private DeviceServices Device => _test.World.Device;

    public void Dispose() => _test.Dispose();

    /// <summary>The largest shake seen over the frames of <paramref name="seconds"/>.</summary>
    private float LargestShake(double seconds)
    {
        var largest = 0f;
        var frames = (int)Math.Round(seconds / TestWorld.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            _test.Step();
            largest = MathF.Max(largest, Device.ShakeOffset.Length());
        }
        return largest;
    }

    [Fact]
    public void A_vibration_shakes_the_view_decaying_to_zero_over_its_duration_and_logs_once()
    {
        Device.Vibrate(300);

        var early = LargestShake(0.1);
        var late = LargestShake(0.15);
        _test.Run(0.06);

        Assert.InRange(early, 0.01f, 0.2f);
        Assert.InRange(late, 0f, early * 0.75f);
        Assert.Equal(Vector3.Zero, Device.ShakeOffset);
        Assert.Equal(1, _test.Log.Count("Vibrate 300 ms"));
    }

    [Fact]
    public void The_shake_plays_out_on_real_time_while_the_game_is_paused()
    {
        _test.World.Time.TimeScale = 0;
        Device.Vibrate(50);

        Assert.True(LargestShake(0.03) > 0);
        _test.Run(0.05);
        Assert.Equal(Vector3.Zero, Device.ShakeOffset);
    }

    [Fact]
    public void A_second_vibration_leaves_a_longer_running_one_going_unless_it_cancels_it()
    {
        Device.Vibrate(1000);
        _test.Run(0.1);
        Device.Vibrate(50);

        Assert.True(LargestShake(0.3) > 0);

        Device.Vibrate(50, cancelRunning: true);
        _test.Run(0.1);
        Assert.Equal(Vector3.Zero, Device.ShakeOffset);
        Assert.Equal(3, _test.Log.Lines.Count(l => l.Message.StartsWith("Vibrate ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stronger_amplitude_shakes_further()
    {
        Device.Vibrate(200, amplitude: 20);
        var weak = LargestShake(0.05);
        Device.Vibrate(200, amplitude: 255, cancelRunning: true);
        var strong = LargestShake(0.05);

        Assert.True(strong > weak * 3, $"strong {strong}, weak {weak}");
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-10L)]
    public void A_vibration_without_duration_does_nothing(long milliseconds)
    {
        Device.Vibrate(milliseconds);

        Assert.Equal(0f, LargestShake(0.05));
        Assert.Empty(_test.Log.Lines);
    }
}
