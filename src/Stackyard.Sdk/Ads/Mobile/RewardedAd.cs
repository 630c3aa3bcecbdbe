namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>A full-screen ad that rewards the player who watches it to its end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(MobileAdsSim sdk, string adUnitId, string responseInfo, double expiresAt)
        : base(sdk, AdFormat.Rewarded, adUnitId, responseInfo, expiresAt)
    {
    }

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> is called (on the event thread) when the player has earned it.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowCore(onUserEarnedReward);
    }
}
