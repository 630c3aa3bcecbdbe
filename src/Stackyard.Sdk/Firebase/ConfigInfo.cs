namespace Stackyard.Sdk.Firebase;

/// <summary>What the last fetch did. <see cref="FetchTime"/> is the time of the last successful fetch.</summary>
public sealed record ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset FetchTime,
    DateTimeOffset ThrottledEndTime);
