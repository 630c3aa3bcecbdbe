using Stackyard.Engine;
using Stackyard.Sdk.Simulation;

namespace VelmorAdScripts;

/// <summary>
/// The world the game's static helpers act on (singleton lookups, scheduler calls without an object, the active
/// scene index). The composition root sets it once per run; each test sets it for its own world. Everything a static
/// keeps for a run lives in that world's <see cref="GameWorld.PerWorld"/> state, so installing a new world is the one
/// place where the last run's state is left behind.
/// </summary>
public static class GameContext
{
    private static volatile GameWorld? _world;

    public static GameWorld World
    {
        get => _world ?? throw new InvalidOperationException("No game world is installed.");
        set => _world = value;
    }

    /// <summary>The ad SDKs of <see cref="World"/>, kept in its per-world state by <see cref="InstallAdSdks"/>.</summary>
    public static AdSdkSuite AdSdks =>
        WorldInstance<AdSdkSuite>.Installed.Value ?? throw new InvalidOperationException("No ad SDKs are installed for the current world.");

    /// <summary>The ad SDKs of <paramref name="world"/>, or null when none were installed for it.</summary>
    public static AdSdkSuite? AdSdksOf(GameWorld world) => WorldInstance<AdSdkSuite>.Of(world).Value;

    /// <summary>Hands the game the SDKs the composition root made for their world.</summary>
    public static void InstallAdSdks(AdSdkSuite adSdks)
    {
        ArgumentNullException.ThrowIfNull(adSdks);
        WorldInstance<AdSdkSuite>.Of(adSdks.World).Value = adSdks;
    }
}
