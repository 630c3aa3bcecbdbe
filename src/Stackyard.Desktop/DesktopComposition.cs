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
            LogToConsole = true,
            LogToFile = true,
        });
        var dataFolder = world.Storage.DataFolder;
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
        var host = new HostSettings(options, dataFolder, stateFile);
        return options.Headless ? new HeadlessHost(world, host).Run() : new RaylibHost(world, host).Run();
    }

    /// <summary>The game's composition point: registers its scenes (build index 0 first) and assets.</summary>
    private static void InstallGame(GameWorld world) => StackyardGame.Install(world);
}
