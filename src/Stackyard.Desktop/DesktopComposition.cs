using Stackyard.Desktop.EngineCheck;
using Stackyard.Desktop.Hosting;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop;

/// <summary>Builds the world from the launch options, installs the content and hands the world to a host.</summary>
internal static class DesktopComposition
{
    public static int Run(LaunchOptions options)
    {
        // Checked before the world exists, so a run that cannot open its window touches nothing in the data folder.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.NoDisplayExitCode;
        }
        var seed = options.Seed ?? Environment.TickCount;
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = options.DataDir,
            RandomSeed = seed,
            IsDevelopmentBuild = options.Development,
            // A bot run's output is its report; the game's log still goes to the log file.
            LogToConsole = options.BotLevels is null,
            LogToFile = true,
        });
        var dataFolder = world.Storage.DataFolder;
        if (options.Msaa is { } msaa)
        {
            MultisamplingSetting.Store(world.Storage.Settings, msaa);
        }
        world.Log.Info($"Stackyard starting; data folder {dataFolder}");
        RemoteServices? services = null;
        if (options.EngineCheck)
        {
            EngineCheckScene.Install(world);
        }
        else
        {
            StackyardGame.PrepareSavedRecords(world);
            services = new RemoteServices(new RemoteServicesOptions { DataFolder = dataFolder, ServicesAddress = options.ServicesAddress }, world.Log);
            InstallGame(world, AdSdkSuite.Install(world, new AdSdkOptions
            {
                Profile = options.Ads,
                Seed = seed,
                ForcedDebugGeography = options.ConsentGeography,
            }), services);
        }
        try
        {
            world.Scenes.LoadScene(0);
            return RunHost(world, options, dataFolder);
        }
        finally
        {
            if (services is not null)
            {
                StopServices(world, services);
            }
            world.Log.Close();
        }
    }

    private static int RunHost(GameWorld world, LaunchOptions options, string dataFolder)
    {
        var seed = world.Options.RandomSeed;
        StateFileWriter? stateFile = null;
        try
        {
            stateFile = options.StateFile is null ? null : new StateFileWriter(options.StateFile, world);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The parser already refused a folder under a file; this is what only trying shows (permissions, a race).
            Console.Error.WriteLine($"--state-file {options.StateFile}: its folder cannot be created ({e.Message}).");
            return 1;
        }
        using var stateFileWriter = stateFile;
        var bot = options.BotLevels is { } levels ? new BotRun(world, levels, seed, Console.Out) : null;
        var host = new HostSettings(options, dataFolder, stateFile, bot);
        var exitCode = options.Headless ? new HeadlessHost(world, host).Run() : new RaylibHost(world, host).Run();
        if (bot is null)
        {
            return exitCode;
        }
        bot.PrintSummary();
        return exitCode != 0 ? exitCode : bot.ExitCode;
    }

    /// <summary>The game's composition point: registers its scenes (build index 0 first) and assets, and hands it the SDKs.</summary>
    private static void InstallGame(GameWorld world, AdSdkSuite adSdks, RemoteServices services) =>
        StackyardGame.Install(world, adSdks, services);

    /// <summary>Sends the events still queued (or keeps them in the analytics file); a service that hangs cannot hold the exit.</summary>
    private static void StopServices(GameWorld world, RemoteServices services)
    {
        if (!services.DisposeAsync().AsTask().Wait(StopServicesTimeout))
        {
            world.Log.Warning($"The remote services did not stop within {StopServicesTimeout.TotalSeconds:0} s; events not yet sent may be lost.");
        }
    }

    private static readonly TimeSpan StopServicesTimeout = TimeSpan.FromSeconds(5);
}
