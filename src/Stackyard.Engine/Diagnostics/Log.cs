namespace Stackyard.Engine;

/// <summary>The world's logger: fans each line out to its sinks. Safe to call from any thread.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _lock = new();

    public void AddSink(ILogSink sink)
    {
        lock (_lock)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes out and closes the sinks that hold files; the host's last call, after every line it means to keep.</summary>
    public void Close()
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                (sink as IDisposable)?.Dispose();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}
