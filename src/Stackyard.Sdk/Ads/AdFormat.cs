namespace Stackyard.Sdk.Ads;

/// <summary>The full-screen formats the simulated networks serve; banners are not full-screen.</summary>
public enum AdFormat
{
    AppOpen,
    Interstitial,
    Rewarded,
}
