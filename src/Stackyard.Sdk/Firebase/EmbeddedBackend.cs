using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The back end that needs nothing started: configuration from the operator's file, analytics into the rolling
/// analytics file, and no push messages (the log says so once).
/// </summary>
internal sealed class EmbeddedBackend(DataFiles files, AnalyticsLogFile analytics, Log log) : IServicesBackend
{
    private int _messagesOffReported;

    public bool DeliversMessages => false;

    public Task<ConfigFetchResult> FetchConfigAsync(string? etag, CancellationToken cancellation) =>
        Task.Run(() =>
        {
            var result = new RemoteConfigFile(files).Read();
            if (result.Kind == ConfigFetchKind.Failed)
            {
                log.Info($"Remote configuration fetch failed: {result.Problem}.");
            }
            return result;
        }, cancellation);

    public Task<bool> SendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation) =>
        Task.Run(() => analytics.Append(events), cancellation);

    public Task RegisterPushTokenAsync(string token, CancellationToken cancellation) => Task.CompletedTask;

    public Task ReceiveMessagesAsync(string token, Action<PushMessage> deliver, CancellationToken cancellation)
    {
        if (Interlocked.Exchange(ref _messagesOffReported, 1) == 0)
        {
            log.Info("Push messages are off in the embedded services (start the game with --services URL to receive them).");
        }
        return Task.CompletedTask;
    }

    public void Dispose()
    {
    }
}
