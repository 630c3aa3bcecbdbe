using Stackyard.Engine;

/// <summary>Counts error lines that carry a stack trace: failures the engine caught because nothing else did.</summary>
public sealed class EscapedFailureCounter : ILogSink
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && message.Contains("   at ", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _count);
        }
    }
}
