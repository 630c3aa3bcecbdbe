using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The UI of the world: hit testing for the pointer router (before the 3D world) and the draw list for the
/// renderer. Both walk the canvases in drawing order: ascending <see cref="Canvas.SortOrder"/>, then creation
/// order, and within a canvas parents before children and siblings in order, so what comes later is on top.
/// Screen positions given to and returned by this class are pixels with (0, 0) at the bottom left, as the pointer
/// reports them; only <see cref="UiDrawItem.Rect"/> uses the window's top-left origin.
/// </summary>
public sealed class UiSystem
{
    private static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private Button? _pressed;

    private List<UiDrawItem>? _drawTarget;
    private float _screenHeight;
    private Vector2 _hitPoint;
    private UiGraphic? _hitGraphic;
    private Button? _hitButton;

    internal UiSystem(GameWorld world) => _world = world;

    /// <summary>The button held down by the pointer, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what to draw, back to front. Graphics that would be
    /// fully transparent are left out. Allocates nothing once the list has grown to size.
    /// </summary>
    public void BuildDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        _drawTarget = items;
        try
        {
            Walk();
        }
        finally
        {
            _drawTarget = null;
        }
    }

    /// <summary>The topmost graphic that catches a touch at <paramref name="screenPosition"/>, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPosition)
    {
        HitTest(screenPosition);
        return _hitGraphic;
    }

    /// <summary>Whether a touch at <paramref name="screenPosition"/> would be caught by the UI.</summary>
    public bool IsOverUi(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    /// <summary>
    /// The object's rectangle on screen now, in pixels with (0, 0) at the bottom left (so its centre can be fed to
    /// the pointer). Throws when the object is not under a canvas.
    /// </summary>
    public UiScreenRect ScreenRectOf(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        Transform? root = null;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                root = t;
            }
        }
        if (root is null)
        {
            throw new InvalidOperationException($"\"{gameObject.Name}\" is not under a canvas.");
        }
        return LayoutOf(gameObject.Transform, root).Rect;
    }

    /// <summary>The first enabled button on an active object of this name on an enabled canvas, or null.</summary>
    public Button? FindButton(string objectName)
    {
        SortCanvases();
        foreach (var canvas in _drawOrder)
        {
            var found = FindButton(canvas.Transform, objectName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>True when the UI catches the touch; presses the button under it when that button is usable.</summary>
    internal bool PointerDown(Vector2 position)
    {
        ReleasePressed(position, allowClick: false);
        HitTest(position);
        if (_hitGraphic is null)
        {
            return false;
        }
        if (_hitButton is not null)
        {
            _pressed = _hitButton;
            _pressed.IsPressed = true;
            _pressed.IsPressedOver = true;
            _pressed.OnPress.Invoke(_world.Log);
        }
        return true;
    }

    internal void PointerMoved(Vector2 position)
    {
        if (_pressed is not null)
        {
            HitTest(position);
            _pressed.IsPressedOver = _hitButton == _pressed;
        }
    }

    internal void PointerUp(Vector2 position) => ReleasePressed(position, allowClick: true);

    /// <summary>The release always reaches a pressed button that still exists; the click only when over it.</summary>
    private void ReleasePressed(Vector2 position, bool allowClick)
    {
        var button = _pressed;
        if (button is null)
        {
            return;
        }
        _pressed = null;
        button.IsPressed = false;
        button.IsPressedOver = false;
        if (!button.Exists)
        {
            return;
        }
        var clicked = false;
        if (allowClick)
        {
            HitTest(position);
            clicked = _hitButton == button;
        }
        button.OnRelease.Invoke(_world.Log);
        if (clicked)
        {
            button.OnClick.Invoke(_world.Log);
        }
    }

    private void HitTest(Vector2 position)
    {
        _hitPoint = position;
        _hitGraphic = null;
        _hitButton = null;
        Walk();
    }

    private void Walk()
    {
        SortCanvases();
        var width = _world.Device.ScreenWidth;
        var height = _world.Device.ScreenHeight;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        _screenHeight = height;
        var screen = new UiScreenRect(0, 0, width, height);
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            Visit(canvas.Transform, UiLayoutState.Root(screen, canvas.ScaleFactor), isCanvasRoot: true);
        }
    }

    private void Visit(Transform transform, in UiLayoutState parent, bool isCanvasRoot)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf || gameObject.IsRemoved)
        {
            return;
        }
        UiRect? rect = null;
        CanvasGroup? group = null;
        Button? button = null;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: false }:
                    return;
                case UiRect r when rect is null:
                    rect = r;
                    break;
                case CanvasGroup { Enabled: true } g when group is null:
                    group = g;
                    break;
                case Button { Enabled: true } b when button is null:
                    button = b;
                    break;
            }
        }

        var state = isCanvasRoot ? parent : parent.Place(rect, transform.LocalScale);
        if (group is not null)
        {
            state = state with
            {
                Alpha = state.Alpha * group.Alpha,
                Interactable = state.Interactable && group.Interactable,
                BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts,
            };
        }
        if (button is not null)
        {
            var usable = button.Interactable && state.Interactable;
            var tint = usable ? (button.IsPressedOver ? PressedTint : Color.White) : DisabledTint;
            state = state with { Button = button, ButtonUsable = usable, Tint = Multiply(state.Tint, tint) };
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { Enabled: true, IsRemoved: false } graphic)
            {
                if (_drawTarget is null)
                {
                    TryHit(graphic, state);
                }
                else
                {
                    Emit(graphic, state, _drawTarget);
                }
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], state, isCanvasRoot: false);
        }
    }

    private void TryHit(UiGraphic graphic, in UiLayoutState state)
    {
        if (graphic.RaycastTarget && state.BlocksRaycasts && state.Rect.Contains(_hitPoint))
        {
            _hitGraphic = graphic;
            _hitButton = state.ButtonUsable ? state.Button : null;
        }
    }

    private void Emit(UiGraphic graphic, in UiLayoutState state, List<UiDrawItem> items)
    {
        var color = Multiply(graphic.Color, state.Tint);
        color = color.WithAlpha(color.A * state.Alpha);
        if (color.A <= 0)
        {
            return;
        }
        var rect = state.Rect;
        var topLeft = rect with { Y = _screenHeight - rect.Y - rect.Height };
        switch (graphic)
        {
            case UiImage image:
                items.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Image,
                    Rect = topLeft,
                    Color = color,
                    Sprite = image.Sprite,
                    FillAmount = image.FillAmount,
                    FillMethod = image.FillMethod,
                    CornerRadius = image.CornerRadius * Math.Min(state.Scale.X, state.Scale.Y),
                    Source = graphic,
                });
                break;
            case UiText text:
                items.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Text,
                    Rect = topLeft,
                    Color = color,
                    FillAmount = 1f,
                    Text = text.Text,
                    FontSize = text.FontSize * state.Scale.Y,
                    Alignment = text.Alignment,
                    Source = graphic,
                });
                break;
        }
    }

    /// <summary>Enabled, active root canvases by sort order, then creation order.</summary>
    private void SortCanvases()
    {
        _drawOrder.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.Exists || !canvas.Enabled || !canvas.GameObject.ActiveInHierarchy || HasCanvasAbove(canvas.Transform))
            {
                continue;
            }
            var at = _drawOrder.Count;
            while (at > 0 && Comes(canvas, before: _drawOrder[at - 1]))
            {
                at--;
            }
            _drawOrder.Insert(at, canvas);
        }
    }

    private static bool Comes(Canvas canvas, Canvas before) =>
        canvas.SortOrder < before.SortOrder
        || (canvas.SortOrder == before.SortOrder && canvas.GameObject.CreationOrder < before.GameObject.CreationOrder);

    private static bool HasCanvasAbove(Transform transform)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private UiLayoutState LayoutOf(Transform transform, Transform root)
    {
        if (transform == root)
        {
            var canvas = root.GameObject.RequireComponent<Canvas>();
            var screen = new UiScreenRect(0, 0, _world.Device.ScreenWidth, _world.Device.ScreenHeight);
            return UiLayoutState.Root(screen, canvas.ScaleFactor);
        }
        var parent = LayoutOf(transform.Parent!, root);
        return parent.Place(transform.GameObject.GetComponent<UiRect>(), transform.LocalScale);
    }

    private static Button? FindButton(Transform transform, string objectName)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveSelf || gameObject.IsRemoved)
        {
            return null;
        }
        if (gameObject.Name == objectName && gameObject.GetComponent<Button>() is { Enabled: true } button)
        {
            return button;
        }
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindButton(children[i], objectName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
