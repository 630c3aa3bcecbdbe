using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting;
using Serilog.Parsing;

namespace Stackyard.Engine;

/// <summary>
/// Writes each line, with its UTC time and level, to the log file through Serilog's file sink, which rolls to a new
/// file past a size limit and keeps only the last few, so the log can never crowd out the settings and saves: the
/// limit is 1 MB, or less on a nearly full disk (all the log files together take at most a quarter of the space left).
/// A failure to write is reported once on the error stream; lines are then dropped and the game runs on. Lines are
/// written on a worker thread (the game logs a line per check, thousands a second in a bot run), in order; disposing
/// the sink writes out what is still queued, and lines after that are dropped.
/// </summary>
public sealed partial class FileLogSink : ILogSink, IDisposable, ILoggingFailureListener
{
    public const string FileName = "stackyard.log";

    public const long DefaultFileSizeLimit = 1024 * 1024;

    public const long MinimumFileSizeLimit = 4 * 1024;

    /// <summary>Files kept, the one being written included: "stackyard.log", then "stackyard_001.log" and on.</summary>
    public const int RetainedFiles = 3;

    // Lines waiting for the worker; a burst beyond it makes the writer wait rather than lose lines.
    private const int QueuedLines = 50_000;

    private readonly TimeProvider _clock;
    // The console's error stream is made only when there is something to say: opening it costs milliseconds.
    private readonly TextWriter? _errorsGiven;
    private readonly Logger _logger;
    private readonly Lock _lock = new();
    private int _failed;
    private bool _disposed;

    /// <param name="fileSizeLimit">Bytes per file; by default what <see cref="SizeLimitFor"/> gives for the disk.</param>
    public FileLogSink(string path, TimeProvider clock, long? fileSizeLimit = null, TextWriter? errors = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
        _errorsGiven = errors;
        MoveAsideWhatIsNotALogFile(clock);
        fileSizeLimit ??= SizeLimitFor(SpaceForLogs());
        _logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Async(
                queued => queued.Fallible(
                    to => to.File(
                        new LineFormatter(),
                        Path,
                        fileSizeLimitBytes: fileSizeLimit,
                        rollOnFileSizeLimit: true,
                        retainedFileCountLimit: RetainedFiles,
                        encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)),
                    this),
                bufferSize: QueuedLines,
                blockWhenFull: true)
            .CreateLogger();
        // A process that ends without closing its world's log still writes out what is queued.
        AppDomain.CurrentDomain.ProcessExit += CloseAtExit;
    }

    public string Path { get; }

    /// <summary>Whether lines still reach the file: false once a write has failed.</summary>
    public bool IsWriting => Volatile.Read(ref _failed) == 0;

    /// <summary>
    /// The size at which a log file rolls, given the bytes the log may use (free space plus its own files): all
    /// <see cref="RetainedFiles"/> together take at most a quarter of it, within 4 KB and 1 MB a file.
    /// </summary>
    public static long SizeLimitFor(long spaceForLogs) =>
        Math.Clamp(spaceForLogs / (4 * RetainedFiles), MinimumFileSizeLimit, DefaultFileSizeLimit);

    /// <summary>Whether a file name is one of the log's own: "stackyard.log" or a rolled "stackyard_NNN.log".</summary>
    public static bool IsLogFileName(string fileName) => LogFileName().IsMatch(fileName);

    public void Write(LogLevel level, string message)
    {
        // The text is taken as it is, never parsed as a template, so braces in a message stay braces.
        var line = new LogEvent(_clock.GetUtcNow(), LevelOf(level), null, new MessageTemplate([new TextToken(message)]), []);
        lock (_lock)
        {
            if (IsWriting && !_disposed)
            {
                _logger.Write(line);
            }
        }
    }

    void ILoggingFailureListener.OnLoggingFailed(object sender, LoggingFailureKind kind, string message,
        IReadOnlyCollection<LogEvent>? events, Exception? exception)
    {
        // Called on the log's worker thread, which the writer may be waiting on: it takes no lock.
        if (Interlocked.Exchange(ref _failed, 1) != 0)
        {
            return;
        }
        var cause = (exception?.Message ?? message).ReplaceLineEndings(" ");
        Errors.WriteLine($"Log file {Path} cannot be written ({cause}); file logging is off for this run, and the game goes on.");
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= CloseAtExit;
        _logger.Dispose();
    }

    private TextWriter Errors => _errorsGiven ?? Console.Error;

    private void CloseAtExit(object? sender, EventArgs e) => Dispose();

    // Serilog opens the log files for appending: a FIFO there would block the start, a link would write elsewhere.
    private void MoveAsideWhatIsNotALogFile(TimeProvider clock)
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        if (!Directory.Exists(folder))
        {
            return;
        }
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (!IsLogFileName(System.IO.Path.GetFileName(entry)) || DataEntry.KindOf(entry) == EntryKind.RegularFile)
                {
                    continue;
                }
                var aside = DataEntry.FreeAsideName(entry, clock);
                try
                {
                    DataEntry.Move(entry, aside);
                    Errors.WriteLine($"Log file {entry} is not a regular file; moved it to {System.IO.Path.GetFileName(aside)}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Errors.WriteLine($"Log file {entry} is not a regular file and cannot be moved aside ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Errors.WriteLine($"Data folder {folder} cannot be listed ({e.Message}).");
        }
    }

    // Free space on the log's disk plus what its own files hold, which rolling frees; unknown counts as plenty.
    private long SpaceForLogs()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path)!;
            while (!Directory.Exists(folder) && System.IO.Path.GetDirectoryName(folder) is { } parent)
            {
                folder = parent;
            }
            var own = Directory.Exists(folder)
                ? Directory.EnumerateFiles(folder).Where(file => IsLogFileName(System.IO.Path.GetFileName(file))).Sum(file => new FileInfo(file).Length)
                : 0;
            return new DriveInfo(folder).AvailableFreeSpace + own;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    private static LogEventLevel LevelOf(LogLevel level) => level switch
    {
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Information,
    };

    [GeneratedRegex(@"^stackyard(_[0-9]{3,})?\.log$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LogFileName();

    /// <summary>"2026-12-22T12:00:00.000Z Warning text": one line per entry, the level under the engine's own names.</summary>
    private sealed class LineFormatter : ITextFormatter
    {
        public void Format(LogEvent logEvent, TextWriter output)
        {
            output.Write(logEvent.Timestamp.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            output.Write(' ');
            output.Write(logEvent.Level switch
            {
                LogEventLevel.Warning => nameof(LogLevel.Warning),
                LogEventLevel.Error => nameof(LogLevel.Error),
                _ => nameof(LogLevel.Info),
            });
            output.Write(' ');
            output.WriteLine(logEvent.MessageTemplate.Text.ReplaceLineEndings(" "));
        }
    }
}
