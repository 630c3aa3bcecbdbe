namespace Stackyard.Sdk.Consent;

/// <summary>The first-time consent form, or the privacy options form that lets the player change the choice.</summary>
public enum ConsentFormKind
{
    Consent,
    PrivacyOptions,
}
