using System.Numerics;
using Stackyard.Engine;
using Stackyard.Engine.Tests.Support;
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Puzzle;

/// <summary>The real level scene in a test world, with helpers to aim the pointer at holders and cells.</summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(int seed = 1, int? level = null, string? dataFolder = null, bool development = false)
    {
        Test = GameTestWorld.Create(seed, development, dataFolder);
        StackyardGame.Install(World);
        if (level is { } stored)
        {
            World.Storage.Settings.SetInt(GameManager.LevelKey, stored);
        }
        World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public GameManager GameManager => World.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("No GameManager.");

    public TilesHolderChecker Checker => World.FindObjectOfType<TilesHolderChecker>() ?? throw new InvalidOperationException("No checker.");

    public Camera Camera => World.MainCamera ?? throw new InvalidOperationException("No camera.");

    public void Dispose() => Test.Dispose();
}
