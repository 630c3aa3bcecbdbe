namespace VelmorAdScripts;

/// <summary>What a native-ad trigger asks for.</summary>
public enum NativeAdActions
{
    None = 0,
    Load = 1,
    Show = 2,
    LoadAndShow = 3,
    Hide = 4,
    Destroy = 5,
}
