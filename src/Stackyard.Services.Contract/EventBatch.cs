using System.Text.Json.Serialization;

namespace Stackyard.Services.Contract;

/// <summary>The body of an event upload: <c>{"events": [...]}</c>.</summary>
public sealed record EventBatch([property: JsonPropertyName(EventBatch.EventsMember)] IReadOnlyList<WireEvent> Events)
{
    public const string EventsMember = "events";
}
