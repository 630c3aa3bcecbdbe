namespace Stackyard.Sdk.Consent;

/// <summary>Where a test device pretends to be, for the consent rules.</summary>
public enum DebugGeography
{
    /// <summary>No pretending: the module's own rule applies.</summary>
    Disabled,

    /// <summary>A region where consent is required.</summary>
    ConsentRequired,

    /// <summary>A region where consent is not required.</summary>
    ConsentNotRequired,
}
