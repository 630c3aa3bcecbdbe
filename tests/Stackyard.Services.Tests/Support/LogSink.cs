/*
 * Collects log entries in memory through the standard logging provider interface. Each logger made
 * by CreateLogger carries its own category but writes to the one queue of its sink, which Entries
 * then copies out for the test.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Stackyard.Services.Tests.Support;

/// <summary>Keeps what the service logs at warning and above, with any exception, so a test can see what an operator would.</summary>
internal sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Exception)> _entries = new();

    /// <summary>
    /// Copies the queue on each read, so a list already taken does not grow as the service logs
    /// more.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Category, string Message, Exception? Exception)> Entries => [.. _entries];

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may call Log without asking IsEnabled first, so the level is checked again
            // here.
            if (IsEnabled(logLevel))
            {
                sink._entries.Enqueue((logLevel, category, formatter(state, exception), exception));
            }
        }
    }
}
