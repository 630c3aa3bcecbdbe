namespace Stackyard.Engine;

/// <summary>
/// The world's tagged objects by tag, each list in creation order, so that a find by tag reads only the objects of
/// that tag instead of every object (a level holds thousands). Untagged objects are not kept; removed ones are
/// dropped the next time a find walks their list.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Retag(GameObject gameObject, string oldTag, string newTag)
    {
        if (oldTag != GameObject.UntaggedTag && _byTag.TryGetValue(oldTag, out var old))
        {
            old.Remove(gameObject);
        }
        if (newTag == GameObject.UntaggedTag)
        {
            return;
        }
        if (!_byTag.TryGetValue(newTag, out var list))
        {
            list = [];
            _byTag.Add(newTag, list);
        }
        // Objects are mostly tagged as they are made, so this is nearly always the end.
        var index = list.Count;
        while (index > 0 && list[index - 1].CreationOrder > gameObject.CreationOrder)
        {
            index--;
        }
        list.Insert(index, gameObject);
    }

    /// <summary>The live objects with this tag, in creation order; null for the untagged, which are not kept.</summary>
    public IReadOnlyList<GameObject>? Live(string tag)
    {
        if (tag == GameObject.UntaggedTag)
        {
            return null;
        }
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return [];
        }
        list.RemoveAll(static o => o.IsRemoved);
        return list;
    }
}
