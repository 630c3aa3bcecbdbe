using System.Text.Json;

namespace Stackyard.Services.Config;

/// <summary>One published configuration. A roll-back publishes a new version that names the one it restored.</summary>
internal sealed record ConfigVersion(
    long Version,
    DateTimeOffset PublishedAt,
    string Note,
    long? RestoredFrom,
    IReadOnlyDictionary<string, JsonElement> Values)
{
    /// <summary>The key whose value games compare with the one they hold when their version check is on.</summary>
    public const string VersionKey = "Version";

    /// <summary>The "Version" value games read from this version (0 without one, as games read a missing key).</summary>
    public double Stamp => Values.TryGetValue(VersionKey, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;
}
