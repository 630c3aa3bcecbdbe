/*
 * Derives a box's corners from centre and size on each access and tests them against another box
 * or a ray; sizes must not be negative, or Min and Max trade places and the tests go wrong.
 */
using System.Numerics;

namespace Stackyard.Engine;

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;

    public Vector3 Max => Center + Size * 0.5f;

    public bool Intersects(in Bounds other)
    {
        var aMin = Min;
        var aMax = Max;
        var bMin = other.Min;
        var bMax = other.Max;
        // Inclusive on each axis, so boxes that only share a face count as meeting.
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>Distance along the ray to where it enters the box, or null when it misses.</summary>
    public float? Intersect(in Ray ray)
    {
        var min = Min;
        var max = Max;
        // Starting at 0 rejects boxes behind the origin, and a ray starting inside the box gets
        // distance 0.
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = ray.Origin[axis];
            var direction = ray.Direction[axis];
            if (MathF.Abs(direction) < 1e-8f)
            {
                if (origin < min[axis] || origin > max[axis])
                {
                    return null;
                }
                continue;
            }
            var t1 = (min[axis] - origin) / direction;
            var t2 = (max[axis] - origin) / direction;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // Entering x at 2 and leaving at 4 but entering z at 5 leaves no common stretch: a
            // miss.
            if (tMin > tMax)
            {
                return null;
            }
        }
        return tMin;
    }
}
