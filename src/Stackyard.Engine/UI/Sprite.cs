namespace Stackyard.Engine;

/// <summary>A named picture for an image, described by its shape; the renderer draws the shape in the image's rectangle.</summary>
public sealed class Sprite(string name, SpriteShape shape)
{
    public string Name { get; } = name;

    public SpriteShape Shape { get; } = shape;

    public override string ToString() => $"{Name} ({Shape})";
}
