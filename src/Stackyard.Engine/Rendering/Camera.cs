using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A perspective camera looking along its local -Z with +Y up (right-handed, as the window draws). Screen points
/// are pixels with (0, 0) at the bottom left; a screen point's z is its depth in world units along the view.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 200f;

    public Color ClearColor { get; set; } = new(0.2f, 0.24f, 0.3f);

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Transform.Rotation);

    private float Aspect => World.Device.ScreenHeight == 0 ? 1f : (float)World.Device.ScreenWidth / World.Device.ScreenHeight;

    /// <summary>
    /// Dividing by 360 halves the angle and turns it into radians: 50 degrees gives tan 25°, about
    /// 0.466.
    /// </summary>
    private float TanHalfFov => MathF.Tan(FieldOfView * MathF.PI / 360f);

    public static Camera? FindMain(GameWorld world)
    {
        var cameras = world.ComponentsOfType(typeof(Camera));
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is Camera camera && camera.IsActiveAndEnabled && camera.CompareTag(MainCameraTag))
            {
                return camera;
            }
        }
        return null;
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection().WorldToScreenPoint(world);

    /// <summary>The world-to-screen mapping as the camera and the screen stand now, for projecting many points.</summary>
    public ScreenProjection Projection() =>
        new(CameraToWorld, TanHalfFov, Aspect, World.Device.ScreenWidth, World.Device.ScreenHeight);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var direction = ViewDirection(screen.X, screen.Y);
        // The direction has depth 1, so scaling by screen.Z lands at that depth.
        return Vector3.Transform(direction * screen.Z, CameraToWorld);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = Transform.Position;
        // Transformed as a point, translation included, which is why the origin is subtracted
        // below.
        var through = Vector3.Transform(ViewDirection(screen.X, screen.Y), CameraToWorld);
        return new Ray(origin, Vector3.Normalize(through - origin));
    }

    /// <summary>
    /// Vectors multiply from the left, so rotation comes first, then translation.
    /// </summary>
    private Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>The view-space point at depth 1 under a screen pixel.</summary>
    private Vector3 ViewDirection(float x, float y)
    {
        var width = Math.Max(1, World.Device.ScreenWidth);
        var height = Math.Max(1, World.Device.ScreenHeight);
        // Maps pixels to -1..1: at width 540, x = 270 gives 0 and x = 540 gives 1.
        var ndcX = 2f * x / width - 1f;
        var ndcY = 2f * y / height - 1f;
        return new Vector3(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, -1f);
    }
}
