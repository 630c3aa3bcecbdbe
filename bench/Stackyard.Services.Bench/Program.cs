using System.Globalization;
using Stackyard.Services.Bench;

// Measures the service on this machine. With no first argument "cluster": one instance in this process over SQLite,
// unchanged-configuration fetches from many concurrent clients, the same with and without events being ingested,
// and the ingestion of many events with some batches sent twice; arguments [CLIENTS] [REQUESTS-PER-CLIENT] [EVENTS]. With "cluster": three instance processes over the
// PostgreSQL database in STACKYARD_BENCH_POSTGRES (bench/services-load starts a throwaway one); the same arguments.
// "flood" runs bench/services-flood (FloodBench), "flood-worker" one of its flooding processes.
if (args is ["flood-worker", var port, var idle, var worker])
{
    return await FloodBench.RunWorkerAsync(int.Parse(port, CultureInfo.InvariantCulture), int.Parse(idle, CultureInfo.InvariantCulture),
        int.Parse(worker, CultureInfo.InvariantCulture));
}
if (args is ["flood", var serviceDll, .. var floodArguments])
{
    // bench/services-flood: the service as its own process under a flood of idle connections and stream opens.
    return await FloodBench.RunAsync(serviceDll, Argument(floodArguments, 0, 20_000), Argument(floodArguments, 1, 10_000), TimeSpan.FromSeconds(10));
}
if (args is [IngestLoadProcess.Command, var connections, .. var targets])
{
    return await IngestLoadProcess.RunAsync(int.Parse(connections, CultureInfo.InvariantCulture), targets.Select(t => new Uri(t)).ToArray());
}
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()} (shared; clients run on the same machine)");
if (args is ["cluster", .. var rest])
{
    var database = Environment.GetEnvironmentVariable("STACKYARD_BENCH_POSTGRES");
    if (string.IsNullOrEmpty(database))
    {
        Console.Error.WriteLine("cluster: set STACKYARD_BENCH_POSTGRES to a postgres:// address (bench/services-load cluster starts a throwaway cluster).");
        return 2;
    }
    return await ClusterBench.RunAsync(database, Argument(rest, 0, 1_000), Argument(rest, 1, 50), Argument(rest, 2, 1_000_000));
}
var clients = Argument(args, 0, 200);
var requests = Argument(args, 1, 200);
var events = Argument(args, 2, 100_000);

await using var service = await BenchService.StartAsync();
await FetchBench.PublishAsync(service.Address);
// One round unmeasured, so the code is fully compiled and the thread pool grown; then, as the machine is shared and
// one round can land on a busy moment, five rounds judged by their median p99.
await FetchBench.RunAsync([service.Address], clients, requests);
var rounds = new List<FetchResult>();
for (var round = 0; round < 5; round++)
{
    rounds.Add(await FetchBench.RunAsync([service.Address], clients, requests));
    Console.WriteLine(rounds[^1]);
}
var median = rounds.OrderBy(r => r.P99).ElementAt(rounds.Count / 2);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fetch: median p99 of {rounds.Count} rounds {median.P99:0.00} ms: {(median.MeetsAim ? "aim met" : "aim NOT met")}"));
var underIngest = await FetchUnderIngest.RunAsync([service.Address], clients, requests, pace: null);
var ingest = await IngestBench.RunAsync(service, events);
Console.WriteLine(ingest);
return median.MeetsAim && underIngest && ingest.NoneLostOrDoubled ? 0 : 1;

static int Argument(string[] values, int index, int otherwise) =>
    values.Length > index ? int.Parse(values[index], CultureInfo.InvariantCulture) : otherwise;
