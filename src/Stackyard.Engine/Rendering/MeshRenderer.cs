namespace Stackyard.Engine;

/// <summary>Draws a unit mesh, sized by its object's scale, with a shared material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public Material Material { get; set; } = new("Default", Color.White);
}
