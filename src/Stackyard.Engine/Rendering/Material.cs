namespace Stackyard.Engine;

/// <summary>A shared surface: every renderer that uses it shows a change of its colour or pattern at once.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    /// <summary>A darker pattern over the colour, so surfaces also differ in more than hue.</summary>
    public SurfacePattern Pattern { get; set; }

    public override string ToString() => Name;
}
