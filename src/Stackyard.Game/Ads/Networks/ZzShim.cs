/*
 * Holds ad-network start flags, request counters and ready flags for AdsManager, along with start,
 * show and load methods whose bodies are empty. Calling one of those methods returns at once and
 * changes no flag or counter, so a ready flag stays false until other code assigns it.
 */
namespace VelmorAdScripts;
public sealed partial class AdsManager
{
    private static readonly RunScoped<bool> _isUnityAdsInitialized = new(() => false);
    /// <summary>
    /// Reads the current ShimAdmob value on each access, so writing ShimAdmob.Value is what changes
    /// the answer.
    /// </summary>
    public static bool _isAdmobAdsInitialized => ShimAdmob.Value;
    internal static readonly RunScoped<bool> ShimAdmob = new(() => false);
    public bool _isAdmobAdsInitializing; public bool _isUnityAdsInitializing;
    public int admobBannerRequestAttemts, admobInterstitialRequestAttemts, admobInterstitialSplashRequestAttemts, admobRewardRequestAttemts;
    public ClassUnityShim ClsUnity = new();
    public sealed class ClassUnityShim : IStoredRecord { public string? Problem() => null; }
    private void StartAdmob() {} private void InitializeAdmobAds() {} private void InitializeUnityAds() {} private void DestroyAdmob() {}
    public bool IsAdmobInterstitialAdReady, IsAdmobInterstitialSplashAdReady, IsAdmobRewardedAdReady, isUnityInterstitialAdReady, isUnityRewardedAdReady, IsAdmobAppOpenAdAvailable;
    public void ShowAdmobInterstitialAd(){} public void ShowUnityInterstitialAd(){} public void ShowAdmobInterstitialSplashAd(){} public void ShowAdmobRewardedAd(){} public void ShowUnityRewardedAd(){} public void ShowAdmobAppOpenAd(){}
    public void LoadAdmobInterstitialAd(){} public void LoadUnityInterstitialAd(){} public void LoadAdmobInterstitialSplashAd(){} public void LoadAdmobRewardedAd(){} public void LoadUnityRewardedAd(){}
}
