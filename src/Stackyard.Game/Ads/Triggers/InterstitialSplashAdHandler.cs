namespace VelmorAdScripts;

/// <summary>Loads or shows through the plain interstitial operations; the splash operations are reached only through <see cref="AdHandler"/>.</summary>
public sealed class InterstitialSplashAdHandler : SceneChangingAd
{
    private protected override void BeforeDelay(AdsManager manager) => manager.FncFullpageAdCalled();

    private protected override SO_AdType? ShownFormat(AdsManager manager) => manager._clsSoAdTypes?.InterstitialAd;

    private protected override void Action(AdsManager manager) => LoadOrShowInterstitial(manager, null, null);
}
