using System.Numerics;
using Stackyard.Sdk.Ads.Mobile;

namespace Stackyard.Sdk.Ads;

/// <summary>
/// A banner's rectangle in screen pixels (origin top left, y down) for its size, placement and the screen's density.
/// A banner never leaves the screen: a placement off it is clamped into view, and one wider or taller than the
/// screen is cut to the screen.
/// </summary>
public static class BannerGeometry
{
    public static Vector2 SizeInPixels(AdSize size, float screenWidth, float screenHeight, float dpi)
    {
        ArgumentNullException.ThrowIfNull(size);
        var density = ScreenDensity.Of(dpi);
        var (widthDp, heightDp) = size.Resolve(screenWidth / density, screenHeight / density);
        var width = size.Kind == AdSizeKind.Fixed || size.Width > 0 ? widthDp * density : screenWidth;
        return new Vector2(Math.Min(MathF.Round(width), screenWidth), Math.Min(MathF.Round(heightDp * density), screenHeight));
    }

    /// <summary>The top-left corner in screen pixels of a banner of <paramref name="sizePx"/>.</summary>
    public static Vector2 TopLeft(BannerPlacement placement, Vector2 sizePx, float screenWidth, float screenHeight, float dpi)
    {
        var spareX = Math.Max(0, screenWidth - sizePx.X);
        var spareY = Math.Max(0, screenHeight - sizePx.Y);
        if (placement.IsCustom)
        {
            var density = ScreenDensity.Of(dpi);
            return new Vector2(Math.Clamp(placement.X * density, 0, spareX), Math.Clamp(placement.Y * density, 0, spareY));
        }
        var x = placement.Anchor switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => spareX,
            _ => spareX / 2,
        };
        var y = placement.Anchor switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Center => spareY / 2,
            _ => spareY,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
