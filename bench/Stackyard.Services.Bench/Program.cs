using System.Globalization;
using Stackyard.Services.Bench;

// Measures the service on this machine: unchanged-configuration fetches from many concurrent clients, and the
// ingestion of many events with some batches sent twice. Arguments: [CLIENTS] [REQUESTS-PER-CLIENT] [EVENTS].
if (args is ["flood-worker", var port, var connections, var worker])
{
    return await FloodBench.RunWorkerAsync(int.Parse(port, CultureInfo.InvariantCulture), int.Parse(connections, CultureInfo.InvariantCulture),
        int.Parse(worker, CultureInfo.InvariantCulture));
}
if (args is ["flood", var serviceDll, ..])
{
    // bench/services-flood: the service as its own process under a flood of idle connections and stream opens.
    var idle = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
    var opens = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10_000;
    return await FloodBench.RunAsync(serviceDll, idle, opens, TimeSpan.FromSeconds(10));
}

var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
var requests = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
var events = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100_000;

await using var service = await BenchService.StartAsync();
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()} (shared; clients run on the same machine)");
await FetchBench.PublishAsync(service.Address);
// One round unmeasured, so the code is fully compiled and the thread pool grown; then, as the machine is shared and
// one round can land on a busy moment, five rounds judged by their median p99.
await FetchBench.RunAsync(service.Address, clients, requests);
var rounds = new List<FetchResult>();
for (var round = 0; round < 5; round++)
{
    rounds.Add(await FetchBench.RunAsync(service.Address, clients, requests));
    Console.WriteLine(rounds[^1]);
}
var median = rounds.OrderBy(r => r.P99).ElementAt(rounds.Count / 2);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fetch: median p99 of {rounds.Count} rounds {median.P99:0.00} ms: {(median.MeetsAim ? "aim met" : "aim NOT met")}"));
var ingest = await IngestBench.RunAsync(service, events);
Console.WriteLine(ingest);
return median.MeetsAim && ingest.NoneLostOrDoubled ? 0 : 1;
