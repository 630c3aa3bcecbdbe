/*
 * Appends what Log passes to Write, in arrival order; one lock guards the list, so queries may run
 * while other threads log.
 */
namespace Stackyard.Engine;

/// <summary>Keeps every line in memory, for tests and bots that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _lock = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lock)
            {
                // Copied under the lock, so a list already handed out is unaffected by later Write
                // or Clear calls.
                return [.. _lines];
            }
        }
    }

    public int Count(string message)
    {
        lock (_lock)
        {
            // Matches the whole message, case-sensitively and at any level; part of a line doesn't
            // count.
            return _lines.Count(l => l.Message == message);
        }
    }

    public int CountLevel(LogLevel level)
    {
        lock (_lock)
        {
            return _lines.Count(l => l.Level == level);
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _lines.Clear();
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _lines.Add((level, message));
        }
    }
}
