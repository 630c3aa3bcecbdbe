using System.Numerics;
using Stackyard.Engine;

namespace Stackyard.Desktop.EngineCheck;

/// <summary>Turns its object about the vertical axis on the scaled clock, so a running frame loop is visible.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime);
}
