using System.Numerics;

namespace Stackyard.Engine;

/// <summary>A rectangle in screen pixels: <see cref="X"/>, <see cref="Y"/> is its corner nearest the origin.</summary>
public readonly record struct UiScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
