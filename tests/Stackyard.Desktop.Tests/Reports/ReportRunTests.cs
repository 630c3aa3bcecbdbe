/*
 * Starts the built program with --report and recomputes the report's figures from the files its
 * runs leave behind. Csv reads the report's tables, Run reads one seed's output and log, and the
 * generated regexes pick the counted lines out of those texts; both sides must agree exactly. The
 * other tests expect a refusal: exit code 1 and a message that names the reason. xUnit creates an
 * instance for each test case, so each one works in a temporary folder of its own, deleted by
 * Dispose.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Stackyard.Desktop.Tests.CommandLine;

namespace Stackyard.Desktop.Tests.Reports;

/// <summary>
/// A small report made by the built program (three levels, two seeds, a what-if with ads off), its
/// figures checked against what the same runs printed and logged: the bot's level lines, its "ads seen" count and
/// the ads manager's own log lines for every full-screen ad that opened and every paid event.
/// </summary>
public sealed partial class ReportRunTests : IDisposable
{
    private const int Levels = 3;
    private static readonly int[] s_seeds = [1, 2];

    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-report-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_small_report_agrees_with_the_output_and_the_logs_of_its_runs()
    {
        var config = Path.Combine(_folder, "what-if.json");
        File.WriteAllText(config, """{ "IsAdsOn": false }""");
        var report = Path.Combine(_folder, "report");

        // The range 1..2 has to name the same seeds as s_seeds, because the checks below open one
        // run folder per entry there.
        var (exitCode, output) = ProgramProcess.Run("--bot", Levels.ToString(CultureInfo.InvariantCulture), "--seeds", "1..2",
            "--report", report, "--config", config, "--dev", "--jobs", "2");

        // Checked with a message rather than Assert.Equal, so a failed start shows what the
        // program printed.
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.Contains("Report written to " + Path.Combine(report, "report.html"), output);
        var page = File.ReadAllText(Path.Combine(report, "report.html"));
        // The image paths are relative to the report folder. The first four bytes of a PNG file
        // are fixed, which tells a real picture from an empty or misnamed file.
        foreach (Match image in ImageSource().Matches(page))
        {
            var png = File.ReadAllBytes(Path.Combine(report, image.Groups[1].Value));
            Assert.True(png.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']), $"{image.Groups[1].Value} is no PNG");
        }
        // The loop above would also pass on a page without images, so their number is pinned
        // separately.
        Assert.Equal(9, ImageSource().Matches(page).Count);

        var levels = Csv(Path.Combine(report, "levels.csv"));
        // Level lines of both base seeds in one list. A level can occur in it several times, once
        // for each attempt that ended.
        var ended = s_seeds.SelectMany(seed => LevelLines(Run(report, "base", seed))).ToList();
        // The table must hold one row for each level that ended in some run, in ascending order
        // and without repeats.
        Assert.Equal(ended.Select(line => line.Level).Distinct().Order(), levels.Select(row => int.Parse(row["level"], CultureInfo.InvariantCulture)));
        foreach (var row in levels)
        {
            var level = int.Parse(row["level"], CultureInfo.InvariantCulture);
            var attempts = ended.Where(line => line.Level == level).ToList();
            Assert.Equal(attempts.Count.ToString(CultureInfo.InvariantCulture), row["attempts"]);
            Assert.Equal(attempts.Count(line => line.Won).ToString(CultureInfo.InvariantCulture), row["wins"]);
            // Lost attempts count in the attempts column but not here: the median covers the drops
            // of won attempts, sorted because the next line picks by position.
            var drops = attempts.Where(line => line.Won).Select(line => (double)line.Drops).Order().ToArray();
            // An odd count takes the middle value, an even one the mean of the two middle ones:
            // 10, 12, 15 gives 12, and 10, 12, 15, 20 gives (12 + 15) / 2 = 13.5.
            var median = drops.Length % 2 == 1 ? drops[drops.Length / 2] : (drops[drops.Length / 2 - 1] + drops[drops.Length / 2]) / 2;
            // Exact comparison of doubles works here, since a median of whole numbers is whole or
            // ends in .5, and both are exact in binary.
            Assert.Equal(median, double.Parse(row["drops_to_win_median"], CultureInfo.InvariantCulture));
        }

        // The count is summed from the table first, so the printed sentence is compared with the
        // table and not just with the expected zero.
        var tooSoon = Total(Csv(Path.Combine(report, "ads-by-level.csv")), "fullscreen_within_10s");
        Assert.Contains($"{tooSoon} full-screen ads within 10 s of another.", output);
        // The framework forbids a full-screen ad this soon after another.
        Assert.Equal(0, tooSoon);
        // Both variants go through the same checks; the name selects the folder under runs, the
        // file the matching table.
        foreach (var (variant, file) in new[] { ("base", "ads-by-level.csv"), ("what-if", "what-if-ads-by-level.csv") })
        {
            var byLevel = Csv(Path.Combine(report, file));
            var shown = byLevel.Sum(row => int.Parse(row["fullscreen_shows"], CultureInfo.InvariantCulture));
            var runs = s_seeds.Select(seed => Run(report, variant, seed)).ToList();
            // The shown ads are counted in three independent ways: the table's column, the opened
            // lines in the logs, and the bot's own "ads seen" figure on the next line.
            Assert.Equal(runs.Sum(run => OpenedLine().Matches(run.Log).Count), shown);
            Assert.Equal(runs.Sum(run => int.Parse(AdsSeen().Match(run.Output).Groups[1].Value, CultureInfo.InvariantCulture)), shown);
            var revenue = byLevel.Sum(row => decimal.Parse(row["revenue_usd"], CultureInfo.InvariantCulture));
            // The logged amounts are millionths of a dollar. They are summed as whole numbers and
            // divided once as decimal, so no rounding creeps in: 1500 and 2500 give 4000, which is
            // 0.004.
            Assert.Equal(runs.Sum(run => PaidLine().Matches(run.Log).Sum(paid => long.Parse(paid.Groups[1].Value, CultureInfo.InvariantCulture))) / 1_000_000m, revenue);
        }
        // With ads off no full-screen ad shows; a banner may, before the configuration is applied.
        var whatIf = Csv(Path.Combine(report, "what-if.csv"));
        Assert.True(Total(whatIf, "ads_shown_base") > Total(whatIf, "ads_shown_what_if"), "the what-if showed as many ads");
        // The difference is what-if minus base, so it is negative when the what-if shows fewer
        // ads: 6 in base and 1 in the what-if give -5.
        Assert.Equal(Total(whatIf, "ads_shown_what_if") - Total(whatIf, "ads_shown_base"), Total(whatIf, "ads_shown_difference"));
        Assert.All(Csv(Path.Combine(report, "what-if-ads-by-level.csv")), row => Assert.Equal("0", row["fullscreen_shows"]));
    }

    [Fact]
    public void A_report_refuses_a_folder_with_earlier_runs_and_a_configuration_that_is_no_json_object()
    {
        var report = Path.Combine(_folder, "report");
        // An empty runs folder is enough to trigger the refusal; no finished run has to be in it.
        Directory.CreateDirectory(Path.Combine(report, "runs"));
        var (exitCode, output) = ProgramProcess.Run("--bot", "1", "--seeds", "1..1", "--report", report);
        Assert.Equal(1, exitCode);
        Assert.Contains("holds the runs of an earlier report", output);

        var config = Path.Combine(_folder, "list.json");
        // The list is valid JSON, so this tests the check on the kind of the root value and not
        // merely a parse error.
        File.WriteAllText(config, "[1, 2]");
        (exitCode, output) = ProgramProcess.Run("--bot", "1", "--seeds", "1..1", "--report", Path.Combine(_folder, "other"), "--config", config);
        Assert.Equal(1, exitCode);
        Assert.Contains("it is not one JSON object of configuration keys", output);
    }

    [Theory]
    [InlineData(new[] { "--bot", "2", "--report", "r" }, "add --bot N and --seeds A..B")]
    [InlineData(new[] { "--bot", "2", "--seeds", "3..1", "--report", "r" }, "the range ends before it starts")]
    [InlineData(new[] { "--bot", "2", "--seeds", "1..x", "--report", "r" }, "--seeds takes a range of whole numbers")]
    [InlineData(new[] { "--bot", "2", "--seeds", "1..2" }, "--seeds belongs to a report")]
    [InlineData(new[] { "--bot", "2", "--seeds", "1..2", "--report", "r", "--seed", "4" }, "leave out --seed")]
    [InlineData(new[] { "--bot", "2", "--seeds", "1..2", "--report", "r", "--min-win-rate", "2" }, "--min-win-rate takes a share from 0 to 1")]
    public void Report_options_are_checked_before_anything_runs(string[] arguments, string message)
    {
        // The data folder is added to each case here, which keeps the attribute lines down to the
        // options under test.
        var (exitCode, output) = ProgramProcess.Run([.. arguments, "--data-dir", _folder]);

        Assert.Equal(1, exitCode);
        Assert.Contains(message, output);
        // The cases name the relative folder r. Its absence from the current directory shows that
        // the options were refused before a report folder was made there.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "r")));
    }

    /// <summary>
    /// Reads both texts a run leaves. A missing file throws, so a run that never got going fails
    /// the test instead of counting as zero.
    /// </summary>
    private static (string Output, string Log) Run(string report, string variant, int seed)
    {
        var folder = Path.Combine(report, "runs", variant, "seed-" + seed.ToString(CultureInfo.InvariantCulture));
        return (File.ReadAllText(Path.Combine(folder, "output.txt")), File.ReadAllText(Path.Combine(folder, "stackyard.log")));
    }

    /// <summary>
    /// Turns "Level 3: won in 12 drops" into (3, true, 12). The sequence is lazy, so the caller
    /// stores it in a list before going over it repeatedly.
    /// </summary>
    private static IEnumerable<(int Level, bool Won, int Drops)> LevelLines((string Output, string Log) run) =>
        LevelLine().Matches(run.Output).Select(match => (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture),
            match.Groups[2].Value == "won", int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture)));

    private static int Total(List<Dictionary<string, string>> rows, string column) =>
        rows.Sum(row => int.Parse(row[column], CultureInfo.InvariantCulture));

    /// <summary>
    /// Splits at every comma, so it suits only tables without quoted fields. The first line must be
    /// the header. Zip stops at the shorter side, so a row that is too short lacks its last columns
    /// and looking one up throws.
    /// </summary>
    private static List<Dictionary<string, string>> Csv(string path)
    {
        var lines = File.ReadAllLines(path);
        var headers = lines[0].Split(',');
        return [.. lines.Skip(1).Select(line => headers.Zip(line.Split(',')).ToDictionary(pair => pair.First, pair => pair.Second))];
    }

    [GeneratedRegex("<img src=\"([^\"]+)\"")]
    private static partial Regex ImageSource();

    /// <summary>
    /// Multiline lets the anchor match at the start of each line, and the optional s accepts "1
    /// drop" too.
    /// </summary>
    [GeneratedRegex(@"^Level (\d+): (won|lost) in (\d+) drops?", RegexOptions.Multiline)]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"ads seen (\d+)")]
    private static partial Regex AdsSeen();

    // The ads manager's own lines, one per full-screen ad that came on screen, of either network.
    [GeneratedRegex(@"(full screen content opened\.|OnUnityAdsShowStart: )", RegexOptions.Multiline)]
    private static partial Regex OpenedLine();

    /// <summary>
    /// The end anchor matches just before a line feed or at the end of the text, so a log with
    /// carriage returns would yield no matches.
    /// </summary>
    [GeneratedRegex(@" paid (\d+) USD\.$", RegexOptions.Multiline)]
    private static partial Regex PaidLine();
}
