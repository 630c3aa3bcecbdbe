using System.Text;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Reads a text/event-stream line by line: "data:" lines gather, a blank line ends the event. Comments (":") keep the
/// connection alive. An event larger than the cap is dropped.
/// </summary>
internal sealed class ServerSentEvents(int maxEventBytes)
{
    private readonly StringBuilder _data = new();
    private bool _tooLarge;

    /// <summary>The data of the event this line completes, or null.</summary>
    public string? Feed(string line)
    {
        if (line.Length == 0)
        {
            var complete = _data.Length > 0 && !_tooLarge ? _data.ToString() : null;
            _data.Clear();
            _tooLarge = false;
            return complete;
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
