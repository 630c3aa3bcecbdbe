/*
 * Checks that SdkDispatcher runs a pool callback beside the frame that delivers it, yet holds the
 * next frame until that callback has returned. The callback signals its start, sleeps, then sets a
 * flag that is read after each step.
 */
using Stackyard.Sdk.Simulation;

namespace Stackyard.Sdk.Tests.Simulation;

public sealed class SdkDispatcherTests
{
    [Fact]
    public void A_slow_pool_callback_has_returned_before_the_frame_after_its_delivery_goes_on()
    {
        using var test = new TestWorld();
        var dispatcher = new SdkDispatcher(test.World);
        dispatcher.Start();
        var returned = 0;
        using var started = new ManualResetEventSlim();
        dispatcher.Schedule(new SdkChannel("Test"), 0, CallbackThread.Pool, "slow", () =>
        {
            started.Set();
            Thread.Sleep(300);
            Volatile.Write(ref returned, 1);
        });

        test.Step();
        var runningBesideItsFrame = started.Wait(TimeSpan.FromSeconds(5)) && Volatile.Read(ref returned) == 0;
        // This step has to wait out the rest of the 300 ms sleep; if it did not, the flag would
        // still read 0 below.
        test.Step();

        Assert.True(runningBesideItsFrame, "the callback should run beside the frame that delivered it");
        Assert.Equal(1, Volatile.Read(ref returned));
    }
}
