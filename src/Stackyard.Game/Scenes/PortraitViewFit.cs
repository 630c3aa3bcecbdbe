using Stackyard.Engine;

/// <summary>
/// Keeps a camera's sideways view on screens narrower than the design's portrait shape: there the vertical field
/// of view widens so the board and tray that fill the design width still fit, instead of being cut at the sides.
/// </summary>
public sealed class PortraitViewFit : Component
{
    /// <summary>Width over height of the screen the view was laid out for.</summary>
    public float DesignAspect { get; set; } = 9f / 16f;

    /// <summary>The vertical field of view, in degrees, at the design aspect or wider.</summary>
    public float DesignFieldOfView { get; set; } = 50f;

    public Camera? Camera { get; set; }

    protected override void Update()
    {
        if (Camera is null || World.Device.ScreenHeight <= 0)
        {
            return;
        }
        var aspect = (float)World.Device.ScreenWidth / World.Device.ScreenHeight;
        if (aspect >= DesignAspect)
        {
            Camera.FieldOfView = DesignFieldOfView;
            return;
        }
        var halfTan = MathF.Tan(DesignFieldOfView * MathF.PI / 360f) * DesignAspect / aspect;
        Camera.FieldOfView = MathF.Atan(halfTan) * 360f / MathF.PI;
    }
}
