using System.Runtime.InteropServices;

namespace Stackyard.Engine;

/// <summary>
/// The broad phase of the physics queries: colliders filed by the square columns (over x and z) their box covers,
/// so a query looks only at the colliders near it. A box too large for the grid is kept in a list every query reads.
/// Each column also counts, per layer, the colliders filed into or out of it, so a caller can tell whether anything
/// near a box has changed.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>Side of a grid column in world units: a few times the size of the game's boxes and query boxes.</summary>
    public const float CellSize = 2f;

    /// <summary>Boxes covering more columns than this are not filed by column.</summary>
    public const int MaxCellsPerBox = 64;

    // Columns around the origin, where the boards are, sit in an array (a query reads several a frame); the rest,
    // as far as the world goes, in a dictionary.
    private const int NearColumns = 64;
    private readonly GridColumn?[] _near = new GridColumn?[NearColumns * NearColumns];
    private readonly Dictionary<long, GridColumn> _columns = [];
    private readonly GridColumn _oversized = new();
    private int _stamp;

    public static GridCells CellsOf(in Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        return new GridCells(Cell(min.X), Cell(min.Z), Cell(max.X), Cell(max.Z));
    }

    public void Insert(ColliderProxy proxy)
    {
        var cells = CellsOf(proxy.Bounds);
        proxy.Cells = cells;
        if (cells.IsOversized)
        {
            _oversized.Add(proxy);
            return;
        }
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                Column(x, z, create: true)!.Add(proxy);
            }
        }
    }

    public void Remove(ColliderProxy proxy)
    {
        var cells = proxy.Cells;
        if (cells.IsOversized)
        {
            _oversized.Remove(proxy);
            return;
        }
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                Column(x, z, create: false)?.Remove(proxy);
            }
        }
    }

    /// <summary>Files the proxy again after its box or layer changed (<paramref name="oldLayer"/> is the one it was filed with).</summary>
    public void Update(ColliderProxy proxy, int oldLayer)
    {
        var layer = proxy.Layer;
        proxy.Layer = oldLayer;
        Remove(proxy);
        proxy.Layer = layer;
        Insert(proxy);
    }

    /// <summary>The changes counted in the columns the box covers, summed over the mask's layers; false for a box too large for the grid.</summary>
    public bool TryCountChangesNear(in Bounds box, LayerMask mask, out long total)
    {
        var cells = CellsOf(box);
        total = 0;
        if (cells.IsOversized)
        {
            return false;
        }
        total = _oversized.ChangesOn(mask);
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                if (Column(x, z, create: false) is { } column)
                {
                    total += column.ChangesOn(mask);
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Adds every proxy filed under a column the box covers, each once, to <paramref name="candidates"/>; false when
    /// the box covers so many columns that the caller is better off testing every collider.
    /// </summary>
    public bool Collect(in Bounds box, List<ColliderProxy> candidates) => Collect(box, candidates, LayerMask.Everything, Filter.None);

    /// <summary>
    /// As <see cref="Collect(in Bounds, List{ColliderProxy})"/>, but only the proxies on the mask's layers whose box
    /// meets the query box: a query's candidates are filtered as they are read rather than listed and filtered after.
    /// </summary>
    public bool CollectOverlapping(in Bounds box, LayerMask mask, List<ColliderProxy> candidates) => Collect(box, candidates, mask, Filter.OnMaskMeetingBox);

    /// <summary>As <see cref="CollectOverlapping"/>, for the triggers (of any layer) whose box meets the query box.</summary>
    public bool CollectTriggersOverlapping(in Bounds box, List<ColliderProxy> candidates) => Collect(box, candidates, LayerMask.Everything, Filter.TriggerMeetingBox);

    private bool Collect(in Bounds box, List<ColliderProxy> candidates, LayerMask mask, Filter filter)
    {
        var cells = CellsOf(box);
        if (cells.IsOversized)
        {
            return false;
        }
        var stamp = ++_stamp;
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                if (Column(x, z, create: false) is { } column)
                {
                    AddOnce(column, candidates, stamp, box, mask, filter);
                }
            }
        }
        AddOnce(_oversized, candidates, stamp, box, mask, filter);
        return true;
    }

    /// <summary>Marks the proxy as collected by the last <see cref="Collect"/>; false when it already was, so a caller adding more candidates adds none twice.</summary>
    public bool MarkCollected(ColliderProxy proxy)
    {
        if (proxy.QueryStamp == _stamp)
        {
            return false;
        }
        proxy.QueryStamp = _stamp;
        return true;
    }

    private static void AddOnce(GridColumn source, List<ColliderProxy> candidates, int stamp, in Bounds box, LayerMask mask, Filter filter)
    {
        foreach (var proxy in CollectionsMarshal.AsSpan(source.Proxies))
        {
            if (proxy.QueryStamp == stamp || !Passes(proxy, box, mask, filter))
            {
                continue;
            }
            proxy.QueryStamp = stamp;
            candidates.Add(proxy);
        }
    }

    private static bool Passes(ColliderProxy proxy, in Bounds box, LayerMask mask, Filter filter) => filter switch
    {
        Filter.OnMaskMeetingBox => mask.Contains(proxy.Layer) && proxy.Bounds.Intersects(box),
        Filter.TriggerMeetingBox => proxy.Collider.IsTrigger && proxy.Bounds.Intersects(box),
        _ => true,
    };

    // Clamped so that a box at an absurd coordinate still maps to a column instead of overflowing.
    private static int Cell(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -1e9f, 1e9f);

    private GridColumn? Column(int x, int z, bool create)
    {
        var nearX = (uint)(x + NearColumns / 2);
        var nearZ = (uint)(z + NearColumns / 2);
        if (nearX < NearColumns && nearZ < NearColumns)
        {
            ref var slot = ref _near[nearZ * NearColumns + nearX];
            if (slot is null && create)
            {
                slot = new GridColumn();
            }
            return slot;
        }
        var key = ((long)x << 32) | (uint)z;
        if (_columns.TryGetValue(key, out var column))
        {
            return column;
        }
        if (!create)
        {
            return null;
        }
        column = new GridColumn();
        _columns.Add(key, column);
        return column;
    }

    private enum Filter
    {
        None,
        OnMaskMeetingBox,
        TriggerMeetingBox,
    }
}
