/*
 * Names the three results a LoadOutcome can carry for an ad load.
 */
namespace Stackyard.Sdk.Simulation;

internal enum LoadResult
{
    Filled,
    NoFill,
    Offline,
}
