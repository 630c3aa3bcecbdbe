namespace Stackyard.Sdk.Simulation;

/// <summary>
/// One SDK's own seeded random stream, so ad outcomes repeat for a seed without disturbing the game's draws.
/// Safe to use from any thread (a faulty app may call an SDK off the main thread).
/// </summary>
internal sealed class SeededDraws(int seed, int stream)
{
    private readonly Random _random = new(unchecked(seed * 486187739 + stream * 16777619));
    private readonly Lock _lock = new();

    /// <summary>True with probability <paramref name="share"/> (0 never draws).</summary>
    public bool Chance(double share)
    {
        if (share <= 0)
        {
            return false;
        }
        lock (_lock)
        {
            return _random.NextDouble() < share;
        }
    }

    public double Between(double min, double max)
    {
        lock (_lock)
        {
            return min + _random.NextDouble() * (max - min);
        }
    }

    public T Pick<T>(IReadOnlyList<T> items)
    {
        lock (_lock)
        {
            return items[_random.Next(items.Count)];
        }
    }
}
