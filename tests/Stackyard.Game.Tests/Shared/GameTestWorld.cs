using Stackyard.Engine.Tests.Support;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Shared;

/// <summary>A test world installed as the game's world, so the framework's static helpers act on it.</summary>
public static class GameTestWorld
{
    public static TestWorld Create(int seed = 1, bool development = false, string? dataFolder = null)
    {
        var test = new TestWorld(seed, development, dataFolder);
        GameContext.World = test.World;
        return test;
    }
}
