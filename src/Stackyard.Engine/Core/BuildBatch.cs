namespace Stackyard.Engine;

/// <summary>Scope returned by <see cref="Lifecycle.BeginBatch"/>; disposing it wakes the held objects.</summary>
public readonly struct BuildBatch : IDisposable
{
    private readonly Lifecycle _lifecycle;

    internal BuildBatch(Lifecycle lifecycle) => _lifecycle = lifecycle;

    public void Dispose() => _lifecycle.EndBatch();
}
