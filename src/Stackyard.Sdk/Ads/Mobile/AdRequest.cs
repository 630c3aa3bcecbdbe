namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>One load's targeting: keywords and extras, both empty unless the app adds some.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];

    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
