/*
 * Checks banner geometry in pixels, from the requested type and position to the strip on the
 * overlay. Unless a test picks another screen, BannerFixture gives 1080 x 1920 at 320 dpi, where
 * one dp is two pixels. The strip shows where the banner really went, and the manager's height,
 * position and dp conversion are checked against the same screen.
 */
using System.Numerics;
using Stackyard.Sdk.Ads;
using Stackyard.Sdk.Ads.Mobile;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Banners;

/// <summary>Each banner type has its size and each position its place, at the screen's real density.</summary>
public sealed class BannerLayoutTests
{
    /// <summary>
    /// Sizes are dp times two, capped at the screen width: the standard 320 x 50 gives 640 x 100,
    /// while the 728 x 90 leaderboard would be 1456 wide and is cut to 1080. The 200 x 80 passed by
    /// the test affects only the CustomSize row.
    /// </summary>
    [Theory]
    [InlineData(BannerTypes.None, 1080, 168)]
    [InlineData(BannerTypes.Adaptive, 1080, 168)]
    [InlineData(BannerTypes.Smart, 1080, 180)]
    [InlineData(BannerTypes.Standard, 640, 100)]
    [InlineData(BannerTypes.Large, 640, 100)]
    [InlineData(BannerTypes.IabMediumRectangle, 600, 500)]
    [InlineData(BannerTypes.IabFullSizeForTablets, 936, 120)]
    [InlineData(BannerTypes.IabLeaderboardForTablets, 1080, 180)]
    [InlineData(BannerTypes.CustomSize, 400, 160)]
    public void A_banner_type_gets_its_size_in_pixels(BannerTypes type, float width, float height)
    {
        using var banners = new BannerFixture();
        banners.Show(type, BannerPositions.Top, width: 200, height: 80);

        var strip = banners.WaitForVisible();

        Assert.Equal(new Vector2(width, height), strip.SizePixels);
        Assert.Equal(height, banners.Manager.GetBannerHeightInPixels());
    }

    /// <summary>
    /// A standard strip is 640 x 100, so centring leaves (1080 - 640) / 2 = 220, the right edge 440
    /// and the bottom 1820. A custom point of (0, 0) means the bottom left, not the top left. The
    /// point (5000, -40) is pulled back to (440, 0).
    /// </summary>
    [Theory]
    [InlineData(BannerPositions.Top, 0, 0, 220, 0)]
    [InlineData(BannerPositions.Bottom, 0, 0, 220, 1820)]
    [InlineData(BannerPositions.TopLeft, 0, 0, 0, 0)]
    [InlineData(BannerPositions.TopRight, 0, 0, 440, 0)]
    [InlineData(BannerPositions.BottomLeft, 0, 0, 0, 1820)]
    [InlineData(BannerPositions.BottomRight, 0, 0, 440, 1820)]
    [InlineData(BannerPositions.Center, 0, 0, 220, 910)]
    [InlineData(BannerPositions.Custom, 0, 0, 0, 1820)]
    [InlineData(BannerPositions.Custom, 100, 50, 200, 100)]
    [InlineData(BannerPositions.Custom, 5000, -40, 440, 0)]
    public void A_position_puts_the_banner_in_its_place_and_never_off_the_screen(BannerPositions position, int x, int y, float left, float top)
    {
        using var banners = new BannerFixture();
        banners.Show(BannerTypes.Standard, position, x, y);

        var strip = banners.WaitForVisible();

        Assert.Equal(new Vector2(left, top), strip.TopLeftPixels);
    }

    [Fact]
    public void The_custom_point_of_a_tall_banner_on_a_dense_screen_puts_its_bottom_on_the_screen_edge()
    {
        using var banners = new BannerFixture(1080, 2400, 440);
        // With x and y left at 0 the manager works out the bottom edge itself and keeps it as a
        // point in dp, which is why the enum flag ends up false.
        banners.Show(BannerTypes.CustomSize, BannerPositions.Custom, width: 320, height: 50);
        banners.WaitForVisible();

        // 50 dp at 2.75 pixels per dp is 138 pixels; (2400 - 138) / 2.75 is 822 after truncation.
        Assert.Equal(138, banners.Manager.GetBannerHeightInPixels());
        Assert.Equal(0, banners.Manager.bannerPositionX);
        Assert.Equal(822, banners.Manager.bannerPositionY);
        Assert.False(banners.Manager.isBannerPositionEnum);
    }

    /// <summary>
    /// Density is dpi / 160, with 0 treated as 1. At 96 dpi it is 0.6, so 320 x 50 becomes 192 x 30
    /// and 100 pixels are about 166.667 dp.
    /// </summary>
    [Theory]
    [InlineData(0f, 320, 50)]
    [InlineData(160f, 320, 50)]
    [InlineData(96f, 192, 30)]
    [InlineData(480f, 960, 150)]
    public void An_unknown_dpi_counts_as_the_baseline_density(float dpi, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), BannerGeometry.SizeInPixels(AdSize.Banner, 1080, 1920, dpi));
        using var banners = new BannerFixture(1080, 1920, dpi);
        Assert.Equal(100 / (dpi > 0 ? dpi / 160f : 1f), banners.Manager.ConvertPixelsToDP(100), 3);
    }
}
