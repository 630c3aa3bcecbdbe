using System.Globalization;
using Npgsql;
using Stackyard.Services.Storage;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Bench;

/// <summary>
/// Three instances of the service, each its own process, over one PostgreSQL database: configuration fetches from
/// many clients spread over them while other connections ingest events, first fetches (200) and unchanged ones
/// (304) in turn; then events through all three with one of them killed halfway.
/// </summary>
internal static class ClusterBench
{
    private const int Instances = 3;
    private const int IngestConnections = 50;
    private const int Rounds = 3;

    /// <summary>
    /// How often each client asks: 1,000 clients asking back to back would measure only the queue in front of the
    /// machine's cores (1,000 requests always in flight); at this pace they ask 20,000 times a second together, far
    /// more than a million games fetching once per start.
    /// </summary>
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(50);

    private static readonly string[] LimitsOutOfTheWay =
        ["--fetches-per-minute", "100000000", "--batches-per-minute", "100000000", "--push-per-minute", "100000000"];

    public static async Task<int> RunAsync(string database, int clients, int requests, int events)
    {
        var instances = await Task.WhenAll(Enumerable.Range(0, Instances).Select(_ => ServiceProcess.StartAsync(database, BenchService.Token, LimitsOutOfTheWay)));
        try
        {
            var addresses = instances.Select(i => i.Address).ToArray();
            await FetchBench.PublishAsync(addresses[0]);
            // Every instance holds the version before the clients ask.
            await Task.Delay(TimeSpan.FromSeconds(1));
            var verdicts = new List<bool>();
            var ingested = 0L;
            var refused = 0L;
            foreach (var unchanged in new[] { false, true })
            {
                await FetchBench.RunAsync(addresses, clients, requests / 4, unchanged, Pace);
                // Quiet and ingesting rounds in turn, so the machine's other load falls on both alike.
                var quiet = new List<FetchResult>();
                var loaded = new List<FetchResult>();
                for (var round = 0; round < Rounds; round++)
                {
                    quiet.Add(await FetchBench.RunAsync(addresses, clients, requests, unchanged, Pace));
                    Console.WriteLine($"quiet:     {quiet[^1]}");
                    var load = IngestLoadProcess.Start(addresses, IngestConnections);
                    // The connections are sending before the clients start asking.
                    await Task.Delay(TimeSpan.FromSeconds(1));
                    loaded.Add(await FetchBench.RunAsync(addresses, clients, requests, unchanged, Pace));
                    await load.DisposeAsync();
                    Console.WriteLine($"ingesting: {loaded[^1]}");
                    ingested += load.Stored;
                    refused += load.Refused;
                }
                var kind = unchanged ? "304" : "200";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"fetch ({kind}): median p99 of {Rounds} rounds {Median(quiet):0.00} ms quiet, {Median(loaded):0.00} ms while " +
                    $"{IngestConnections} connections ingest: {(Median(loaded) < FetchBench.AimMs ? "aim met" : "aim NOT met")}"));
                verdicts.Add(Median(loaded) < FetchBench.AimMs);
            }
            Console.WriteLine($"the ingesting connections meanwhile: {ingested} events stored, {refused} batches refused with 503 (writer behind)");
            verdicts.Add(await PropagationBench.RunAsync(addresses, 20));
            var kill = await KillBench.RunAsync(instances, () => CountEventsAsync(database), events);
            Console.WriteLine(kill);
            return verdicts.All(v => v) && kill.ExactlyOnce ? 0 : 1;
        }
        finally
        {
            foreach (var instance in instances)
            {
                await instance.DisposeAsync();
            }
        }
    }

    private static double Median(List<FetchResult> rounds) => rounds.Select(r => r.P99).Order().ElementAt(rounds.Count / 2);

    private static async Task<long> CountEventsAsync(string database)
    {
        await using var source = NpgsqlDataSource.Create(PostgresAddress.Parse(database, out _)!.ConnectionString);
        await using var count = source.CreateCommand("SELECT COUNT(*) FROM events;");
        return (long)(await count.ExecuteScalarAsync())!;
    }
}
