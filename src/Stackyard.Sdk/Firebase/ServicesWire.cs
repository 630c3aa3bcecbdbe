/*
 * Gives the HTTP exchange its shared vocabulary: relative paths, the push token header's name and
 * the record types that are turned into JSON.
 */
namespace Stackyard.Sdk.Firebase;

/// <summary>The JSON shapes the game and the service exchange.</summary>
internal static class ServicesWire
{
    /// <summary>
    /// Without a leading slash, these paths resolve beneath a base address that ends in one.
    /// </summary>
    public const string ConfigPath = "v1/config";
    public const string EventsPath = "v1/events";
    public const string HealthPath = "v1/health";
    public const string PushTokensPath = "v1/push/tokens";
    public const string PushStreamPath = "v1/push/stream";
    public const string PushTokenHeader = "X-Push-Token";

    public sealed record EventBatch(IReadOnlyList<WireEvent> Events);

    public sealed record WireEvent(Guid Id, string Name, DateTimeOffset Time);

    public sealed record TokenRegistration(string Token);
}
