namespace VelmorAdScripts;

/// <summary>What a banner trigger asks for.</summary>
public enum BannerActions
{
    None = 0,
    Show = 1,
    Hide = 2,
    Destroy = 3,
    Load = 4,
}
