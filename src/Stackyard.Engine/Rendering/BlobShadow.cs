using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A soft round shadow on the level ground under its object: cheap, and it shows where a lifted object would come
/// down. It is cast a little away from the light, more for an object standing higher.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius at the ground in world units.</summary>
    public float Radius { get; set; } = 0.7f;

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>How high above its object's position the shadow's caster reaches (a stack's height), which sets the cast.</summary>
    public float CasterHeight { get; set; }

    /// <summary>A world offset added when drawing, as <see cref="MeshRenderer.DrawOffset"/>.</summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>The centre of the shadow on the ground for a light travelling along <paramref name="lightDirection"/>.</summary>
    public Vector3 GroundPoint(Vector3 lightDirection)
    {
        var position = Transform.Position + DrawOffset;
        var drop = position.Y - GroundHeight + CasterHeight * 0.5f;
        var cast = lightDirection.Y < -1e-3f ? new Vector2(lightDirection.X, lightDirection.Z) / -lightDirection.Y * 0.35f : Vector2.Zero;
        return new Vector3(position.X + cast.X * drop, GroundHeight, position.Z + cast.Y * drop);
    }
}
