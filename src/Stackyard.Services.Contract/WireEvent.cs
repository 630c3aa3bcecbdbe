using System.Text.Json.Serialization;

namespace Stackyard.Services.Contract;

/// <summary>One analytics event on the wire: a non-empty id (a GUID), its name and when it happened (ISO 8601).</summary>
public sealed record WireEvent(
    [property: JsonPropertyName(WireEvent.IdMember)] Guid Id,
    [property: JsonPropertyName(WireEvent.NameMember)] string Name,
    [property: JsonPropertyName(WireEvent.TimeMember)] DateTimeOffset Time)
{
    public const string IdMember = "id";
    public const string NameMember = "name";
    public const string TimeMember = "time";
}
