using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;

namespace Stackyard.Desktop;

/// <summary>Builds the world from the launch options, installs the content and hands the world to a host.</summary>
internal static class DesktopComposition
{
    /// <summary>
    /// Runs the game. A windowed run may come with its work started and its window opened while the command line was
    /// read (<see cref="ProgramStart"/>); otherwise it checks the display and starts them here. A run whose data
    /// folder another copy holds stops before its world touches anything: started for a window, it has that copy's
    /// window brought to the front (<see cref="RunningCopyChannel"/>), or else shows why in its own
    /// (<see cref="InUseNotice"/>); headless, it says so.
    /// </summary>
    public static int Run(LaunchOptions options, WindowedStart? started, GameWindow? openedEarly)
    {
        if (options.Report is { } report)
        {
            return new Reports.ReportRun(report, Console.Out, Console.Error, !Console.IsErrorRedirected).Run();
        }
        if (options.ReplayFile is { } replayFile && options.Replay is null)
        {
            var replay = Replays.ReplayStart.Prepare(options, replayFile, out var refusal);
            if (replay is null)
            {
                Console.Error.WriteLine(refusal);
                return 1;
            }
            // The window's work started from the command line's options; the replay's own are what it needs.
            var exitCode = Run(replay, null, openedEarly);
            if (exitCode == 0 && replay.ReplayFolder is { } folder)
            {
                // A replay that met its recording leaves nothing behind; one that did not keeps its folder to look into.
                Directory.Delete(folder, recursive: true);
            }
            return exitCode;
        }
        try
        {
            return RunGame(options, started, openedEarly);
        }
        catch (DataFolderInUseException e)
        {
            return InUse(e);
        }
    }

    private static int InUse(DataFolderInUseException e)
    {
        Console.Error.WriteLine(e.Message);
        return DataFolderInUseException.ExitCode;
    }

    private static int RunGame(LaunchOptions options, WindowedStart? started, GameWindow? openedEarly)
    {
        if (options.Headless)
        {
            var game = BuiltGame.Build(options);
            try
            {
                return RunHost(game, options, settings => new HeadlessHost(game.World, settings).Run());
            }
            finally
            {
                game.Stop();
            }
        }
        if (started is null)
        {
            // Checked before the world exists, so a run that cannot open its window touches nothing in the data folder.
            using var display = DisplayCheck.Run();
            if (display.Problem is { } noDisplay)
            {
                Console.Error.WriteLine(noDisplay);
                return DisplayCheck.NoDisplayExitCode;
            }
            return RunWindow(options, WindowedStart.Begin(options), openedEarly);
        }
        return RunWindow(options, started, openedEarly);
    }

    /// <summary>
    /// The world is built on a worker while the window opens, and the window's thread takes it over before the first
    /// frame. A window opened before the multisampling setting was known is kept when it is the one the setting asks for.
    /// </summary>
    private static int RunWindow(LaunchOptions options, WindowedStart started, GameWindow? openedEarly)
    {
        var fonts = started.Fonts;
        var window = openedEarly;
        try
        {
            if (window is null || !window.TryAdopt(started.Multisampling))
            {
                window?.Close();
                window = GameWindow.Open(started.Multisampling);
            }
            BuiltGame game;
            try
            {
                game = started.Building.GetAwaiter().GetResult();
            }
            catch (DataFolderInUseException e)
            {
                return InUseForWindow(e, window, fonts, options.Frames);
            }
            game.World.MoveToCurrentThread();
            try
            {
                return RunHost(game, options, settings => new RaylibHost(game.World, settings).Run(window, fonts));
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

    private static int InUseForWindow(DataFolderInUseException e, GameWindow window, FontSet fonts, int? frames)
    {
        if (RunningCopyChannel.AskToComeForward(e.Folder))
        {
            // This copy's window, opened hidden, is closed without ever having been shown.
            Console.Error.WriteLine(e.BroughtForwardMessage);
            return DataFolderInUseException.ExitCode;
        }
        var exitCode = InUse(e);
        if (window.IsOpen)
        {
            InUseNotice.Show(window, fonts, e.Message, frames);
        }
        return exitCode;
    }

    private static int RunHost(BuiltGame game, LaunchOptions options, Func<HostSettings, int> host)
    {
        var world = game.World;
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
        var bot = options.BotLevels is { } levels ? new BotRun(world, levels, world.Options.RandomSeed, Console.Out, options.BotEvents) : null;
        var replay = Replays.ReplaySession.Start(world, options, game.StartFiles);
        var exitCode = host(new HostSettings(options, world.Storage.DataFolder, stateFile, bot, replay));
        if (bot is not null)
        {
            bot.PrintSummary();
            exitCode = exitCode != 0 ? exitCode : bot.ExitCode;
        }
        return replay?.Finish(Console.Out, exitCode) ?? exitCode;
    }
}
