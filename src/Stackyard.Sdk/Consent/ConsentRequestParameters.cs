namespace Stackyard.Sdk.Consent;

/// <summary>What an information update tells the module about the player and the build.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent: the module asks nothing and ads carry no personal data.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }

    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}
