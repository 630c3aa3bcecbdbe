using System.CommandLine;
using Stackyard.Desktop.Hosting;

namespace Stackyard.Desktop;

/// <summary>
/// The program's start, overlapped: opening the window is most of a windowed start (the GL driver's own set-up), so
/// this thread checks the display and opens the window (hidden) at once when the raw arguments suggest a window,
/// while a worker reads the command line and, for a game in a window, starts the glyphs and the world. The parsed
/// command line decides what runs; a wrong guess costs time only (a window opened in vain is closed unseen).
/// </summary>
internal static class ProgramStart
{
    // Arguments that mean no window; a guess only, so an option's value that happens to read like one is harmless.
    private static readonly string[] WindowlessArguments = ["--headless", "--report", "--help", "-h", "-?", "/?", "/h", "--version"];

    public static int Run(string[] args)
    {
        ProcessSignals.Install();
        // The display is checked before the worker starts: its first steps (loading assemblies, compiling) would
        // slow the check down, and the answer decides whether the worker may start the world.
        using var display = MayOpenWindow(args) ? DisplayCheck.Run() : null;
        var windowAhead = display is { Problem: null };
        var reading = Task.Factory.StartNew(() => Read(args, windowAhead), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var window = windowAhead ? GameWindow.Open(Multisampling.Auto) : null;
        var read = reading.GetAwaiter().GetResult();
        if (read.Windowed is null)
        {
            // Help, a version, an error or a headless run: nothing for the window to show.
            window?.Close();
            window = null;
        }
        read.Window = window;
        return read.Result.Invoke();
    }

    /// <summary>Whether the raw arguments look like a run in a window (nothing that asks for no window).</summary>
    public static bool MayOpenWindow(string[] args)
    {
        // A loop rather than a query: this runs before anything else, and loading the query library costs milliseconds.
        foreach (var arg in args)
        {
            if (Array.IndexOf(WindowlessArguments, arg) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Parses the command line; for a game run in a window, when the display has been found, starts its work
    /// (<see cref="WindowedStart"/>). Without <paramref name="displayFound"/> (no window was guessed, or there is no
    /// display) the run checks the display itself and starts its work later, as it would without the overlap.
    /// </summary>
    private static CommandLineRead Read(string[] args, bool displayFound)
    {
        var options = new CommandLineOptions();
        var command = options.CreateCommand();
        var read = new CommandLineRead();
        command.SetAction(_ => DesktopComposition.Run(read.Launch!, read.Windowed, read.Window));
        // No response files: "@NAME" is an argument like any other, never the text of a file read in its place.
        read.Result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Only the program's own action runs a game: help, the version and parse errors have actions of their own.
        if (read.Result.Action == command.Action)
        {
            read.Launch = options.Read(read.Result);
            if (!read.Launch.Headless && displayFound)
            {
                read.Windowed = WindowedStart.Begin(read.Launch);
            }
        }
        return read;
    }

    /// <summary>The parsed command line, and what the start's two threads hand each other for its action.</summary>
    private sealed class CommandLineRead
    {
        public ParseResult Result { get; set; } = null!;

        public LaunchOptions? Launch { get; set; }

        public WindowedStart? Windowed { get; set; }

        public GameWindow? Window { get; set; }
    }
}
