using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Starts the ad framework from the splash: the stored ad-id records, then the ad networks. Remote configuration
/// does both too once it is there (it loads the records before its fetch and starts the networks after it); a
/// second load reads nothing and a second start while one is under way or done adds nothing.
/// </summary>
public sealed class AdsBootstrap : Component
{
    protected override void Start()
    {
        SO_AdsData.Instance?.FncLoadData();
        if (AdsManager.Instance is { } manager)
        {
            manager.FncLoadData();
            manager.FncInitializeAdNetworks();
        }
    }
}
