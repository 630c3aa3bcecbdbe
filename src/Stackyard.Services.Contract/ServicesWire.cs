namespace Stackyard.Services.Contract;

/// <summary>
/// What the game's services client and the service agree on: the paths (relative to the service's address), the
/// push token's header and the limits the service holds a request to. Both sides read them here, so the one cannot
/// move without the other. The bodies are <see cref="EventBatch"/> and <see cref="TokenRegistration"/>.
/// </summary>
public static class ServicesWire
{
    public const string ConfigPath = "v1/config";
    public const string EventsPath = "v1/events";
    public const string HealthPath = "v1/health";
    public const string PushTokensPath = "v1/push/tokens";
    public const string PushStreamPath = "v1/push/stream";

    /// <summary>The header that carries the push token on the push stream's request.</summary>
    public const string PushTokenHeader = "X-Push-Token";

    /// <summary>Events in one batch at most (and at least one).</summary>
    public const int MaxEventsPerBatch = 500;

    /// <summary>An event name's length at most, in UTF-16 code units; it holds no control characters.</summary>
    public const int MaxEventNameLength = 40;

    /// <summary>An event batch's body at most, in bytes.</summary>
    public const int MaxEventBatchBytes = 128 * 1024;

    /// <summary>A token registration's body at most, in bytes.</summary>
    public const int MaxTokenBodyBytes = 1024;
}
