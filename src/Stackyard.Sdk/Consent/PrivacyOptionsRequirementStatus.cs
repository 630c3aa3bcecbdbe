namespace Stackyard.Sdk.Consent;

/// <summary>Whether the app must offer a way back to the privacy options form.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown,
    NotRequired,
    Required,
}
