using Stackyard.Engine;

/// <summary>
/// The placed holders of a level, and the per-frame neighbour query on their behalf. A holder's neighbours change
/// only when a holder on the layers it watches is placed, removed or moved, which the physics world counts; so on
/// most frames this does one comparison, whatever the size of the board, instead of one query per holder. It runs in
/// the update step like the holders' own query would, so every list is exactly as fresh as the last frame's update.
/// The first holder placed in a scene creates it.
/// </summary>
public sealed class PlacedHolders : Component
{
    private readonly List<TilesHolder> _holders = [];
    private LayerMask _watched;
    private long _seenChanges = -1;
    private bool _joined;

    public int Count => _holders.Count;

    public IReadOnlyList<TilesHolder> Holders => _holders;

    /// <summary>The scene's instance, created on first use.</summary>
    public static PlacedHolders For(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindObjectOfType<PlacedHolders>() ?? world.CreateObject(nameof(PlacedHolders)).AddComponent<PlacedHolders>();
    }

    public void Add(TilesHolder holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _holders.Add(holder);
        // A holder also watches its own layer: moving it while placed changes its query box.
        _watched = new LayerMask(_watched.Bits | holder.layerMask.Bits | (1 << holder.GameObject.Layer));
        _joined = true;
    }

    public void Remove(TilesHolder holder) => _holders.Remove(holder);

    protected override void Update()
    {
        if (_holders.Count == 0)
        {
            return;
        }
        if (World.Device.IsDevelopmentBuild && World.Input.GetKeyDown(Key.R))
        {
            World.Scenes.ReloadActiveScene();
        }
        var changes = World.Physics.LayerChanges(_watched);
        if (changes == _seenChanges && !_joined)
        {
            return;
        }
        _seenChanges = changes;
        _joined = false;
        foreach (var holder in _holders)
        {
            holder.FindNeighbours();
        }
    }
}
