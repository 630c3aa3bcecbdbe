using Stackyard.Desktop.EngineCheck;
using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Replays;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop;

/// <summary>
/// The world with the game (or the engine check) installed and its first scene asked for, and the remote services
/// it runs with. A windowed start builds it on a worker while the window opens (see <see cref="StartBuilding"/>).
/// It holds the data folder from before the world touches it until <see cref="Stop"/>.
/// </summary>
internal sealed class BuiltGame(GameWorld world, RemoteServices? services, DataFolderClaim claim, IReadOnlyList<StartFile>? startFiles)
{
    private static readonly TimeSpan StopServicesTimeout = TimeSpan.FromSeconds(5);

    public GameWorld World { get; } = world;

    /// <summary>The stored files of the data folder before the world touched them, for a recorded run; else null.</summary>
    public IReadOnlyList<StartFile>? StartFiles { get; } = startFiles;

    /// <summary>Builds on the calling thread; <see cref="DataFolderInUseException"/> when another copy holds the data folder.</summary>
    public static BuiltGame Build(LaunchOptions options)
    {
        var folder = DataFolderOf(options);
        DataFolderClaim claim;
        try
        {
            if (!DataFolderClaim.TryTake(folder, out claim))
            {
                throw new DataFolderInUseException(folder);
            }
        }
        catch (DataFolderUnguardedException e)
        {
            throw new DataFolderInUseException(folder, e.Message);
        }
        var startFiles = options.Records ? StartFile.Take(folder) : null;
        var world = CreateWorld(options);
        foreach (var notice in claim.Notices)
        {
            world.Log.Warning(notice);
        }
        RemoteServices? services = null;
        if (options.EngineCheck)
        {
            EngineCheckScene.Install(world);
        }
        else
        {
            services = new RemoteServices(new RemoteServicesOptions { DataFolder = world.Storage.DataFolder, ServicesAddress = options.ServicesAddress }, world.Log);
            StackyardGame.Install(world, AdSdkSuite.Install(world, new AdSdkOptions
            {
                Profile = options.Ads,
                Seed = world.Options.RandomSeed,
                ForcedDebugGeography = options.ConsentGeography,
            }), services);
        }
        world.Scenes.LoadScene(0);
        return new BuiltGame(world, services, claim, startFiles);
    }

    /// <summary>
    /// Starts <see cref="Build"/> on a worker thread, which also builds the first scene ahead of the frames
    /// (<see cref="GameWorld.BuildPendingScene"/>). The thread that will run the frames waits for it and then takes
    /// the world over (<see cref="GameWorld.MoveToCurrentThread"/>); until then the world is the worker's alone.
    /// </summary>
    public static Task<BuiltGame> StartBuilding(LaunchOptions options) =>
        Task.Factory.StartNew(() =>
        {
            var game = Build(options);
            // The window is still opening: time enough to spare the first frame the first scene's creation.
            game.World.BuildPendingScene();
            return game;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Sends the events still queued (or keeps them in the analytics file) and closes the log; a service that hangs cannot hold the exit.</summary>
    public void Stop()
    {
        if (services is not null && !services.DisposeAsync().AsTask().Wait(StopServicesTimeout))
        {
            World.Log.Warning($"The remote services did not stop within {StopServicesTimeout.TotalSeconds:0} s; events not yet sent may be lost.");
        }
        World.Log.Close();
        claim.Dispose();
    }

    /// <summary>The multisampling the window opens with: the command line's, else the stored choice (read without the world).</summary>
    public static Multisampling MultisamplingChoice(LaunchOptions options) =>
        options.Msaa ?? MultisamplingSetting.Parse(KeyValueStore.PeekString(DataFolderOf(options), MultisamplingSetting.Key));

    private static string DataFolderOf(LaunchOptions options) => DataStorage.ResolveDataFolder(WorldOptionsFor(options));

    private static WorldOptions WorldOptionsFor(LaunchOptions options) => new()
    {
        DataFolder = options.DataDir,
        RandomSeed = options.Seed ?? Environment.TickCount,
        IsDevelopmentBuild = options.Development,
        HoldClockForTasks = options.VirtualClock ? HostSettings.VirtualClockHoldForTasks : TimeSpan.Zero,
        // A bot run's output is its report; the game's log still goes to the log file.
        LogToConsole = options.BotLevels is null,
        LogToFile = true,
        WallClock = options.WallClock ?? TimeProvider.System,
    };

    private static GameWorld CreateWorld(LaunchOptions options)
    {
        var world = new GameWorld(WorldOptionsFor(options));
        if (options.Msaa is { } msaa)
        {
            MultisamplingSetting.Store(world.Storage.Settings, msaa);
        }
        world.Log.Info($"Stackyard starting; data folder {world.Storage.DataFolder}");
        return world;
    }
}
