using Stackyard.Desktop.Bench;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Bench;

public sealed class FrameRateBenchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-fps-").FullName;
    private readonly GameWorld _world;

    public FrameRateBenchTests() => _world = new GameWorld(new WorldOptions { DataFolder = _folder, CheckThreadAccess = true });

    public void Dispose()
    {
        _world.End();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_game_that_never_offers_a_way_into_the_level_ends_the_run_with_a_reason_once_the_time_limit_is_spent()
    {
        var bench = new FrameRateBench(_world, seconds: 1);
        var failedAt = double.NaN;
        for (var frame = 0; frame < 1000 && bench.Failure is null; frame++)
        {
            _world.Tick(0.1);
            bench.AfterFrame(0, 0);
            failedAt = _world.Time.RealTime;
        }

        Assert.NotNull(bench.Failure);
        Assert.StartsWith($"could not get into the level within {FrameRateBench.ReachLevelSeconds:0} s (scene none", bench.Failure);
        Assert.InRange(failedAt, FrameRateBench.ReachLevelSeconds, FrameRateBench.ReachLevelSeconds + 0.5);
        Assert.False(bench.Measured);
    }
}
