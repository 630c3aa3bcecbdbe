namespace Stackyard.Services.Analytics;

/// <summary>How many events of a batch were new and how many had been taken before.</summary>
internal sealed record IngestResult(int Accepted, int Duplicates);
