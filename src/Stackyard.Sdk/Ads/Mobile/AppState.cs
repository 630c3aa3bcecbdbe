namespace Stackyard.Sdk.Ads.Mobile;

/// <summary>Whether the application is in front of the player.</summary>
public enum AppState
{
    Background,
    Foreground,
}
