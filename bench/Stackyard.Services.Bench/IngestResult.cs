/*
 * Holds the counts of one ingestion run, decides whether they add up and formats them as a report
 * line.
 */
using System.Globalization;

namespace Stackyard.Services.Bench;

internal sealed record IngestResult(int Events, int Batches, int ResentEvents, int Accepted, int Duplicates, long Stored, TimeSpan Elapsed)
{
    /// <summary>
    /// Example: 100,000 events make 200 batches of 500, of which 20 are resent, so 10,000
    /// duplicates are expected and Batches is 220.
    /// </summary>
    public bool NoneLostOrDoubled => Stored == Events && Accepted == Events && Duplicates == ResentEvents;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"ingest: {Events} events in {Batches} batches ({ResentEvents} events sent twice) in {Elapsed.TotalSeconds:0.00} s " +
        $"({Events / Elapsed.TotalSeconds:0} new events a second); accepted {Accepted}, duplicates {Duplicates}, stored {Stored}: " +
        $"{(NoneLostOrDoubled ? "none lost or doubled" : "LOST OR DOUBLED")}");
}
