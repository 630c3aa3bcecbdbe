namespace Stackyard.Sdk.Ads.Unity;

/// <summary>Where the second network puts its banner.</summary>
public enum UnityBannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}
