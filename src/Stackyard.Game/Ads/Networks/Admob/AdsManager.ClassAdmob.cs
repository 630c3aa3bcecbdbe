/*
 * Stores what the first network needs for each ad format: a switch, a unit id, a retry delay and a
 * number of attempts, plus the app id and one switch for the network as a whole. A new record
 * starts with ids from ProductInfo, the switches on, delays of 5 and 3 attempts. The interstitial
 * and rewarded slots read their id, delay and attempts through ClsAdmob, and Problem checks the
 * record's texts and numbers.
 */
namespace VelmorAdScripts;

/// <summary>The first network's settings record: switches, unit ids, retry delays and budgets per format.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// The slots go through this field each time their delegates run, so replacing the record or
    /// editing a value takes effect without rebuilding a slot.
    /// </summary>
    public ClassAdmob ClsAdmob = new();

    public sealed class ClassAdmob : IStoredRecord
    {
        public string? AppId = ProductInfo.ClsAdmob.AndroidIds.AppId;
        public bool IsAdsOn = true;
        public bool IsAppOpenAdOn = true;
        public string? AppOpenAdId = ProductInfo.ClsAdmob.AndroidIds.AppOpenAdId;
        public float AdmobAppOpenAdRequestRecallDelay = 5;
        public int AdmobAppOpenAdRequestAttemts = 3;
        public bool IsBannerAdOn = true;
        public string? BannerAdId = ProductInfo.ClsAdmob.AndroidIds.BannerAdId;
        public float AdmobBannerRequestRecallDelay = 5;
        public int AdmobBannerRequestAttemts = 3;
        public bool IsBannerRectAdOn = true;
        public string? BannerRectAdId = ProductInfo.ClsAdmob.AndroidIds.BannerRectAdId;
        public float AdmobBannerRectRequestRecallDelay = 5;
        public int AdmobBannerRectRequestAttemts = 3;
        public bool IsInterstitialAdOn = true;
        public string? InterstitialAdId = ProductInfo.ClsAdmob.AndroidIds.InterstitialAdId;
        public float AdmobInterstitialRequestRecallDelay = 5;
        /// <summary>
        /// The configured number only; the running count is admobInterstitialRequestAttemts on the
        /// manager, and spending one there leaves this value at 3.
        /// </summary>
        public int AdmobInterstitialRequestAttemts = 3;
        public bool IsInterstitialSplashAdOn = true;
        public string? InterstitialSplashAdId = ProductInfo.ClsAdmob.AndroidIds.InterstitialSplashAdId;
        public float AdmobInterstitialSplashRequestRecallDelay = 5;
        public int AdmobInterstitialSplashRequestAttemts = 3;
        public bool IsNativeAdOn = true;
        public string? NativeAdId = ProductInfo.ClsAdmob.AndroidIds.NativeAdId;
        public float AdmobNativeRequestRecallDelay = 5;
        public int AdmobNativeRequestAttemts = 3;
        public bool IsRewardedAdOn = true;
        public string? RewardedAdId = ProductInfo.ClsAdmob.AndroidIds.RewardedAdId;
        public float AdmobRewardRequestRecallDelay = 5;
        public int AdmobRewardRequestAttemts = 3;
        public bool IsRewardedInterstitialAdOn = true;
        public string? RewardedInterstitialAdId = ProductInfo.ClsAdmob.AndroidIds.RewardedInterstitialAdId;
        public float AdmobRewardInterstitialRequestRecallDelay = 5;
        public int AdmobRewardInterstitialRequestAttemts = 3;

        /// <summary>
        /// The texts come first, and the ?? operator runs the number check only when they yield
        /// null, so a record with a bad BannerAdId and a bad delay reports the text problem alone.
        /// Null from both means that no problem was found. The switches are left out, as either
        /// bool value is valid. A new id, delay or attempts field has to be added to these lists by
        /// hand, with its name as text, or it goes unchecked.
        /// </summary>
        public string? Problem() =>
            StoredRecords.BadText(("AppId", AppId), ("AppOpenAdId", AppOpenAdId), ("BannerAdId", BannerAdId),
                ("BannerRectAdId", BannerRectAdId), ("InterstitialAdId", InterstitialAdId),
                ("InterstitialSplashAdId", InterstitialSplashAdId), ("NativeAdId", NativeAdId), ("RewardedAdId", RewardedAdId),
                ("RewardedInterstitialAdId", RewardedInterstitialAdId)) ??
            StoredRecords.BadNumber(("AdmobAppOpenAdRequestRecallDelay", AdmobAppOpenAdRequestRecallDelay),
                ("AdmobAppOpenAdRequestAttemts", AdmobAppOpenAdRequestAttemts),
                ("AdmobBannerRequestRecallDelay", AdmobBannerRequestRecallDelay), ("AdmobBannerRequestAttemts", AdmobBannerRequestAttemts),
                ("AdmobBannerRectRequestRecallDelay", AdmobBannerRectRequestRecallDelay),
                ("AdmobBannerRectRequestAttemts", AdmobBannerRectRequestAttemts),
                ("AdmobInterstitialRequestRecallDelay", AdmobInterstitialRequestRecallDelay),
                ("AdmobInterstitialRequestAttemts", AdmobInterstitialRequestAttemts),
                ("AdmobInterstitialSplashRequestRecallDelay", AdmobInterstitialSplashRequestRecallDelay),
                ("AdmobInterstitialSplashRequestAttemts", AdmobInterstitialSplashRequestAttemts),
                ("AdmobNativeRequestRecallDelay", AdmobNativeRequestRecallDelay), ("AdmobNativeRequestAttemts", AdmobNativeRequestAttemts),
                ("AdmobRewardRequestRecallDelay", AdmobRewardRequestRecallDelay), ("AdmobRewardRequestAttemts", AdmobRewardRequestAttemts),
                ("AdmobRewardInterstitialRequestRecallDelay", AdmobRewardInterstitialRequestRecallDelay),
                ("AdmobRewardInterstitialRequestAttemts", AdmobRewardInterstitialRequestAttemts));
    }
}
