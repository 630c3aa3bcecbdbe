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
            var verdicts = new List<bool> { await FetchUnderIngest.RunAsync(addresses, clients, requests, Pace) };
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

    private static async Task<long> CountEventsAsync(string database)
    {
        await using var source = NpgsqlDataSource.Create(PostgresAddress.Parse(database, out _)!.ConnectionString);
        await using var count = source.CreateCommand("SELECT COUNT(*) FROM events;");
        return (long)(await count.ExecuteScalarAsync())!;
    }
}
