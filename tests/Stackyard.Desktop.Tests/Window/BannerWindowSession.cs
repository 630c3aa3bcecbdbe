namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game in a development build with the test ads, where consent is not asked, on a fresh data folder whose
/// remote configuration sets no pacing: Play and Next bring an interstitial every time, from the first level on.
/// </summary>
public sealed class BannerWindowSession() : WindowSession(dataFolder: null, Arguments, executable: null, WriteNoPacing)
{
    public static readonly string[] Arguments = ["--dev", "--consent-geography", "not-required", "--seed", GameWindowSession.Seed];

    private static void WriteNoPacing(string dataFolder) =>
        File.WriteAllText(Path.Combine(dataFolder, "remote-config.json"),
            """{"FullpageAdCooldownSeconds": 0, "FullpageAdGapAfterAppOpenSeconds": 0, "AdFreeOpeningLevels": 0}""");
}
