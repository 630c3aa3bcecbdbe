namespace Stackyard.Engine;

/// <summary>
/// Sends pointer press, drag and release to objects. The UI is asked first; a press on an element that blocks
/// touches never reaches the 3D world. Otherwise the press goes to the object whose collider the main camera's ray
/// meets first, drags go to it each frame the pointer moves while held, and the release goes to it wherever the
/// pointer is.
/// </summary>
public sealed class PointerRouter
{
    private readonly GameWorld _world;
    private GameObject? _pressed;

    internal PointerRouter(GameWorld world) => _world = world;

    public GameObject? PressedObject => _pressed;

    /// <summary>Layers the pointer ray can hit.</summary>
    public LayerMask RayMask { get; set; } = new(~(1 << Layers.IgnoreRaycast));

    internal void Dispatch()
    {
        var input = _world.Input;
        if (input.PointerPressed)
        {
            Press(input);
        }
        if (input.PointerMoved)
        {
            _world.Ui.PointerMoved(input.PointerPosition);
            if (input.PointerHeld && !input.PointerPressed && _pressed.IsAlive())
            {
                Send(_pressed, PointerEvent.Drag);
            }
        }
        if (input.PointerReleased)
        {
            _world.Ui.PointerUp(input.PointerPosition);
            if (_pressed.IsAlive())
            {
                Send(_pressed, PointerEvent.Up);
            }
            _pressed = null;
        }
    }

    private void Press(InputState input)
    {
        _pressed = null;
        if (_world.Ui.PointerDown(input.PressPosition))
        {
            return;
        }
        var camera = _world.MainCamera;
        if (camera is null)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(input.PressPosition);
        if (_world.Physics.Raycast(ray, out var hit, RayMask, hitTriggers: true))
        {
            _pressed = hit.Collider.GameObject;
            Send(_pressed, PointerEvent.Down);
        }
    }

    private void Send(GameObject target, PointerEvent pointerEvent)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (pointerEvent)
                {
                    case PointerEvent.Down:
                        component.OnPointerDown();
                        break;
                    case PointerEvent.Drag:
                        component.OnPointerDrag();
                        break;
                    default:
                        component.OnPointerUp();
                        break;
                }
            }
            catch (Exception e)
            {
                _world.Log.Failures.Error($"{component.GetType().Name} pointer {pointerEvent}: {FailureReporter.Cause(e)}", e);
            }
        }
    }

    private enum PointerEvent
    {
        Down,
        Drag,
        Up,
    }
}
