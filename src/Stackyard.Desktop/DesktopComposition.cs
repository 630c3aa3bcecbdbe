using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;

namespace Stackyard.Desktop;

/// <summary>Builds the world from the launch options, installs the content and hands the world to a host.</summary>
internal static class DesktopComposition
{
    private static readonly string s_fontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static int Run(LaunchOptions options)
    {
        if (options.Headless)
        {
            var game = BuiltGame.Build(options);
            try
            {
                return RunHost(game.World, options, settings => new HeadlessHost(game.World, settings).Run());
            }
            finally
            {
                game.Stop();
            }
        }
        // Checked before the world exists, so a run that cannot open its window touches nothing in the data folder.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.NoDisplayExitCode;
        }
        return RunWindow(options);
    }

    /// <summary>
    /// Opening the window is a good part of the start (the GL driver's own set-up), so the world is built on a
    /// worker meanwhile and the window's thread takes it over before the first frame; the multisampling choice is
    /// read from the settings file directly. The glyphs are rasterised on workers too.
    /// </summary>
    private static int RunWindow(LaunchOptions options)
    {
        var fonts = FontSet.StartLoading(s_fontFolder);
        GameWindow? window = null;
        try
        {
            var building = BuiltGame.StartBuilding(options);
            window = GameWindow.Open(BuiltGame.MultisamplingChoice(options));
            var game = building.GetAwaiter().GetResult();
            game.World.MoveToCurrentThread();
            try
            {
                return RunHost(game.World, options, settings => new RaylibHost(game.World, settings).Run(window, fonts));
            }
            finally
            {
                CloseWindow();
                game.Stop();
            }
        }
        finally
        {
            CloseWindow();
        }

        // The fonts' textures live in the window's GL context.
        void CloseWindow()
        {
            fonts.Dispose();
            window?.Close();
        }
    }

    private static int RunHost(GameWorld world, LaunchOptions options, Func<HostSettings, int> host)
    {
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
        var bot = options.BotLevels is { } levels ? new BotRun(world, levels, world.Options.RandomSeed, Console.Out) : null;
        var exitCode = host(new HostSettings(options, world.Storage.DataFolder, stateFile, bot));
        if (bot is null)
        {
            return exitCode;
        }
        bot.PrintSummary();
        return exitCode != 0 ? exitCode : bot.ExitCode;
    }
}
