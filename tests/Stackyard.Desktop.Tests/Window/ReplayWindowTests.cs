namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A run in a real window on the real clock, recorded: the bot plays level 1 there through pointer events (drags,
/// the consent form, the ads it closes, the win), and the recording replayed headless keeps its frame times and ends
/// in the same state.
/// </summary>
public sealed class ReplayWindowTests
{
    private static readonly TimeSpan s_playTimeout = TimeSpan.FromMinutes(4);

    [SkippableFact]
    public void A_windowed_run_replays_headless_to_the_same_end_state()
    {
        var recording = Path.Combine(Path.GetTempPath(), $"stackyard-window-{Guid.NewGuid():N}.replay.json");
        try
        {
            string recorded;
            using (var session = new RecordingWindowSession(recording))
            {
                Skip.If(session.MissingTools is not null, session.MissingTools);
                Assert.Equal(0, session.WaitForExit(s_playTimeout));
                var output = session.ProgramOutput;
                Assert.Contains("Level 1: won", output);
                Assert.Matches(@"ads seen [1-9]", output);
                recorded = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
            }
            Assert.Matches("^End state: [0-9a-f]{16}$", recorded);
            Assert.Contains("\"frameSeconds\"", File.ReadAllText(recording));

            var (exitCode, replayed) = CommandLine.ProgramProcess.Run("--headless", "--replay", recording);

            Assert.True(exitCode == 0, replayed);
            Assert.Contains("Replay matches the recording.", replayed);
            Assert.EndsWith(recorded, replayed.TrimEnd());
        }
        finally
        {
            File.Delete(recording);
        }
    }

    private sealed class RecordingWindowSession(string recording) : WindowSession("--bot", "1", "--seed", "3", "--record", recording);
}
