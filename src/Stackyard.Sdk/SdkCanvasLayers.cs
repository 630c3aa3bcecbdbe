namespace Stackyard.Sdk;

/// <summary>The SDK stand-ins' canvas layer: ads, banners and the consent form draw above any game layer.</summary>
public static class SdkCanvasLayers
{
    public const int Overlay = 1000;
}
