namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>A full-screen ad between two moments of the game; it can be closed after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAdsSim sdk, string adUnitId, string responseInfo, double expiresAt)
        : base(sdk, AdFormat.Interstitial, adUnitId, responseInfo, expiresAt)
    {
    }

    public void Show() => ShowCore(null);
}
