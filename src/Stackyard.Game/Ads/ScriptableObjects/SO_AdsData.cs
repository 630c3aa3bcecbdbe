/*
 * Keeps the ad switches and ad ids of the networks in one record, DB, and exchanges it with the
 * save store. Instance takes the asset from SO_MainManager and keeps it for the run. DB starts
 * with the shipped defaults; the first FncLoadData call swaps in the stored record if it passes
 * ClsDB.Problem, and FncSaveData writes whatever DB holds. Code that needs stored values has to
 * call FncLoadData first, since reading Instance or DB loads nothing from storage.
 */
namespace VelmorAdScripts;

/// <summary>The ad-id record asset, saved under its asset name and loaded once per run.</summary>
public sealed class SO_AdsData
{
    public const string AssetName = "SO_AdsData";

    private static readonly RunScoped<SO_AdsData?> instance = new(() => null);

    public bool IsDataLoaded;
    public ClsDB DB = ClsDB.Shipped();

    public static SO_AdsData? Instance
    {
        get
        {
            // A null result is not final: while the hub or its SoAdsData is missing, each read
            // asks again.
            instance.Value ??= SO_MainManager.Instance?.SoAdsData;
            return instance.Value;
        }
    }

    public string name => AssetName;

    public void FncLoadData()
    {
        if (IsDataLoaded)
        {
            return;
        }
        // Set before the load, so a repeated call cannot overwrite later edits to DB with the
        // file's values. It stays set when the file is missing or rejected, so the load is not
        // tried again.
        IsDataLoaded = true;
        // The current DB doubles as the fallback: Load hands the same object back when the file is
        // absent, unreadable or has a problem, so edits made before this call survive only then.
        DB = StoredRecords.Load(name, DB);
    }

    public void FncSaveData() => StoredRecords.Save(name, DB);

    public sealed class ClsDB : IStoredRecord
    {
        public ClsData? Data;
        public ClsAdmob? Admob;
        public ClsFacebook? Facebook;
        public ClsUnity? Unity;
        public ClsAppLovin? AppLovin;

        /// <summary>The record as the asset ships it: every nested record present with its defaults.</summary>
        public static ClsDB Shipped() => new()
        {
            Data = new ClsData(),
            Admob = new ClsAdmob(),
            Facebook = new ClsFacebook(),
            Unity = new ClsUnity(),
            AppLovin = new ClsAppLovin(),
        };

        public string? Problem()
        {
            // Has to come first, because the list below reads through all five records and would
            // throw on a null one.
            if (Data is null || Admob is null || Facebook is null || Unity is null || AppLovin is null)
            {
                return "a nested record is missing";
            }
            // One bad text rejects the whole record: an Admob.AppId of 257 characters exceeds the
            // limit of 256, so Load sets the file aside and returns its fallback for every
            // network. Null texts pass. A new text field goes unchecked until it is listed here.
            return StoredRecords.BadText(
                ("Admob.AppId", Admob.AppId), ("Admob.AppOpenAdId", Admob.AppOpenAdId), ("Admob.BannerAdId", Admob.BannerAdId),
                ("Admob.RectBannerAdId", Admob.RectBannerAdId), ("Admob.InterstitialAdId", Admob.InterstitialAdId),
                ("Admob.InterstitialSplashAdId", Admob.InterstitialSplashAdId), ("Admob.RewardedAdId", Admob.RewardedAdId),
                ("Admob.RewardedInterstitialAdId", Admob.RewardedInterstitialAdId), ("Facebook.AppId", Facebook.AppId),
                ("Facebook.BannerAdId", Facebook.BannerAdId), ("Facebook.InterstitialAdId", Facebook.InterstitialAdId),
                ("Facebook.RewardedAdId", Facebook.RewardedAdId), ("Unity.AppId", Unity.AppId), ("AppLovin.AppId", AppLovin.AppId),
                ("AppLovin.BannerAdId", AppLovin.BannerAdId), ("AppLovin.InterstitialAdId", AppLovin.InterstitialAdId),
                ("AppLovin.InterstitialSplashAdId", AppLovin.InterstitialSplashAdId), ("AppLovin.RewardedAdId", AppLovin.RewardedAdId));
        }

        public sealed class ClsData
        {
            public bool IsAdsOn = true;
        }

        public sealed class ClsAdmob
        {
            public bool IsAdsOn = true;
            public string? AppId = ProductInfo.ClsAdmob.AndroidIds.AppId;
            public bool IsAppOpenAdOn = true;
            public string? AppOpenAdId = ProductInfo.ClsAdmob.AndroidIds.AppOpenAdId;
            public bool IsBannerAdOn = true;
            public string? BannerAdId = ProductInfo.ClsAdmob.AndroidIds.BannerAdId;
            public bool IsRectBannerAdOn = true;
            public string? RectBannerAdId = ProductInfo.ClsAdmob.AndroidIds.BannerRectAdId;
            public bool IsInterstitialAdOn = true;
            public string? InterstitialAdId = ProductInfo.ClsAdmob.AndroidIds.InterstitialAdId;
            public bool IsInterstitialSplashAdOn = true;
            public string? InterstitialSplashAdId = ProductInfo.ClsAdmob.AndroidIds.InterstitialSplashAdId;
            public bool IsRewardedAdOn = true;
            public string? RewardedAdId = ProductInfo.ClsAdmob.AndroidIds.RewardedAdId;
            public bool IsRewardedInterstitialAdOn = true;
            public string? RewardedInterstitialAdId = "";
        }

        public sealed class ClsFacebook
        {
            public bool IsAdsOn = true;
            public string? AppId = "";
            public string? BannerAdId = "";
            public string? InterstitialAdId = "";
            public string? RewardedAdId = "";
        }

        public sealed class ClsUnity
        {
            public bool IsAdsOn = true;
            public string? AppId = ProductInfo.ClsUnity.AndroidIds.AppId;
        }

        public sealed class ClsAppLovin
        {
            public bool IsAdsOn = true;
            public string? AppId = "";
            public string? BannerAdId = "";
            public string? InterstitialAdId = "";
            public string? InterstitialSplashAdId = "";
            public string? RewardedAdId = "";
        }
    }
}
