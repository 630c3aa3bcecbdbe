using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The enabled colliders of the world: box-overlap queries, ray casts and trigger enter and leave events.
/// Colliders are filed in a uniform grid (the broad phase), so a query looks only at the colliders near it; their
/// world boxes are kept up to date by the transforms and objects, which report every move, resize and layer change.
/// Queries report colliders in the order they were enabled. Queries that fill a caller's buffer allocate nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameWorld _world;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _movers = [];
    private readonly List<ColliderProxy> _dirty = [];
    private readonly List<ColliderProxy> _candidates = [];
    private readonly List<(BoxCollider Mover, BoxCollider Trigger, bool Entering)> _changes = [];
    private readonly UniformGrid _grid = new();
    private readonly long[] _layerChanges = new long[Layers.Count];
    private long _nextOrder;

    internal PhysicsWorld(GameWorld world) => _world = world;

    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// A count that grows whenever a collider on one of the mask's layers is enabled, disabled, moved, resized or
    /// moved to or from such a layer. While it stands still, an overlap query with this mask returns what it
    /// returned before, so a caller may keep that result instead of asking again.
    /// </summary>
    public long LayerChanges(LayerMask mask)
    {
        Sync();
        var total = 0L;
        var bits = (uint)mask.Bits;
        while (bits != 0)
        {
            total += _layerChanges[BitOperations.TrailingZeroCount(bits)];
            bits &= bits - 1;
        }
        return total;
    }

    /// <summary>
    /// Like <see cref="LayerChanges(LayerMask)"/>, counting only the changes near the box: an overlap query with
    /// this box and mask returns what it returned before while this count stands still.
    /// </summary>
    public long LayerChanges(LayerMask mask, Vector3 center, Vector3 halfExtents)
    {
        Sync();
        return _grid.TryCountChangesNear(new Bounds(center, halfExtents * 2f), mask, out var near) ? near : LayerChanges(mask);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders whose box meets the query box and whose layer is in the mask.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Span<BoxCollider?> results, LayerMask mask)
    {
        var found = CollectOverlaps(new Bounds(center, halfExtents * 2f), mask);
        var count = Math.Min(found, results.Length);
        for (var i = 0; i < count; i++)
        {
            results[i] = _candidates[i].Collider;
        }
        return count;
    }

    /// <summary>The allocating form, returning a new array of every match.</summary>
    public BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, LayerMask mask)
    {
        var found = CollectOverlaps(new Bounds(center, halfExtents * 2f), mask);
        var results = new BoxCollider[found];
        for (var i = 0; i < found; i++)
        {
            results[i] = _candidates[i].Collider;
        }
        return results;
    }

    /// <summary>The nearest collider the ray enters, skipping triggers unless asked and layers outside the mask.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, LayerMask mask, bool hitTriggers = false)
    {
        Sync();
        hit = default;
        var best = float.MaxValue;
        foreach (var collider in _colliders)
        {
            var proxy = collider.Proxy!;
            if ((collider.IsTrigger && !hitTriggers) || !mask.Contains(proxy.Layer))
            {
                continue;
            }
            if (proxy.Bounds.Intersect(ray) is { } distance && distance < best)
            {
                best = distance;
                hit = new RaycastHit(collider, distance, ray.GetPoint(distance));
            }
        }
        return best < float.MaxValue;
    }

    internal void Add(BoxCollider collider)
    {
        var proxy = collider.Proxy ??= new ColliderProxy(collider);
        proxy.IsRegistered = true;
        proxy.IsDirty = false;
        proxy.Order = _nextOrder++;
        proxy.Bounds = collider.WorldBounds;
        proxy.Layer = collider.GameObject.Layer;
        _grid.Insert(proxy);
        _colliders.Add(collider);
        _layerChanges[proxy.Layer]++;
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            transform.CollidersBelow++;
        }
        if (collider.ReportsTriggers)
        {
            _movers.Add(collider);
        }
    }

    internal void Remove(BoxCollider collider)
    {
        if (collider.Proxy is not { IsRegistered: true } proxy)
        {
            return;
        }
        proxy.IsRegistered = false;
        _grid.Remove(proxy);
        _colliders.Remove(collider);
        _layerChanges[proxy.Layer]++;
        for (var transform = collider.Transform; transform is not null; transform = transform.Parent)
        {
            transform.CollidersBelow--;
        }
        if (_movers.Remove(collider))
        {
            proxy.Touching?.Clear();
        }
        foreach (var mover in _movers)
        {
            mover.Proxy!.Touching?.Remove(collider);
        }
    }

    internal void MoverChanged(BoxCollider collider)
    {
        if (collider.ReportsTriggers)
        {
            _movers.Add(collider);
        }
        else
        {
            _movers.Remove(collider);
            collider.Proxy?.Touching?.Clear();
        }
    }

    /// <summary>The collider's world box or layer may have changed; it is filed again before the next query.</summary>
    internal void MarkChanged(BoxCollider collider)
    {
        if (collider.Proxy is { IsRegistered: true, IsDirty: false } proxy)
        {
            proxy.IsDirty = true;
            _dirty.Add(proxy);
        }
    }

    /// <summary>Compares each moving collider with the triggers near it and sends leave, then enter, to both objects.</summary>
    internal void RunTriggerEvents()
    {
        if (_movers.Count == 0)
        {
            return;
        }
        Sync();
        _changes.Clear();
        foreach (var mover in _movers)
        {
            var proxy = mover.Proxy!;
            var touching = proxy.Touching ??= [];
            // The triggers the mover meets, and those it is still inside from before, wherever they are now: a
            // trigger it neither meets nor was inside changes nothing.
            _candidates.Clear();
            var bounds = proxy.Bounds;
            if (!_grid.CollectTriggersOverlapping(bounds, _candidates))
            {
                CollectAll();
            }
            foreach (var trigger in touching)
            {
                if (_grid.MarkCollected(trigger.Proxy!))
                {
                    _candidates.Add(trigger.Proxy!);
                }
            }
            SortByOrder(_candidates);
            foreach (var candidate in _candidates)
            {
                var trigger = candidate.Collider;
                if (!trigger.IsTrigger || trigger == mover)
                {
                    continue;
                }
                var overlapping = bounds.Intersects(candidate.Bounds);
                if (overlapping != touching.Contains(trigger))
                {
                    _changes.Add((mover, trigger, overlapping));
                }
            }
        }
        // Leaves go before enters, so a collider that crossed from one trigger into the next within a frame ends up
        // inside the new one, as it would have had the frames been shorter.
        SendChanges(entering: false);
        SendChanges(entering: true);
    }

    /// <summary>Leaves in <see cref="_candidates"/> the colliders that meet the box on the mask's layers, in order; returns their count.</summary>
    private int CollectOverlaps(in Bounds query, LayerMask mask)
    {
        Sync();
        _candidates.Clear();
        if (_grid.CollectOverlapping(query, mask, _candidates))
        {
            SortByOrder(_candidates);
            return _candidates.Count;
        }
        CollectAll();
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (mask.Contains(proxy.Layer) && proxy.Bounds.Intersects(query))
            {
                _candidates[kept++] = proxy;
            }
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        SortByOrder(_candidates);
        return kept;
    }

    private void CollectAll()
    {
        _candidates.Clear();
        foreach (var collider in _colliders)
        {
            _grid.MarkCollected(collider.Proxy!);
            _candidates.Add(collider.Proxy!);
        }
    }

    /// <summary>Brings the boxes and layers of every collider reported changed up to date, and counts the real changes.</summary>
    private void Sync()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        foreach (var proxy in _dirty)
        {
            proxy.IsDirty = false;
            if (!proxy.IsRegistered)
            {
                continue;
            }
            var bounds = proxy.Collider.WorldBounds;
            var layer = proxy.Collider.GameObject.Layer;
            if (bounds == proxy.Bounds && layer == proxy.Layer)
            {
                continue;
            }
            var oldLayer = proxy.Layer;
            _layerChanges[oldLayer]++;
            _layerChanges[layer]++;
            proxy.Bounds = bounds;
            proxy.Layer = layer;
            _grid.Update(proxy, oldLayer);
        }
        _dirty.Clear();
    }

    // Candidate lists are short and nearly sorted; an insertion sort allocates nothing.
    private static void SortByOrder(List<ColliderProxy> proxies)
    {
        for (var i = 1; i < proxies.Count; i++)
        {
            var proxy = proxies[i];
            var j = i - 1;
            while (j >= 0 && proxies[j].Order > proxy.Order)
            {
                proxies[j + 1] = proxies[j];
                j--;
            }
            proxies[j + 1] = proxy;
        }
    }

    private void SendChanges(bool entering)
    {
        foreach (var (mover, trigger, change) in _changes)
        {
            if (change != entering)
            {
                continue;
            }
            var touching = mover.Proxy!.Touching!;
            if (entering)
            {
                touching.Add(trigger);
            }
            else
            {
                touching.Remove(trigger);
            }
            Send(mover.GameObject, trigger, entering);
            Send(trigger.GameObject, mover, entering);
        }
    }

    private void Send(GameObject receiver, BoxCollider other, bool entering)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (entering)
                {
                    component.OnTriggerEnter(other);
                }
                else
                {
                    component.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                _world.Log.Error($"{component.GetType().Name} trigger event: {e}");
            }
        }
    }
}
