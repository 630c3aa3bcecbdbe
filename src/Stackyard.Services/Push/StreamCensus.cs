using System.Security.Cryptography;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Push;

/// <summary>
/// How many games hold a message stream, over every instance sharing the store: each instance reports its own
/// count every few seconds, and a count not reported again within three rounds (an instance stopped or killed) is
/// no longer counted. This instance's own count is always the live one.
/// </summary>
internal sealed class StreamCensus(IServicesStore store, PushHub hub, TimeProvider clock, ILogger<StreamCensus> log) : IHostedService
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(5);

    private readonly string _instance = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    private readonly CancellationTokenSource _stopping = new();
    private Task _running = Task.CompletedTask;

    /// <summary>Streams open now on every instance.</summary>
    public async Task<long> ConnectedAsync() =>
        hub.Count + await store.OtherStreamsAsync(_instance, clock.GetUtcNow() - 3 * Every);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _running = Task.Run(() => ReportAsync(_stopping.Token), CancellationToken.None);
        return Task.CompletedTask;
    }

    private async Task ReportAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Every, clock);
        try
        {
            do
            {
                try
                {
                    await store.ReportStreamsAsync(_instance, hub.Count, clock.GetUtcNow());
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning("This instance's stream count could not be reported; the others' totals leave it out: {Reason}", e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(stopping));
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The service is stopping; StopAsync reports the streams closed.
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stopping.CancelAsync();
        await _running;
        try
        {
            await store.ReportStreamsAsync(_instance, 0, clock.GetUtcNow());
        }
        catch (Exception e)
        {
            log.LogWarning("This instance's streams could not be reported closed; they drop out of the count within {Seconds} s: {Reason}",
                (3 * Every).TotalSeconds, e.Message);
        }
    }
}
