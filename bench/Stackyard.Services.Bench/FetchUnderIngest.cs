using System.Globalization;

namespace Stackyard.Services.Bench;

/// <summary>
/// Fetches with and without events being ingested: quiet and ingesting rounds in turn, so the machine's other load
/// falls on both alike, first fetches (200) and then unchanged ones (304). The ingesting connections send new
/// 500-event batches back to back from a process of their own. The median p99 of the ingesting rounds is judged.
/// </summary>
internal static class FetchUnderIngest
{
    private const int IngestConnections = 50;
    private const int Rounds = 3;

    public static async Task<bool> RunAsync(IReadOnlyList<Uri> addresses, int clients, int requests, TimeSpan? pace)
    {
        var met = true;
        var ingested = 0L;
        var refused = 0L;
        foreach (var unchanged in new[] { false, true })
        {
            await FetchBench.RunAsync(addresses, clients, Math.Max(1, requests / 4), unchanged, pace);
            var quiet = new List<FetchResult>();
            var loaded = new List<FetchResult>();
            for (var round = 0; round < Rounds; round++)
            {
                quiet.Add(await FetchBench.RunAsync(addresses, clients, requests, unchanged, pace));
                Console.WriteLine($"quiet:     {quiet[^1]}");
                var load = IngestLoadProcess.Start(addresses, IngestConnections);
                // The connections are sending before the clients start asking.
                await Task.Delay(TimeSpan.FromSeconds(1));
                loaded.Add(await FetchBench.RunAsync(addresses, clients, requests, unchanged, pace));
                await load.DisposeAsync();
                Console.WriteLine($"ingesting: {loaded[^1]}");
                ingested += load.Stored;
                refused += load.Refused;
            }
            var judged = Median(loaded);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fetch ({(unchanged ? "304" : "200")}): median p99 of {Rounds} rounds {Median(quiet):0.00} ms quiet, {judged:0.00} ms while " +
                $"{IngestConnections} connections ingest: {(judged < FetchBench.AimMs ? "aim met" : "aim NOT met")}"));
            met &= judged < FetchBench.AimMs;
        }
        Console.WriteLine($"the ingesting connections meanwhile: {ingested} events stored, {refused} batches refused with 503 (writer behind)");
        return met;
    }

    private static double Median(List<FetchResult> rounds) => rounds.Select(r => r.P99).Order().ElementAt(rounds.Count / 2);
}
