/*
 * Checks how the ad settings pick a memory band for a device and what that band then allows. Each
 * test changes the registered settings or the simulated device's memory and asks
 * IsAdAllowedOnCurrentDevice. That call answers only yes or no, so BandDecidingRewarded finds the
 * deciding band by experiment.
 */
using Stackyard.Game.Tests.Shared;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads;

public sealed class DeviceMemoryFilterTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();
    private readonly SO_AdsManager _settings;
    private readonly SO_AdTypesManager.ClsSoAdTypes _types;

    public DeviceMemoryFilterTests()
    {
        // Registering comes first, since the two Instance reads below need the assets to be there.
        AdsAssets.Register(_test.World);
        _settings = SO_AdsManager.Instance!;
        _types = SO_AdTypesManager.Instance!.SoAdTypes;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Without min-max mode a band's upper edge is inclusive: 512 stays in the 512 mb band and 513
    /// moves to the 1 gb one, while 3000 lies above them all. In min-max mode 600 falls in the gap
    /// between two bands, so none decides.
    /// </summary>
    [Theory]
    [InlineData(false, 512, "512 mb")]
    [InlineData(false, 513, "1 gb")]
    [InlineData(false, 2048, "2 gb")]
    [InlineData(false, 3000, null)]
    [InlineData(false, 0, null)]
    [InlineData(true, 600, null)]
    [InlineData(true, 700, "1 gb")]
    [InlineData(true, 300, "512 mb")]
    public void A_device_uses_the_band_its_memory_falls_in(bool minMax, int memory, string? band)
    {
        _settings.useMinMaxRange = minMax;
        _test.World.Device.SystemMemoryMb = memory;

        Assert.Equal(band, BandDecidingRewarded());
    }

    [Fact]
    public void In_min_max_mode_the_first_of_two_matching_bands_decides()
    {
        _settings.useMinMaxRange = true;
        // Lowering the second band's minimum to 400 puts 450 inside both it and the first band.
        _settings.deviceMemoryFilters[1].MinSizeInMbs = 400;
        _test.World.Device.SystemMemoryMb = 450;

        Assert.Equal("512 mb", BandDecidingRewarded());
    }

    [Fact]
    public void A_band_that_refuses_the_rewarded_type_refuses_only_that_type()
    {
        // A memory of 1000 is decided by the band at index 1, whose flag is changed next.
        _test.World.Device.SystemMemoryMb = 1000;
        _settings.deviceMemoryFilters[1].IsRewardedAdAllowed = false;

        Assert.False(_settings.IsAdAllowedOnCurrentDevice(_types.RewardedAd));
        Assert.True(_settings.IsAdAllowedOnCurrentDevice(_types.RewardedInterstitialAd));
        Assert.True(_settings.IsAdAllowedOnCurrentDevice(_types.InterstitialAd));
        Assert.Equal(3, _settings.deviceFiltersCount);
        Assert.Equal(1000, _settings.systemMemory);
    }

    [Fact]
    public void An_empty_filter_list_allows_every_format()
    {
        _settings.deviceMemoryFilters = [];
        _test.World.Device.SystemMemoryMb = 100;

        // Memory that matches no band is reported as not listed, and an unlisted device is allowed
        // its ads.
        Assert.False(_settings.IsDeviceMemorySizeListed());
        Assert.True(_settings.IsAdAllowedOnCurrentDevice(_types.InterstitialAd));
    }

    [Fact]
    public void A_missing_ad_type_is_allowed_even_where_a_record_slot_is_unset()
    {
        // With this slot null, comparing the null argument against the slots would match the
        // native type and pick up the refusal set below. The expected answer is that a null type
        // is allowed before any such match counts.
        _types.NativeAd = null;
        _test.World.Device.SystemMemoryMb = 1000;
        _settings.deviceMemoryFilters[1].IsNativeAdAllowed = false;

        Assert.True(_settings.IsAdAllowedOnCurrentDevice(null));
    }

    [Fact]
    public void Allow_all_ads_sets_every_flag_of_every_band()
    {
        foreach (var filter in _settings.deviceMemoryFilters)
        {
            // Clears the flags first, so the assertion can pass only if AllowAllAds sets them.
            filter.IsAppOpenAdAllowed = filter.IsBannerAdAllowed = filter.IsRewardedInterstitialAdAllowed = false;
        }
        _settings.AllowAllAds();

        Assert.All(_settings.deviceMemoryFilters, f => Assert.True(f.IsAppOpenAdAllowed && f.IsBannerAdAllowed && f.IsRewardedInterstitialAdAllowed));
    }

    /// <summary>Which band decided, found by refusing the rewarded type in one band at a time.</summary>
    private string? BandDecidingRewarded()
    {
        // Needs the rewarded flag to be true in every band beforehand, and leaves it true. At 513
        // MB, refusing in the 512 mb band changes nothing, but refusing in the 1 gb band turns the
        // answer to no, so "1 gb" is returned. Null means that no band had a say.
        foreach (var filter in _settings.deviceMemoryFilters)
        {
            filter.IsRewardedAdAllowed = false;
            var refused = !_settings.IsAdAllowedOnCurrentDevice(_types.RewardedAd);
            filter.IsRewardedAdAllowed = true;
            if (refused)
            {
                return filter.Title;
            }
        }
        return null;
    }
}
