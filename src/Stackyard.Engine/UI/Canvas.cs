using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A root of UI, covering the whole screen. Layout is in reference pixels: the scale factor is the largest at which
/// the whole <see cref="ReferenceResolution"/> fits on the screen (the smaller of width / reference width and
/// height / reference height), and the canvas extends along the axis with room to spare. So a reference-sized
/// panel centred on the canvas is always whole on screen, and a stretched one covers the screen. Canvases draw in
/// <see cref="SortOrder"/> (see <see cref="CanvasLayers"/>), then in creation order; a disabled canvas draws nothing
/// and catches no touch. A canvas inside another canvas is part of the outer one and its own order is ignored.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; } = CanvasLayers.Default;

    /// <summary>The portrait design size of the UI.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0)
            {
                return 1f;
            }
            return Math.Min(World.Device.ScreenWidth / reference.X, World.Device.ScreenHeight / reference.Y);
        }
    }

    /// <summary>The canvas's size in reference pixels: the screen divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = ScaleFactor;
            return scale > 0 ? new Vector2(World.Device.ScreenWidth, World.Device.ScreenHeight) / scale : Vector2.Zero;
        }
    }

    protected internal override void Awake() => World.Ui.Register(this);

    protected internal override void OnDestroy() => World.Ui.Unregister(this);
}
