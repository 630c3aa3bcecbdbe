/*
 * Keeps one shared set of ad-type references, which Instance loads from the world's assets on
 * first use and then reuses. The set is held separately from the one SO_AdTypesManager gets
 * through SO_MainManager.
 */
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>A second record of the eight ad-type identities, loaded by name from the build's assets.</summary>
public sealed class SO_AdTypes
{
    public const string AssetName = "SO_AdTypes";

    private static readonly RunScoped<SO_AdTypes?> instance = new(() => null);

    public ClsSoAdTypes SoAdTypes = new();

    public static SO_AdTypes? Instance
    {
        get
        {
            // Loads only while nothing is held; a lookup that gives null is repeated on the next
            // read.
            instance.Value ??= GameContext.World.Assets.Load<SO_AdTypes>(AssetName);
            return instance.Value;
        }
    }

    public sealed class ClsSoAdTypes
    {
        public SO_AdType? AppOpenAd;
        public SO_AdType? BannerAd;
        public SO_AdType? BannerRectAd;
        public SO_AdType? InterstitialAd;
        public SO_AdType? InterstitialSplashAd;
        public SO_AdType? NativeAd;
        public SO_AdType? RewardedAd;
        public SO_AdType? RewardedInterstitialAd;
    }
}
