namespace Stackyard.Engine;

/// <summary>
/// The world's logger: fans each line out to its sinks. Safe to call from any thread. A sink that throws never
/// keeps a line from the others: its first failure is reported, with the exception, to the sinks that still work,
/// and it goes on receiving lines in case it recovers.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly HashSet<ILogSink> _reportedFailing = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _lock = new();

    /// <param name="showsExceptions">Whether <see cref="Failures"/> writes a caught exception with its stack (development builds).</param>
    public Log(bool showsExceptions = false)
    {
        Failures = new FailureReporter(this, showsExceptions);
    }

    /// <summary>Where code that catches a failure and goes on reports it.</summary>
    public FailureReporter Failures { get; }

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
                if (sink is IDisposable disposable)
                {
                    Isolated(sink, disposable.Dispose);
                }
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                Isolated(sink, () => sink.Write(level, message));
            }
        }
    }

    private void Isolated(ILogSink sink, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            if (_reportedFailing.Add(sink))
            {
                var report = $"Log sink {sink.GetType().Name} failed and may miss lines: {e}";
                foreach (var other in _sinks.Where(s => !ReferenceEquals(s, sink)))
                {
                    try
                    {
                        other.Write(LogLevel.Error, report);
                    }
                    catch (Exception)
                    {
                        // That sink's own failure is reported when a line of its own fails it.
                    }
                }
            }
        }
    }
}
