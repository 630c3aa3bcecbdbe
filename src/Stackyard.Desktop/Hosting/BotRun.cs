using Stackyard.Desktop.Reports;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The bot in the program: drives the pointer before each frame, prints a line per level and a summary to the
/// output, and asks the game to quit once the session has finished.
/// </summary>
internal sealed class BotRun
{
    private readonly GameWorld _world;
    private readonly BotSession _session;
    private readonly TextWriter _output;
    private readonly BotEventLog? _events;
    private readonly string? _eventsPath;
    private bool _summaryPrinted;
    private bool _eventsLost;

    /// <param name="eventsPath">Where the run's events go as JSON lines once it ends (<see cref="BotEventLog"/>); null for none.</param>
    public BotRun(GameWorld world, int levels, int seed, TextWriter output, string? eventsPath = null)
    {
        _world = world;
        _output = output;
        _session = new BotSession(world, levels, seed);
        _session.LevelEnded += result => output.WriteLine(result.ToString());
        _eventsPath = eventsPath;
        _events = eventsPath is null ? null : new BotEventLog(world, _session);
    }

    /// <summary>0 when the bot played every level to its end; 1 when the game stalled or the run was cut off before, or its events could not be written.</summary>
    public int ExitCode => _session.Stalled is null && _session.PlayedEveryLevel && !_eventsLost ? 0 : 1;

    public void BeforeFrame()
    {
        _session.BeforeFrame();
        if (_session.Finished && !_summaryPrinted)
        {
            PrintSummary();
            _world.Device.Quit();
        }
    }

    /// <summary>Prints the summary if the host stopped first (frame limit, closed window, Ctrl+C).</summary>
    public void PrintSummary()
    {
        if (_summaryPrinted)
        {
            return;
        }
        _summaryPrinted = true;
        _session.CutOff();
        if (_events is not null && !_events.TryWrite(_eventsPath!))
        {
            _eventsLost = true;
            Console.Error.WriteLine($"--bot-events {_eventsPath}: the bot's events could not be written (see the log).");
        }
        _output.WriteLine(_session.Summary());
    }
}
