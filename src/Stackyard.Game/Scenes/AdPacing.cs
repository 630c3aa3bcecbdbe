using System.Globalization;
using VelmorScripts;

/// <summary>
/// How often the interstitials of Play and Next come, as scene data: a cool-down of play time after each of them,
/// a gap after the app-open ad, and the opening levels that have none. Remote configuration overrides each
/// (FullpageAdCooldownSeconds, FullpageAdGapAfterAppOpenSeconds, AdFreeOpeningLevels), so a publisher tunes the
/// frequency without a release.
/// </summary>
public static class AdPacing
{
    public const float CooldownSeconds = 90;
    public const float GapAfterAppOpenSeconds = 20;
    public const int AdFreeOpeningLevels = 1;

    /// <summary>The opening levels in force: remote configuration's when it set them, else the scene data's.</summary>
    public static int OpeningLevels => SO_Firebase.Instance?.DB.AdFreeOpeningLevels ?? AdFreeOpeningLevels;

    /// <summary>Why the way into <paramref name="level"/> brings no interstitial, or null when it may.</summary>
    public static string? OpeningLevelRefusal(int level) =>
        level <= OpeningLevels
            ? string.Create(CultureInfo.InvariantCulture, $"capped: level {level} is one of the {OpeningLevels} opening levels without interstitials")
            : null;
}
