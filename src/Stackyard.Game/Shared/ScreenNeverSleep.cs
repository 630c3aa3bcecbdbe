using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>Keeps the screen from dimming or locking while the game runs.</summary>
public sealed class ScreenNeverSleep : Component
{
    protected override void Start() => World.Device.SleepTimeout = DeviceServices.NeverSleep;
}
