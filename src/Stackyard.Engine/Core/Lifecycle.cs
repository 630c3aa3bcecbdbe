using System.Collections.Concurrent;
using System.Reflection;

namespace Stackyard.Engine;

/// <summary>
/// Owns every live object and component and runs their hooks: creation steps (held back while a build batch is
/// open), enable and disable, start steps, updates, and removal at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private readonly GameWorld _world;
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _updatables = [];
    private List<Component> _pendingStart = [];
    private List<Component> _startingNow = [];
    private readonly List<GameObject> _pendingAwake = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(GameObject Target, double DueAt)> _timedDestroys = [];
    private long _nextCreationOrder;
    private int _batchDepth;
    private bool _anyRemoved;

    internal Lifecycle(GameWorld world) => _world = world;

    public IReadOnlyList<GameObject> Objects => _objects;

    internal IReadOnlyList<Component> AllComponents => _components;

    public int UpdatableCount => _updatables.Count;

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
        _pendingAwake.Clear();
    }

    internal void Register(GameObject gameObject)
    {
        gameObject.CreationOrder = _nextCreationOrder++;
        _objects.Add(gameObject);
    }

    internal void RegisterComponent(Component component)
    {
        _components.Add(component);
        if (UpdateOverrides.GetOrAdd(component.GetType(), OverridesUpdate))
        {
            _updatables.Add(component);
        }
        var gameObject = component.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            if (!_pendingAwake.Contains(gameObject))
            {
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
            Guard(component, static c => c.Start());
        }
        _startingNow.Clear();
    }

    internal void RunUpdates()
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updatables[i];
            if (component.Started && component.EnableHookActive && !component.IsDestroyPending && !component.IsRemoved)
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

    private static bool OverridesUpdate(Type type) =>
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
        Guard(component, static c => c.OnDisable());
    }

    // Indexed rather than enumerated: the read-only views would box an enumerator for every destroyed object.
    private static void MarkPending(GameObject gameObject)
    {
        gameObject.IsDestroyPending = true;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyPending = true;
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
        _anyRemoved = true;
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
        _anyRemoved = true;
    }

    private void Compact()
    {
        if (!_anyRemoved)
        {
            return;
        }
        _anyRemoved = false;
        _objects.RemoveAll(static o => o.IsRemoved);
        _components.RemoveAll(static c => c.IsRemoved);
        _updatables.RemoveAll(static c => c.IsRemoved);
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
        _world.Log.Error($"{CallbackOwner.Describe(component)}: {e}");
}
