namespace Stackyard.Sdk.Firebase;

/// <summary>Whether an analytics event was taken; a refused event is never sent.</summary>
public enum EventLogResult
{
    Queued,
    RefusedEmptyName,

    /// <summary>The name is longer than <see cref="Analytics.MaxEventNameLength"/> UTF-16 code units.</summary>
    RefusedNameTooLong,

    RefusedControlCharacters,

    /// <summary>The services were already disposed.</summary>
    RefusedServicesStopped,
}
