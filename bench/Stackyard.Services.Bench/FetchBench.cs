using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace Stackyard.Services.Bench;

/// <summary>
/// Configuration fetches: each client has its own connection, to one of the instances in turn, and asks with the
/// current entity tag, as a game does on its next start (304), or without one, as on its first (200 with the values).
/// Latency is from sending to the end of the answer, per request.
/// </summary>
internal static class FetchBench
{
    public const double AimMs = 10;

    /// <summary>
    /// Without <paramref name="pace"/> every client asks again as soon as it has its answer, so CLIENTS requests are
    /// always in flight: latency includes the time a request waits behind the others, which is what a client sees
    /// under that load. With it each client asks once per pace, starting at a random moment within the first.
    /// </summary>
    public static async Task<FetchResult> RunAsync(IReadOnlyList<Uri> addresses, int clients, int requestsPerClient, bool unchanged = true,
        TimeSpan? pace = null)
    {
        EntityTagHeaderValue etag;
        using (var first = new HttpClient { BaseAddress = addresses[0] })
        using (var answer = await first.GetAsync("/v1/config"))
        {
            etag = answer.Headers.ETag!;
        }
        var tag = unchanged ? etag : null;
        var games = Enumerable.Range(0, clients).Select(i => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            ConnectCallback = (context, cancellation) => ConnectFromAsync(ClientAddress(i), context, cancellation),
        })
        {
            BaseAddress = addresses[i % addresses.Count],
        }).ToArray();
        try
        {
            // Warm-up: connections open, code compiled.
            await Task.WhenAll(games.Select(game => RunClientAsync(game, tag, 20, null, pace)));
            var latencies = new double[clients * requestsPerClient];
            var total = Stopwatch.StartNew();
            await Task.WhenAll(games.Select((game, i) => RunClientAsync(game, tag, requestsPerClient,
                new ArraySegment<double>(latencies, i * requestsPerClient, requestsPerClient), pace)));
            total.Stop();
            Array.Sort(latencies);
            return new FetchResult(clients, addresses.Count, unchanged, pace, latencies.Length, total.Elapsed, Percentile(latencies, 0.50),
                Percentile(latencies, 0.99), latencies[^1], AimMs);
        }
        finally
        {
            foreach (var game in games)
            {
                game.Dispose();
            }
        }
    }

    private static async Task RunClientAsync(HttpClient game, EntityTagHeaderValue? etag, int count, ArraySegment<double>? latencies,
        TimeSpan? pace)
    {
        var expected = etag is null ? HttpStatusCode.OK : HttpStatusCode.NotModified;
        if (pace is { } first)
        {
            await Task.Delay(Random.Shared.Next((int)first.TotalMilliseconds));
        }
        for (var i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
            if (etag is not null)
            {
                request.Headers.IfNoneMatch.Add(etag);
            }
            var started = Stopwatch.GetTimestamp();
            using var response = await game.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (response.StatusCode != expected)
            {
                throw new InvalidOperationException($"A fetch answered {(int)response.StatusCode}, not {(int)expected}.");
            }
            if (latencies is { } slots)
            {
                slots[i] = elapsed;
            }
            if (pace is { } every && every - Stopwatch.GetElapsedTime(started) is { Ticks: > 0 } rest)
            {
                await Task.Delay(rest);
            }
        }
    }

    /// <summary>Publishes the version whose unchanged fetches are measured.</summary>
    public static async Task PublishAsync(Uri address)
    {
        using var admin = new HttpClient { BaseAddress = address };
        admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", BenchService.Token);
        // A body of the size a real configuration has, so a first fetch's answer is not trivially small.
        using var published = await admin.PostAsJsonAsync("/v1/admin/config/versions",
            new { values = Enumerable.Range(0, 40).ToDictionary(i => $"Key{i}", object (i) => $"https://example.com/value/{i}") });
        published.EnsureSuccessStatusCode();
    }

    /// <summary>Each client its own address of the loopback range, as distinct games have, so each has its own limit.</summary>
    private static IPAddress ClientAddress(int client) => new([127, 0, (byte)(1 + client / 250), (byte)(2 + client % 250)]);

    private static async ValueTask<Stream> ConnectFromAsync(IPAddress local, SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancellation);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
