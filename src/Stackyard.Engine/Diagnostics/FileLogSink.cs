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
/// A failure to open or write is reported once on the error stream; lines are then dropped and the game runs on. The
/// file is opened on a worker thread while the caller goes on; lines written meanwhile wait in the queue. Lines are
/// written by a worker (the game logs a line per check, thousands a second in a bot run), in order, and handed to it
/// in batches: a batch goes when it holds <see cref="BatchLines"/> lines, when its first line is
/// <see cref="BatchDelay"/> old, or at once with a warning or an error. The worker thread sleeps on its queue until a
/// batch comes (a monitor's wait, which does not spin as the thread pool's idle workers and blocking collections do).
/// Disposing the sink writes out what is still held or queued, and lines
/// after that are dropped.
/// </summary>
public sealed partial class FileLogSink : ILogSink, IDisposable, ILoggingFailureListener
{
    public const string FileName = "stackyard.log";

    public const long DefaultFileSizeLimit = 1024 * 1024;

    public const long MinimumFileSizeLimit = 4 * 1024;

    /// <summary>Files kept, the one being written included: "stackyard.log", then "stackyard_001.log" and on.</summary>
    public const int RetainedFiles = 3;

    public const int BatchLines = 64;

    public static readonly TimeSpan BatchDelay = TimeSpan.FromMilliseconds(100);

    // Batches waiting for the worker; a burst beyond it makes the writer wait rather than lose lines.
    private const int QueuedBatches = 10_000;


    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly TimeProvider _clock;
    // The console's error stream is made only when there is something to say: opening it costs milliseconds.
    private readonly TextWriter? _errorsGiven;
    // Serilog's set-up takes tens of milliseconds, mostly first-use work: it is made beside the game's start-up,
    // and the worker waits for it before it writes the first batch. Null when the log could not be opened at all.
    private readonly Task<Logger?> _pipeline;
    // Batches for the worker, in order, under a monitor (for its wait and pulse); the worker takes them all at once,
    // swapping in its emptied list.
    private readonly object _queue = new();
    private List<Batch> _queued = [];
    private List<Batch> _writing = [];
    private bool _queueClosed;
    // Writes the queued batches in order; it ends once the queue is closed and empty.
    private readonly Thread _worker;
    private readonly Lock _lock = new();
    private readonly ITimer _batchTimer;
    // A batch stays well under the file's size limit, so a file passes the limit by little more than one line.
    private volatile int _batchChars;
    private readonly StringBuilder _batch = new();
    private int _batchCount;
    private LogEventLevel _batchLevel;
    private DateTimeOffset _batchStart;
    // Lines of one burst share their millisecond: its text is formatted once.
    private long _stampMillisecond = -1;
    private readonly char[] _stamp = new char[32];
    private int _stampLength;
    private int _failed;
    private bool _disposed;

    /// <param name="fileSizeLimit">Bytes per file; by default what <see cref="SizeLimitFor"/> gives for the disk.</param>
    public FileLogSink(string path, TimeProvider clock, long? fileSizeLimit = null, TextWriter? errors = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock;
        _errorsGiven = errors;
        _batchChars = BatchCharsFor(fileSizeLimit ?? DefaultFileSizeLimit);
        _batchTimer = clock.CreateTimer(static sink => ((FileLogSink)sink!).FlushDueBatch(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _pipeline = Task.Run(() => OpenPipeline(fileSizeLimit));
        _worker = new Thread(WriteQueued) { IsBackground = true, Name = "Log writer" };
        _worker.Start();
        // A process that ends without closing its world's log still writes out what is queued.
        AppDomain.CurrentDomain.ProcessExit += CloseAtExit;
    }

    public string Path { get; }

    /// <summary>Whether lines still reach the file: false once a write has failed (or the file could not be opened).</summary>
    public bool IsWriting
    {
        get
        {
            _pipeline.Wait();
            return Volatile.Read(ref _failed) == 0;
        }
    }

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
        var now = _clock.GetUtcNow();
        lock (_lock)
        {
            if (Volatile.Read(ref _failed) != 0 || _disposed)
            {
                return;
            }
            if (_batchCount > 0 && _batch.Length + message.Length > _batchChars)
            {
                SendBatch();
            }
            AppendLine(now, level, message);
            if (level != LogLevel.Info || _batchCount >= BatchLines)
            {
                SendBatch();
            }
            else if (_batchCount == 1)
            {
                _batchTimer.Change(BatchDelay, Timeout.InfiniteTimeSpan);
            }
        }
    }

    void ILoggingFailureListener.OnLoggingFailed(object sender, LoggingFailureKind kind, string message,
        IReadOnlyCollection<LogEvent>? events, Exception? exception)
    {
        // Called on the log's worker thread, which the writer may be waiting on: it takes no lock.
        ReportFailure(exception is null ? message : CauseOf(exception));
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            SendBatch();
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= CloseAtExit;
        _batchTimer.Dispose();
        lock (_queue)
        {
            _queueClosed = true;
            Monitor.PulseAll(_queue);
        }
        _worker.Join();
        try
        {
            // The last lines are flushed here: on a full disk (or past the file-size limit) that is where it fails.
            _pipeline.Result?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            ReportFailure(CauseOf(e));
        }
    }

    // .NET reports a write past the file-size limit (EFBIG) as an argument out of range: it is a disk's refusal like any other.
    private static string CauseOf(Exception e) => e is ArgumentOutOfRangeException ? DiskFileWriter.FileTooLarge : e.Message;

    private TextWriter Errors => _errorsGiven ?? Console.Error;

    private static int BatchCharsFor(long fileSizeLimit) => (int)Math.Min(int.MaxValue, fileSizeLimit / 64);

    private Logger? OpenPipeline(long? fileSizeLimit)
    {
        try
        {
            MoveAsideWhatIsNotALogFile(_clock);
            var limit = fileSizeLimit ?? SizeLimitFor(SpaceForLogs());
            _batchChars = BatchCharsFor(limit);
            return new LoggerConfiguration()
                .MinimumLevel.Verbose()
                .WriteTo.Fallible(
                    to => to.File(
                        new BatchFormatter(),
                        Path,
                        fileSizeLimitBytes: limit,
                        rollOnFileSizeLimit: true,
                        retainedFileCountLimit: RetainedFiles,
                        encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)),
                    this)
                .CreateLogger();
        }
        catch (Exception e)
        {
            // Whatever stops the log from opening must not stop the game: it is reported like a failed write.
            ReportFailure(e.Message);
            return null;
        }
    }

    private void ReportFailure(string cause)
    {
        if (Interlocked.Exchange(ref _failed, 1) != 0)
        {
            return;
        }
        Errors.WriteLine($"Log file {Path} cannot be written ({cause.ReplaceLineEndings(" ")}); file logging is off for this run, and the game goes on.");
    }

    private void AppendLine(DateTimeOffset time, LogLevel level, string message)
    {
        var millisecond = time.UtcTicks / TimeSpan.TicksPerMillisecond;
        if (millisecond != _stampMillisecond)
        {
            time.UtcDateTime.TryFormat(_stamp, out _stampLength, StampFormat, CultureInfo.InvariantCulture);
            _stampMillisecond = millisecond;
        }
        if (_batchCount == 0)
        {
            _batchStart = time;
            _batchLevel = LevelOf(level);
        }
        _batch.Append(_stamp, 0, _stampLength).Append(' ').Append(level switch
        {
            LogLevel.Warning => nameof(LogLevel.Warning),
            LogLevel.Error => nameof(LogLevel.Error),
            _ => nameof(LogLevel.Info),
        }).Append(' ');
        // A line is one line: breaks inside a message become spaces (a message without one is appended as it is).
        _batch.Append(message.ReplaceLineEndings(" "));
        _batch.Append('\n');
        _batchCount++;
        _batchLevel = (LogEventLevel)Math.Max((int)_batchLevel, (int)LevelOf(level));
    }

    // Called with the lock held.
    private void SendBatch()
    {
        if (_batchCount == 0)
        {
            return;
        }
        Enqueue(new Batch(_batchStart, _batchLevel, _batch.ToString()));
        _batch.Clear();
        _batchCount = 0;
        _batchTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private void FlushDueBatch()
    {
        lock (_lock)
        {
            if (!_disposed)
            {
                SendBatch();
            }
        }
    }

    private void Enqueue(Batch batch)
    {
        lock (_queue)
        {
            while (_queued.Count >= QueuedBatches)
            {
                Monitor.Wait(_queue);
            }
            _queued.Add(batch);
            if (_queued.Count == 1)
            {
                Monitor.PulseAll(_queue);
            }
        }
    }

    private void WriteQueued()
    {
        var logger = _pipeline.Result;
        while (true)
        {
            lock (_queue)
            {
                while (_queued.Count == 0 && !_queueClosed)
                {
                    Monitor.Wait(_queue);
                }
                if (_queued.Count == 0)
                {
                    return;
                }
                (_queued, _writing) = (_writing, _queued);
                // A writer waiting for room goes on.
                Monitor.PulseAll(_queue);
            }
            foreach (var batch in _writing)
            {
                // The text is taken as it is, never parsed as a template, so braces in a message stay braces.
                logger?.Write(new LogEvent(batch.Start, batch.Level, null, new MessageTemplate(batch.Text, [new TextToken(batch.Text)]), []));
            }
            _writing.Clear();
        }
    }

    private void CloseAtExit(object? sender, EventArgs e) => Dispose();

    // Serilog opens the log files for appending: a FIFO there would block the start, a link would write elsewhere, and
    // another user's file would keep this player's log readable to them.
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
                if (!IsLogFileName(System.IO.Path.GetFileName(entry)) ||
                    (DataEntry.KindOf(entry) == EntryKind.RegularFile && !DataEntry.BelongsToAnotherUser(entry)))
                {
                    continue;
                }
                var aside = DataEntry.FreeAsideName(entry, clock);
                try
                {
                    DataEntry.Move(entry, aside);
                    Errors.WriteLine($"Log file {entry} is not a regular file of this user; moved it to {System.IO.Path.GetFileName(aside)}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Errors.WriteLine($"Log file {entry} is not a regular file of this user and cannot be moved aside ({e.Message}).");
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

    private readonly record struct Batch(DateTimeOffset Start, LogEventLevel Level, string Text);

    /// <summary>
    /// Writes a batch as it was made: "2026-12-22T12:00:00.000Z Warning text" lines, one per entry, the level under
    /// the engine's own names.
    /// </summary>
    private sealed class BatchFormatter : ITextFormatter
    {
        public void Format(LogEvent logEvent, TextWriter output) => output.Write(logEvent.MessageTemplate.Text);
    }
}
