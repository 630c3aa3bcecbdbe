namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>Where a banner view sits: at an anchor, or with its top-left corner at x, y density-independent pixels.</summary>
public readonly record struct BannerPlacement(AdPosition Anchor, int X, int Y, bool IsCustom)
{
    public static BannerPlacement At(AdPosition anchor) => new(anchor, 0, 0, false);

    public static BannerPlacement AtPoint(int x, int y) => new(AdPosition.TopLeft, x, y, true);
}
