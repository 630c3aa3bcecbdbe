namespace Stackyard.Engine;

/// <summary>Sort orders of the canvases; a higher order draws above and takes touches first.</summary>
public static class CanvasLayers
{
    public const int GamePanels = 0;

    public const int AdLoadingPanel = 100;

    public const int SdkOverlay = 1000;
}
