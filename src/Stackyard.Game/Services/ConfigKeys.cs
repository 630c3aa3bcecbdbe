/*
 * Names the values the game looks up in a remote configuration fetch. The readers in
 * FirebaseRemoteConfigHandler pass these constants to a RemoteValueReader and store what comes
 * back, keeping the old value when the answer is null. Because nameof builds the string from the
 * identifier, renaming a constant also changes the key that is asked for, and a remote project
 * still using the old name would then no longer match. Names here must therefore agree with the
 * remote project letter for letter, including case and underscores.
 */
namespace VelmorScripts;

/// <summary>
/// The remote configuration keys; each constant's value is its own name. The first group is read by remote
/// configuration, in the order it reads them; the second is defined for remote projects and other platforms and
/// applied by nothing here.
/// </summary>
public static class ConfigKeys
{
    /// <summary>
    /// Goes to the stored record's general ad switch, apart from the per-network switches further
    /// down.
    /// </summary>
    public const string IsAdsOn = nameof(IsAdsOn);
    public const string IsVersionCheckOn = nameof(IsVersionCheckOn);
    public const string Version = nameof(Version);
    public const string InGameMsg = nameof(InGameMsg);
    /// <summary>
    /// Read as a number and narrowed to float; a value that is not finite after narrowing is
    /// ignored.
    /// </summary>
    public const string Reward = nameof(Reward);
    public const string RateUs = nameof(RateUs);
    public const string MoreGames = nameof(MoreGames);
    public const string PrivacyPolicy = nameof(PrivacyPolicy);
    /// <summary>
    /// Read twice in one pass: into the stored switches and into the ads manager's own AdMob
    /// record, so one remote value steers both.
    /// </summary>
    public const string IsAdmobAdsOn = nameof(IsAdmobAdsOn);
    public const string IsAdmobAppOpenAdOn = nameof(IsAdmobAppOpenAdOn);
    public const string IsAdmobBannerAdOn = nameof(IsAdmobBannerAdOn);
    public const string IsAdmobBannerRectAdOn = nameof(IsAdmobBannerRectAdOn);
    public const string IsAdmobInterstitialAdOn = nameof(IsAdmobInterstitialAdOn);
    public const string IsAdmobInterstitialSplashAdOn = nameof(IsAdmobInterstitialSplashAdOn);
    public const string IsAdmobNativeAdOn = nameof(IsAdmobNativeAdOn);
    public const string IsAdmobRewardedAdOn = nameof(IsAdmobRewardedAdOn);
    public const string IsAdmobRewardedInterstitialAdOn = nameof(IsAdmobRewardedInterstitialAdOn);
    /// <summary>
    /// Unlike the AdMob and Unity switches, this one and the Facebook one are written only to the
    /// stored switches by UpdateData.
    /// </summary>
    public const string IsAppLovinAdsOn = nameof(IsAppLovinAdsOn);
    public const string IsFacebookAdsOn = nameof(IsFacebookAdsOn);
    public const string IsUnityAdsOn = nameof(IsUnityAdsOn);
    /// <summary>
    /// The AdMob ids from here on are skipped in a development build, while the AdMob switches
    /// still apply there.
    /// </summary>
    public const string AdmobAppOpenAdId = nameof(AdmobAppOpenAdId);
    public const string AdmobBannerAdId = nameof(AdmobBannerAdId);
    public const string AdmobInterstitialAdId = nameof(AdmobInterstitialAdId);
    public const string AdmobInterstitialSplashAdId = nameof(AdmobInterstitialSplashAdId);
    public const string AdmobRewardedAdId = nameof(AdmobRewardedAdId);
    public const string AdmobNativeAdId = nameof(AdmobNativeAdId);
    /// <summary>
    /// The Unity ids have no such exception: they are applied in development builds too.
    /// </summary>
    public const string UnityAppId = nameof(UnityAppId);
    public const string UnityBannerAdPlacement = nameof(UnityBannerAdPlacement);
    public const string UnityInterstitialAdPlacement = nameof(UnityInterstitialAdPlacement);
    public const string UnityRewardedAdPlacement = nameof(UnityRewardedAdPlacement);
    /// <summary>
    /// Accepted from 0 up to MaxPacingSeconds, both ends included, so 0 is a real setting and not a
    /// missing one.
    /// </summary>
    public const string FullpageAdCooldownSeconds = nameof(FullpageAdCooldownSeconds);
    public const string FullpageAdGapAfterAppOpenSeconds = nameof(FullpageAdGapAfterAppOpenSeconds);
    /// <summary>
    /// Has its own upper limit, and a fraction is cut off: 2.7 is stored as 2.
    /// </summary>
    public const string AdFreeOpeningLevels = nameof(AdFreeOpeningLevels);

    /// <summary>
    /// The suffix is part of the key: this asks for "RateUs_iOS", which is a different entry from
    /// "RateUs", and neither falls back to the other.
    /// </summary>
    public const string RateUs_iOS = nameof(RateUs_iOS);
    public const string MoreGames_iOS = nameof(MoreGames_iOS);
    public const string PrivacyPolicy_iOS = nameof(PrivacyPolicy_iOS);
    public const string AdsMediationOrder = nameof(AdsMediationOrder);
    public const string AdmobAppId = nameof(AdmobAppId);
    public const string AdmobAppId_iOS = nameof(AdmobAppId_iOS);
    public const string AdmobAppOpenAdId_iOS = nameof(AdmobAppOpenAdId_iOS);
    public const string AdmobBannerAdId_iOS = nameof(AdmobBannerAdId_iOS);
    public const string AdmobInterstitialAdId_iOS = nameof(AdmobInterstitialAdId_iOS);
    public const string AdmobInterstitialSplashAdId_iOS = nameof(AdmobInterstitialSplashAdId_iOS);
    public const string AdmobRewardedAdId_iOS = nameof(AdmobRewardedAdId_iOS);
    public const string AdmobNativeAdId_iOS = nameof(AdmobNativeAdId_iOS);
    public const string FBAppId = nameof(FBAppId);
    public const string FBBannerAdId = nameof(FBBannerAdId);
    public const string FBInterstitialAdId = nameof(FBInterstitialAdId);
    public const string FBRewardedAdId = nameof(FBRewardedAdId);
    public const string AppLovinAppId = nameof(AppLovinAppId);
    public const string AppLovinBannerAdId = nameof(AppLovinBannerAdId);
    public const string AppLovinInterstitialAdId = nameof(AppLovinInterstitialAdId);
    public const string AppLovinInterstitialSplashAdId = nameof(AppLovinInterstitialSplashAdId);
    public const string AppLovinRewardedAdId = nameof(AppLovinRewardedAdId);
    public const string UnityAppId_iOS = nameof(UnityAppId_iOS);
    public const string UnityBannerAdPlacement_iOS = nameof(UnityBannerAdPlacement_iOS);
    public const string UnityInterstitialAdPlacement_iOS = nameof(UnityInterstitialAdPlacement_iOS);
    public const string UnityRewardedAdPlacement_iOS = nameof(UnityRewardedAdPlacement_iOS);
    public const string LanguageOrder = nameof(LanguageOrder);
}
