namespace VelmorAdScripts;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPositions
{
    None = 0,
    Top = 1,
    Bottom = 2,
    TopLeft = 3,
    TopRight = 4,
    BottomLeft = 5,
    BottomRight = 6,
    Center = 7,
    Custom = 8,
}
