using System.Numerics;

namespace Stackyard.Engine;

/// <summary>Pointer capture: which graphic a touch hits, and the press, drag and release of the button under it.</summary>
public sealed partial class UiSystem
{
    private Button? _pressed;

    /// <summary>The button held down by the pointer, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The topmost graphic that catches a touch at <paramref name="screenPosition"/>, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPosition) => HitTest(screenPosition).Graphic;

    /// <summary>Whether a touch at <paramref name="screenPosition"/> would be caught by the UI.</summary>
    public bool IsOverUi(Vector2 screenPosition) => Raycast(screenPosition) is not null;

    /// <summary>True when the UI catches the touch; presses the button under it when that button is usable.</summary>
    internal bool PointerDown(Vector2 position)
    {
        ReleasePressed(position, allowClick: false);
        var hit = HitTest(position);
        if (hit.Graphic is null)
        {
            return false;
        }
        if (hit.Button is not null)
        {
            _pressed = hit.Button;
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
            _pressed.IsPressedOver = HitTest(position).Button == _pressed;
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
            clicked = HitTest(position).Button == button;
        }
        button.OnRelease.Invoke(_world.Log);
        if (clicked)
        {
            button.OnClick.Invoke(_world.Log);
        }
    }

    private HitVisitor HitTest(Vector2 position)
    {
        var hit = new HitVisitor(position);
        Walk(ref hit);
        return hit;
    }

    /// <summary>Keeps the last graphic that catches the point: the walk goes back to front, so that is the topmost.</summary>
    private struct HitVisitor(Vector2 point) : IGraphicVisitor
    {
        public UiGraphic? Graphic { get; private set; }

        /// <summary>The usable button the hit graphic belongs to, or null.</summary>
        public Button? Button { get; private set; }

        public void Visit(UiGraphic graphic, in UiLayoutState state)
        {
            if (graphic.RaycastTarget && state.BlocksRaycasts && state.Rect.Contains(point))
            {
                Graphic = graphic;
                Button = state.ButtonUsable ? state.Button : null;
            }
        }
    }
}
