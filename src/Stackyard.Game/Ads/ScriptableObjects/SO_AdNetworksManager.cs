/*
 * Gives access to the ad-network assets through Instance, which takes them from SO_MainManager on
 * first use and keeps them.
 */
namespace VelmorAdScripts;

/// <summary>The ad-network assets of the project, in their start order.</summary>
public sealed class SO_AdNetworksManager
{
    private static readonly RunScoped<SO_AdNetworksManager?> instance = new(() => null);

    public SO_AdNetwork[] SoAdNetworksInitializeOrder = [];
    public ClsSoAdNetworks SoAdNetworks = new();

    public static SO_AdNetworksManager? Instance
    {
        get
        {
            // A null result is not kept, so a read that comes too early is retried on the next
            // access.
            instance.Value ??= SO_MainManager.Instance?.SoAdNetworksManager;
            return instance.Value;
        }
    }

    public sealed class ClsSoAdNetworks
    {
        public SO_AdNetwork? Admob;
        public SO_AdNetwork? Unity;
    }
}
