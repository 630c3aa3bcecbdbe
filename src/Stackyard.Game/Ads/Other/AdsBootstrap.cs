using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Starts the ad framework on a later visit to the splash: the stored ad-id records, then the ad networks (a second
/// load reads nothing; a start while one is under way or done adds nothing, and with ads off it moves the splash
/// on). On the first visit the service bootstrap does both, around the remote configuration fetch.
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
