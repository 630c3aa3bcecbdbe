using System.Numerics;
using Stackyard.Engine;
using Stackyard.Sdk.Overlay;
using VelmorAdScripts;

/// <summary>
/// Frames the level camera on the board and the tray inside the part of the window nothing covers: below the top bar
/// (which itself moves under a top banner), above a bottom banner, inside the window's edges. It looks down at a fixed
/// angle and moves back, sideways and up until every point of <see cref="Content"/> fits that area, as large as it
/// can; in a window where the view turned a quarter shows them larger (a landscape window), it turns, so the board
/// and the tray beside it use the width. It measures the free area again only when it may have changed (the screen
/// changed, a banner was shown, hidden or laid out anew, the top bar's animation moved it), fits again when it did,
/// and adds a camera jolt on top of the fitted place.
/// </summary>
public sealed class BoardFraming : Component
{
    /// <summary>The view's turn about the vertical in a landscape window: the tray, nearest the player, on the right.</summary>
    public const float LandscapeYaw = -90f;

    // A perspective fit converges in a few steps: each corrects the distance and the offset found by the last.
    private const int FitSteps = 10;

    public Camera? Camera { get; set; }

    /// <summary>
    /// The UI object whose lower edge is the top of the free area (the level's top bar), or null for the window's
    /// top. It moves only through its own <see cref="AnimationStatePlayer"/>, if it has one.
    /// </summary>
    public GameObject? TopBar
    {
        get => _topBar;
        set
        {
            _topBar = value;
            _topBarAnimator = value?.GetComponent<AnimationStatePlayer>();
            _stale = true;
        }
    }

    public CameraShake? Shake { get; set; }

    /// <summary>World points that must all be in view: the board's and tray's corners and the tops of the tallest stacks.</summary>
    public Vector3[] Content
    {
        get => _content;
        set
        {
            _content = value;
            _stale = true;
        }
    }

    /// <summary>The vertical field of view, in degrees, of the upright view.</summary>
    public float FieldOfView { get; set; } = 44f;

    /// <summary>The turned view's, narrower: across a wide window a wide view would lean the stacks at the sides.</summary>
    public float TurnedFieldOfView { get; set; } = 30f;

    /// <summary>How far down from the horizontal the camera looks, in degrees.</summary>
    public float Pitch { get; set; } = 65f;

    /// <summary>Space kept free around the content, as a share of the window's smaller side.</summary>
    public float Margin { get; set; } = 0.025f;

    /// <summary>The area the content was last fitted into, in screen pixels from the bottom left.</summary>
    public UiScreenRect FreeArea { get; private set; }

    /// <summary>Whether the view is turned for a landscape window.</summary>
    public bool IsTurned { get; private set; }

    private GameObject? _topBar;
    private AnimationStatePlayer? _topBarAnimator;
    private Vector3[] _content = [];
    private Vector3 _fitted;
    private Quaternion _fittedRotation = Quaternion.Identity;
    private bool _hasFit;
    // What the free area was last measured on: set stale by the screen's and the banners' notices.
    private bool _stale = true;
    private bool _measuredWithTopBar;
    private int _measuredTopBarMoves;
    private SdkOverlay? _overlay;
    private Action? _markStale;

    protected override void OnEnable()
    {
        _markStale ??= () => _stale = true;
        World.Device.ScreenChanged += _markStale;
        _overlay = GameContext.AdSdksOf(World)?.Overlay;
        if (_overlay is not null)
        {
            _overlay.BannersChanged += _markStale;
        }
        // Nothing was heard while disabled.
        _stale = true;
    }

    protected override void OnDisable()
    {
        if (_markStale is null)
        {
            return;
        }
        World.Device.ScreenChanged -= _markStale;
        if (_overlay is not null)
        {
            _overlay.BannersChanged -= _markStale;
        }
        _overlay = null;
    }

    protected override void Update()
    {
        if (Camera is null || Content.Length == 0 || World.Device.ScreenWidth <= 0 || World.Device.ScreenHeight <= 0)
        {
            return;
        }
        if (_stale || TopBarMoved())
        {
            var free = MeasureFreeArea();
            if (!_hasFit || free != FreeArea)
            {
                Fit(free);
            }
        }
        Transform.Rotation = _fittedRotation;
        Transform.Position = _fitted + (Shake?.Offset ?? Vector3.Zero);
    }

    /// <summary>Whether the top bar moved (or went) since the free area was measured.</summary>
    private bool TopBarMoved()
    {
        var alive = TopBar.IsAlive();
        return alive != _measuredWithTopBar || (alive && _topBarAnimator is { } animator && animator.Moves != _measuredTopBarMoves);
    }

    /// <summary>The window less its margins, the top bar, and a banner's strip; notes what it was measured on.</summary>
    private UiScreenRect MeasureFreeArea()
    {
        _stale = false;
        _measuredWithTopBar = TopBar.IsAlive();
        _measuredTopBarMoves = _topBarAnimator?.Moves ?? 0;
        var width = (float)World.Device.ScreenWidth;
        var height = (float)World.Device.ScreenHeight;
        var margin = Margin * MathF.Min(width, height);
        var top = height;
        var bottom = 0f;
        var banner = GameContext.AdSdksOf(World)?.Overlay.VisibleBanner;
        var bannerRect = banner is not null ? World.Ui.ScreenRectOf(banner.GameObject) : default;
        var bannerOnTop = banner is not null && bannerRect.Center.Y > height / 2;
        if (banner is not null)
        {
            if (bannerOnTop)
            {
                top = MathF.Min(top, bannerRect.Y);
            }
            else
            {
                bottom = MathF.Max(bottom, bannerRect.Max.Y);
            }
        }
        if (TopBar.IsAlive())
        {
            var bar = World.Ui.ScreenRectOf(TopBar);
            // A bar not yet shown has not made room for the banner: count it where it will stand, just under it.
            var overlap = bannerOnTop ? MathF.Max(0f, bar.Max.Y - bannerRect.Y) : 0f;
            top = MathF.Min(top, bar.Y - overlap);
        }
        return new UiScreenRect(margin, bottom + margin, MathF.Max(1f, width - 2 * margin), MathF.Max(1f, top - bottom - 2 * margin));
    }

    private void Fit(UiScreenRect free)
    {
        FreeArea = free;
        var upright = FitTurned(0f, FieldOfView, free);
        var turned = FitTurned(LandscapeYaw, TurnedFieldOfView, free);
        // The fit whose view spans less of the world shows the content larger.
        IsTurned = turned.Span < upright.Span;
        var chosen = IsTurned ? turned : upright;
        Camera!.FieldOfView = IsTurned ? TurnedFieldOfView : FieldOfView;
        _fitted = chosen.Position;
        _fittedRotation = chosen.Rotation;
        _hasFit = true;
    }

    /// <summary>The fitted camera place for a view turned by <paramref name="yaw"/>, and the height of world it spans at the content.</summary>
    private (Vector3 Position, Quaternion Rotation, float Span) FitTurned(float yaw, float fieldOfView, UiScreenRect free)
    {
        var camera = Camera!;
        camera.FieldOfView = fieldOfView;
        var rotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * MathF.PI / 180f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var centre = Centre();
        var distance = 20f;
        var position = centre - forward * distance;
        Transform.Rotation = rotation;
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (var step = 0; step < FitSteps; step++)
        {
            Transform.Position = position;
            var (min, max) = ProjectedBounds(camera);
            var scale = MathF.Max((max.X - min.X) / free.Width, (max.Y - min.Y) / free.Height);
            var shift = free.Center - (min + max) / 2;
            distance = Vector3.Dot(centre - position, forward);
            var worldPerPixel = 2f * distance * tanHalf / World.Device.ScreenHeight;
            // Content nearer the camera than the centre grows faster as it comes closer; never move closer than halfway.
            var newDistance = distance * MathF.Max(scale, 0.5f);
            position += forward * (distance - newDistance) - right * (shift.X * worldPerPixel) - up * (shift.Y * worldPerPixel);
        }
        return (position, rotation, Vector3.Dot(centre - position, forward) * tanHalf);
    }

    private Vector3 Centre()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var point in Content)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        return (min + max) / 2;
    }

    private (Vector2 Min, Vector2 Max) ProjectedBounds(Camera camera)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in Content)
        {
            var screen = camera.WorldToScreenPoint(point);
            var flat = new Vector2(screen.X, screen.Y);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }
        return (min, max);
    }
}
