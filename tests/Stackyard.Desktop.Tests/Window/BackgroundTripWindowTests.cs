/*
 * Presses F8 in a live window through xdotool and measures, from the program's own output, how
 * long lies between the pause line and the resume line. Both waits read one stopwatch, so the
 * difference of their results is the length of the pause.
 */
using System.Diagnostics;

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
        var pausedAt = WaitForLine("Application paused", clock);
        var resumedAt = WaitForLine("Application resumed", clock);

        // A pause logged during the 200 ms hold is first seen at about 0 s, which shortens the
        // measured gap by up to 0.2 s; the lower bound of 0.6 leaves room for that.
        Assert.InRange(resumedAt - pausedAt, 0.6, 3.0);
        Assert.Single(session.ProgramOutput.Split('\n'), l => l.Trim() == "Application paused");
    }

    private double WaitForLine(string line, Stopwatch clock)
    {
        while (!session.ProgramOutput.Contains(line, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < WindowSession.Timeout, $"No \"{line}\" after {clock.Elapsed.TotalSeconds:0} s:\n{session.ProgramOutput}");
            Thread.Sleep(20);
        }
        return clock.Elapsed.TotalSeconds;
    }
}
