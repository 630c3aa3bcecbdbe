/*
 * Holds the game's identity, store links and ad identifiers as compile-time constants; nothing
 * here runs or keeps state. The ad groups nest by network, then by platform, so names such as
 * AndroidIds and AppId occur under both networks and need their outer class to tell them apart.
 * Publisher and test identifiers sit side by side, and the choice between them is left to the code
 * that reads them. The compiler copies a constant into each assembly that uses it, so those
 * assemblies must be rebuilt after a change.
 */
namespace VelmorAdScripts;

/// <summary>The product's build constants; ad settings records take their defaults from the Android groups.</summary>
public static class ProductInfo
{
    public const string CompanyName = "Velmor";
    public const string ProductName = "Stackyard";
    /// <summary>
    /// RateUs ends with this value, so changing it moves the Android store link as well.
    /// </summary>
    public const string PackageName = "com.velmor.stackyard";
    public const string Version = "0.0.1";
    /// <summary>
    /// Android compares this integer, not the Version text, to decide whether a package is newer;
    /// neither is derived from the other.
    /// </summary>
    public const int BundleVersionCode = 1;
    /// <summary>
    /// Kept as text, like the two below: an ordinal string comparison would put "11.3.0" before
    /// "8.3.0".
    /// </summary>
    public const string AdmobVersion = "8.3.0";
    public const string UnityAdsVersion = "4.4.2";
    public const string FirebaseVersion = "11.3.0";

    public static class ClsLinks
    {
        public const string RateUs = "https://play.google.com/store/apps/details?id=" + PackageName;
        /// <summary>
        /// Does not follow PackageName, unlike RateUs, so it has to be edited separately.
        /// </summary>
        public const string RateUs_iOS = "https://apps.apple.com/app/stackyard";
        public const string MoreGames = "";
        public const string MoreGames_iOS = "";
        public const string PrivacyPolicy = "https://velmor.example/stackyard/privacy";
    }

    public static class ClsAdmob
    {
        public static class AndroidIds
        {
            // The publisher's own units.
            public const string AppId = "ca-app-pub-7315920462018735~4102857316";
            /// <summary>
            /// Ad units have a slash after the publisher number where the app identifier has a
            /// tilde; one cannot stand in for the other.
            /// </summary>
            public const string AppOpenAdId = "ca-app-pub-7315920462018735/2290517713";
            public const string BannerAdId = "ca-app-pub-7315920462018735/8351096604";
            /// <summary>
            /// Same unit as BannerAdId, so the identifier alone cannot tell a rectangle from a
            /// plain banner.
            /// </summary>
            public const string BannerRectAdId = "ca-app-pub-7315920462018735/8351096604";
            public const string InterstitialAdId = "ca-app-pub-7315920462018735/6042671188";
            /// <summary>
            /// Differs from InterstitialAdId, so the network can report the two placements
            /// separately.
            /// </summary>
            public const string InterstitialSplashAdId = "ca-app-pub-7315920462018735/1473390521";
            public const string NativeAdId = "";
            public const string RewardedAdId = "ca-app-pub-7315920462018735/5120873394";
            public const string RewardedInterstitialAdId = "ca-app-pub-7315920462018735/9716305847";

            // The network's published test identifiers.
            public const string TestAppId = "ca-app-pub-3940256099942544~3347511713";
            public const string TestAppOpenAdId = "ca-app-pub-3940256099942544/9257395921";
            public const string TestBannerAdId = "ca-app-pub-3940256099942544/6300978111";
            public const string TestBannerRectAdId = "ca-app-pub-3940256099942544/6300978111";
            public const string TestInterstitialAdId = "ca-app-pub-3940256099942544/1033173712";
            /// <summary>
            /// Has no publisher counterpart, and NativeAdId pairs with no TestNativeAdId, so adding
            /// a Test prefix does not map one set onto the other.
            /// </summary>
            public const string TestInterstitialVideoAdId = "ca-app-pub-3940256099942544/8691691433";
            public const string TestNativeAdvancedAdId = "ca-app-pub-3940256099942544/2247696110";
            public const string TestNativeAdvancedVideoAdId = "ca-app-pub-3940256099942544/1044960115";
            public const string TestRewardedAdId = "ca-app-pub-3940256099942544/5224354917";
            public const string TestRewardedInterstitialAdId = "ca-app-pub-3940256099942544/5354046379";
        }

        public static class IOSIds
        {
            public const string AppId = "";
            public const string AppOpenAdId = "";
            public const string BannerAdId = "";
            public const string BannerRectAdId = "";
            public const string InterstitialAdId = "";
            public const string InterstitialSplashAdId = "";
            public const string NativeAdId = "";
            public const string RewardedAdId = "";
            public const string RewardedInterstitialAdId = "";

            /// <summary>
            /// Shares the Android test publisher number, but the number after the separator differs
            /// for each format, so the platforms' test sets cannot be swapped.
            /// </summary>
            public const string TestAppId = "ca-app-pub-3940256099942544~1458002511";
            public const string TestAppOpenAdId = "ca-app-pub-3940256099942544/5575463023";
            public const string TestBannerAdId = "ca-app-pub-3940256099942544/2934735716";
            public const string TestBannerRectAdId = "ca-app-pub-3940256099942544/2934735716";
            public const string TestInterstitialAdId = "ca-app-pub-3940256099942544/4411468910";
            public const string TestInterstitialVideoAdId = "ca-app-pub-3940256099942544/5135589807";
            public const string TestNativeAdvancedAdId = "ca-app-pub-3940256099942544/3986624511";
            public const string TestNativeAdvancedVideoAdId = "ca-app-pub-3940256099942544/2521693316";
            public const string TestRewardedAdId = "ca-app-pub-3940256099942544/1712485313";
            public const string TestRewardedInterstitialAdId = "ca-app-pub-3940256099942544/6978759866";
        }
    }

    public static class ClsUnity
    {
        public static class AndroidIds
        {
            public const string AppId = "5829174";
            public const string BannerAd = "Android_Banner";
            public const string InterstitialAd = "Android_Interstitial";
            public const string RewardedAd = "Android_Rewarded";
            public const string TestAppId = "14851";
            /// <summary>
            /// The test placements repeat the live names; only TestAppId against AppId separates
            /// test from live here.
            /// </summary>
            public const string Test_BannerAd = "Android_Banner";
            public const string Test_InterstitialAd = "Android_Interstitial";
            public const string Test_RewardedAd = "Android_Rewarded";
        }

        public static class IOSIds
        {
            public const string AppId = "";
            public const string BannerAd = "iOS_Banner";
            public const string InterstitialAd = "iOS_Interstitial";
            public const string RewardedAd = "iOS_Rewarded";
            public const string TestAppId = "14850";
            public const string Test_BannerAd = "iOS_Banner";
            public const string Test_InterstitialAd = "iOS_Interstitial";
            public const string Test_RewardedAd = "iOS_Rewarded";
        }
    }
}
