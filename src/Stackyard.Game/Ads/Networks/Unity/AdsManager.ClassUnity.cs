/*
 * Stores the second network's switch, app id, banner position and placement ids, starting from the
 * ProductInfo values, and has Problem return a message for the first check that fails, or null.
 */
namespace VelmorAdScripts;

/// <summary>The second network's settings record: switch, game id, banner position and placements.</summary>
public sealed partial class AdsManager
{
    public ClassUnity ClsUnity = new();

    public sealed class ClassUnity : IStoredRecord
    {
        public string? AppId = ProductInfo.ClsUnity.AndroidIds.AppId;
        public bool IsAdsOn = true;
        public BannerPositions BannerPosition = BannerPositions.Top;
        public string? BannerAdPlacement = ProductInfo.ClsUnity.AndroidIds.BannerAd;
        public string? InterstitialAdPlacement = ProductInfo.ClsUnity.AndroidIds.InterstitialAd;
        public string? RewardedAdPlacement = ProductInfo.ClsUnity.AndroidIds.RewardedAd;

        public string? Problem()
        {
            // An enum variable can hold a number that no member has, so the position is checked as
            // well as the texts.
            if (!Enum.IsDefined(BannerPosition))
            {
                return "BannerPosition is not a banner position";
            }
            return StoredRecords.BadText(("AppId", AppId), ("BannerAdPlacement", BannerAdPlacement),
                ("InterstitialAdPlacement", InterstitialAdPlacement), ("RewardedAdPlacement", RewardedAdPlacement));
        }
    }
}
