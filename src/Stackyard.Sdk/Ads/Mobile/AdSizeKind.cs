namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>How a banner size is measured: fixed, or the full screen width with a height the network chooses.</summary>
public enum AdSizeKind
{
    Fixed,
    Smart,
    AnchoredAdaptive,
}
