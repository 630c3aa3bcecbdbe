using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>Where the framework's own panels draw: above the game's panels, below the SDKs' ads.</summary>
public static class AdsCanvasLayers
{
    public const int AdLoadingPanel = CanvasLayers.AdLoadingPanel;
}
