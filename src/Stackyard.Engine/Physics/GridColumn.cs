using System.Numerics;

namespace Stackyard.Engine;

/// <summary>The colliders filed under one column of the broad-phase grid, and how often each layer's were filed in or out.</summary>
internal sealed class GridColumn
{
    private readonly long[] _changes = new long[Layers.Count];

    public List<ColliderProxy> Proxies { get; } = [];

    public void Add(ColliderProxy proxy)
    {
        Proxies.Add(proxy);
        _changes[proxy.Layer]++;
    }

    public void Remove(ColliderProxy proxy)
    {
        Proxies.Remove(proxy);
        _changes[proxy.Layer]++;
    }

    public long ChangesOn(LayerMask mask)
    {
        var total = 0L;
        var bits = (uint)mask.Bits;
        while (bits != 0)
        {
            total += _changes[BitOperations.TrailingZeroCount(bits)];
            bits &= bits - 1;
        }
        return total;
    }
}
