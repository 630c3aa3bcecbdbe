namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>What the player earned by watching a rewarded ad to its end.</summary>
public sealed record Reward(string Type, double Amount);
