using System.Numerics;

namespace Stackyard.Engine;

/// <summary>One live particle of a <see cref="ParticleLayer"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Angle;
    public float Spin;
    public ParticleSpace Space;

    /// <summary>0 when born, 1 when gone.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    /// <summary>The size shrinking over the last third of the life.</summary>
    public readonly float ShownSize => Size * Math.Clamp((1f - Progress) * 3f, 0f, 1f);
}
