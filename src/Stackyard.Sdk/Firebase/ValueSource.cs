namespace Stackyard.Sdk.Firebase;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither the fetched configuration nor the in-app defaults hold the key: false, 0 or "".</summary>
    StaticValue,

    /// <summary>The activated remote configuration.</summary>
    RemoteValue,

    /// <summary>The in-app defaults given with <see cref="RemoteConfig.SetDefaults"/>.</summary>
    DefaultValue,
}
