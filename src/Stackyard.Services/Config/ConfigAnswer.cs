using System.Text.Json;

namespace Stackyard.Services.Config;

/// <summary>A version with the bytes of its fetch answer, written once per publish instead of once per fetch.</summary>
internal sealed class ConfigAnswer(ConfigVersion version)
{
    public ConfigVersion Version { get; } = version;

    public byte[] Body { get; } = JsonSerializer.SerializeToUtf8Bytes(new { version = version.Version, values = version.Values });
}
