/*
 * Builds the report page in memory while writing the files it refers to. Write runs the sections
 * in page order: Figure and Table each write a file and then append the markup that shows it, and
 * the page itself is written last. All files pass through WriteFile, which records a failure in a
 * shared flag instead of stopping, so one bad file does not cost the rest. The page and the flag
 * are never reset, so an instance serves one report.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Stackyard.Engine;

namespace Stackyard.Desktop.Reports;

/// <summary>What a report says about how it was made: the runs, the seeds, the configurations.</summary>
internal sealed record ReportHeading(int Levels, SeedRange Seeds, string AdsProfile, string? WhatIfConfig, DateTimeOffset Made, IReadOnlyList<string> Problems);

/// <summary>
/// Writes the report folder: report.html, its PNG figures beside it and the same figures as CSV files, every file
/// through the safe writer.
/// </summary>
internal sealed class ReportOutput(string folder, Log log)
{
    public const string PageName = "report.html";

    private readonly StringBuilder _page = new();
    /// <summary>
    /// Once set it stays set, and Write returns its opposite after everything has been tried.
    /// </summary>
    private bool _failed;

    /// <summary>False when a file could not be written (the log says which and why).</summary>
    public bool Write(ReportHeading heading, ReportFigures figures, ReportFigures? whatIf)
    {
        Begin(heading);
        Flags(figures);
        // Introductions reach the page as HTML, not as text; the numbers put in here go through
        // Percent, which yields only digits, a point, a sign and %.
        Section("Difficulty curve", $"Per level over {figures.Runs.Count} seeds: the bot's attempts (a lost level is tried again), the share won, "
            + "the drops it took to win, how full the board was when the level ended and the game time it took. A level is flagged when its "
            + $"win rate is below {Percent(figures.MinWinRate)}, or when it is easier than the level before (a higher win rate, or the same "
            + $"with at least {Percent(ReportFigures.EasierDropsMargin)} fewer drops to win).");
        Figure("win-rate.png", ReportCharts.WinRate(figures), "Win rate per level");
        Figure("drops-to-win.png", ReportCharts.DropsToWin(figures), "Drops to win per level");
        Figure("board-fill.png", ReportCharts.BoardFill(figures), "Board fill at the end of each level");
        Figure("game-time.png", ReportCharts.GameTime(figures), "Game time per level");
        Table("levels.csv", ReportTables.Levels(figures));
        // The 10 s is written out in this text and in the what-if section, so a change to
        // ReportFigures.TooSoonSeconds has to be made here too. The total is styled good at 0 and
        // bad at anything else.
        Section("Ads per level", "Every figure is counted from the ads manager's own events. A level's share of the run lasts from its start "
            + "to the next level's start, so the ads on the way to the next level count toward the level just played; \"start\" is the time "
            + "before the first level (splash, consent, menu). Full-screen ads within 10 s of another must stay at 0: "
            + $"<strong class=\"{(figures.TooSoonTotal == 0 ? "good" : "bad")}\">{figures.TooSoonTotal}</strong> in this report.");
        Figure("ad-shows.png", ReportCharts.AdShows(figures), "Full-screen ads shown per level and format");
        Figure("revenue.png", ReportCharts.Revenue(figures), "Simulated revenue per level");
        // All is also true for an empty list, so the paragraph appears when no level has an ads
        // row at all.
        if (figures.LevelAds.All(row => row.RevenueMicros == 0))
        {
            _page.Append("<p class=\"bad\">No network reported a paid event in these runs: the revenue is 0 because nothing was paid, "
                + "not because it was left out (see the fill rates below).</p>\n");
        }
        Table("ads-by-level.csv", ReportTables.LevelAds(figures));
        Section("Ads per level, format and network", "Requests are loads sent to a network; fills its answers with an ad; \"any\" is what "
            + "the game asked of a format before a network was chosen (shows asked, rewarded ads offered). Request to show is the time from the "
            + "game's first ask to the ad on screen.");
        Table("ads.csv", ReportTables.Ads(figures));
        if (whatIf is not null)
        {
            // The paired rows are made once and feed the three charts and the table below, so
            // these agree with each other.
            var rows = WhatIfRow.Compare(figures, whatIf);
            // The configuration name comes from outside the code and the introduction is not
            // encoded by Section, so it is encoded here.
            Section("What-if", $"The same seeds under <code>{Html(heading.WhatIfConfig ?? "")}</code> as the remote configuration, beside the "
                + "base configuration: ads shown (full-screen and banners), revenue and minutes of play per level, summed over the seeds. "
                + $"Full-screen ads within 10 s of another under it: {whatIf.TooSoonTotal}.");
            Figure("what-if-ads.png", ReportCharts.Compare("Ads shown per level", "ads shown", rows, side => side.AdsShown), "Ads shown, base and what-if");
            Figure("what-if-revenue.png", ReportCharts.Compare("Revenue per level", "USD", rows, side => (double)side.RevenueUsd), "Revenue, base and what-if");
            Figure("what-if-play-time.png", ReportCharts.Compare("Play time per level", "minutes", rows, side => side.PlayMinutes), "Play time, base and what-if");
            Table("what-if.csv", ReportTables.WhatIf(rows));
            // An empty introduction leaves just the heading, without an empty paragraph.
            Section("What-if: difficulty under that configuration", "");
            Table("what-if-levels.csv", ReportTables.Levels(whatIf));
            Table("what-if-ads-by-level.csv", ReportTables.LevelAds(whatIf));
        }
        _page.Append("</body>\n</html>\n");
        // Written after the pictures and tables it links to, and even if one of those failed, so
        // the page can still be read.
        WriteFile(PageName, Encoding.UTF8.GetBytes(_page.ToString()));
        return !_failed;
    }

    private void Begin(ReportHeading heading)
    {
        // The class names good, bad, flagged and flags in this style sheet are used by the methods
        // below and by Write; renaming one here drops its colour there. The UTC after the time is
        // literal text and nothing converts the value, so heading.Made has to be in UTC already.
        _page.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>Stackyard bot report</title>\n<style>\n")
            .Append("body{font-family:system-ui,sans-serif;margin:2em auto;max-width:1000px;color:#222;padding:0 1em}")
            .Append("table{border-collapse:collapse;margin:1em 0;font-size:.85em}th,td{border:1px solid #ccc;padding:.25em .5em;text-align:right}")
            .Append("th{background:#f0f3f8}td:first-child,th:first-child{text-align:left}tr.flagged td{background:#fde8e6}")
            .Append("img{max-width:100%;border:1px solid #ddd;margin:.5em 0}.good{color:#1a7f37}.bad{color:#c62828}")
            .Append("ul.flags li{color:#c62828}caption{text-align:left;font-weight:600;padding:.3em 0}\n</style>\n</head>\n<body>\n")
            .Append("<h1>Stackyard bot report</h1>\n<p>")
            .Append(Html(string.Create(CultureInfo.InvariantCulture,
                $"{heading.Levels} levels on each of the seeds {heading.Seeds}, headless on the virtual clock, ads profile \"{heading.AdsProfile}\"")))
            .Append(heading.WhatIfConfig is { } config ? "; what-if configuration <code>" + Html(config) + "</code>" : "")
            .Append(". Made ").Append(Html(heading.Made.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture)))
            .Append(". Each run's data folder, log (<code>stackyard.log</code>), output and event log are under <code>runs/</code>.</p>\n");
        if (heading.Problems.Count > 0)
        {
            _page.Append("<p class=\"bad\">Runs that did not finish cleanly:</p>\n<ul class=\"flags\">\n");
            // Problems are free text, so each is encoded before it becomes a list item.
            foreach (var problem in heading.Problems)
            {
                _page.Append("<li>").Append(Html(problem)).Append("</li>\n");
            }
            _page.Append("</ul>\n");
        }
    }

    private void Flags(ReportFigures figures)
    {
        // Collected into a list first, because the choice between the all-clear line and the list
        // has to be made before any markup is appended.
        var lines = FlagLines(figures).ToList();
        if (lines.Count == 0)
        {
            _page.Append("<p class=\"good\">No level is flagged.</p>\n");
            return;
        }
        _page.Append("<ul class=\"flags\">\n");
        foreach (var line in lines)
        {
            _page.Append("<li>").Append(Html(line)).Append("</li>\n");
        }
        _page.Append("</ul>\n");
    }

    /// <summary>
    /// Gives plain text, one line per flagged level, and computes each only as the caller
    /// enumerates; Flags does the encoding for the page. A level won 4 times in 10 with a minimum
    /// of 0.5 and a median of 12 reads: Level 7 flagged: win rate 40% is below 50% (won 4 of 10,
    /// median 12 drops to win).
    /// </summary>
    public static IEnumerable<string> FlagLines(ReportFigures figures)
    {
        foreach (var row in figures.Levels.Where(row => row.Flagged))
        {
            // Both flags can be set on one level, for instance when it rises from 20% to 40% but
            // stays below the minimum, so the reasons are gathered and joined.
            var reasons = new List<string>();
            if (row.LowWinRate)
            {
                reasons.Add($"win rate {Percent(row.WinRate)} is below {Percent(figures.MinWinRate)}");
            }
            if (row.EasierThanBefore)
            {
                reasons.Add("easier than the level before");
            }
            yield return string.Create(CultureInfo.InvariantCulture,
                $"Level {row.Level} flagged: {string.Join("; ", reasons)} (won {row.Wins} of {row.Attempts}, median {CsvTable.Format(row.DropsToWin.Median)} drops to win).");
        }
    }

    /// <summary>
    /// The title is encoded but the introduction is appended as it is, so that it can hold tags
    /// such as code and strong. A caller must encode any outside text it puts in.
    /// </summary>
    private void Section(string title, string introduction)
    {
        _page.Append("<h2>").Append(Html(title)).Append("</h2>\n");
        if (introduction.Length > 0)
        {
            _page.Append("<p>").Append(introduction).Append("</p>\n");
        }
    }

    /// <summary>
    /// The image tag is appended even when the write failed. The file name goes into the markup
    /// unencoded and must be a plain name; the PNG must have the size ReportCharts renders, as the
    /// tag states it.
    /// </summary>
    private void Figure(string fileName, byte[] png, string description)
    {
        WriteFile(fileName, png);
        _page.Append("<img src=\"").Append(fileName).Append("\" alt=\"").Append(Html(description)).Append("\" width=\"")
            .Append(ReportCharts.Width).Append("\" height=\"").Append(ReportCharts.Height).Append("\">\n");
    }

    private void Table(string fileName, CsvTable table)
    {
        WriteFile(fileName, table.ToCsv());
        // Gives -1 for a table without that column, and then no row is highlighted.
        var flagged = Array.IndexOf(table.Headers.ToArray(), "flag_low_win_rate");
        _page.Append("<table>\n<caption><a href=\"").Append(fileName).Append("\">").Append(fileName).Append("</a></caption>\n<tr>");
        foreach (var header in table.Headers)
        {
            // Underscores become spaces on the page only; the CSV keeps the header as it was
            // given.
            _page.Append("<th>").Append(Html(header.Replace('_', ' '))).Append("</th>");
        }
        _page.Append("</tr>\n");
        foreach (var row in table.Rows)
        {
            // The second flag is read from the column right after the first, so the two must stay
            // side by side in the table. CsvTable.Format turns true into yes and false into an
            // empty cell, so any text means the flag is set.
            var isFlagged = flagged >= 0 && (row[flagged].Length > 0 || row[flagged + 1].Length > 0);
            _page.Append(isFlagged ? "<tr class=\"flagged\">" : "<tr>");
            for (var i = 0; i < row.Length; i++)
            {
                // Level 0 is the time before the first level. Only the page renames it, and only
                // in a first column headed level; the CSV keeps the 0 so the column stays numeric.
                var cell = i == 0 && row[i] == "0" && table.Headers[0] == "level" ? "start" : row[i];
                _page.Append("<td>").Append(Html(cell)).Append("</td>");
            }
            _page.Append("</tr>\n");
        }
        _page.Append("</table>\n");
    }

    private void WriteFile(string fileName, byte[] content)
    {
        // A false result is only noted, and the caller goes on to the next file.
        if (!SafeFile.TryWrite(Path.Combine(folder, fileName), content, "Report file", log))
        {
            _failed = true;
        }
    }

    /// <summary>
    /// Takes a share, not a percentage, and keeps at most one decimal: 0.5 gives 50% and 0.1234
    /// gives 12.3%.
    /// </summary>
    private static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    private static string Html(string text) => WebUtility.HtmlEncode(text);
}
