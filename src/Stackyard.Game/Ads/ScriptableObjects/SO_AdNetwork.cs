namespace VelmorAdScripts;

/// <summary>One ad network as authored in the project; the running game reads it only through its manager.</summary>
public sealed class SO_AdNetwork
{
    public bool IsInitialized;
    public string AppId = "";
    public ClsAdIds AdIds = new();

    public sealed class ClsAdIds
    {
        public string AppOpenAdId = "";
        public string BannerAdId = "";
        public string BannerRectAdId = "";
        public string InterstitialAdId = "";
        public string InterstitialSplashAdId = "";
        public string NativeAdId = "";
        public string RewardedAdId = "";
        public string RewardedIntesrtitialAdId = "";
    }
}
