namespace Stackyard.Sdk.Consent;

/// <summary>The consent module's view of the player's consent.</summary>
public enum ConsentStatus
{
    /// <summary>Not known yet: no information update has answered and nothing is stored.</summary>
    Unknown,

    /// <summary>The player's region asks for no consent.</summary>
    NotRequired,

    /// <summary>Consent is needed and has not been given.</summary>
    Required,

    /// <summary>The player gave consent.</summary>
    Obtained,
}
