using Stackyard.Engine;

namespace Stackyard.Sdk;

/// <summary>Screen pixels per density-independent pixel; an unknown dpi (0) counts as the 160 dpi baseline.</summary>
public static class ScreenDensity
{
    public const float BaselineDpi = 160f;

    public static float Of(float dpi) => float.IsFinite(dpi) && dpi > 0 ? dpi / BaselineDpi : 1f;

    public static float Of(DeviceServices device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return Of(device.ScreenDpi);
    }
}
