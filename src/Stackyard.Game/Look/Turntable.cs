using System.Numerics;
using Stackyard.Engine;

/// <summary>Turns its object slowly about the vertical axis, on the real clock: a display piece.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 6f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + DegreesPerSecond * World.Time.RealDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
