using Stackyard.Engine;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// The wall clock of a recorded or replayed run: the time it started at plus the world's real time, so the daily
/// reward and the spin timer see the same hours in the replay as in the recording, whenever it is played.
/// </summary>
internal sealed class RunWallClock(DateTimeOffset startedAt) : TimeProvider
{
    private volatile GameWorld? _world;

    public DateTimeOffset StartedAt => startedAt;

    /// <summary>From now on the clock follows this world's real time (before, it stands at the start).</summary>
    public void Follow(GameWorld world) => _world = world;

    public override DateTimeOffset GetUtcNow() => startedAt + TimeSpan.FromSeconds(_world?.Time.RealTime ?? 0);
}
