using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace Stackyard.Services.Bench;

/// <summary>
/// Unchanged-configuration fetches: each client has its own connection and asks with the current entity tag, as a
/// game does on its next start. Latency is from sending to the end of the answer, per request.
/// </summary>
internal static class FetchBench
{
    private static readonly TimeSpan Aim = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Every client asks again as soon as it has its answer, so 200 requests are always in flight: latency includes
    /// the time a request waits behind the others, which is what a client sees under that load.
    /// </summary>
    public static async Task<FetchResult> RunAsync(Uri address, int clients, int requestsPerClient)
    {
        EntityTagHeaderValue etag;
        using (var first = new HttpClient { BaseAddress = address })
        using (var answer = await first.GetAsync("/v1/config"))
        {
            etag = answer.Headers.ETag!;
        }
        var games = Enumerable.Range(0, clients).Select(i => new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1,
            ConnectCallback = (context, cancellation) => ConnectFromAsync(ClientAddress(i), context, cancellation),
        })
        {
            BaseAddress = address,
        }).ToArray();
        try
        {
            // Warm-up: connections open, code compiled.
            await Task.WhenAll(games.Select(game => RunClientAsync(game, etag, 100, null)));
            var latencies = new double[clients * requestsPerClient];
            var total = Stopwatch.StartNew();
            await Task.WhenAll(games.Select((game, i) => RunClientAsync(game, etag, requestsPerClient,
                new ArraySegment<double>(latencies, i * requestsPerClient, requestsPerClient))));
            total.Stop();
            Array.Sort(latencies);
            return new FetchResult(clients, latencies.Length, total.Elapsed, Percentile(latencies, 0.50),
                Percentile(latencies, 0.99), latencies[^1], Aim.TotalMilliseconds);
        }
        finally
        {
            foreach (var game in games)
            {
                game.Dispose();
            }
        }
    }

    private static async Task RunClientAsync(HttpClient game, EntityTagHeaderValue etag, int count, ArraySegment<double>? latencies)
    {
        for (var i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
            request.Headers.IfNoneMatch.Add(etag);
            var started = Stopwatch.GetTimestamp();
            using var response = await game.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (response.StatusCode != HttpStatusCode.NotModified)
            {
                throw new InvalidOperationException($"An unchanged fetch answered {(int)response.StatusCode}, not 304.");
            }
            if (latencies is { } slots)
            {
                slots[i] = elapsed;
            }
        }
    }

    /// <summary>Publishes the version whose unchanged fetches are measured.</summary>
    public static async Task PublishAsync(Uri address)
    {
        using var admin = new HttpClient { BaseAddress = address };
        admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", BenchService.Token);
        using var published = await admin.PostAsJsonAsync("/v1/admin/config/versions",
            new { values = new Dictionary<string, object> { ["IsAdsOn"] = true, ["Version"] = 1, ["MoreGames"] = "https://example.com" } });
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
