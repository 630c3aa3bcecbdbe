namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>What an ad earned: <see cref="Value"/> in millionths of the currency unit.</summary>
public sealed record AdValue(long Value, string CurrencyCode);
