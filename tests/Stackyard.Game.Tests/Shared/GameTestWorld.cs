using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Shared;

/// <summary>A test world installed as the game's world, so the framework's static helpers act on it.</summary>
public static class GameTestWorld
{
    public static TestWorld Create(int seed = 1, bool development = false, string? dataFolder = null, TimeSpan holdClockForTasks = default)
    {
        var test = new TestWorld(seed, development, dataFolder, holdClockForTasks: holdClockForTasks);
        GameContext.World = test.World;
        return test;
    }

    /// <summary>Simulated ad SDKs for <paramref name="world"/>, seeded with the world's seed, as the composition root makes them.</summary>
    public static AdSdkSuite AdSdks(GameWorld world, AdsProfile profile = AdsProfile.Test) =>
        AdSdkSuite.Install(world, new AdSdkOptions { Profile = profile, Seed = world.Options.RandomSeed });
}
