namespace Stackyard.Services.Analytics;

/// <summary>How many events of a batch were new and how many had been taken before; or that the store could not take it.</summary>
internal sealed record IngestResult(int Accepted, int Duplicates, bool Stored = true)
{
    public static readonly IngestResult NotStored = new(0, 0, Stored: false);
}
