/*
 * Names the banner sizes that a trigger's show and load requests pass on.
 */
namespace VelmorAdScripts;

/// <summary>Banner sizes.</summary>
public enum BannerTypes
{
    None = 0,
    Adaptive = 1,
    Smart = 2,
    Standard = 3,
    Large = 4,
    IabMediumRectangle = 5,
    IabFullSizeForTablets = 6,
    IabLeaderboardForTablets = 7,
    CustomSize = 8,
}
