/*
 * Builds small event logs by hand, reads them through RunEvents and checks what ReportFigures.Of
 * makes of them. Level and Ad write single JSON lines, and Read puts lines into a file of their
 * own and parses it. The times in the logs are chosen so that each expected figure can be worked
 * out by hand from the lines above it. Ads belong to the level whose level-start came last, with 0
 * for those before the first one.
 */
using Stackyard.Desktop.Reports;

namespace Stackyard.Desktop.Tests.Reports;

/// <summary>The report's own arithmetic on small event logs: which ads count as too soon, which level an ad counts toward, the flags.</summary>
public sealed class ReportFiguresTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-figures-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(12.0, 0)] // the next ad opens 12 s after the last one closed
    [InlineData(10.0, 0)] // exactly 10 s is allowed
    [InlineData(9.9, 1)]
    [InlineData(-1.0, 1)] // opened while the other was still on screen
    public void A_full_screen_ad_within_ten_seconds_of_the_last_one_counts_as_too_soon(double gap, int tooSoon)
    {
        // The first ad closes at 30 s, so a gap of 9.9 opens the second at 39.9 and closes it at
        // 40.9. With -1 it opens at 29, before that close. Math.Max keeps the second close and the
        // banner after both. The banner comes 0.5 s after a full-screen ad closes, yet never adds
        // to the count. The two ads come from different networks, so the gap is measured across
        // networks.
        var run = Read(
            Level("level-start", 1, 1.0),
            Ad(20.0, "AdMob", "interstitial", "Shown"),
            Ad(30.0, "AdMob", "interstitial", "Closed"),
            Ad(30.0 + gap, "Unity Ads", "interstitial", "Shown"),
            Ad(31.0 + Math.Max(gap, 0), "Unity Ads", "interstitial", "Closed"),
            Ad(31.5 + Math.Max(gap, 0), "AdMob", "banner", "Shown"),
            """{"type":"run-end","frame":9000,"time":100}""");

        var figures = ReportFigures.Of([run], minWinRate: 0.5);

        Assert.Equal(tooSoon, figures.TooSoonTotal);
        var level = figures.LevelAdsOf(1)!;
        Assert.Equal((2, 1, 2), (level.FullScreenShows, level.BannerShows, level.Interstitials));
    }

    [Fact]
    public void Ads_count_toward_the_level_last_started_and_its_wait_runs_from_the_first_ask()
    {
        // The offer at 2 s precedes any level and falls under level 0. The level-end at 40 s does
        // not close level 1, which keeps collecting ads until level 2 starts at 51 s.
        var run = Read(
            Ad(2.0, "any", "rewarded", "RewardOffered"),
            Level("level-start", 1, 5.0),
            """{"type":"level-end","frame":600,"time":40,"level":1,"outcome":"Won","drops":30,"gameSeconds":35,"boardFill":0.25}""",
            Ad(41.0, "any", "interstitial", "ShowAsked"),
            Ad(41.0, "AdMob", "interstitial", "Requested"),
            Ad(42.0, "AdMob", "interstitial", "Filled"),
            Ad(42.5, "any", "interstitial", "ShowAsked"),
            Ad(43.0, "AdMob", "interstitial", "Shown"),
            Ad(44.0, "AdMob", "interstitial", "Paid", 12_500),
            Ad(50.0, "AdMob", "interstitial", "Closed"),
            Level("level-start", 2, 51.0),
            """{"type":"run-end","frame":9000,"time":65}""");

        var figures = ReportFigures.Of([run], minWinRate: 0.5);

        var interstitial = Assert.Single(figures.Ads, row => row is { Level: 1, Network: "AdMob" });
        Assert.Equal((1, 1, 1, 12_500L), (interstitial.Requests, interstitial.Fills, interstitial.Shows, interstitial.RevenueMicros));
        // The wait runs from the ask at 41.0 to the ad shown at 43.0. Counting from the repeated
        // ask at 42.5 would give 0.5.
        Assert.Equal([2.0], interstitial.RequestToShowSeconds);
        Assert.Equal(1, Assert.Single(figures.Ads, row => row.Level == 0).RewardsOffered);
        // Each level runs to the next level-start or the run's end: 0 to 5, 5 to 51 and 51 to 65.
        // Time with an ad on screen is included.
        Assert.Equal([(0, 5.0), (1, 46.0), (2, 14.0)], figures.LevelAds.Select(row => (row.Level, row.PlaySeconds)));
        // One interstitial in 46 seconds is about 1.3 a minute.
        Assert.Equal(60 / 46.0, figures.LevelAdsOf(1)!.InterstitialsPerMinute, 6);
    }

    [Fact]
    public void An_ask_that_got_no_ad_before_the_next_level_or_the_next_ad_starts_no_wait()
    {
        // The ask at 10 s is ended by the app-open ad at 11 s, and those at 30 s and 31 s by level
        // 2's start. Only the ask at 50 s is left for the ad at 51.5 s, a wait of 1.5. Had the one
        // at 30 s lived on, the wait would read 21.5.
        var run = Read(
            Level("level-start", 1, 1.0),
            Ad(10.0, "any", "interstitial", "ShowAsked"),
            Ad(11.0, "AdMob", "app-open", "Shown"),
            Ad(20.0, "AdMob", "app-open", "Closed"),
            Ad(30.0, "any", "interstitial", "ShowAsked"),
            Ad(31.0, "any", "interstitial", "ShowAsked"),
            Level("level-start", 2, 40.0),
            Ad(50.0, "any", "interstitial", "ShowAsked"),
            Ad(51.5, "Unity Ads", "interstitial", "Shown"),
            """{"type":"run-end","frame":9000,"time":60}""");

        var figures = ReportFigures.Of([run], minWinRate: 0.5);

        Assert.Equal([1.5], Assert.Single(figures.Ads, row => row is { Level: 2, Network: "Unity Ads" }).RequestToShowSeconds);
    }

    [Theory]
    [InlineData(new[] { "Won", "Won", "Lost", "Lost" }, new[] { 40, 40 }, "", "low")] // level 2 won half the time: below 60%
    [InlineData(new[] { "Won", "Won", "Won", "Won" }, new[] { 40, 30 }, "", "easier")] // the same win rate, a quarter fewer drops
    [InlineData(new[] { "Won", "Won", "Won", "Won" }, new[] { 40, 38 }, "", "")] // 5% fewer drops is within the margin
    public void Levels_are_flagged_when_won_too_rarely_or_easier_than_the_level_before(string[] outcomes, int[] drops, string first, string second)
    {
        // Two seeds; each plays level 1 then level 2 (twice when lost).
        var ends = new List<string>();
        for (var i = 0; i < outcomes.Length; i++)
        {
            // Outcomes 0 and 1 are level 1's, 2 and 3 are level 2's. A lost level gets a fixed 50
            // drops in place of the case's figure.
            var level = i < 2 ? 1 : 2;
            var won = outcomes[i] == "Won";
            ends.Add($$"""{"type":"level-end","frame":{{i}},"time":{{i}},"level":{{level}},"outcome":"{{outcomes[i]}}","drops":{{(won ? drops[level - 1] : 50)}},"gameSeconds":30,"boardFill":0.3}""");
        }
        // Even entries go to one run and odd ones to the other, so each run holds one end of level
        // 1 followed by one of level 2.
        var runs = new[] { Read([.. ends.Where((_, i) => i % 2 == 0)]), Read([.. ends.Where((_, i) => i % 2 == 1)]) };

        var figures = ReportFigures.Of(runs, minWinRate: 0.6);

        Assert.Equal(first, Flag(figures.Levels[0]));
        Assert.Equal(second, Flag(figures.Levels[1]));
    }

    /// <summary>
    /// A level with both flags reads as "low", since the win rate is looked at first.
    /// </summary>
    private static string Flag(LevelRow row) => row.LowWinRate ? "low" : row.EasierThanBefore ? "easier" : "";

    private RunEvents Read(params string[] lines)
    {
        // A new name for each call, because a test may read two logs into the same folder.
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllLines(path, lines);
        // A log that can't be read fails the test with the reader's own problem text.
        return RunEvents.Read(path, seed: 1, out var problem) ?? throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// The invariant culture writes 1.5 with a point, as JSON needs, whatever the machine's
    /// language. In these $$ strings double braces hold values and single ones are plain text.
    /// </summary>
    private static string Level(string type, int level, double time) =>
        $$"""{"type":"{{type}}","frame":0,"time":{{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"level":{{level}}}""";

    private static string Ad(double time, string network, string format, string kind, long value = 0) =>
        $$"""{"type":"ad","frame":0,"time":{{time.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"network":"{{network}}","format":"{{format}}","kind":"{{kind}}","valueMicros":{{value}},"currency":"USD"}""";
}
