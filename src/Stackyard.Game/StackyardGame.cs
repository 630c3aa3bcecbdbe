using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>The composition point of the game: assets, the three scenes by build index, and the first scene.</summary>
public static class StackyardGame
{
    public const int SplashSceneIndex = 0;
    public const int MainMenuSceneIndex = 1;
    public const int LevelSceneIndex = 2;

    public static void Install(GameWorld world) => Install(world, new LevelScene());

    /// <summary>Installs the game with this level scene (a larger board for the benchmarks).</summary>
    public static void Install(GameWorld world, LevelScene levelScene)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameContext.World = world;
        GameAssets.Register(world);
        world.Scenes.Register(new SplashScene());
        world.Scenes.Register(new MainMenuScene());
        world.Scenes.Register(levelScene);
        world.StateReporters.Add(new PuzzleStateReporter(world));
        world.StateReporters.Add(new MetaStateReporter(world));
        world.Scenes.LoadScene(SplashSceneIndex);
    }
}
