using System.Collections.Concurrent;
using Stackyard.Engine;

namespace Stackyard.TestSupport;

/// <summary>What the SDKs called back, in arrival order, with the thread each call came on; safe from any thread.</summary>
public sealed class CallbackLog(GameWorld world)
{
    private readonly ConcurrentQueue<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => [.. _entries];

    public IReadOnlyList<string> Names => [.. _entries.Select(static e => e.Name)];

    public void Add(string name) =>
        _entries.Enqueue(new Entry(name, world.MainThread.IsMainThread, world.Time.FrameCount));

    public bool Has(string name) => _entries.Any(e => e.Name == name);

    public Entry Single(string name) => Assert.Single(_entries, e => e.Name == name);

    public sealed record Entry(string Name, bool OnMainThread, long Frame);
}
