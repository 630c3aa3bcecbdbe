using System.Numerics;

namespace Stackyard.Engine;

public enum InputEventKind
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    Move,
    /// <summary>The pointer went down.</summary>
    Press,
    /// <summary>The pointer came up.</summary>
    Release,
    KeyDown,
    KeyUp,
}

/// <summary>One change a provider pushed into <see cref="InputState"/>, as a replay records it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None);
