/*
 * Decides by device memory whether an ad format may run, and holds settings for starting the ad
 * SDKs. IsAdAllowedOnCurrentDevice has IsDeviceMemorySizeListed store the band count and the
 * device's memory in fields, then walks deviceMemoryFilters and lets the first matching band
 * answer through IsAllowed. Bands have to stand in ascending order of SizeInMbs, since the last
 * one serves as the upper limit and each lower bound comes from the band before. A device outside
 * the bands is refused nothing.
 */
namespace VelmorAdScripts;

/// <summary>Ad settings: how the SDKs start, and which formats may run on devices of each memory band.</summary>
public sealed class SO_AdsManager
{
    private static readonly RunScoped<SO_AdsManager?> instance = new(() => null);

    public bool useMinMaxRange;
    public ClsDeviceMemory[] deviceMemoryFilters = [];
    public int deviceFiltersCount;
    public int systemMemory;
    public EnmSDKInitializationMethods EnmSDKInitializationMethod = EnmSDKInitializationMethods.PerFrame;
    public float DelayBeforeInitializingNextSDK = 0.1f;

    public static SO_AdsManager? Instance
    {
        get
        {
            instance.Value ??= SO_MainManager.Instance?.SoAdsManager;
            return instance.Value;
        }
    }

    public ClsDeviceMemory[] DeviceMemoryFilters => deviceMemoryFilters;

    /// <summary>Whether the device falls in a band; refreshes <see cref="deviceFiltersCount"/> and <see cref="systemMemory"/>.</summary>
    public bool IsDeviceMemorySizeListed()
    {
        var filters = deviceMemoryFilters ?? [];
        deviceFiltersCount = filters.Length;
        systemMemory = GameContext.World.Device.SystemMemoryMb;
        // With no filters there is no band to be in, so nothing can be refused.
        return filters.Length > 0 && filters[^1] is { } last && last.SizeInMbs >= systemMemory;
    }

    /// <summary>Whether the format may run on this device. Lack of information never refuses a format.</summary>
    public bool IsAdAllowedOnCurrentDevice(SO_AdType? soAdType)
    {
        var types = SO_AdTypesManager.Instance?.SoAdTypes;
        // The listing check has to run before the loop, which uses the deviceFiltersCount and
        // systemMemory it refreshes. With the bands of ResetDeviceMemoryFilters, a 3000 MB device
        // exceeds the last size, 2048, and is allowed here.
        if (!IsDeviceMemorySizeListed() || soAdType is null || types is null)
        {
            return true;
        }
        var development = GameContext.World.Device.IsDevelopmentBuild;
        for (var i = 0; i < deviceFiltersCount; i++)
        {
            var filter = deviceMemoryFilters[i];
            if (filter is null)
            {
                continue;
            }
            // A null entry before this one gives a lower bound of 0, so this band also covers the
            // gap it leaves.
            var lower = i == 0 ? 0 : deviceMemoryFilters[i - 1]?.SizeInMbs ?? 0;
            // Without min-max mode the bands join up, lower bound excluded: 600 MB is above 512
            // and within 1024, so the "1 gb" band answers. In min-max mode the same device falls
            // between 512 and 700, matches no band and is allowed everything.
            var isMemoryIndexFound = useMinMaxRange
                ? filter.MinSizeInMbs <= systemMemory && systemMemory <= filter.MaxSizeInMbs
                : lower < systemMemory && systemMemory <= filter.SizeInMbs;
            if (development)
            {
                GameContext.World.Log.Warning("isMemoryIndexFound:  " + AdsText.Bool(isMemoryIndexFound));
            }
            if (isMemoryIndexFound)
            {
                return filter.IsAllowed(soAdType, types);
            }
        }
        return true;
    }

    public void AllowAllAds()
    {
        foreach (var filter in deviceMemoryFilters)
        {
            filter?.AllowAllAds();
        }
    }

    /// <summary>
    /// Builds new bands whose flags all start as allowed, so earlier per-format refusals are lost.
    /// useMinMaxRange keeps its value, and deviceFiltersCount is refreshed only when
    /// IsDeviceMemorySizeListed next runs.
    /// </summary>
    public void ResetDeviceMemoryFilters() => deviceMemoryFilters =
    [
        new ClsDeviceMemory { Title = "512 mb", SizeInMbs = 512, MinSizeInMbs = 300, MaxSizeInMbs = 512 },
        new ClsDeviceMemory { Title = "1 gb", SizeInMbs = 1024, MinSizeInMbs = 700, MaxSizeInMbs = 1024 },
        new ClsDeviceMemory { Title = "2 gb", SizeInMbs = 2048, MinSizeInMbs = 1500, MaxSizeInMbs = 2048 },
    ];

    /// <summary>One memory band and the formats allowed on devices in it.</summary>
    public sealed class ClsDeviceMemory
    {
        public string? Title;
        /// <summary>
        /// With all three sizes left at 1024, min-max mode matches exactly 1024 MB, while the other
        /// mode reaches down to just above the previous band's size.
        /// </summary>
        public int SizeInMbs = 1024;
        public int MinSizeInMbs = 1024;
        public int MaxSizeInMbs = 1024;
        public bool IsAppOpenAdAllowed = true;
        public bool IsBannerAdAllowed = true;
        public bool IsBannerRectAdAllowed = true;
        public bool IsInterstitialAdAllowed = true;
        public bool IsInterstitialSplashAdAllowed = true;
        public bool IsNativeAdAllowed = true;
        public bool IsRewardedAdAllowed = true;
        public bool IsRewardedInterstitialAdAllowed = true;

        public void AllowAllAds()
        {
            IsAppOpenAdAllowed = true;
            IsBannerAdAllowed = true;
            IsBannerRectAdAllowed = true;
            IsInterstitialAdAllowed = true;
            IsInterstitialSplashAdAllowed = true;
            IsNativeAdAllowed = true;
            IsRewardedAdAllowed = true;
            IsRewardedInterstitialAdAllowed = true;
        }

        /// <summary>This band's flag for the format; a format that is none of the eight is allowed.</summary>
        internal bool IsAllowed(SO_AdType soAdType, SO_AdTypesManager.ClsSoAdTypes types)
        {
            // IsAdAllowedOnCurrentDevice turns a null format away beforehand, so an unset member
            // of types cannot match.
            if (soAdType == types.AppOpenAd) return IsAppOpenAdAllowed;
            if (soAdType == types.BannerAd) return IsBannerAdAllowed;
            if (soAdType == types.BannerRectAd) return IsBannerRectAdAllowed;
            if (soAdType == types.InterstitialAd) return IsInterstitialAdAllowed;
            if (soAdType == types.InterstitialSplashAd) return IsInterstitialSplashAdAllowed;
            if (soAdType == types.NativeAd) return IsNativeAdAllowed;
            if (soAdType == types.RewardedAd) return IsRewardedAdAllowed;
            if (soAdType == types.RewardedInterstitialAd) return IsRewardedInterstitialAdAllowed;
            return true;
        }
    }
}
