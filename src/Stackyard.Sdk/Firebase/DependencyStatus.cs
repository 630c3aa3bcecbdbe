namespace Stackyard.Sdk.Firebase;

/// <summary>What the dependency check found: whether the remote services can be used on this machine.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>The data folder the services keep their files in cannot be created.</summary>
    UnavailableMissing,
}
