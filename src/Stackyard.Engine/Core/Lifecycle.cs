using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stackyard.Engine;

/// <summary>
/// Owns every live object and component and runs their hooks: creation steps (held back while a build batch is
/// open), enable and disable, start steps, updates, and removal at the end of the frame. Updates visit only the
/// components that can run (started, enabled, on an active object), in registration order; one that stops being
/// able to leaves that list at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private readonly GameWorld _world;
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    // Started and enabled components that override Update, in registration order; may still hold some that
    // stopped being able to run this frame (skipped, then dropped in Compact).
    private readonly List<Component> _updating = [];
    private List<Component> _pendingStart = [];
    private List<Component> _startingNow = [];
    private readonly List<GameObject> _pendingAwake = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(GameObject Target, double DueAt)> _timedDestroys = [];
    private long _nextCreationOrder;
    private long _nextRegistrationOrder;
    private int _batchDepth;
    // The earliest object and component removed since the last compaction: the lists are kept from there on.
    private long _firstRemovedObject = long.MaxValue;
    private long _firstRemovedComponent = long.MaxValue;
    private bool _updatingStale;
    // The index RunUpdates is at, or -1: a component that becomes able to run before it waits for the next frame.
    private int _updateCursor = -1;

    internal Lifecycle(GameWorld world) => _world = world;

    public IReadOnlyList<GameObject> Objects => _objects;

    internal IReadOnlyList<Component> AllComponents => _components;

    /// <summary>
    /// Holds back creation steps until the returned scope ends, so a builder can set every field first. Scopes nest;
    /// the held objects wake in creation order when the outermost one closes.
    /// </summary>
    public BuildBatch BeginBatch()
    {
        _batchDepth++;
        return new BuildBatch(this);
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var gameObject = _pendingAwake[i];
            if (gameObject.Exists && gameObject.ActiveInHierarchy)
            {
                WakeObject(gameObject);
            }
        }
        foreach (var held in _pendingAwake)
        {
            held.AwaitsBatchEnd = false;
        }
        _pendingAwake.Clear();
    }

    internal void Register(GameObject gameObject)
    {
        gameObject.CreationOrder = _nextCreationOrder++;
        _objects.Add(gameObject);
    }

    internal void RegisterComponent(Component component)
    {
        component.RegistrationOrder = _nextRegistrationOrder++;
        var type = component.GetType();
        if (!UpdateOverrides.TryGetValue(type, out var hasUpdate))
        {
            hasUpdate = OverridesUpdate(type);
            UpdateOverrides.TryAdd(type, hasUpdate);
        }
        component.HasUpdate = hasUpdate;
        _components.Add(component);
        var gameObject = component.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            // A flag rather than a search of the list: a scene's batch holds thousands of objects.
            if (!gameObject.AwaitsBatchEnd)
            {
                gameObject.AwaitsBatchEnd = true;
                _pendingAwake.Add(gameObject);
            }
            return;
        }
        WakeComponent(component);
    }

    internal void ActivationChanged(GameObject root, bool active)
    {
        if (active && _batchDepth > 0)
        {
            root.AwaitsBatchEnd = true;
            _pendingAwake.Add(root);
            return;
        }
        Walk(root, active);
    }

    internal void EnabledChanged(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy || !component.Awakened)
        {
            return;
        }
        if (component.Enabled)
        {
            RunEnable(component);
        }
        else
        {
            RunDisable(component);
        }
    }

    /// <summary>Start steps of everything that woke since the last frame, in the order it woke.</summary>
    internal void RunStarts()
    {
        (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
        foreach (var component in _startingNow)
        {
            component.StartQueued = false;
            if (component.Started || !component.IsActiveAndEnabled || component.IsDestroyPending)
            {
                continue;
            }
            component.Started = true;
            JoinUpdates(component);
            Guard(component, static c => c.Start());
        }
        _startingNow.Clear();
    }

    internal void RunUpdates()
    {
        for (_updateCursor = 0; _updateCursor < _updating.Count; _updateCursor++)
        {
            var component = _updating[_updateCursor];
            if (CanUpdate(component))
            {
                try
                {
                    component.Update();
                }
                catch (Exception e)
                {
                    Report(component, e);
                }
            }
        }
        _updateCursor = -1;
    }

    internal void ForEachLive(Action<Component> hook)
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.Awakened && !component.IsRemoved && component.GameObject.ActiveInHierarchy)
            {
                Guard(component, hook);
            }
        }
    }

    internal void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyPending || gameObject.IsRemoved)
        {
            return;
        }
        MarkPending(gameObject);
        _destroyQueue.Add(gameObject);
    }

    internal void Destroy(GameObject gameObject, double dueAt) => _timedDestroys.Add((gameObject, dueAt));

    internal void Destroy(Component component)
    {
        if (component.IsDestroyPending || component.IsRemoved)
        {
            return;
        }
        component.IsDestroyPending = true;
        LeaveUpdates(component);
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Removes what was destroyed this frame (and timed destructions now due).</summary>
    internal void RunDestruction(double scaledNow)
    {
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, dueAt) = _timedDestroys[i];
            if (target.IsRemoved)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (dueAt <= scaledNow + TaskRunner.TimeEpsilon)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            RemoveComponent(_componentDestroyQueue[i]);
        }
        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            RemoveTree(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Removes at once every object not kept across scene loads, as a scene change does.</summary>
    internal void RemoveSceneObjects()
    {
        var roots = new List<GameObject>();
        foreach (var gameObject in _objects)
        {
            if (!gameObject.IsRemoved && gameObject.Transform.Parent is null && !gameObject.IsPersistent)
            {
                roots.Add(gameObject);
            }
        }
        foreach (var root in roots)
        {
            MarkPending(root);
        }
        foreach (var root in roots)
        {
            RemoveTree(root);
        }
        _timedDestroys.RemoveAll(static t => t.Target.IsRemoved);
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanUpdate(Component component) =>
        component.Started && component.EnableHookActive && !component.IsDestroyPending && !component.IsRemoved;

    private void JoinUpdates(Component component)
    {
        if (!component.HasUpdate || component.InUpdateList || !CanUpdate(component))
        {
            return;
        }
        component.InUpdateList = true;
        // Components mostly start in registration order, so this is nearly always the end.
        var index = _updating.Count;
        while (index > 0 && _updating[index - 1].RegistrationOrder > component.RegistrationOrder)
        {
            index--;
        }
        _updating.Insert(index, component);
        if (index <= _updateCursor)
        {
            _updateCursor++;
        }
    }

    private void LeaveUpdates(Component component)
    {
        if (component.InUpdateList)
        {
            _updatingStale = true;
        }
    }

    private static bool OverridesUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type) =>
        type.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Component);

    private void WakeObject(GameObject gameObject)
    {
        // Components added by another component's creation step wake too, after it.
        for (var i = 0; i < gameObject.Components.Count; i++)
        {
            WakeComponent(gameObject.Components[i]);
        }
        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            var child = gameObject.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                WakeObject(child);
            }
        }
    }

    private void WakeComponent(Component component)
    {
        if (component.IsRemoved || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (!component.Awakened)
        {
            component.Awakened = true;
            Guard(component, static c => c.Awake());
        }
        if (component.Enabled && !component.IsRemoved && component.GameObject.ActiveInHierarchy)
        {
            RunEnable(component);
        }
    }

    private void Walk(GameObject gameObject, bool active)
    {
        if (active)
        {
            WakeObject(gameObject);
            return;
        }
        for (var i = 0; i < gameObject.Components.Count; i++)
        {
            var component = gameObject.Components[i];
            RunDisable(component);
            _world.HostedTasks.StopHostedBy(component);
        }
        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            var child = gameObject.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                Walk(child, false);
            }
        }
    }

    private void RunEnable(Component component)
    {
        if (component.EnableHookActive)
        {
            return;
        }
        component.EnableHookActive = true;
        JoinUpdates(component);
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _pendingStart.Add(component);
        }
        Guard(component, static c => c.OnEnable());
    }

    private void RunDisable(Component component)
    {
        if (!component.EnableHookActive)
        {
            return;
        }
        component.EnableHookActive = false;
        LeaveUpdates(component);
        Guard(component, static c => c.OnDisable());
    }

    // Indexed rather than enumerated: the read-only views would box an enumerator for every destroyed object.
    private void MarkPending(GameObject gameObject)
    {
        gameObject.IsDestroyPending = true;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyPending = true;
            LeaveUpdates(components[i]);
        }
        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            MarkPending(transform.GetChild(i).GameObject);
        }
    }

    private void RemoveTree(GameObject gameObject)
    {
        if (gameObject.IsRemoved)
        {
            return;
        }
        for (var i = gameObject.Transform.ChildCount - 1; i >= 0; i--)
        {
            RemoveTree(gameObject.Transform.GetChild(i).GameObject);
        }
        for (var i = 0; i < gameObject.Components.Count; i++)
        {
            EndComponent(gameObject.Components[i]);
        }
        gameObject.IsRemoved = true;
        gameObject.Transform.RemoveFromParent();
        _firstRemovedObject = Math.Min(_firstRemovedObject, gameObject.CreationOrder);
    }

    private void RemoveComponent(Component component)
    {
        if (component.IsRemoved)
        {
            return;
        }
        EndComponent(component);
        component.GameObject.RemoveComponent(component);
    }

    private void EndComponent(Component component)
    {
        if (component.IsRemoved)
        {
            return;
        }
        RunDisable(component);
        if (component.Awakened)
        {
            Guard(component, static c => c.OnDestroy());
        }
        component.IsRemoved = true;
        component.GameObject.ComponentEnded();
        _world.HostedTasks.StopHostedBy(component);
        _world.DelayedCalls.Cancel(component);
        _firstRemovedComponent = Math.Min(_firstRemovedComponent, component.RegistrationOrder);
    }

    private void Compact()
    {
        if (_firstRemovedObject != long.MaxValue)
        {
            DropRemoved(_objects, IndexOf(_objects, _firstRemovedObject, static o => o.CreationOrder), static o => o.IsRemoved);
            _firstRemovedObject = long.MaxValue;
        }
        if (_firstRemovedComponent != long.MaxValue)
        {
            DropRemoved(_components, IndexOf(_components, _firstRemovedComponent, static c => c.RegistrationOrder), static c => c.IsRemoved);
            _firstRemovedComponent = long.MaxValue;
        }
        if (_updatingStale && _updateCursor < 0)
        {
            _updatingStale = false;
            DropRemoved(_updating, 0, static c =>
            {
                c.InUpdateList = CanUpdate(c);
                return !c.InUpdateList;
            });
        }
    }

    // The lists are in order of their keys, so the first entry to look at is found by halving.
    private static int IndexOf<T>(List<T> list, long key, Func<T, long> keyOf)
    {
        var (low, high) = (0, list.Count);
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keyOf(list[middle]) < key)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }

    // Keeps the order of what stays; only the tail from the first entry that may go is rewritten.
    private static void DropRemoved<T>(List<T> list, int from, Func<T, bool> goes)
    {
        var entries = CollectionsMarshal.AsSpan(list);
        var kept = from;
        for (var i = from; i < entries.Length; i++)
        {
            if (!goes(entries[i]))
            {
                entries[kept++] = entries[i];
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void Guard(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Report(component, e);
        }
    }

    private void Report(Component component, Exception e) =>
        _world.Log.Failures.Error($"{CallbackOwner.Describe(component)}: {FailureReporter.Cause(e)}", e);
}
