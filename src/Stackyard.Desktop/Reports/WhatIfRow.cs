namespace Stackyard.Desktop.Reports;

/// <summary>One level's ads, revenue and play time under one configuration, summed over the seeds.</summary>
internal readonly record struct WhatIfSide(int AdsShown, decimal RevenueUsd, double PlayMinutes)
{
    public static WhatIfSide Of(LevelAdsRow? row) =>
        row is null ? default : new WhatIfSide(row.Shows, row.RevenueMicros / 1_000_000m, row.PlaySeconds / 60);
}

/// <summary>A level under the base configuration and under the what-if one (the same seeds).</summary>
internal sealed record WhatIfRow(int Level, WhatIfSide Base, WhatIfSide WhatIf)
{
    public int AdsShownDifference => WhatIf.AdsShown - Base.AdsShown;

    public decimal RevenueDifference => WhatIf.RevenueUsd - Base.RevenueUsd;

    public double PlayMinutesDifference => WhatIf.PlayMinutes - Base.PlayMinutes;

    public static List<WhatIfRow> Compare(ReportFigures baseline, ReportFigures whatIf) =>
        baseline.LevelAds.Select(row => row.Level).Union(whatIf.LevelAds.Select(row => row.Level)).Order()
            .Select(level => new WhatIfRow(level, WhatIfSide.Of(baseline.LevelAdsOf(level)), WhatIfSide.Of(whatIf.LevelAdsOf(level))))
            .ToList();
}
