using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Stackyard.Services.Analytics;

namespace Stackyard.Services.Bench;

/// <summary>
/// Ingestion: the events go in batches of 500 from eight senders at once, and every tenth batch is sent a second
/// time, as a game does when an answer is lost. Afterwards the store must hold each event exactly once.
/// </summary>
internal static class IngestBench
{
    private const int BatchSize = 500;
    private const int Senders = 8;

    public static async Task<IngestResult> RunAsync(BenchService service, int events)
    {
        var now = DateTimeOffset.UtcNow;
        var batches = Enumerable.Range(0, events)
            .Select(i => new { id = Guid.NewGuid(), name = $"vev_bench_{i % 20}", time = now })
            .Chunk(BatchSize)
            .ToArray();
        var sends = batches.Concat(batches.Where((_, i) => i % 10 == 0)).ToArray();
        var accepted = 0;
        var duplicates = 0;
        var next = -1;
        using var client = new HttpClient { BaseAddress = service.Address };
        var store = service.App.Services.GetRequiredService<EventStore>();
        var before = await store.TotalAsync();
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Senders).Select(async _ =>
        {
            for (var i = Interlocked.Increment(ref next); i < sends.Length; i = Interlocked.Increment(ref next))
            {
                using var response = await client.PostAsJsonAsync("/v1/events", new { events = sends[i] });
                response.EnsureSuccessStatusCode();
                var body = await response.Content.ReadFromJsonAsync<JsonElement>();
                Interlocked.Add(ref accepted, body.GetProperty("accepted").GetInt32());
                Interlocked.Add(ref duplicates, body.GetProperty("duplicates").GetInt32());
            }
        }));
        total.Stop();
        var stored = await store.TotalAsync() - before;
        var resent = sends.Length - batches.Length;
        return new IngestResult(events, sends.Length, resent * BatchSize, accepted, duplicates, stored, total.Elapsed);
    }
}
