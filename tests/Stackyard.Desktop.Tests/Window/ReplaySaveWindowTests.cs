using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// F11 in a development build: the running game is saved as a replay file in the data folder, the log line gives
/// its path, and the file replays headless to the state the game was in when F11 was pressed.
/// </summary>
public sealed partial class ReplaySaveWindowTests
{
    [SkippableFact]
    public void F11_saves_the_run_so_far_and_it_replays_to_the_same_state()
    {
        using var session = new SavingWindowSession();
        Skip.If(session.MissingTools is not null, session.MissingTools);
        // Whatever the start shows (a development build's consent notice among it), the pointer's moves are the run's input.
        session.Tool("xdotool", "mousemove", "--window", session.WindowId, "100", "200");
        session.WaitForState(s => s.GetProperty("frame").GetInt64() >= 120, "two seconds of the game");
        session.Tool("xdotool", "mousemove", "--window", session.WindowId, "300", "500");

        session.Tool("xdotool", "keydown", "--window", session.WindowId, "F11");
        Thread.Sleep(200);
        session.Tool("xdotool", "keyup", "--window", session.WindowId, "F11");
        var clock = Stopwatch.StartNew();
        Match saved;
        while (!(saved = SavedLine().Match(session.ProgramOutput)).Success)
        {
            Assert.True(clock.Elapsed < WindowSession.Timeout, $"No replay saved after F11:\n{session.ProgramOutput}");
            Thread.Sleep(50);
        }
        var path = saved.Groups[1].Value;
        Assert.Equal(session.DataFolder, Path.GetDirectoryName(path));

        var (exitCode, output) = CommandLine.ProgramProcess.Run("--headless", "--replay", path);

        Assert.True(exitCode == 0, output);
        Assert.Contains("Replay matches the recording.", output);
    }

    [GeneratedRegex(@"saved to (\S+\.replay\.json) \(F11\)")]
    private static partial Regex SavedLine();

    private sealed class SavingWindowSession() : WindowSession("--dev", "--seed", "7", "--ads", "off");
}
