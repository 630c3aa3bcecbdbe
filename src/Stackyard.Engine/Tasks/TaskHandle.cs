namespace Stackyard.Engine;

/// <summary>
/// Refers to one running frame task. It carries the slot's generation, so a stale handle never stops or waits on
/// a later task that reused the slot. Yield a handle from another task to wait until this one has ended.
/// </summary>
public readonly record struct TaskHandle
{
    internal TaskHandle(PooledSlot<TaskRunner> slot) => Slot = slot;

    internal PooledSlot<TaskRunner> Slot { get; }

    public bool IsRunning => Slot.Pool is { } runner && runner.IsRunning(this);

    public void Stop() => Slot.Pool?.Stop(this);
}
