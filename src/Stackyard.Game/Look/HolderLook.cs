using System.Globalization;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// How a holder shows beyond its meshes: a badge over the stack with the length of its top colour run (and, with
/// colour-blind shapes on, that colour's shape), a soft shadow under it, and, while it is held, the stack drawn over
/// the board and the top bar. A holder let go over no cell is drawn gliding back to its slot; where it is, the rule
/// has already put it. It only reads the holder and its drag controller, so the puzzle's rules stay its own. A placed
/// holder has nothing to follow, so its look sleeps (is disabled) until its stack or the colour-blind setting changes:
/// a large board costs a frame only what changed in it.
/// </summary>
public sealed class HolderLook : Component
{
    public const float GlideSeconds = 0.22f;

    /// <summary>The height of the board's cell tops, where a held stack's shadow falls.</summary>
    public const float BoardTop = 0.1f;

    // Low over the top face and small, so on a crowded board a badge keeps to its own stack.
    private const float BadgeLift = 0.36f;
    private const float PlateDepth = 0.145f;

    private static readonly string[] s_counts = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly Color Badge = new(0.13f, 0.11f, 0.16f, 0.78f);
    private static readonly Color NearClearBadge = Color.FromBytes(214, 120, 30, 235);

    private readonly List<MeshRenderer> _renderers = [];
    private TilesHolder? _holder;
    private WorldLabel? _label;
    private BlobShadow? _shadow;
    private bool _held;
    private Vector3 _lastHeldPosition;
    private Vector3 _glideFrom;
    private float _glideLeft;
    // Looked up again only when the object's components or the settings change, not every frame.
    private TileController? _controller;
    private int _controllerVersion = -1;
    private bool _shapesOn;
    private int _settingsVersion = -1;

    /// <summary>Whether the stack is drawn over everything: held, or still gliding back.</summary>
    public bool IsLifted => _held || _glideLeft > 0;

    /// <summary>The cell this holder was last dropped on, and the frame of the drop (for the state snapshot).</summary>
    public Transform? LandedOn { get; private set; }

    public long LandedAtFrame { get; private set; } = -1;

    protected override void Awake()
    {
        _holder = GetComponent<TilesHolder>();
        if (_holder is not null)
        {
            _holder.StackChanged += Refresh;
        }
        _label = GameObject.AddComponent<WorldLabel>();
        _label.FontSize = 40f;
        _label.TextColor = Color.White;
        _label.BadgeColor = Badge;
        _shadow = GameObject.AddComponent<BlobShadow>();
        _shadow.Radius = 0.78f;
        _shadow.Opacity = 0.42f;
    }

    protected override void Update()
    {
        if (_holder is null || _label is null || _shadow is null)
        {
            return;
        }
        FollowHand();
        ShowCount(_holder.tiles);
        var height = TilesHolder.TileStep * _holder.tiles.Count;
        var position = Transform.Position;
        _label.Offset = new Vector3(0, height + BadgeLift - TilesHolder.TileStep, 0);
        _shadow.CasterHeight = height;
        // A held stack throws its shadow on the board, where it would come down; otherwise it stands on its plate.
        _shadow.GroundHeight = _held ? BoardTop : position.Y - PlateDepth;
        _shadow.Radius = _held ? 0.7f : 0.78f;
        // A stack cleared whole stays a second with no tiles; it casts nothing.
        _shadow.Opacity = _holder.tiles.Count == 0 ? 0f : _held ? 0.5f : 0.42f;
        // Placed, a holder is never picked up again: only its stack can change, and that wakes this look.
        if (_holder.Enabled && !IsLifted)
        {
            Enabled = false;
        }
    }

    /// <summary>Shows the stack as it is now, in this frame's update step if that has not reached this look yet.</summary>
    public void Refresh() => Enabled = true;

    /// <summary>Lifts the stack when its press starts, and on release either drops it or starts the glide back.</summary>
    private void FollowHand()
    {
        var pressed = Controller is { isMouseDown: true };
        if (pressed && !_held)
        {
            _held = true;
            _glideLeft = 0;
            SetLifted(true);
            AudioManager.Instance?.Play("Click");
        }
        else if (!pressed && _held)
        {
            _held = false;
            var placed = _holder is { Enabled: true };
            if (placed)
            {
                SetLifted(false);
                LandedOn = _holder!.groundTile;
                LandedAtFrame = World.Time.FrameCount;
            }
            else
            {
                _glideFrom = _lastHeldPosition - Transform.Position;
                _glideLeft = GlideSeconds;
            }
        }
        if (_held)
        {
            _lastHeldPosition = Transform.Position;
            return;
        }
        if (_glideLeft > 0)
        {
            _glideLeft -= World.Time.DeltaTime;
            var left = Math.Max(0f, _glideLeft) / GlideSeconds;
            // Eases out: quick at first, settling softly into the slot.
            SetDrawOffset(_glideFrom * (left * left * left));
            if (_glideLeft <= 0)
            {
                SetLifted(false);
            }
        }
    }

    private TileController? Controller
    {
        get
        {
            if (_controllerVersion != GameObject.ComponentsVersion)
            {
                _controller = GetComponent<TileController>();
                _controllerVersion = GameObject.ComponentsVersion;
            }
            return _controller;
        }
    }

    private bool ShapesOn
    {
        get
        {
            var version = World.Storage.Settings.Version;
            if (_settingsVersion != version)
            {
                _shapesOn = ColorBlindShapes.IsOn(World);
                _settingsVersion = version;
            }
            return _shapesOn;
        }
    }

    private void SetLifted(bool lifted)
    {
        _renderers.Clear();
        _renderers.AddRange(GameObject.GetComponentsInChildren<MeshRenderer>());
        foreach (var renderer in _renderers)
        {
            renderer.DrawOnTop = lifted;
            renderer.DrawOffset = Vector3.Zero;
        }
        if (_label is not null)
        {
            _label.DrawOnTop = lifted;
            _label.DrawOffset = Vector3.Zero;
        }
        if (_shadow is not null)
        {
            _shadow.DrawOffset = Vector3.Zero;
        }
    }

    private void SetDrawOffset(Vector3 offset)
    {
        foreach (var renderer in _renderers)
        {
            renderer.DrawOffset = offset;
        }
        _label!.DrawOffset = offset;
        _shadow!.DrawOffset = offset;
    }

    private void ShowCount(List<Tile> tiles)
    {
        var run = 0;
        var top = tiles.Count > 0 ? tiles[^1].colorId : 0;
        for (var i = tiles.Count - 1; i >= 0 && tiles[i].colorId == top; i--)
        {
            run++;
        }
        var label = _label!;
        label.Text = run == 0 ? "" : s_counts[Math.Min(run, s_counts.Length - 1)];
        label.BadgeColor = run >= TilesHolder.RunToClear - 2 ? NearClearBadge : Badge;
        label.Glyph = run > 0 && ShapesOn ? TilePalette.GlyphOf(top) : null;
    }
}
