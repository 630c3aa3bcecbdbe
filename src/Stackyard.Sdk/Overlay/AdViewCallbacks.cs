namespace Stackyard.Sdk.Overlay;

/// <summary>What an ad view tells its network: a tap on the ad, the reward earned, and the close (with or without the reward).</summary>
internal sealed record AdViewCallbacks(Action Clicked, Action RewardEarned, Action<bool> Closed);
