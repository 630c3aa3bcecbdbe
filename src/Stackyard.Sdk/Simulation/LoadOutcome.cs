namespace Stackyard.Sdk.Simulation;

/// <summary>How one ad load will be answered, drawn when it is asked for so a seed repeats it.</summary>
internal readonly record struct LoadOutcome(double Latency, LoadResult Result);
