using System.Numerics;

namespace Stackyard.Engine;

/// <summary>The scene's lighting: one directional light plus ambient.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the light travels in (from the light towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.46f);
}
