using Stackyard.Engine;
using Stackyard.Sdk.Simulation;

namespace VelmorAdScripts;

/// <summary>
/// The world the game's static helpers act on (singleton lookups, scheduler calls without an object, the active
/// scene index), and that world's ad SDKs. The composition root sets both once per run; each test sets them for its
/// own world. Everything a static keeps for a run lives in that world's <see cref="GameWorld.PerWorld"/> state, so
/// installing a new world is the one place where the last run's state is left behind.
/// </summary>
public static class GameContext
{
    private static volatile GameWorld? _world;
    private static AdSdkSuite? _adSdks;

    public static GameWorld World
    {
        get => _world ?? throw new InvalidOperationException("No game world is installed.");
        set => _world = value;
    }

    /// <summary>The ad SDKs of <see cref="World"/>; SDKs installed for an earlier world are never handed out.</summary>
    public static AdSdkSuite AdSdks
    {
        get => _adSdks is { } sdks && ReferenceEquals(sdks.World, _world)
            ? sdks
            : throw new InvalidOperationException("No ad SDKs are installed for the current world.");
        set => _adSdks = value;
    }
}
