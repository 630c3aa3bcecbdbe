using System.Diagnostics;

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
            var (exitCode, output) = RunProgram("--headless", "--bot", "1", "--seed", "3", "--data-dir", dataFolder);

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Matches(@"^Level 1: (won|lost) in \d+ drops?, \d+ s of game time$", Assert.Single(lines, l => l.StartsWith("Level ", StringComparison.Ordinal)));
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
        var (exitCode, output) = RunProgram("--headless", "--bot", levels);

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--bot takes a number of levels", output);
    }

    private static (int ExitCode, string Output) RunProgram(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not exit within a minute.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
