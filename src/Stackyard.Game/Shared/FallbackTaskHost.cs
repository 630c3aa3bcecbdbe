using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The persistent component that hosts engine tasks whose own host is gone, so such calls still run for the
/// whole run. Created on first use and kept across scene loads.
/// </summary>
public sealed class FallbackTaskHost : Component
{
    public const string ObjectName = "FrameworkTaskHost";

    public static FallbackTaskHost For(GameWorld world)
    {
        var existing = world.FindObjectOfType<FallbackTaskHost>();
        if (existing is not null)
        {
            return existing;
        }
        var holder = world.CreateObject(ObjectName);
        world.Scenes.KeepAcrossLoads(holder);
        return holder.AddComponent<FallbackTaskHost>();
    }
}
