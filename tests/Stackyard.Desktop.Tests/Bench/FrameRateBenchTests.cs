/*
 * Ticks a world built by ScratchWorld under a one-second frame rate bench, and checks that the
 * bench gives up with a reason and no measurement.
 */
using Stackyard.Desktop.Bench;
using Stackyard.Desktop.Tests.Support;

namespace Stackyard.Desktop.Tests.Bench;

public sealed class FrameRateBenchTests
{
    [Fact]
    public void A_game_that_never_offers_a_way_into_the_level_ends_the_run_with_a_reason_once_the_time_limit_is_spent()
    {
        using var scratch = new ScratchWorld();
        var world = scratch.World;
        var bench = new FrameRateBench(world, seconds: 1);
        var failedAt = double.NaN;
        // Ends at the first reported failure; the 1000-frame cap keeps a bench that never fails
        // from looping forever.
        for (var frame = 0; frame < 1000 && bench.Failure is null; frame++)
        {
            world.Tick(0.1);
            bench.AfterFrame(0, 0);
            failedAt = world.Time.RealTime;
        }

        Assert.NotNull(bench.Failure);
        Assert.StartsWith($"could not get into the level within {FrameRateBench.ReachLevelSeconds:0} s (scene none", bench.Failure);
        // The upper bound leaves 0.5 s, five ticks of 0.1, for the failure to show.
        Assert.InRange(failedAt, FrameRateBench.ReachLevelSeconds, FrameRateBench.ReachLevelSeconds + 0.5);
        Assert.False(bench.Measured);
    }
}
