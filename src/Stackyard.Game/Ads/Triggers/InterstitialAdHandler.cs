using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Loads or shows an interstitial. A shown one fires <see cref="InterstitialRewardAdCloseCallback"/> when it closes,
/// or when no interstitial comes, so what the scene does after the ad always happens.
/// </summary>
public sealed class InterstitialAdHandler : SceneChangingAd
{
    public UiEvent InterstitialRewardAdCloseCallback = new();

    private AdsManager.DelegateInterstitialRewardPlayer? _receiver;

    /// <summary>Called by the manager when the interstitial this trigger asked for has closed.</summary>
    public void InterstitialRewardAdCloseCallbackRecieved() => DeliverInterstitialClose(InterstitialRewardAdCloseCallback);

    private protected override void BeforeDelay(AdsManager manager) => manager.FncFullpageAdCalled();

    private protected override SO_AdType? ShownFormat(AdsManager manager) => manager._clsSoAdTypes?.InterstitialAd;

    private protected override void RefuseWhileBusy(bool isPress)
    {
        if (!isPress)
        {
            InterstitialRewardAdCloseCallbackRecieved();
        }
    }

    private protected override void Action(AdsManager manager)
    {
        _receiver ??= () =>
        {
            // Its ad was shown and has closed: a paced trigger's cool-down starts now.
            if (UseFullpageAdCooldown)
            {
                AdsManager.Live?.StartFullpageAdCooldownTime();
            }
            InterstitialRewardAdCloseCallbackRecieved();
        };
        LoadOrShowInterstitial(manager, _receiver, InterstitialRewardAdCloseCallbackRecieved);
    }
}
