using Stackyard.Desktop.EngineCheck;
using Stackyard.Desktop.Hosting;
using Stackyard.Engine;

namespace Stackyard.Desktop;

/// <summary>Builds the world from the launch options, installs the content and hands the world to a host.</summary>
internal static class DesktopComposition
{
    public static int Run(LaunchOptions options)
    {
        var world = new GameWorld(new WorldOptions
        {
            DataFolder = options.DataDir,
            RandomSeed = options.Seed ?? Environment.TickCount,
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
        if (options.EngineCheck)
        {
            EngineCheckScene.Install(world);
        }
        else
        {
            InstallGame(world);
        }
        world.Scenes.LoadScene(0);
        using var stateFile = options.StateFile is null ? null : new StateFileWriter(options.StateFile, world);
        var bot = options.BotLevels is { } levels ? new BotRun(world, levels, options.Seed ?? Environment.TickCount, Console.Out) : null;
        var host = new HostSettings(options, dataFolder, stateFile, bot);
        var exitCode = options.Headless ? new HeadlessHost(world, host).Run() : new RaylibHost(world, host).Run();
        if (bot is null)
        {
            return exitCode;
        }
        bot.PrintSummary();
        return exitCode != 0 ? exitCode : bot.ExitCode;
    }

    /// <summary>The game's composition point: registers its scenes (build index 0 first) and assets.</summary>
    private static void InstallGame(GameWorld world) => StackyardGame.Install(world);
}
