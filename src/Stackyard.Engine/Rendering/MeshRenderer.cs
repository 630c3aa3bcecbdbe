using System.Numerics;

namespace Stackyard.Engine;

/// <summary>Draws a unit mesh, sized by its object's scale, with a shared material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public Material Material { get; set; } = new("Default", Color.White);

    /// <summary>
    /// Drawn after the UI, over everything else (a stack in the player's hand); such renderers are drawn from the
    /// lowest up, so they suit a pile seen from above.
    /// </summary>
    public bool DrawOnTop { get; set; }

    /// <summary>A world offset added when drawing only, for an object that is shown easing to where it already is.</summary>
    public Vector3 DrawOffset { get; set; }
}
