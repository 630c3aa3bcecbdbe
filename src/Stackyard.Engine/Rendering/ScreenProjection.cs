using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A camera's world-to-screen mapping as it stands, worked out once for many points: a frame's worth of stacks and
/// cells costs one matrix inversion instead of one a point. Gives exactly what <see cref="Camera.WorldToScreenPoint"/>
/// gives while the camera, its field of view and the screen stay as they were.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly bool _invertible;
    private readonly float _tanHalfFov;
    private readonly float _aspect;
    private readonly int _width;
    private readonly int _height;

    internal ScreenProjection(Matrix4x4 cameraToWorld, float tanHalfFov, float aspect, int width, int height)
    {
        _invertible = Matrix4x4.Invert(cameraToWorld, out _worldToCamera);
        _tanHalfFov = tanHalfFov;
        _aspect = aspect;
        _width = width;
        _height = height;
    }

    /// <summary>Pixels from the bottom left, and the depth in world units along the view as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = _invertible ? Vector3.Transform(world, _worldToCamera) : world;
        var depth = -view.Z;
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = 1e-6f;
        }
        var ndcX = view.X / (depth * _tanHalfFov * _aspect);
        var ndcY = view.Y / (depth * _tanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f * _width, (ndcY + 1f) * 0.5f * _height, depth);
    }
}
