namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>The anchors a banner view can take on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
