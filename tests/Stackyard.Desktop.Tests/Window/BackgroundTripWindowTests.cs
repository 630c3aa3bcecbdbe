using System.Diagnostics;
using System.Globalization;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>F8 in the real window: the game hears it go to the background at once and come back about a second later.</summary>
public sealed class BackgroundTripWindowTests(DevelopmentWindowSession session) : IClassFixture<DevelopmentWindowSession>
{
    [SkippableFact]
    public void F8_pauses_the_application_and_resumes_it_about_a_second_later()
    {
        Skip.If(session.MissingTools is not null, session.MissingTools);
        Assert.DoesNotContain("Application paused", session.ProgramOutput, StringComparison.Ordinal);

        session.Tool("xdotool", "keydown", "--window", session.WindowId, "F8");
        Thread.Sleep(200);
        session.Tool("xdotool", "keyup", "--window", session.WindowId, "F8");
        var clock = Stopwatch.StartNew();
        WaitForLine("Application paused", clock);
        WaitForLine("Application resumed", clock);

        // The game's own times, from its log: how soon this test happens to read the output on a loaded machine says
        // nothing of how long the game stayed paused. The trip is timed from the frame that took the key, whose line
        // comes first; the components hear "paused" in that frame too, which a loaded machine can make a long one.
        var tripTaken = LoggedAt("Simulated trip to the background (F8)", clock);
        Assert.True(LoggedAt("Application paused", clock) >= tripTaken);
        Assert.InRange((LoggedAt("Application resumed", clock) - tripTaken).TotalSeconds, 0.9, 3.0);
        Assert.Single(session.ProgramOutput.Split('\n'), l => l.Trim() == "Application paused");
    }

    private void WaitForLine(string line, Stopwatch clock)
    {
        while (!session.ProgramOutput.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < WindowSession.Timeout, $"No \"{line}\" after {clock.Elapsed.TotalSeconds:0} s:\n{session.ProgramOutput}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The time of the log file's line ending in <paramref name="message"/>, once the log has written it.</summary>
    private DateTimeOffset LoggedAt(string message, Stopwatch clock)
    {
        var log = Path.Combine(session.DataFolder, "stackyard.log");
        while (true)
        {
            var line = File.Exists(log) ? File.ReadLines(log).FirstOrDefault(l => l.EndsWith(" " + message, StringComparison.Ordinal)) : null;
            if (line is not null)
            {
                return DateTimeOffset.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            }
            Assert.True(clock.Elapsed < WindowSession.Timeout, $"No \"{message}\" in {log} after {clock.Elapsed.TotalSeconds:0} s");
            Thread.Sleep(20);
        }
    }
}
