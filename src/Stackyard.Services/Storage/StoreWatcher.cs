/*
 * Runs one background loop from host start to host stop. Each pass waits on the store, refreshes
 * configuration, then catches up push messages; an exception in any step skips the rest and pauses
 * before the next pass. A run of failures is logged once, as is the recovery, which takes a full
 * pass.
 */
using Stackyard.Services.Config;
using Stackyard.Services.Push;

namespace Stackyard.Services.Storage;

/// <summary>
/// Keeps this instance up with the others: after every notification from the store, and at least every poll
/// interval, it takes up a newer configuration version and delivers new push messages to its streams.
/// </summary>
internal sealed class StoreWatcher(IServicesStore store, ConfigStore config, PushFanOut push, ServicesSettings settings,
    ILogger<StoreWatcher> log) : IHostedService
{
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Already complete, so StopAsync returns even if StartAsync never ran.
    /// </summary>
    private Task _running = Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // The start token is left out, so cancelling start-up does not end the loop.
        _running = Task.Run(() => WatchAsync(_stopping.Token), CancellationToken.None);
        return Task.CompletedTask;
    }

    private async Task WatchAsync(CancellationToken stopping)
    {
        var failing = false;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await store.WaitForChangeAsync(settings.StorePoll, stopping);
                await config.RefreshAsync();
                await push.CatchUpAsync();
                if (failing)
                {
                    log.LogWarning("The store answers again; configuration and messages are up to date.");
                    failing = false;
                }
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                if (!failing)
                {
                    log.LogWarning("The store cannot be read; this instance answers with what it holds until it can: {Reason}", e.Message);
                    failing = true;
                }
                // The empty continuation absorbs a cancelled delay; awaited directly, it would
                // throw out of this handler and fault StopAsync's wait instead of letting the loop
                // condition end the loop.
                await Task.Delay(settings.StorePoll, stopping).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stopping.CancelAsync();
        await _running;
    }
}
