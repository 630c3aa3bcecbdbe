using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Keeps every free cell in sight on a crowded board: a free cell that a stack in front of it covers on screen shows
/// a marker over the scene, a window of the cell's own walnut with a light ring, so the board never looks full while a
/// cell is still free. A cell in plain view shows none, and neither does a taken one. It reads the cells' tags and
/// the placed stacks, and decides on screen, so it holds at any camera angle or turn.
/// </summary>
public sealed class FreeCellMarkers : Component
{
    /// <summary>How much of a stack's drawn width must cover the cell's middle before the cell counts as hidden.</summary>
    private const float CoverShare = 0.95f;

    /// <summary>Where on a cell the marker hangs and covering is judged: the foot of a stack standing on it, where a drop aims.</summary>
    private static readonly Vector3 MarkPoint = new(0, TilesHolder.TileStep, 0);

    private static readonly Color MarkerBadge = TilePalette.Ground;
    private static readonly Color MarkerRing = Color.FromBytes(255, 244, 214);

    private readonly List<(Transform Cell, WorldLabel Marker)> _cells = [];
    private readonly List<(Vector2 Base, Vector2 Top, float Radius, float Depth)> _stacks = [];
    private PlacedHolders? _placed;

    /// <summary>Gives each cell its marker, hidden until its cell is free and covered.</summary>
    public void Watch(IEnumerable<Transform> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        foreach (var cell in cells)
        {
            var markerObject = World.CreateObject("FreeCellMarker");
            markerObject.Transform.Position = cell.Position;
            var marker = markerObject.AddComponent<WorldLabel>();
            marker.Text = "";
            marker.Glyph = SpriteShape.Ring;
            marker.FontSize = 64f;
            // Over the count badges of the stacks in front, which would otherwise cover it.
            marker.DrawOrder = 1;
            marker.BadgeColor = MarkerBadge;
            marker.TextColor = MarkerRing;
            marker.Offset = MarkPoint;
            marker.Enabled = false;
            _cells.Add((cell, marker));
        }
    }

    /// <summary>Whether the cell's marker shows (for the state snapshot).</summary>
    public bool IsMarked(Transform cell)
    {
        foreach (var (watched, marker) in _cells)
        {
            if (watched == cell)
            {
                return marker.Enabled;
            }
        }
        return false;
    }

    protected override void Update()
    {
        if (World.MainCamera is not { } camera)
        {
            return;
        }
        MeasureStacks(camera);
        foreach (var (cell, marker) in _cells)
        {
            marker.Enabled = cell.GameObject.Tag == TilesHolder.GroundTileTag && IsCovered(camera, cell);
        }
    }

    /// <summary>Each placed stack as drawn: the screen line from its foot to its top, its half width there, its depth.</summary>
    private void MeasureStacks(Camera camera)
    {
        _stacks.Clear();
        _placed ??= World.FindObjectOfType<PlacedHolders>();
        if (_placed is null)
        {
            return;
        }
        var side = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation) * GameAssets.CellRadius;
        var holders = _placed.Holders;
        // By index: a per-frame walk through the read-only list's enumerator would allocate.
        for (var i = 0; i < holders.Count; i++)
        {
            var holder = holders[i];
            if (!holder.Exists || !holder.GameObject.ActiveInHierarchy || holder.tiles.Count == 0)
            {
                continue;
            }
            var foot = holder.Transform.Position;
            var bottom = camera.WorldToScreenPoint(foot);
            var top = camera.WorldToScreenPoint(foot + new Vector3(0, TilesHolder.TileStep * holder.tiles.Count, 0));
            var edge = camera.WorldToScreenPoint(foot + side);
            var radius = Vector2.Distance(Flat(edge), Flat(bottom));
            _stacks.Add((Flat(bottom), Flat(top), radius, bottom.Z));
        }
    }

    private bool IsCovered(Camera camera, Transform cell)
    {
        var middle = camera.WorldToScreenPoint(cell.Position + MarkPoint);
        var point = Flat(middle);
        foreach (var (bottom, top, radius, depth) in _stacks)
        {
            // Only a stack nearer the camera than the cell can stand in front of it.
            if (depth < middle.Z - 0.05f && DistanceToSegment(point, bottom, top) < radius * CoverShare)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    private static float DistanceToSegment(Vector2 point, Vector2 from, Vector2 to)
    {
        var along = to - from;
        var length = along.LengthSquared();
        var t = length > 0 ? Math.Clamp(Vector2.Dot(point - from, along) / length, 0f, 1f) : 0f;
        return Vector2.Distance(point, from + along * t);
    }
}
