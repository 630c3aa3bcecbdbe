namespace Stackyard.Sdk.Firebase;

public enum LastFetchStatus
{
    NoFetchYet,

    /// <summary>A fetch is under way.</summary>
    Pending,

    Success,

    /// <summary>The last fetch failed; <see cref="ConfigInfo.LastFetchFailureReason"/> says why.</summary>
    Failure,
}
