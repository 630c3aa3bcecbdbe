using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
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

    /// <summary>
    /// The ad SDKs of <see cref="World"/>. Setting them keeps them in their own world's per-world state, so SDKs of an
    /// earlier world are never handed out.
    /// </summary>
    public static AdSdkSuite AdSdks
    {
        get => AdSdksOf(World) ?? throw new InvalidOperationException("No ad SDKs are installed for the current world.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            WorldInstance<AdSdkSuite>.Of(value.World).Value = value;
        }
    }

    /// <summary>The ad SDKs of <paramref name="world"/>, or null when none were installed for it.</summary>
    public static AdSdkSuite? AdSdksOf(GameWorld world) => WorldInstance<AdSdkSuite>.Of(world).Value;

    /// <summary>The remote services of <see cref="World"/>, or null when the run has none (they then count as unavailable).</summary>
    public static RemoteServices? RemoteServices
    {
        get => WorldInstance<RemoteServices>.Of(World).Value;
        set => WorldInstance<RemoteServices>.Of(World).Value = value;
    }
}
