namespace Stackyard.Engine;

/// <summary>
/// Refers to one running frame task. It carries the slot's generation, so a stale handle never stops or waits on
/// a later task that reused the slot. Yield a handle from another task to wait until this one has ended.
/// </summary>
public readonly record struct TaskHandle
{
    internal TaskHandle(TaskRunner runner, int slot, int generation)
    {
        Runner = runner;
        Slot = slot;
        Generation = generation;
    }

    internal TaskRunner? Runner { get; }

    internal int Slot { get; }

    internal int Generation { get; }

    public bool IsRunning => Runner is not null && Runner.IsRunning(this);

    public void Stop() => Runner?.Stop(this);
}
