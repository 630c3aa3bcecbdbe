namespace Stackyard.Engine;

/// <summary>
/// Sort orders of the canvases; a higher order draws above and takes touches first. The engine knows only its
/// default; the game and the SDK layer declare their own layers relative to it.
/// </summary>
public static class CanvasLayers
{
    public const int Default = 0;
}
