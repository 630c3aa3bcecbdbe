using Stackyard.Engine;
using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.Sdk.Simulation;

/// <summary>
/// The SDKs' foothold in the world: a persistent object that pumps their callbacks every frame and tells the first
/// network when the application goes to the background and comes back.
/// </summary>
internal sealed class SdkHost : Component
{
    public SdkDispatcher? Dispatcher { get; set; }

    public MobileAdsSim? MobileAds { get; set; }

    protected override void Update() => Dispatcher?.Pump();

    protected override void OnApplicationPause(bool paused) => MobileAds?.NotifyAppState(paused ? AppState.Background : AppState.Foreground);
}
