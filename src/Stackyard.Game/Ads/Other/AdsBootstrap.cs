using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Starts the ad networks from the splash. Remote configuration starts them too once it has fetched; a start while
/// one is under way or done adds nothing.
/// </summary>
public sealed class AdsBootstrap : Component
{
    protected override void Start() => AdsManager.Instance?.FncInitializeAdNetworks();
}
