namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>
/// A banner's size in density-independent pixels. The smart and anchored adaptive sizes span the screen's width and
/// take their height from it when the banner is placed.
/// </summary>
public sealed record AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize FullBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize Smart = new(0, 0, AdSizeKind.Smart);

    /// <summary>The full-width banner sized for the current orientation.</summary>
    public static AdSize AnchoredAdaptive(int widthDp) => new(Math.Max(0, widthDp), 0, AdSizeKind.AnchoredAdaptive);

    /// <summary>Width and height in dp on a screen of <paramref name="screenWidthDp"/> by <paramref name="screenHeightDp"/>.</summary>
    public (float Width, float Height) Resolve(float screenWidthDp, float screenHeightDp) => Kind switch
    {
        // Smart banners step their height by the screen's height.
        AdSizeKind.Smart => (screenWidthDp, screenHeightDp <= 400 ? 32 : screenHeightDp <= 720 ? 50 : 90),
        // Adaptive banners keep roughly the 320 x 50 shape, within the network's bounds.
        AdSizeKind.AnchoredAdaptive => (Width > 0 ? Width : screenWidthDp,
            Math.Clamp(MathF.Round((Width > 0 ? Width : screenWidthDp) * 50f / 320f), 50, Math.Min(90, Math.Max(50, screenHeightDp * 0.15f)))),
        _ => (Width, Height),
    };
}
