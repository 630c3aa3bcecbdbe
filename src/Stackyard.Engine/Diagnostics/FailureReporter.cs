namespace Stackyard.Engine;

/// <summary>
/// The one way code that catches an exception and goes on says so: the caller's own line, exactly as given, and in
/// development builds the exception with its stack beside it, so a failure that was survived still shows its cause.
/// </summary>
public sealed class FailureReporter
{
    private readonly Log _log;

    internal FailureReporter(Log log, bool showsExceptions)
    {
        _log = log;
        ShowsExceptions = showsExceptions;
    }

    /// <summary>Whether the exception and its stack follow the line (development builds).</summary>
    public bool ShowsExceptions { get; }

    /// <summary>The exception's type and message on one line, for a line that names its cause in every build.</summary>
    public static string Cause(Exception exception) => $"{exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")}";

    public void Error(string line, Exception exception) => Report(LogLevel.Error, line, exception);

    public void Warning(string line, Exception exception) => Report(LogLevel.Warning, line, exception);

    public void Report(LogLevel level, string line, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _log.Write(level, ShowsExceptions ? $"{line}{Environment.NewLine}{exception}" : line);
    }
}
