using VelmorAdScripts;

namespace Stackyard.Desktop.Reports;

/// <summary>A level's difficulty over the seeds.</summary>
internal sealed record LevelRow(int Level, int Attempts, int Wins, Spread DropsToWin, double BoardFill, Spread GameSeconds)
{
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    public bool LowWinRate { get; init; }

    public bool EasierThanBefore { get; init; }

    public bool Flagged => LowWinRate || EasierThanBefore;
}

/// <summary>One format of one network within one level, summed over the seeds.</summary>
internal sealed record AdRow(int Level, string Format, string Network)
{
    public int Requests { get; set; }

    public int Fills { get; set; }

    public int NoFills { get; set; }

    public int ShowsAsked { get; set; }

    public int Shows { get; set; }

    public int RewardsOffered { get; set; }

    public int RewardsEarned { get; set; }

    public long RevenueMicros { get; set; }

    public List<double> RequestToShowSeconds { get; } = [];

    public bool CountsAnything => Requests + Fills + NoFills + ShowsAsked + Shows + RewardsOffered + RewardsEarned > 0 || RevenueMicros > 0;

    /// <summary>Fills per request; NaN when nothing was requested.</summary>
    public double FillRate => Requests == 0 ? double.NaN : (double)Fills / Requests;
}

/// <summary>A level's ads as a whole, summed over the seeds.</summary>
internal sealed record LevelAdsRow(int Level)
{
    public double PlaySeconds { get; set; }

    public int FullScreenShows { get; set; }

    public int BannerShows { get; set; }

    public int Interstitials { get; set; }

    public int RewardsOffered { get; set; }

    public int RewardsEarned { get; set; }

    public long RevenueMicros { get; set; }

    /// <summary>Full-screen ads that came up within <see cref="ReportFigures.TooSoonSeconds"/> of the one before (or over it).</summary>
    public int TooSoon { get; set; }

    public int Shows => FullScreenShows + BannerShows;

    public double InterstitialsPerMinute => PlaySeconds <= 0 ? 0 : Interstitials / (PlaySeconds / 60);
}

/// <summary>Median and quartiles of a set of values; all NaN for none.</summary>
internal readonly record struct Spread(int Count, double Median, double Lower, double Upper, double Min, double Max)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return new Spread(0, double.NaN, double.NaN, double.NaN, double.NaN, double.NaN);
        }
        return new Spread(sorted.Length, Quantile(sorted, 0.5), Quantile(sorted, 0.25), Quantile(sorted, 0.75), sorted[0], sorted[^1]);
    }

    private static double Quantile(double[] sorted, double q)
    {
        var position = q * (sorted.Length - 1);
        var below = (int)Math.Floor(position);
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
    }
}

/// <summary>
/// What a set of bot runs measured, computed from their event logs alone: the difficulty curve, the ads per level,
/// format and network, and the flags a level designer looks at first.
/// </summary>
internal sealed class ReportFigures
{
    /// <summary>A full-screen ad this soon after the one before it closed counts as one too soon.</summary>
    public const double TooSoonSeconds = 10;

    /// <summary>A level counts as easier than the one before when its median drops to win are this much lower (at the same win rate).</summary>
    public const double EasierDropsMargin = 0.10;

    private ReportFigures(IReadOnlyList<RunEvents> runs, double minWinRate)
    {
        Runs = runs;
        MinWinRate = minWinRate;
    }

    public IReadOnlyList<RunEvents> Runs { get; }

    public double MinWinRate { get; }

    public List<LevelRow> Levels { get; } = [];

    public List<AdRow> Ads { get; } = [];

    public List<LevelAdsRow> LevelAds { get; } = [];

    public int TooSoonTotal => LevelAds.Sum(row => row.TooSoon);

    public static ReportFigures Of(IReadOnlyList<RunEvents> runs, double minWinRate)
    {
        var figures = new ReportFigures(runs, minWinRate);
        figures.MeasureLevels();
        figures.MeasureAds();
        return figures;
    }

    public LevelAdsRow? LevelAdsOf(int level) => LevelAds.Find(row => row.Level == level);

    private void MeasureLevels()
    {
        LevelRow? before = null;
        foreach (var group in Runs.SelectMany(run => run.LevelEnds).GroupBy(end => end.Level).OrderBy(group => group.Key))
        {
            var ends = group.ToList();
            var wins = ends.Where(end => end.Outcome == BotOutcome.Won).ToList();
            var row = new LevelRow(group.Key, ends.Count, wins.Count, Spread.Of(wins.Select(end => (double)end.Drops)),
                ends.Average(end => end.BoardFill), Spread.Of(ends.Select(end => end.GameSeconds)));
            row = row with { LowWinRate = row.WinRate < MinWinRate, EasierThanBefore = before is not null && IsEasier(row, before) };
            Levels.Add(row);
            before = row;
        }
    }

    private static bool IsEasier(LevelRow level, LevelRow before)
    {
        if (level.WinRate != before.WinRate)
        {
            return level.WinRate > before.WinRate;
        }
        return level.DropsToWin.Count > 0 && before.DropsToWin.Count > 0
            && level.DropsToWin.Median < before.DropsToWin.Median * (1 - EasierDropsMargin);
    }

    private void MeasureAds()
    {
        var rows = new Dictionary<(int, string, string), AdRow>();
        var levels = new Dictionary<int, LevelAdsRow>();
        foreach (var run in Runs)
        {
            foreach (var (level, seconds) in run.SecondsByLevel())
            {
                LevelRowOf(levels, level).PlaySeconds += seconds;
            }
            var askedAt = new Dictionary<string, double>(StringComparer.Ordinal);
            var lastClose = double.NegativeInfinity;
            var open = 0;
            var askedIn = -1;
            foreach (var ad in run.Ads)
            {
                var level = run.LevelAt(ad.Time);
                if (level != askedIn)
                {
                    // An ask that got no ad before the next level is no wait of the next level's ad.
                    askedAt.Clear();
                    askedIn = level;
                }
                var key = (level, ad.Source.Format, ad.Source.Network);
                if (!rows.TryGetValue(key, out var row))
                {
                    rows[key] = row = new AdRow(level, ad.Source.Format, ad.Source.Network);
                }
                var whole = LevelRowOf(levels, level);
                switch (ad.Kind)
                {
                    case AdActivityKind.Requested:
                        row.Requests++;
                        break;
                    case AdActivityKind.Filled:
                        row.Fills++;
                        break;
                    case AdActivityKind.NotFilled:
                        row.NoFills++;
                        break;
                    case AdActivityKind.ShowAsked:
                        row.ShowsAsked++;
                        // The wait a player sees starts at the first ask; a request repeated while it waits is the same wait.
                        askedAt.TryAdd(ad.Source.Format, ad.Time);
                        break;
                    case AdActivityKind.Shown:
                        row.Shows++;
                        if (!ad.Source.IsFullScreen)
                        {
                            whole.BannerShows++;
                            break;
                        }
                        whole.FullScreenShows++;
                        if (ad.Source.Format is AdSource.Interstitial or AdSource.SplashInterstitial)
                        {
                            whole.Interstitials++;
                        }
                        if (open > 0 || ad.Time - lastClose < TooSoonSeconds)
                        {
                            whole.TooSoon++;
                        }
                        open++;
                        if (askedAt.Remove(ad.Source.Format, out var asked))
                        {
                            row.RequestToShowSeconds.Add(ad.Time - asked);
                        }
                        break;
                    case AdActivityKind.Closed:
                        open = Math.Max(0, open - 1);
                        lastClose = ad.Time;
                        // Asks left unanswered while an ad was up were answered by it, as far as the player waited.
                        askedAt.Clear();
                        break;
                    case AdActivityKind.Paid:
                        row.RevenueMicros += ad.ValueMicros;
                        whole.RevenueMicros += ad.ValueMicros;
                        break;
                    case AdActivityKind.RewardOffered:
                        row.RewardsOffered++;
                        whole.RewardsOffered++;
                        break;
                    case AdActivityKind.RewardEarned:
                        row.RewardsEarned++;
                        whole.RewardsEarned++;
                        break;
                }
            }
        }
        // A close that fell just past the next level's start is no figure of that level's own.
        Ads.AddRange(rows.Values.Where(row => row.CountsAnything).OrderBy(row => row.Level).ThenBy(row => row.Format, StringComparer.Ordinal).ThenBy(row => row.Network, StringComparer.Ordinal));
        LevelAds.AddRange(levels.Values.OrderBy(row => row.Level));
    }

    private static LevelAdsRow LevelRowOf(Dictionary<int, LevelAdsRow> levels, int level)
    {
        if (!levels.TryGetValue(level, out var row))
        {
            levels[level] = row = new LevelAdsRow(level);
        }
        return row;
    }
}
