namespace VelmorAdScripts;

/// <summary>How the ad SDKs are started one after another.</summary>
public enum EnmSDKInitializationMethods
{
    None = 0,
    Sequential = 1,
    PerFrame = 2,
    TimeBased = 3,
}
