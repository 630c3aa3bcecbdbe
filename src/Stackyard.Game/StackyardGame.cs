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
        world.Scenes.LoadScene(SplashSceneIndex);
    }

    /// <summary>
    /// Readies the save-file serializer for the records the splash's first frame loads or saves (the remote record and
    /// the ad-id records; see <see cref="SaveFileStore.Prepare{T}"/>). Any thread: a window host does it while its
    /// window opens.
    /// </summary>
    public static void PrepareFirstFrameRecords()
    {
        SaveFileStore.Prepare<SO_Firebase.ClsDB>();
        SaveFileStore.Prepare<SO_AdsData.ClsDB>();
        SaveFileStore.Prepare<AdsManager.ClassAdmob>();
        SaveFileStore.Prepare<AdsManager.ClassUnity>();
    }
}
