namespace Stackyard.Sdk.Consent;

/// <summary>Testing aids of an information update; the geography applies only on a listed test device.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; } = DebugGeography.Disabled;

    public List<string> TestDeviceHashedIds { get; init; } = [];
}
