namespace Stackyard.Engine;

/// <summary>
/// An object of the scene graph: a name, tag, layer, active switch, a <see cref="Transform"/> and components.
/// Destroyed objects stay usable until the end of the frame; after that <see cref="Exists"/> is false.
/// </summary>
public sealed class GameObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = [];
    private int _layer;
    private string _tag = UntaggedTag;

    internal GameObject(GameWorld world, string name, Transform? parent)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.SetParentWithoutHooks(parent);
        }
        world.Register(this);
    }

    public GameWorld World { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }
            var old = _tag;
            _tag = value;
            World.Retag(this, old, value);
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            _layer = Layers.Check(value);
            if (Transform.CollidersBelow > 0)
            {
                ReportCollidersChanged();
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>False once the object has been removed at the end of the frame it was destroyed in.</summary>
    public bool Exists => !IsRemoved;

    /// <summary>Destroy has been asked for; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept across scene loads; only a root object can be, and its children go with it.</summary>
    public bool IsPersistent { get; internal set; }

    internal bool IsRemoved { get; set; }

    internal long CreationOrder { get; set; }

    /// <summary>Held in the open build batch, to wake when it ends.</summary>
    internal bool AwaitsBatchEnd { get; set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Moves whenever a component is added to this object or removed from it, so a component that looks up a
    /// sibling every frame can keep what it found until this moves.
    /// </summary>
    public int ComponentsVersion { get; private set; }

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool active)
    {
        World.MainThread.CheckAccess("GameObject.SetActive");
        if (ActiveSelf == active || IsRemoved)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        OnHierarchyChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        World.MainThread.CheckAccess("GameObject.AddComponent");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsRemoved)
            {
                return match;
            }
        }
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsRemoved)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public override string ToString() => Name;

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>A component of this object has ended: finds no longer see it.</summary>
    internal void ComponentEnded() => ComponentsVersion++;

    /// <summary>Tells the physics world that this object's colliders may have moved or changed layer.</summary>
    internal void ReportCollidersChanged()
    {
        foreach (var component in _components)
        {
            if (component is BoxCollider collider)
            {
                World.Physics.MarkChanged(collider);
            }
        }
    }

    /// <summary>Runs enable or disable hooks down the tree when the object's place in the hierarchy changed.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.Lifecycle.ActivationChanged(this, isActive);
        }
    }
}
