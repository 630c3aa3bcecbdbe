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
    /// Readies the save-file serializer for what the splash's first frame does with the records (see
    /// <see cref="SaveFileStore.PrepareToLoad{T}"/>): the remote record is read when it is saved and its defaults
    /// saved when not; the ad-id records are read when saved. The thread building the world calls it (a window host
    /// while its window opens).
    /// </summary>
    public static void PrepareFirstFrameRecords(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var saveFiles = world.Storage.SaveFiles;
        if (saveFiles.Exists(SO_Firebase.AssetName))
        {
            SaveFileStore.PrepareToLoad<SO_Firebase.ClsDB>();
        }
        else
        {
            SaveFileStore.PrepareToSave<SO_Firebase.ClsDB>();
        }
        PrepareToLoadIfSaved<SO_AdsData.ClsDB>(saveFiles, SO_AdsData.AssetName);
        PrepareToLoadIfSaved<AdsManager.ClassAdmob>(saveFiles, nameof(AdsManager.ClsAdmob));
        PrepareToLoadIfSaved<AdsManager.ClassUnity>(saveFiles, nameof(AdsManager.ClsUnity));
    }

    private static void PrepareToLoadIfSaved<T>(SaveFileStore saveFiles, string id) where T : new()
    {
        if (saveFiles.Exists(id))
        {
            SaveFileStore.PrepareToLoad<T>();
        }
    }
}
