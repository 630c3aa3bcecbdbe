namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Where the remote services' work is done: the embedded files or a service over HTTP. Every call is asynchronous,
/// reports failures in its result and never throws, except when the caller's token is cancelled.
/// </summary>
internal interface IServicesBackend : IDisposable
{
    /// <summary>Fetches the configuration; <paramref name="etag"/> is the tag of the values held, if any.</summary>
    Task<ConfigFetchResult> FetchConfigAsync(string? etag, CancellationToken cancellation);

    /// <summary>Stores or sends the events; false when they could not be taken now (the caller keeps them).</summary>
    Task<bool> SendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation);

    /// <summary>Makes the service know the device's push token.</summary>
    Task RegisterPushTokenAsync(string token, CancellationToken cancellation);

    /// <summary>Whether push messages come from here at all; when not, <see cref="ReceiveMessagesAsync"/> only says so.</summary>
    bool DeliversMessages { get; }

    /// <summary>Delivers push messages until cancelled; reconnects by itself. Ends at once when messages are off.</summary>
    Task ReceiveMessagesAsync(string token, Action<PushMessage> deliver, CancellationToken cancellation);
}
