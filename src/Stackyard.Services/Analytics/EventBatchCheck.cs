/*
 * Turns the parsed JSON body of an event upload into typed events, all or nothing. Read checks the
 * envelope and the count, then passes the elements in order to ReadOne; the first bad one ends the
 * batch, and its index and reason become the problem text. No state is kept between calls.
 */
using System.Text.Json;
using Stackyard.Services.Contract;

namespace Stackyard.Services.Analytics;

/// <summary>
/// What an event batch may hold (the limits of <see cref="ServicesWire"/>): at least one event and at most the most
/// a batch may carry, each with a non-empty id, a name of at most the longest name without control characters, and
/// a time.
/// </summary>
internal static class EventBatchCheck
{
    public static List<IncomingEvent>? Read(JsonElement root, out string problem)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(EventBatch.EventsMember, out var events) || events.ValueKind != JsonValueKind.Array)
        {
            problem = "the body must be {\"events\": [...]}";
            return null;
        }
        var count = events.GetArrayLength();
        // Refuses 0 and 501 before the list is sized; 1 and 500 pass.
        if (count is 0 or > ServicesWire.MaxEventsPerBatch)
        {
            problem = $"a batch holds 1 to {ServicesWire.MaxEventsPerBatch} events, not {count}";
            return null;
        }
        var result = new List<IncomingEvent>(count);
        var index = 0;
        foreach (var e in events.EnumerateArray())
        {
            var eventProblem = ReadOne(e, out var incoming);
            if (incoming is null)
            {
                // The index counts from 0, so a bad third event reads "event 2: ...".
                problem = $"event {index}: {eventProblem}";
                return null;
            }
            result.Add(incoming);
            index++;
        }
        problem = "";
        return result;
    }

    /// <summary>
    /// Success shows in a non-null incoming, which Read tests; the returned string only carries the
    /// reason.
    /// </summary>
    private static string ReadOne(JsonElement e, out IncomingEvent? incoming)
    {
        incoming = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }
        if (!e.TryGetProperty(WireEvent.IdMember, out var id) || id.ValueKind != JsonValueKind.String || !Guid.TryParse(id.GetString(), out var guid) || guid == Guid.Empty)
        {
            return "\"id\" must be a GUID";
        }
        // Length counts UTF-16 units, so an emoji stored as a surrogate pair uses two of the 40.
        if (!e.TryGetProperty(WireEvent.NameMember, out var name) || name.ValueKind != JsonValueKind.String ||
            name.GetString() is not { Length: > 0 and <= ServicesWire.MaxEventNameLength } text || text.Any(char.IsControl))
        {
            return $"\"name\" must be 1 to {ServicesWire.MaxEventNameLength} characters without control characters";
        }
        if (!e.TryGetProperty(WireEvent.TimeMember, out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTimeOffset(out var when))
        {
            return "\"time\" must be an ISO 8601 date and time";
        }
        incoming = new IncomingEvent(guid, text, when);
        return "";
    }
}
