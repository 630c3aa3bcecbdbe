using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.Sdk.Simulation;

/// <summary>The SDKs' foothold in the world: tells the first network when the application goes to the background and comes back.</summary>
internal sealed class SdkHost : Component
{
    public MobileAdsSim? MobileAds { get; set; }

    protected override void OnApplicationPause(bool paused) => MobileAds?.NotifyAppState(paused ? AppState.Background : AppState.Foreground);
}
