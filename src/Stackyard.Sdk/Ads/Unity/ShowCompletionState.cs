namespace Stackyard.Sdk.Ads.Unity;

/// <summary>How a shown placement ended; the names are the ones the network reports.</summary>
public enum ShowCompletionState
{
    /// <summary>The player closed the ad before its end.</summary>
    SKIPPED,

    /// <summary>The ad played to its end.</summary>
    COMPLETED,

    /// <summary>The network could not tell.</summary>
    UNKNOWN,
}
