using System.Text.Json;

namespace Stackyard.Services.Config;

/// <summary>A version with the bytes of its fetch answer, written once per publish instead of once per fetch.</summary>
internal sealed class ConfigAnswer(ConfigVersion version, string database)
{
    public ConfigVersion Version { get; } = version;

    /// <summary>
    /// The entity tag: it changes with every publish, roll-backs included, and names the database, so a service
    /// started over a new database never answers "unchanged" to a tag of the old one.
    /// </summary>
    public string ETag { get; } = $"\"{database}-v{version.Version}\"";

    public byte[] Body { get; } = JsonSerializer.SerializeToUtf8Bytes(new { version = version.Version, values = version.Values });
}
