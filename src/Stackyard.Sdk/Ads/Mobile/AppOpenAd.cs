namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>An ad shown when the app starts or comes back to the front; it offers "Continue to app" at once.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(MobileAdsSim sdk, string adUnitId, string responseInfo, double expiresAt)
        : base(sdk, AdFormat.AppOpen, adUnitId, responseInfo, expiresAt)
    {
    }

    public void Show() => ShowCore(null);
}
