using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Bench;

/// <summary>
/// Events through several instances over one database, every tenth batch sent again to the next instance, and one
/// instance killed (SIGKILL) halfway. A batch whose instance fails or dies is sent to another one, as a game sends it
/// again when its answer never comes. Afterwards the database must hold each event exactly once.
/// </summary>
internal static class KillBench
{
    private const int BatchSize = 500;
    private const int SendersPerInstance = 8;

    public static async Task<KillResult> RunAsync(ServiceProcess[] instances, Func<Task<long>> storedEvents, int events)
    {
        var now = DateTimeOffset.UtcNow;
        var batches = Enumerable.Range(0, events)
            .Select(i => new { id = Guid.NewGuid(), name = $"vev_kill_{i % 20}", time = now })
            .Chunk(BatchSize)
            .ToArray();
        var sends = batches.SelectMany((batch, i) => i % 10 == 0
                ? new[] { (Batch: batch, Instance: i % instances.Length), (Batch: batch, Instance: (i + 1) % instances.Length) }
                : [(Batch: batch, Instance: i % instances.Length)])
            .ToArray();
        var victim = instances.Length - 1;
        var alive = Enumerable.Repeat(true, instances.Length).ToArray();
        var clients = instances.Select(i => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SendersPerInstance * 2 })
        {
            BaseAddress = i.Address,
            Timeout = TimeSpan.FromSeconds(30),
        }).ToArray();
        var before = await storedEvents();
        var accepted = 0L;
        var duplicates = 0L;
        var sentAgain = 0L;
        var next = -1;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, SendersPerInstance * instances.Length).Select(_ => Task.Run(async () =>
        {
            for (var s = Interlocked.Increment(ref next); s < sends.Length; s = Interlocked.Increment(ref next))
            {
                if (s == sends.Length / 2 && alive[victim])
                {
                    alive[victim] = false;
                    instances[victim].Kill();
                }
                var (batch, target) = sends[s];
                for (var attempt = 0; ; attempt++)
                {
                    if (!alive[target])
                    {
                        target = (target + 1) % instances.Length;
                        continue;
                    }
                    try
                    {
                        using var response = await clients[target].PostAsJsonAsync("/v1/events", new { events = batch });
                        if (!response.IsSuccessStatusCode)
                        {
                            throw new HttpRequestException($"answered {(int)response.StatusCode}");
                        }
                        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
                        Interlocked.Add(ref accepted, body.GetProperty("accepted").GetInt32());
                        Interlocked.Add(ref duplicates, body.GetProperty("duplicates").GetInt32());
                        break;
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException && attempt < 20)
                    {
                        Interlocked.Increment(ref sentAgain);
                        target = (target + 1) % instances.Length;
                        await Task.Delay(50 * (attempt + 1));
                    }
                }
            }
        })));
        total.Stop();
        foreach (var client in clients)
        {
            client.Dispose();
        }
        var stored = await storedEvents() - before;
        return new KillResult(events, instances.Length, sends.Length - batches.Length, accepted, duplicates, sentAgain, stored, total.Elapsed);
    }
}

internal sealed record KillResult(int Events, int Instances, int ResentBatches, long Accepted, long Duplicates, long SentAgainAfterFailure,
    long Stored, TimeSpan Elapsed)
{
    public bool ExactlyOnce => Stored == Events;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"ingest through {Instances} instances, one killed with SIGKILL halfway: {Events} events, {ResentBatches} batches sent again to " +
        $"another instance, {SentAgainAfterFailure} sends retried after a failed or lost answer, in {Elapsed.TotalSeconds:0.0} s " +
        $"({Events / Elapsed.TotalSeconds:0} events a second); answers counted {Accepted} accepted and {Duplicates} duplicates; " +
        $"stored {Stored}: {(ExactlyOnce ? "exactly once" : "NOT exactly once")}");
}
