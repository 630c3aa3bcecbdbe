using VelmorAdScripts;

namespace VelmorScripts;

/// <summary>
/// The values last received from remote configuration: the ad switches, a few in-game values and the links.
/// Saved under its asset name so the last fetch stays in force on later runs, offline included. Loading and
/// resetting make new <see cref="DB"/> and switches objects: whoever keeps a reference to them fetches it again
/// (the readers here read <see cref="DB"/> each time).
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

    /// <summary>The saved record, or the defaults when there is none; a save that cannot be used is kept aside.</summary>
    public void FncLoadData()
    {
        if (GameContext.World.Storage.SaveFiles.Exists(name))
        {
            DB = StoredRecords.Load(name, new ClsDB());
            DebugLog("DB found");
        }
        else
        {
            FncResetData();
            DebugLog("DB missing");
        }
    }

    public void FncSaveData() => StoredRecords.Save(name, DB);

    public void FncResetData()
    {
        DB = new ClsDB();
        FncSaveData();
    }

    private static void DebugLog(string message)
    {
        var world = GameContext.World;
        if (world.Device.IsDevelopmentBuild)
        {
            world.Log.Info(message);
        }
    }

    public sealed class ClsDB : IStoredRecord
    {
        /// <summary>Kept as a double, as the service sends it, so close versions never compare equal.</summary>
        public double Version;
        public bool IsAdsOn = true;
        public ClsAdSdkBools? AdSdkBools = new();
        public string? InGameMsg = "";
        public float Reward;
        public string? RateUs = "";
        public string? MoreGames = "";
        public string? PrivacyPolicy = "";

        /// <summary>The longest cool-down or gap remote configuration may set: an hour.</summary>
        public const float MaxPacingSeconds = 3600;

        public const int MaxAdFreeOpeningLevels = 10000;

        /// <summary>Pacing of the interstitials of Play and Next; null leaves the game's own setting.</summary>
        public float? FullpageAdCooldownSeconds;
        public float? FullpageAdGapAfterAppOpenSeconds;
        public int? AdFreeOpeningLevels;

        public string? Problem()
        {
            if (AdSdkBools is null)
            {
                return "AdSdkBools is missing";
            }
            if (!double.IsFinite(Version) || !float.IsFinite(Reward))
            {
                return "Version or Reward is not a finite number";
            }
            if (FullpageAdCooldownSeconds is not (null or >= 0 and <= MaxPacingSeconds)
                || FullpageAdGapAfterAppOpenSeconds is not (null or >= 0 and <= MaxPacingSeconds)
                || AdFreeOpeningLevels is not (null or >= 0 and <= MaxAdFreeOpeningLevels))
            {
                return "an ad pacing value is out of range";
            }
            return null;
        }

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
