using Stackyard.Sdk.Consent;

namespace Stackyard.Sdk.Simulation;

/// <summary>What the composition root decides about the simulated SDKs of one world.</summary>
public sealed class AdSdkOptions
{
    public AdsProfile Profile { get; init; } = AdsProfile.Test;

    /// <summary>Seeds the SDKs' own random streams: fills, latencies, failures.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// Where the consent module believes the device is, overriding what the app's request parameters say; a
    /// development setting, as on a test device. Null keeps the module's own rule (consent required).
    /// </summary>
    public DebugGeography? ForcedDebugGeography { get; init; }

    /// <summary>Seconds before an interstitial or app-open ad offers its close button.</summary>
    public double CloseCountdownSeconds { get; init; } = 5;

    /// <summary>Seconds a rewarded ad plays before it grants its reward.</summary>
    public double RewardedSeconds { get; init; } = 15;
}
