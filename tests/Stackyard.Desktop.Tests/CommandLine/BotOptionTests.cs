/*
 * Checks the --bot option from outside the process: one seeded level must play through and be
 * reported, and a bad level count must be refused.
 */
namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>The built program run headless as a plain process: no X server is needed.</summary>
public sealed class BotOptionTests
{
    [Fact]
    public void Headless_bot_run_prints_its_level_and_summary_and_exits_cleanly()
    {
        var dataFolder = Directory.CreateTempSubdirectory("stackyard-bot-").FullName;
        try
        {
            var (exitCode, output) = ProgramRun.Start("--headless", "--bot", "1", "--seed", "3", "--data-dir", dataFolder);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // One level was asked for, so exactly one line may start with "Level ". Either result
            // passes, and "drops?" allows for "1 drop".
            Assert.Matches(@"^Level 1: (won|lost) in \d+ drops?, \d+ s of game time$", Assert.Single(lines, l => l.StartsWith("Level ", StringComparison.Ordinal)));
            // ProgramRun puts error output after standard output, so a summary on the last line
            // also means nothing was printed to the error stream.
            Assert.StartsWith("Bot played 1 of 1 levels", lines[^1]);
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("many")]
    public void Bot_option_refuses_a_level_count_that_is_not_a_positive_number(string levels)
    {
        var (exitCode, output) = ProgramRun.Start("--headless", "--bot", levels);

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--bot takes a number of levels", output);
    }
}
