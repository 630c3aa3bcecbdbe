using Stackyard.Engine;

namespace Stackyard.Sdk.Simulation;

/// <summary>The SDKs' foothold in the world: a persistent object that pumps their callbacks every frame.</summary>
internal sealed class SdkHost : Component
{
    public SdkDispatcher? Dispatcher { get; set; }

    protected override void Update() => Dispatcher?.Pump();
}
