using System.Text.Json;

namespace Stackyard.Services.Config;

/// <summary>One published configuration. A roll-back publishes a new version that names the one it restored.</summary>
internal sealed record ConfigVersion(
    long Version,
    DateTimeOffset PublishedAt,
    string Note,
    long? RestoredFrom,
    IReadOnlyDictionary<string, JsonElement> Values);
