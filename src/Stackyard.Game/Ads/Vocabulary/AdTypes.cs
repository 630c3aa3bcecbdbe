/*
 * Gives each ad format a fixed number, with 0 as None.
 */
namespace VelmorAdScripts;

/// <summary>Ad formats by number.</summary>
public enum AdTypes
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    InterstitialSplash = 3,
    Rewarded = 4,
    AppOpen = 5,
    Native = 6,
}
