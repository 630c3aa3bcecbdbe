namespace Stackyard.Engine;

/// <summary>A shared surface: every renderer that uses it shows a change of its colour at once.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    public override string ToString() => Name;
}
