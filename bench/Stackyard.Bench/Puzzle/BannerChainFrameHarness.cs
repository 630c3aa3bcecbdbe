using System.Globalization;
using Stackyard.Sdk.Simulation;

/// <summary>
/// `chain-frame-banner [BOARDS] [WARM-UP BOARDS]`: the chain-frame measurement on the level as a player has it, reached
/// through the splash, the menu and their ads with the test profile (the level's banner on screen, every trigger in
/// place), against the same level reached with ads off. The two worlds take turns board by board, so load drift on
/// the shared machine meets both. Prints both and the ratios; exit code 1 unless the banner's frames allocate
/// nothing and their median and p95 are within <see cref="Aim"/> of the frames without ads.
/// </summary>
public static class BannerChainFrameHarness
{
    public const double Aim = 1.1;

    public static void Run(string[] args)
    {
        var boards = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        var warmUp = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 40;
        using var withoutAds = ChainFrameRun.Played(AdsProfile.Off, boards);
        using var withBanner = ChainFrameRun.Played(AdsProfile.Test, boards);
        for (var i = 0; i < warmUp; i++)
        {
            withoutAds.WarmUp(1);
            withBanner.WarmUp(1);
        }
        for (var i = 0; i < boards; i++)
        {
            withoutAds.MeasureBoard();
            withBanner.MeasureBoard();
        }
        withoutAds.Finish();
        withBanner.Finish();
        Console.WriteLine("ads off:");
        withoutAds.Print(Console.Out);
        Console.WriteLine($"banner showing, test ads ({withBanner.BoardsWithBanner} of {boards} boards began with the banner on screen):");
        withBanner.Print(Console.Out);
        var median = withBanner.Median / withoutAds.Median;
        var p95 = withBanner.P95 / withoutAds.P95;
        var met = median <= Aim && p95 <= Aim && withBanner.BytesPerFrame == 0 && withBanner.BoardsWithBanner == boards;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"banner / ads off: median {median:F2}x, p95 {p95:F2}x, {withBanner.BytesPerFrame:F1} bytes/frame "
            + $"(aim: at most {Aim:F1}x, 0 bytes, the banner on every board): {(met ? "met" : "MISSED")} (load {LoadAverage()})"));
        Environment.ExitCode = met ? 0 : 1;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
