namespace Stackyard.Sdk.Firebase;

/// <summary>How long the HTTP back end waits and how often it tries again before a request counts as failed.</summary>
public sealed record ServicesClientTimeouts
{
    /// <summary>One try of one request, up to the answer's headers.</summary>
    public TimeSpan Attempt { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>All tries of one request together.</summary>
    public TimeSpan Total { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The first wait before another try; later waits grow, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public int MaxRetries { get; init; } = 2;

    /// <summary>
    /// How long the message stream may stay silent before it counts as lost and is opened again; the service sends
    /// a heartbeat well within it (every 15 seconds).
    /// </summary>
    public TimeSpan StreamSilence { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>The longest wait before the message stream is opened again.</summary>
    public TimeSpan ReconnectMaxDelay { get; init; } = TimeSpan.FromSeconds(30);
}
