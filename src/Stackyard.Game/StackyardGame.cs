using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;
using VelmorScripts;

/// <summary>
/// The composition point of the game: assets, the three scenes by build index, the first scene, the world's ad SDKs
/// and its remote services (without them the services count as unavailable and the saved records rule).
/// </summary>
public static class StackyardGame
{
    public const int SplashSceneIndex = 0;
    public const int MainMenuSceneIndex = 1;
    public const int LevelSceneIndex = 2;

    /// <summary>Installs the game; a benchmark may give a level scene with a larger board.</summary>
    public static void Install(GameWorld world, AdSdkSuite adSdks, RemoteServices? remoteServices = null, LevelScene? levelScene = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(adSdks);
        if (!ReferenceEquals(adSdks.World, world))
        {
            throw new ArgumentException("The ad SDKs belong to another world.", nameof(adSdks));
        }
        // First, so that no record of the game is ever read by reflection.
        world.Storage.SaveFiles.RegisterRecordTypes(GameRecordContext.Default);
        // A second copy on the folder (or an older version) must never put an older level over a newer one.
        world.Storage.Settings.KeepHighest(GameManager.LevelKey);
        GameContext.World = world;
        GameContext.AdSdks = adSdks;
        GameContext.RemoteServices = remoteServices;
        GameAssets.Register(world);
        AdsAssets.Register(world);
        world.Scenes.Register(new SplashScene());
        world.Scenes.Register(new MainMenuScene());
        world.Scenes.Register(levelScene ?? new LevelScene());
        world.StateReporters.Add(new PuzzleStateReporter(world));
        world.StateReporters.Add(new MetaStateReporter(world));
        world.StateReporters.Add(new AdsStateReporter(world));
        world.StateReporters.Add(new BannerStateReporter(world));
        world.StateReporters.ValueTypes.Add(GameStateJson.Default);
        world.Scenes.LoadScene(SplashSceneIndex);
    }
}
