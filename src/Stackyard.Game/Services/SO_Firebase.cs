using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// The values last received from remote configuration: the ad switches, a few in-game values and the links.
/// Saved under its asset name so the last fetch stays in force on later runs, offline included.
/// </summary>
public sealed class SO_Firebase
{
    public const string AssetName = "SO_Firebase";

    private static readonly RunScoped<SO_Firebase?> instance = new(() => null);

    public ClsDB DB = new();

    /// <summary>The asset from the build's resources; null when it is missing there.</summary>
    public static SO_Firebase? Instance
    {
        get
        {
            instance.Value ??= GameContext.World.Assets.Load<SO_Firebase>(AssetName);
            return instance.Value;
        }
    }

    public string name => AssetName;

    public void FncLoadData()
    {
        if (GameContext.World.Storage.SaveFiles.Exists(name))
        {
            DB = StoredRecords.Load(name, new ClsDB());
            StaticMethods.DebugLog("DB found");
        }
        else
        {
            FncResetData();
            StaticMethods.DebugLog("DB missing");
        }
    }

    public void FncSaveData() => StoredRecords.Save(name, DB);

    public void FncResetData()
    {
        DB = new ClsDB();
        FncSaveData();
    }

    public sealed class ClsDB : IStoredRecord
    {
        public float Version;
        public bool IsAdsOn = true;
        public ClsAdSdkBools? AdSdkBools = new();
        public string? InGameMsg = "";
        public float Reward;
        public string? RateUs = "";
        public string? MoreGames = "";
        public string? PrivacyPolicy = "";

        public string? Problem() => AdSdkBools is null ? "AdSdkBools is missing" : null;

        public sealed class ClsAdSdkBools
        {
            public bool IsAdmobAdsOn = true;
            public bool IsAdmobAppOpenAdOn = true;
            public bool IsAdmobBannerAdOn = true;
            public bool IsAdmobBannerRectAdOn = true;
            public bool IsAdmobInterstitialAdOn = true;
            public bool IsAdmobInterstitialSplashAdOn = true;
            public bool IsAdmobRewardedAdOn = true;
            public bool IsAdmobRewardedInterstitialAdOn = true;
            public bool IsAdmobNativeAdOn = true;
            public bool IsAppLovinAdsOn = true;
            public bool IsFacebookAdsOn = true;
            public bool IsUnityAdsOn = true;
        }
    }
}
