/*
 * Lays out report figures as CsvTable objects, one method for each table, with one table row for
 * each input row in the order given. The methods share no state and do not depend on each other.
 * Values meet their column names by position alone, so a column added, moved or removed must
 * change in both the constructor call and the Add call.
 */
namespace Stackyard.Desktop.Reports;

/// <summary>The report's figures as tables, each written as a CSV file and shown on the page.</summary>
internal static class ReportTables
{
    /// <summary>
    /// The spreads' Lower and Upper go under the p25 and p75 columns, after the median and, for
    /// drops, before the minimum and maximum.
    /// </summary>
    public static CsvTable Levels(ReportFigures figures)
    {
        var table = new CsvTable("level", "attempts", "wins", "win_rate", "drops_to_win_median", "drops_to_win_p25", "drops_to_win_p75",
            "drops_to_win_min", "drops_to_win_max", "board_fill_at_end", "game_seconds_median", "game_seconds_p25", "game_seconds_p75",
            "flag_low_win_rate", "flag_easier_than_before");
        foreach (var row in figures.Levels)
        {
            var drops = row.DropsToWin;
            var time = row.GameSeconds;
            table.Add(row.Level, row.Attempts, row.Wins, row.WinRate, drops.Median, drops.Lower, drops.Upper, drops.Min, drops.Max,
                row.BoardFill, time.Median, time.Lower, time.Upper, row.LowWinRate, row.EasierThanBefore);
        }
        return table;
    }

    public static CsvTable Ads(ReportFigures figures)
    {
        var table = new CsvTable("level", "format", "network", "requests", "fills", "no_fills", "fill_rate", "shows_asked", "shows",
            "request_to_show_median_s", "request_to_show_max_s", "rewarded_offered", "rewarded_watched", "revenue_usd");
        foreach (var row in figures.Ads)
        {
            // The figures hold the single waits, so their spread is worked out here; only its
            // median and maximum are shown.
            var wait = Spread.Of(row.RequestToShowSeconds);
            // Revenue is kept in millionths, and the decimal divisor keeps the fraction: 2,500
            // becomes 0.0025, where a whole-number division would give 0.
            table.Add(row.Level, row.Format, row.Network, row.Requests, row.Fills, row.NoFills, row.FillRate, row.ShowsAsked, row.Shows,
                wait.Median, wait.Max, row.RewardsOffered, row.RewardsEarned, row.RevenueMicros / 1_000_000m);
        }
        return table;
    }

    /// <summary>
    /// Play time is in seconds here, while the what-if table gives minutes.
    /// </summary>
    public static CsvTable LevelAds(ReportFigures figures)
    {
        var table = new CsvTable("level", "play_seconds", "fullscreen_shows", "banner_shows", "interstitials", "interstitials_per_minute",
            "rewarded_offered", "rewarded_watched", "revenue_usd", "fullscreen_within_10s");
        foreach (var row in figures.LevelAds)
        {
            table.Add(row.Level, row.PlaySeconds, row.FullScreenShows, row.BannerShows, row.Interstitials, row.InterstitialsPerMinute,
                row.RewardsOffered, row.RewardsEarned, row.RevenueMicros / 1_000_000m, row.TooSoon);
        }
        return table;
    }

    /// <summary>
    /// Differences are what-if minus base, so 12 ads against 9 under the what-if give -3. A level
    /// reached under one configuration only has zeros on the other side. Revenue is already in
    /// dollars, as WhatIfSide.Of has divided it.
    /// </summary>
    public static CsvTable WhatIf(IReadOnlyList<WhatIfRow> rows)
    {
        var table = new CsvTable("level", "ads_shown_base", "ads_shown_what_if", "ads_shown_difference", "revenue_usd_base",
            "revenue_usd_what_if", "revenue_usd_difference", "play_minutes_base", "play_minutes_what_if", "play_minutes_difference");
        foreach (var row in rows)
        {
            table.Add(row.Level, row.Base.AdsShown, row.WhatIf.AdsShown, row.AdsShownDifference, row.Base.RevenueUsd, row.WhatIf.RevenueUsd,
                row.RevenueDifference, row.Base.PlayMinutes, row.WhatIf.PlayMinutes, row.PlayMinutesDifference);
        }
        return table;
    }
}
