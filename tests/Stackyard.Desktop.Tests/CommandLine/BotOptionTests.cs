/*
 * Plays bot runs through ProgramProcess.Run and judges them by exit code, printed summary and the
 * stackyard.log left in the data folder. PlayDevelopmentBot strips what differs between runs from
 * that log, so two runs with one seed can be compared line by line.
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
            var (exitCode, output) = ProgramProcess.Run("--headless", "--bot", "1", "--seed", "3", "--data-dir", dataFolder);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Assert.Single demands exactly one "Level " line, and the pattern accepts a win or a
            // loss, with "1 drop" as well as "2 drops".
            Assert.Matches(@"^Level 1: (won|lost) in \d+ drops?, \d+ s of game time$", Assert.Single(lines, l => l.StartsWith("Level ", StringComparison.Ordinal)));
            Assert.StartsWith("Bot played 1 of 1 levels", lines[^1]);
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public void A_virtual_clock_bot_run_meets_consent_and_the_greeting_ad_and_one_seed_repeats_its_log()
    {
        // Each call gets a fresh data folder, so the second run cannot inherit consent or progress
        // from the first.
        var (first, firstSummary) = PlayDevelopmentBot();
        var (second, secondSummary) = PlayDevelopmentBot();

        foreach (var line in new[]
        {
            "Info Google Mobile Ads consent updated: Obtained",
            "Info ---------------------------------------------------------------------- Google Mobile Ads initialization complete.",
            "Info Showing app open ad.",
            "Info Closed app open ad",
        })
        {
            // The log is an array, so an expected line must equal a whole entry, not just part of
            // one.
            Assert.Contains(line, first);
        }
        // The first digit must not be zero: "ads seen 0" fails, while 1 or 10 passes.
        Assert.Matches(@"ads seen [1-9]", firstSummary);
        Assert.Equal(firstSummary, secondSummary);
        Assert.Equal(first, second);
    }

    /// <summary>The log's lines without their times or the data folder, and the bot's summary.</summary>
    private static (string[] Log, string Summary) PlayDevelopmentBot()
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-bot-").FullName;
        try
        {
            var (exitCode, output) = ProgramProcess.Run("--headless", "--virtual-clock", "--dev", "--ads", "test", "--seed", "1", "--bot", "1", "--data-dir", folder);
            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            // Cuts each line after its first space, so "TIME Info Closed" becomes "Info Closed"; a
            // line without a space stays whole, as -1 + 1 is 0. The folder's random name becomes
            // DATA, or no two logs would match.
            var log = File.ReadAllLines(Path.Combine(folder, "stackyard.log"))
                .Select(line => line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..].Replace(folder, "DATA", StringComparison.Ordinal))
                .ToArray();
            return (log, output.Trim().Split('\n')[^1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// "0" is a number but not positive, and "many" is no number; both must give the same message.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("many")]
    public void Bot_option_refuses_a_level_count_that_is_not_a_positive_number(string levels)
    {
        var (exitCode, output) = ProgramProcess.Run("--headless", "--bot", levels);

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--bot takes a whole number", output);
    }
}
