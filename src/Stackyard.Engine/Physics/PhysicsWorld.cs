using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The enabled colliders of the world: box-overlap queries, ray casts and trigger enter and leave events.
/// Queries that fill a caller's buffer allocate nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameWorld _world;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _movers = [];
    private readonly HashSet<(BoxCollider Mover, BoxCollider Trigger)> _touching = [];
    private readonly List<(BoxCollider Mover, BoxCollider Trigger, bool Entering)> _changes = [];

    internal PhysicsWorld(GameWorld world) => _world = world;

    public int ColliderCount => _colliders.Count;

    /// <summary>Fills <paramref name="results"/> with the colliders whose box meets the query box and whose layer is in the mask.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Span<BoxCollider?> results, LayerMask mask)
    {
        var query = new Bounds(center, halfExtents * 2f);
        var count = 0;
        foreach (var collider in _colliders)
        {
            if (count == results.Length)
            {
                break;
            }
            if (mask.Contains(collider.GameObject.Layer) && collider.WorldBounds.Intersects(query))
            {
                results[count++] = collider;
            }
        }
        return count;
    }

    /// <summary>The allocating form, returning a new array of every match.</summary>
    public BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, LayerMask mask)
    {
        var query = new Bounds(center, halfExtents * 2f);
        var results = new List<BoxCollider>();
        foreach (var collider in _colliders)
        {
            if (mask.Contains(collider.GameObject.Layer) && collider.WorldBounds.Intersects(query))
            {
                results.Add(collider);
            }
        }
        return [.. results];
    }

    /// <summary>The nearest collider the ray enters, skipping triggers unless asked and layers outside the mask.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, LayerMask mask, bool hitTriggers = false)
    {
        hit = default;
        var best = float.MaxValue;
        foreach (var collider in _colliders)
        {
            if ((collider.IsTrigger && !hitTriggers) || !mask.Contains(collider.GameObject.Layer))
            {
                continue;
            }
            if (collider.WorldBounds.Intersect(ray) is { } distance && distance < best)
            {
                best = distance;
                hit = new RaycastHit(collider, distance, ray.GetPoint(distance));
            }
        }
        return best < float.MaxValue;
    }

    internal void Add(BoxCollider collider)
    {
        _colliders.Add(collider);
        if (collider.ReportsTriggers)
        {
            _movers.Add(collider);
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
            if (_touching.Count > 0)
            {
                _touching.RemoveWhere(pair => pair.Mover == collider);
            }
        }
    }

    internal void Remove(BoxCollider collider)
    {
        _colliders.Remove(collider);
        _movers.Remove(collider);
        // Most removals are of colliders that touch nothing; the guard spares them the predicate's allocation.
        if (_touching.Count > 0)
        {
            _touching.RemoveWhere(pair => pair.Mover == collider || pair.Trigger == collider);
        }
    }

    /// <summary>Compares each moving collider with every trigger and sends leave, then enter, to both objects.</summary>
    internal void RunTriggerEvents()
    {
        if (_movers.Count == 0)
        {
            return;
        }
        _changes.Clear();
        foreach (var mover in _movers)
        {
            var moverBounds = mover.WorldBounds;
            foreach (var trigger in _colliders)
            {
                if (!trigger.IsTrigger || trigger == mover)
                {
                    continue;
                }
                var overlapping = moverBounds.Intersects(trigger.WorldBounds);
                if (overlapping != _touching.Contains((mover, trigger)))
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

    private void SendChanges(bool entering)
    {
        foreach (var (mover, trigger, change) in _changes)
        {
            if (change != entering)
            {
                continue;
            }
            if (entering)
            {
                _touching.Add((mover, trigger));
            }
            else
            {
                _touching.Remove((mover, trigger));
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
