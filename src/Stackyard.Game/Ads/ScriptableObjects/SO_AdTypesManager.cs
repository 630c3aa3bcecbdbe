/*
 * Hands out the ad-type references through Instance, which asks SO_MainManager until it gets a
 * manager and then keeps it.
 */
namespace VelmorAdScripts;

/// <summary>The eight ad-type identities the ads manager keeps and every eligibility rule compares against.</summary>
public sealed class SO_AdTypesManager
{
    private static readonly RunScoped<SO_AdTypesManager?> instance = new(() => null);

    public ClsSoAdTypes SoAdTypes = new();

    public static SO_AdTypesManager? Instance
    {
        get
        {
            instance.Value ??= SO_MainManager.Instance?.SoAdTypesManager;
            return instance.Value;
        }
    }

    public sealed class ClsSoAdTypes
    {
        /// <summary>
        /// Each reference is null until it is assigned, so a reader has to allow for a missing
        /// type.
        /// </summary>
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
