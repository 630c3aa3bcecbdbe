/*
 * Drives ReportProgress with in-memory writers and compares the text it leaves, once as a terminal
 * and once as a log. Both tests replay the order of a report: LevelDone for a played level,
 * RunDone when a seed ends, Finish last.
 */
using Stackyard.Desktop.Reports;

namespace Stackyard.Desktop.Tests.Reports;

/// <summary>The report's progress on a terminal (one bar redrawn in place) and in a log (a line per finished run).</summary>
public sealed class ReportProgressTests
{
    [Fact]
    public void On_a_terminal_the_bar_is_redrawn_in_place_and_ends_full_on_a_line_of_its_own()
    {
        var terminal = new StringWriter();
        var progress = new ReportProgress(totalLevels: 4, totalRuns: 2, terminal, isTerminal: true);

        progress.LevelDone();
        progress.LevelDone();
        progress.RunDone("seed 1 (base)", levelsLeft: 0, "Bot played 2 of 2 levels");
        progress.LevelDone();
        // The second run stalled after one level: its level left counts as done.
        progress.RunDone("seed 2 (base)", levelsLeft: 1, "stopped");
        progress.Finish();

        var text = terminal.ToString();
        Assert.StartsWith("\r[", text);
        // Only the final line break is trimmed, so any other one means the bar moved down instead
        // of being redrawn.
        Assert.DoesNotContain("\n", text.TrimEnd('\n'));
        var last = text.TrimEnd('\n').Split('\r')[^1];
        // Three LevelDone calls plus the one level seed 2 left make 4/4, hence 100% and thirty
        // filled marks.
        Assert.Matches(@"^\[#{30}\] 100%  levels 4/4  seeds 2/2  time left: 0:00\s*$", last);
        Assert.EndsWith("\n", text);
    }

    [Fact]
    public void In_a_log_each_finished_run_is_one_line()
    {
        var log = new StringWriter();
        var progress = new ReportProgress(totalLevels: 2, totalRuns: 2, log, isTerminal: false);

        progress.LevelDone();
        progress.RunDone("seed 1 (base)", levelsLeft: 0, "done");
        progress.LevelDone();
        progress.RunDone("seed 2 (base)", levelsLeft: 0, "done");
        progress.Finish();

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two RunDone calls give two lines, so neither LevelDone nor Finish may write a line of
        // its own.
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"levels 1/2  seeds 1/2 .*  seed 1 \(base\): done$", lines[0]);
        Assert.Matches(@"100%  levels 2/2  seeds 2/2 .*  seed 2 \(base\): done$", lines[1]);
    }
}
