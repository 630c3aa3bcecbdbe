namespace VelmorAdScripts;

/// <summary>One ad format; requests and rules compare these by identity, never by name.</summary>
public sealed class SO_AdType(string name, bool isFullpageAd = true)
{
    private readonly bool _isFullpageAd = isFullpageAd;

    public string name { get; } = name;

    /// <summary>Whether the format covers the whole screen.</summary>
    public bool IsFullpageAd => _isFullpageAd;

    /// <summary>How the engine renders a data asset: its name, then its type in parentheses.</summary>
    public override string ToString() => name + " (" + nameof(VelmorAdScripts) + "." + nameof(SO_AdType) + ")";
}
