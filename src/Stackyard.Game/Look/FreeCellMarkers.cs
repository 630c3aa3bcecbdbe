using System.Numerics;
using System.Runtime.InteropServices;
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
    /// <summary>A pixel of slack on the box round a stack, so rounding never lets the box turn away a point the exact test would take.</summary>
    private const float BoxSlack = 1f;

    private readonly List<DrawnStack> _stacks = [];
    // The cells' mark points on screen, projected again only when the view changed.
    private readonly List<Vector3> _cellPoints = [];
    // What the markers were last decided on: nothing else moves them, so a frame in which none of it changed keeps
    // them as they are instead of projecting every stack and cell again.
    private readonly List<(Vector3 Foot, int Tiles)> _seenStacks = [];
    private readonly List<bool> _seenFree = [];
    private (Vector3 Position, Quaternion Rotation, float FieldOfView, int Width, int Height) _seenView;
    private bool _decided;
    private bool _viewChanged;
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
        if (World.MainCamera is not { } camera || SameAsLastDecided(camera))
        {
            return;
        }
        // One projection for the frame's stacks and cells: the camera's own works its matrices out again for each point.
        var projection = camera.Projection();
        MeasureStacks(camera, projection);
        if (_viewChanged || _cellPoints.Count != _cells.Count)
        {
            _cellPoints.Clear();
            foreach (var (cell, _) in _cells)
            {
                _cellPoints.Add(projection.WorldToScreenPoint(cell.Position + MarkPoint));
            }
        }
        for (var i = 0; i < _cells.Count; i++)
        {
            var (cell, marker) = _cells[i];
            marker.Enabled = cell.GameObject.Tag == TilesHolder.GroundTileTag && IsCovered(_cellPoints[i]);
        }
    }

    /// <summary>
    /// Whether the view, the placed stacks (their feet and heights) and which cells are free are all as they were when
    /// the markers were last decided; notes them as they are now either way.
    /// </summary>
    private bool SameAsLastDecided(Camera camera)
    {
        var view = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, World.Device.ScreenWidth, World.Device.ScreenHeight);
        var same = _decided && view == _seenView;
        _viewChanged = !same;
        _seenView = view;
        _decided = true;
        _placed ??= World.FindObjectOfType<PlacedHolders>();
        var seen = 0;
        if (_placed is not null)
        {
            var holders = _placed.Holders;
            for (var i = 0; i < holders.Count; i++)
            {
                var holder = holders[i];
                if (!holder.Exists || !holder.GameObject.ActiveInHierarchy || holder.tiles.Count == 0)
                {
                    continue;
                }
                var stack = (Foot: holder.Transform.Position, Tiles: holder.tiles.Count);
                if (seen == _seenStacks.Count)
                {
                    _seenStacks.Add(stack);
                    same = false;
                }
                else if (_seenStacks[seen].Foot != stack.Foot || _seenStacks[seen].Tiles != stack.Tiles)
                {
                    _seenStacks[seen] = stack;
                    same = false;
                }
                seen++;
            }
        }
        if (seen != _seenStacks.Count)
        {
            same = false;
            _seenStacks.RemoveRange(seen, _seenStacks.Count - seen);
        }
        for (var i = 0; i < _cells.Count; i++)
        {
            var free = _cells[i].Cell.GameObject.Tag == TilesHolder.GroundTileTag;
            if (i == _seenFree.Count)
            {
                _seenFree.Add(free);
                same = false;
            }
            else if (_seenFree[i] != free)
            {
                _seenFree[i] = free;
                same = false;
            }
        }
        return same;
    }

    /// <summary>Each placed stack as drawn: the screen line from its foot to its top, its half width there, its depth.</summary>
    private void MeasureStacks(Camera camera, ScreenProjection projection)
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
            var bottom = projection.WorldToScreenPoint(foot);
            var top = projection.WorldToScreenPoint(foot + new Vector3(0, TilesHolder.TileStep * holder.tiles.Count, 0));
            var edge = projection.WorldToScreenPoint(foot + side);
            var radius = Vector2.Distance(Flat(edge), Flat(bottom));
            _stacks.Add(new DrawnStack(Flat(bottom), Flat(top), radius * CoverShare, bottom.Z));
        }
    }

    private bool IsCovered(Vector3 middle)
    {
        var point = Flat(middle);
        foreach (ref readonly var stack in CollectionsMarshal.AsSpan(_stacks))
        {
            // Only a stack nearer the camera than the cell can stand in front of it; a point outside the box round
            // its drawn line is farther from that line than the reach.
            if (stack.Depth < middle.Z - 0.05f
                && point.X > stack.BoxMin.X && point.Y > stack.BoxMin.Y && point.X < stack.BoxMax.X && point.Y < stack.BoxMax.Y
                && DistanceToSegment(point, stack.Base, stack.Top) < stack.Reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A placed stack as drawn: its screen line from foot to top, how near that line covers, its depth.</summary>
    private readonly struct DrawnStack(Vector2 foot, Vector2 top, float reach, float depth)
    {
        public Vector2 Base { get; } = foot;
        public Vector2 Top { get; } = top;
        public float Reach { get; } = reach;
        public float Depth { get; } = depth;
        public Vector2 BoxMin { get; } = Vector2.Min(foot, top) - new Vector2(reach + BoxSlack);
        public Vector2 BoxMax { get; } = Vector2.Max(foot, top) + new Vector2(reach + BoxSlack);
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
