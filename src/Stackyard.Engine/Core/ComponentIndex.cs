namespace Stackyard.Engine;

/// <summary>
/// The world's components by their exact type, each list in creation order, so that a find for a sealed type reads
/// only the components of that type instead of testing every component in the world. Removed components are
/// dropped from a list the next time a find walks it, and also when the list has doubled since it was last
/// compacted: a type nobody looks for (a renderer, a tile) would otherwise keep every component ever made of it,
/// level after level, alive for the collector to mark.
/// </summary>
internal sealed class ComponentIndex
{
    private const int FirstCompaction = 64;

    private readonly Dictionary<Type, TypeList> _byType = [];

    public void Add(Component component)
    {
        var type = component.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            list = new TypeList();
            _byType.Add(type, list);
        }
        if (list.Count >= list.CompactAt)
        {
            DropRemoved(list);
        }
        list.Add(component);
    }

    /// <summary>The first live component of the type (on an active object unless asked), or null.</summary>
    public T? First<T>(bool includeInactive) where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return null;
        }
        DropRemoved(list);
        foreach (var component in list)
        {
            if (includeInactive || component.GameObject.ActiveInHierarchy)
            {
                return component as T;
            }
        }
        return null;
    }

    /// <summary>Adds every live component of the type (on an active object unless asked) to <paramref name="results"/>.</summary>
    public void All<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return;
        }
        DropRemoved(list);
        foreach (var component in list)
        {
            if (includeInactive || component.GameObject.ActiveInHierarchy)
            {
                results.Add((T)(object)component);
            }
        }
    }

    /// <summary>The live components of exactly this type, in creation order (an empty list when there are none).</summary>
    public IReadOnlyList<Component> Live(Type type)
    {
        if (!_byType.TryGetValue(type, out var list))
        {
            return [];
        }
        DropRemoved(list);
        return list;
    }

    private static void DropRemoved(TypeList list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsRemoved)
            {
                list[kept++] = list[i];
            }
        }
        list.RemoveRange(kept, list.Count - kept);
        list.CompactAt = Math.Max(FirstCompaction, 2 * kept);
    }

    private sealed class TypeList : List<Component>
    {
        /// <summary>The length at which an add compacts the list first.</summary>
        public int CompactAt { get; set; } = FirstCompaction;
    }
}
