using Stackyard.Engine;

/// <summary>
/// Shows, on a map page, a dark silhouette in the place of every item still locked, so a player sees what is to
/// come on every page; an item's silhouette goes the moment the item itself is shown.
/// </summary>
public sealed class MapPreview : Component
{
    private readonly List<(GameObject Item, GameObject Silhouette)> _pairs = [];

    public void Add(GameObject item, GameObject silhouette) => _pairs.Add((item, silhouette));

    protected override void Update()
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var (item, silhouette) = _pairs[i];
            var locked = !item.ActiveSelf;
            if (silhouette.ActiveSelf != locked)
            {
                silhouette.SetActive(locked);
            }
        }
    }
}
