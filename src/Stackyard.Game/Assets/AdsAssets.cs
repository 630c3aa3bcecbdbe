/*
 * Builds the ad framework's data objects and adds them to the world's assets under fixed names.
 * The ad types and networks are created first because they are shared: the hub and the separate
 * ad-types asset hold the same type instances, and the network order list and the named slots hold
 * the same two networks.
 */
using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

/// <summary>
/// The ad framework's data assets as the project ships them: the hub and the assets it finds, the ad-type
/// identities, the remote-configuration record, and the templates of the ads manager and the framework's scene
/// loader. Registered once per world, by name.
/// </summary>
public static class AdsAssets
{
    public static void Register(GameWorld world)
    {
        var assets = world.Assets;
        // The two banner types and the native one are marked as not full-page; the other five take
        // the constructor's default.
        var types = new SO_AdTypesManager.ClsSoAdTypes
        {
            AppOpenAd = new SO_AdType("SO_AppOpenAd"),
            BannerAd = new SO_AdType("SO_BannerAd", isFullpageAd: false),
            BannerRectAd = new SO_AdType("SO_BannerRectAd", isFullpageAd: false),
            InterstitialAd = new SO_AdType("SO_InterstitialAd"),
            InterstitialSplashAd = new SO_AdType("SO_InterstitialSplashAd"),
            NativeAd = new SO_AdType("SO_NativeAd", isFullpageAd: false),
            RewardedAd = new SO_AdType("SO_RewardedAd"),
            RewardedInterstitialAd = new SO_AdType("SO_RewardedInterstitialAd"),
        };
        var adsManager = new SO_AdsManager();
        // Done before the hub is added, so whoever loads the hub finds the filters already reset.
        adsManager.ResetDeviceMemoryFilters();
        // Two objects of one class, told apart by their slots below; the order list puts admob
        // first.
        var admob = new SO_AdNetwork();
        var unity = new SO_AdNetwork();
        var main = new SO_MainManager
        {
            AdsManager = AdsManagerTemplate.Create(),
            SoAdsManager = adsManager,
            SoAdsData = new SO_AdsData(),
            SoAdNetworksManager = new SO_AdNetworksManager
            {
                SoAdNetworksInitializeOrder = [admob, unity],
                SoAdNetworks = new SO_AdNetworksManager.ClsSoAdNetworks { Admob = admob, Unity = unity },
            },
            SoAdTypesManager = new SO_AdTypesManager { SoAdTypes = types },
        };
        assets.Add(SO_MainManager.SoMainManagerFile, main);
        // Reuses the instances given to the hub; creating new ones here would leave two distinct
        // objects for each ad type.
        assets.Add(SO_AdTypes.AssetName, new SO_AdTypes
        {
            SoAdTypes = new SO_AdTypes.ClsSoAdTypes
            {
                AppOpenAd = types.AppOpenAd,
                BannerAd = types.BannerAd,
                BannerRectAd = types.BannerRectAd,
                InterstitialAd = types.InterstitialAd,
                InterstitialSplashAd = types.InterstitialSplashAd,
                NativeAd = types.NativeAd,
                RewardedAd = types.RewardedAd,
                RewardedInterstitialAd = types.RewardedInterstitialAd,
            },
        });
        assets.Add(SO_Firebase.AssetName, new SO_Firebase());
        assets.Add(SceneLoader.TemplateName, SceneLoaderTemplate.Create());
    }
}
