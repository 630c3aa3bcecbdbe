namespace VelmorAdScripts;

/// <summary>The outcome handed to the reward callback of a rewarded ad.</summary>
public enum AdShowResults
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
