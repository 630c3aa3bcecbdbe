using System.Globalization;
using System.Text;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Reads a text/event-stream line by line: "data:" lines gather, a blank line ends the event, an "id:" line tells
/// the stream's position. Comments (":") keep the connection alive. An event larger than the cap is dropped.
/// </summary>
internal sealed class ServerSentEvents(int maxEventBytes)
{
    private readonly StringBuilder _data = new();
    private bool _tooLarge;

    /// <summary>Whether the last line fed ended an event that was dropped for its size.</summary>
    public bool Dropped { get; private set; }

    /// <summary>The id the last line fed gave, if it was an "id:" line with a number.</summary>
    public long? LastEventId { get; private set; }

    /// <summary>The data of the event this line completes, or null.</summary>
    public string? Feed(string line)
    {
        Dropped = false;
        LastEventId = null;
        if (line.Length == 0)
        {
            var complete = _data.Length > 0 && !_tooLarge ? _data.ToString() : null;
            Dropped = _tooLarge;
            _data.Clear();
            _tooLarge = false;
            return complete;
        }
        if (line.StartsWith("id:", StringComparison.Ordinal))
        {
            LastEventId = long.TryParse(line.AsSpan(3).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
            return null;
        }
        if (!line.StartsWith("data:", StringComparison.Ordinal))
        {
            return null;
        }
        var value = line.AsSpan(5);
        if (value.StartsWith(" "))
        {
            value = value[1..];
        }
        if (_data.Length + value.Length + 1 > maxEventBytes)
        {
            _tooLarge = true;
            _data.Clear();
            return null;
        }
        if (_data.Length > 0)
        {
            _data.Append('\n');
        }
        _data.Append(value);
        return null;
    }
}
