using System.Text.RegularExpressions;
using Stackyard.Desktop.Tests.Support;
using Stackyard.Desktop.Tests.Window;

namespace Stackyard.Desktop.Tests.CommandLine;

/// <summary>
/// The published program (compiled ahead of time, trimmed) must play as the build the other tests run: a type whose
/// members trimming removed, a method found by name, or JSON written through reflection fails only there.
/// </summary>
public sealed partial class PublishedProgramTests
{
    [SkippableFact]
    public void A_seeded_bot_run_plays_and_logs_as_the_tested_build_does()
    {
        Skip.If(PublishedProgram.Path is null, PublishedProgram.NotPublished);

        var (tested, testedLog) = PlayBot(executable: null);
        var (published, publishedLog) = PlayBot(PublishedProgram.Path);

        Assert.Equal(tested, published);
        Assert.Equal(testedLog, publishedLog);
        Assert.DoesNotContain(publishedLog, line => line.StartsWith("Error ", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_window_opens_draws_the_game_and_writes_its_state()
    {
        Skip.If(PublishedProgram.Path is null, PublishedProgram.NotPublished);
        using var session = new PublishedWindowSession();
        Skip.If(session.MissingTools is not null, session.MissingTools);

        var state = session.WaitForState(s => s.TryGetProperty("sceneIndex", out _) && s.GetProperty("frame").GetInt64() >= 30, "the splash's 30th frame");
        var picture = WindowPicture.Grab(session);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The splash's title is dark ink on its warm backdrop.
        Assert.True(picture.Count(p => p.R < 90 && p.G < 70 && p.B < 60) > 2000, "dark title text");
        Assert.True(picture.Count(p => p.R > 240 && p.G is > 170 and < 225 && p.B is > 110 and < 175) > 100_000, "warm backdrop");
        Assert.Equal("Splash", state.GetProperty("scene").GetString());
        var log = File.ReadAllLines(Path.Combine(session.DataFolder, "stackyard.log"));
        Assert.DoesNotContain(log, line => line.Contains(" Error ", StringComparison.Ordinal));
    }

    /// <summary>The bot's output and the log's lines without their times or the data folder, sorted (workers log at moments of their own).</summary>
    private static (string Output, string[] Log) PlayBot(string? executable)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-published-");
        try
        {
            var (exitCode, output) = ProgramProcess.RunExecutable(executable, null, "--headless", "--bot", "3", "--seed", "5", "--data-dir", folder.FullName);
            Assert.True(exitCode == 0, $"{executable ?? "tested build"}: exit code {exitCode}:\n{output}");
            var log = File.ReadAllLines(Path.Combine(folder.FullName, "stackyard.log"))
                .Select(line => Timestamp().Replace(line, "").Replace(folder.FullName, "DATA", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToArray();
            return (output.Replace(folder.FullName, "DATA", StringComparison.Ordinal), log);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"^\S+ ")]
    private static partial Regex Timestamp();
}
