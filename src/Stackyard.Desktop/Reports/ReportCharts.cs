/*
 * Turns measured figures into PNG bytes for the report page. Each chart method gets a titled plot
 * with level ticks from LevelPlot, adds bars or boxes whose x position is the level number, fixes
 * the y axis and renders through Png. LevelBars does all of this for charts with one plain value
 * per level. Nothing is kept between calls but the constants, so the charts can be drawn in any
 * order.
 */
using ScottPlot;

namespace Stackyard.Desktop.Reports;

/// <summary>The report's pictures, drawn by ScottPlot as PNG files: one figure each, levels along the bottom.</summary>
internal static class ReportCharts
{
    public const int Width = 900;
    public const int Height = 420;

    private static readonly Color Normal = Color.FromHex("#3b7dd8");
    private static readonly Color Flagged = Color.FromHex("#d8453b");
    private static readonly Color Other = Color.FromHex("#e3a21a");

    public static byte[] WinRate(ReportFigures figures)
    {
        var plot = LevelPlot("Win rate per level", "win rate (%)", figures.Levels.Select(row => row.Level));
        plot.Add.Bars(figures.Levels.Select(row => new Bar
        {
            Position = row.Level,
            Value = row.WinRate * 100,
            FillColor = row.Flagged ? Flagged : Normal,
        }).ToList());
        // The threshold is scaled to percent like the bars: a minimum of 0.5 draws the line at 50.
        var threshold = plot.Add.HorizontalLine(figures.MinWinRate * 100, 2, Flagged, LinePattern.Dashed);
        threshold.LegendText = $"flag below {figures.MinWinRate * 100:0}%";
        // A fixed range, not FromZero, keeps full height meaning 100% whatever the levels scored;
        // the extra 5 leaves room above a full bar.
        plot.Axes.SetLimitsY(0, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        return Png(plot);
    }

    public static byte[] DropsToWin(ReportFigures figures)
    {
        // A level that was never won has a Spread of NaN and gets no box. The ticks on the next
        // line still come from all levels, so such a level stays visible as a gap.
        var levels = figures.Levels.Where(row => row.DropsToWin.Count > 0).ToList();
        var plot = LevelPlot("Drops to win (median, quartiles, range)", "drops", figures.Levels.Select(row => row.Level));
        var boxes = plot.Add.Boxes(levels.Select(row => new Box
        {
            Position = row.Level,
            BoxMin = row.DropsToWin.Lower,
            BoxMax = row.DropsToWin.Upper,
            BoxMiddle = row.DropsToWin.Median,
            WhiskerMin = row.DropsToWin.Min,
            WhiskerMax = row.DropsToWin.Max,
            FillColor = (row.Flagged ? Flagged : Normal).WithAlpha(0.6),
        }).ToList());
        // The scale follows the highest whisker, not the box, so the whole range fits.
        FromZero(plot, levels.Select(row => row.DropsToWin.Max));
        return Png(plot);
    }

    public static byte[] BoardFill(ReportFigures figures) =>
        LevelBars("Board fill when the level ended (mean)", "cells taken (%)", figures.Levels.Select(row => (row.Level, row.BoardFill * 100)));

    public static byte[] GameTime(ReportFigures figures) =>
        LevelBars("Game time per level (median)", "seconds", figures.Levels.Select(row => (row.Level, row.GameSeconds.Median)));

    /// <summary>Full-screen ads shown per level, one bar per format side by side.</summary>
    public static byte[] AdShows(ReportFigures figures)
    {
        // Ad rows are per level, format and network; those without a show are dropped, so a format
        // that never showed takes up no room and no legend entry.
        var shown = figures.Ads.Where(row => row.Shows > 0 && row.Format != VelmorAdScripts.AdSource.Banner).ToList();
        // The sorted position decides a format's place within the level and its colour, so both
        // stay the same across the levels of one chart.
        var formats = shown.Select(row => row.Format).Distinct().Order(StringComparer.Ordinal).ToList();
        var plot = LevelPlot("Full-screen ads shown per level (all seeds)", "ads shown", figures.LevelAds.Select(row => row.Level));
        // A level's bars share 0.8 of the unit between ticks, leaving a gap of 0.2. With two
        // formats each is 0.4 wide and they centre at level - 0.2 and level + 0.2. Max keeps the
        // divisor above zero when nothing was shown.
        var width = 0.8 / Math.Max(1, formats.Count);
        var palette = new ScottPlot.Palettes.Category10();
        for (var i = 0; i < formats.Count; i++)
        {
            var format = formats[i];
            // Grouping by level adds up the networks of one format: 3 shows from one and 2 from
            // another make a single bar of 5.
            var bars = plot.Add.Bars(shown.Where(row => row.Format == format).GroupBy(row => row.Level).Select(group => new Bar
            {
                Position = group.Key - 0.4 + width * (i + 0.5),
                Value = group.Sum(row => row.Shows),
                Size = width,
                FillColor = palette.GetColor(i),
            }).ToList());
            bars.LegendText = format;
        }
        // The same grouping as the bars, so the top is the tallest bar and not the largest single
        // network row.
        FromZero(plot, shown.GroupBy(row => (row.Level, row.Format)).Select(group => (double)group.Sum(row => row.Shows)));
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot);
    }

    /// <summary>
    /// Revenue is counted in millionths: 2,500,000 micros draw a bar of 2.5.
    /// </summary>
    public static byte[] Revenue(ReportFigures figures) =>
        LevelBars("Simulated revenue per level from the networks' paid events (all seeds)", "USD",
            figures.LevelAds.Select(row => (row.Level, row.RevenueMicros / 1e6)));

    /// <summary>One figure of the what-if comparison: the measure per level, this configuration's bar beside the other's.</summary>
    public static byte[] Compare(string title, string unit, IReadOnlyList<WhatIfRow> rows, Func<WhatIfSide, double> measure)
    {
        var plot = LevelPlot(title, unit, rows.Select(row => row.Level));
        // Bars 0.4 wide, moved 0.2 to either side, meet exactly at the level's tick: for level 3
        // the base covers 2.6 to 3 and the other 3 to 3.4.
        var baseBars = plot.Add.Bars(rows.Select(row => new Bar { Position = row.Level - 0.2, Value = measure(row.Base), Size = 0.4, FillColor = Normal }).ToList());
        baseBars.LegendText = "base";
        var otherBars = plot.Add.Bars(rows.Select(row => new Bar { Position = row.Level + 0.2, Value = measure(row.WhatIf), Size = 0.4, FillColor = Other }).ToList());
        otherBars.LegendText = "what-if";
        // Both sides go into one scale, otherwise the taller side could be cut off.
        FromZero(plot, rows.SelectMany(row => new[] { measure(row.Base), measure(row.WhatIf) }));
        plot.ShowLegend(Alignment.UpperRight);
        return Png(plot);
    }

    private static byte[] LevelBars(string title, string unit, IEnumerable<(int Level, double Value)> values)
    {
        // NaN means not measured. Such a level is dropped before the ticks are made, so it gets
        // neither bar nor tick.
        var list = values.Where(value => !double.IsNaN(value.Value)).ToList();
        var plot = LevelPlot(title, unit, list.Select(value => value.Level));
        plot.Add.Bars(list.Select(value => new Bar { Position = value.Level, Value = value.Value, FillColor = Normal }).ToList());
        FromZero(plot, list.Select(value => value.Value));
        return Png(plot);
    }

    /// <summary>Counts, times and money start at 0; a figure of nothing but zeros still shows a scale from 0 up.</summary>
    private static void FromZero(Plot plot, IEnumerable<double> values)
    {
        // Max throws on an empty sequence of doubles, so a chart without finite values falls back
        // to 0. The scale then ends at 1, as 0 to 0 would have no height; a top of 50 ends at 56.
        var top = values.Where(double.IsFinite).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, top > 0 ? top * 1.12 : 1);
    }

    /// <summary>A plot with one tick per level (level 0 is the start, before the first level).</summary>
    private static Plot LevelPlot(string title, string unit, IEnumerable<int> levels)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.YLabel(unit);
        plot.XLabel("level");
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // Callers may pass levels repeated or unordered; each gets one tick.
        foreach (var level in levels.Distinct().Order())
        {
            ticks.AddMajor(level, level == 0 ? "start" : level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    /// <summary>
    /// ReportOutput writes the same Width and Height into its img tags, so the picture's size must
    /// keep coming from these constants.
    /// </summary>
    private static byte[] Png(Plot plot) => plot.GetImageBytes(Width, Height, ImageFormat.Png);
}
