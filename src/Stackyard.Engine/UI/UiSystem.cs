using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// The UI of the world, in two aspects over one walk of the canvases: pointer capture for the pointer router, before
/// the 3D world (<c>UiSystem.Pointer.cs</c>), and the draw list for the renderer (<c>UiSystem.DrawList.cs</c>). The
/// walk goes in drawing order: ascending <see cref="Canvas.SortOrder"/>, then creation order, and within a canvas
/// parents before children and siblings in order, so what comes later is on top. Screen positions given to and
/// returned by this class are pixels with (0, 0) at the bottom left, as the pointer reports them; only
/// <see cref="UiDrawItem.Rect"/> uses the window's top-left origin.
/// </summary>
public sealed partial class UiSystem
{
    private static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    private static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];

    internal UiSystem(GameWorld world) => _world = world;

    /// <summary>What a walk does with each enabled graphic it reaches, given the layout and settings it has there.</summary>
    private interface IGraphicVisitor
    {
        void Visit(UiGraphic graphic, in UiLayoutState state);
    }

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

    /// <summary>Hands every enabled graphic on screen to <paramref name="visitor"/>, back to front; a struct visitor allocates nothing.</summary>
    private void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IGraphicVisitor
    {
        SortCanvases();
        var width = _world.Device.ScreenWidth;
        var height = _world.Device.ScreenHeight;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var screen = new UiScreenRect(0, 0, width, height);
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            var canvas = _drawOrder[i];
            Visit(canvas.Transform, UiLayoutState.Root(screen, canvas.ScaleFactor), isCanvasRoot: true, ref visitor);
        }
    }

    private static void Visit<TVisitor>(Transform transform, in UiLayoutState parent, bool isCanvasRoot, ref TVisitor visitor)
        where TVisitor : struct, IGraphicVisitor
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
                visitor.Visit(graphic, state);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], state, isCanvasRoot: false, ref visitor);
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
