namespace Stackyard.Engine;

/// <summary>
/// What the physics world keeps of an enabled collider: its world box and layer as of the last sync, the grid cells
/// it is filed under, and its place in the order queries report colliders in (the order they were enabled).
/// Made once per collider and reused when it is enabled again.
/// </summary>
internal sealed class ColliderProxy(BoxCollider collider)
{
    public BoxCollider Collider { get; } = collider;

    public bool IsRegistered { get; set; }

    public bool IsDirty { get; set; }

    public long Order { get; set; }

    public Bounds Bounds { get; set; }

    public int Layer { get; set; }

    public GridCells Cells { get; set; }

    /// <summary>The last grid query that collected this proxy, so one filed under several cells is collected once.</summary>
    public int QueryStamp { get; set; }

    /// <summary>For a collider that reports triggers: the triggers it is inside, in the order it entered them.</summary>
    public List<BoxCollider>? Touching { get; set; }
}
