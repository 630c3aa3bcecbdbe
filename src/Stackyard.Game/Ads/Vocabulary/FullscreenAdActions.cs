namespace VelmorAdScripts;

/// <summary>What a full-screen trigger asks for.</summary>
public enum FullscreenAdActions
{
    None = 0,
    Load = 1,
    Show = 2,
}
