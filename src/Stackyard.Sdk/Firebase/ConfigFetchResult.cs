/*
 * Carries the outcome of one configuration fetch as an immutable record, whose factories fill the
 * fields that belong to their kind and leave the rest at their defaults, so Kind has to be read
 * first.
 */
using System.Text.Json;

namespace Stackyard.Sdk.Firebase;

/// <summary>What one fetch from a back end brought: new values, "unchanged", a throttle, or a failure.</summary>
internal sealed record ConfigFetchResult(
    ConfigFetchKind Kind,
    IReadOnlyDictionary<string, JsonElement>? Values = null,
    string? ETag = null,
    DateTimeOffset ThrottledUntil = default,
    string Problem = "")
{
    public static ConfigFetchResult Fetched(IReadOnlyDictionary<string, JsonElement> values, string? etag) =>
        new(ConfigFetchKind.Values, values, etag);

    /// <summary>
    /// One shared instance is enough, because this outcome carries no data.
    /// </summary>
    public static ConfigFetchResult Unchanged { get; } = new(ConfigFetchKind.Unchanged);

    public static ConfigFetchResult Throttled(DateTimeOffset until) => new(ConfigFetchKind.Throttled, ThrottledUntil: until);

    public static ConfigFetchResult Failed(string problem) => new(ConfigFetchKind.Failed, Problem: problem);
}
