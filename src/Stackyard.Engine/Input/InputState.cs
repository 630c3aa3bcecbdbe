using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// Pointer and keys as pushed by a provider (the window, a test, a bot) before each frame. Edges ("went down this
/// frame") last for the one frame that follows the push.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];

    /// <summary>Raised for every change pushed (not for a push that changes nothing), before the frame it feeds.</summary>
    public event Action<InputEvent>? Pushed;

    /// <summary>Pointer position in pixels, (0, 0) at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool PointerMoved { get; private set; }

    /// <summary>Where the pointer was when it went down this frame (a press and release can share a frame).</summary>
    public Vector2 PressPosition { get; private set; }

    public void MovePointer(Vector2 position)
    {
        if (position != PointerPosition)
        {
            PointerMoved = true;
            PointerPosition = position;
            Pushed?.Invoke(new InputEvent(InputEventKind.Move, position));
        }
    }

    public void SetPointerHeld(bool held)
    {
        if (held == PointerHeld)
        {
            return;
        }
        PointerHeld = held;
        if (held)
        {
            PointerPressed = true;
            PressPosition = PointerPosition;
        }
        else
        {
            PointerReleased = true;
        }
        Pushed?.Invoke(new InputEvent(held ? InputEventKind.Press : InputEventKind.Release));
    }

    public void KeyDown(Key key)
    {
        if (_held.Add(key))
        {
            _down.Add(key);
            Pushed?.Invoke(new InputEvent(InputEventKind.KeyDown, Key: key));
        }
    }

    public void KeyUp(Key key)
    {
        if (_held.Remove(key))
        {
            _up.Add(key);
            Pushed?.Invoke(new InputEvent(InputEventKind.KeyUp, Key: key));
        }
    }

    /// <summary>The key went down since the last frame.</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerMoved = false;
    }
}
