using Stackyard.Engine;

namespace Stackyard.Desktop.Replays;

internal enum ReplayInputKind
{
    Move,
    Press,
    Release,
    KeyDown,
    KeyUp,
    /// <summary>The window's size and density (a headless run records the world's own once).</summary>
    Screen,
    Focus,
    /// <summary>The game went to the background (a minimised window, F8's trip) or came back.</summary>
    Paused,
}

/// <summary>
/// One thing a host pushed into the world before frame <see cref="Frame"/> (the world's frame count when it was pushed,
/// so the first frame is 0). Which fields count depends on the kind.
/// </summary>
internal readonly record struct ReplayInput(long Frame, ReplayInputKind Kind, float X = 0, float Y = 0, Key Key = Key.None, bool On = false)
{
    public static ReplayInput Of(long frame, InputEvent input) => input.Kind switch
    {
        InputEventKind.Move => new(frame, ReplayInputKind.Move, input.Position.X, input.Position.Y),
        InputEventKind.Press => new(frame, ReplayInputKind.Press),
        InputEventKind.Release => new(frame, ReplayInputKind.Release),
        InputEventKind.KeyDown => new(frame, ReplayInputKind.KeyDown, Key: input.Key),
        _ => new(frame, ReplayInputKind.KeyUp, Key: input.Key),
    };

    /// <summary>Pushes it into the world as the host did.</summary>
    public void Apply(GameWorld world)
    {
        switch (Kind)
        {
            case ReplayInputKind.Move:
                world.Input.MovePointer(new System.Numerics.Vector2(X, Y));
                break;
            case ReplayInputKind.Press:
                world.Input.SetPointerHeld(true);
                break;
            case ReplayInputKind.Release:
                world.Input.SetPointerHeld(false);
                break;
            case ReplayInputKind.KeyDown:
                world.Input.KeyDown(Key);
                break;
            case ReplayInputKind.KeyUp:
                world.Input.KeyUp(Key);
                break;
            case ReplayInputKind.Screen:
                // X and Y carry the size, the key's place the density (see ReplayFile).
                world.Device.SetScreen((int)X, (int)Y, Density);
                break;
            case ReplayInputKind.Focus:
                world.NotifyFocus(On);
                break;
            case ReplayInputKind.Paused:
                world.SetApplicationPaused(On);
                break;
        }
    }

    /// <summary>A screen's density in dots per inch (only for <see cref="ReplayInputKind.Screen"/>).</summary>
    public float Density { get; init; }
}
