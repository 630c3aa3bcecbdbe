namespace Stackyard.Sdk.Firebase;

public enum FetchFailureReason
{
    None,

    /// <summary>No configuration could be had: offline, no operator file, an unreadable answer, a server fault.</summary>
    Error,

    /// <summary>The service asked the client to wait until <see cref="ConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
}
