using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Stackyard.Services.Bench;

/// <summary>
/// Connections that send new event batches back to back to the instances in turn, for as long as it runs. A batch
/// refused because the writer is behind (503) waits a little, as a game would wait out its Retry-After.
/// </summary>
internal sealed class IngestLoad : IAsyncDisposable
{
    private const int BatchSize = 500;

    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _senders;
    private long _stored;
    private long _refused;

    private IngestLoad(IReadOnlyList<Uri> addresses, int connections)
    {
        _senders = Enumerable.Range(0, connections).Select(i => Task.Run(() => SendAsync(addresses[i % addresses.Count]))).ToArray();
    }

    public long Stored => Interlocked.Read(ref _stored);

    public long Refused => Interlocked.Read(ref _refused);

    public static IngestLoad Start(IReadOnlyList<Uri> addresses, int connections) => new(addresses, connections);

    private async Task SendAsync(Uri address)
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = address };
        var stopping = _stop.Token;
        while (!stopping.IsCancellationRequested)
        {
            var now = DateTimeOffset.UtcNow;
            var events = Enumerable.Range(0, BatchSize).Select(i => new { id = Guid.NewGuid(), name = $"vev_load_{i % 20}", time = now }).ToArray();
            try
            {
                using var response = await client.PostAsJsonAsync("/v1/events", new { events }, stopping);
                if (response.StatusCode == HttpStatusCode.ServiceUnavailable)
                {
                    Interlocked.Increment(ref _refused);
                    await Task.Delay(100, stopping);
                    continue;
                }
                response.EnsureSuccessStatusCode();
                var body = await response.Content.ReadFromJsonAsync<JsonElement>(stopping);
                Interlocked.Add(ref _stored, body.GetProperty("accepted").GetInt32());
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await Task.WhenAll(_senders);
        _stop.Dispose();
    }
}
