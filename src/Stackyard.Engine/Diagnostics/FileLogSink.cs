using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stackyard.Engine;

/// <summary>
/// Appends each line, with its UTC time and level, to the log file. Warnings and errors, and a line after a quiet
/// spell, reach the file at once; a burst of info lines (a fast bot run logs thousands a second) is written out
/// together within <see cref="FlushInterval"/>, so the game is not held up by one write per line. A file that cannot
/// be opened or written is reported once on the error stream; lines are then dropped, and the game runs on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "stackyard.log";

    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(200);

    private readonly TimeProvider _clock;
    private readonly Lock _lock = new();
    private readonly Timer _flushTimer;
    private StreamWriter? _writer;
    private long _lastFlush;
    private bool _flushPending;

    public FileLogSink(string path, TimeProvider clock)
    {
        Path = path;
        _clock = clock;
        _flushTimer = new Timer(static state => ((FileLogSink)state!).Flush(), this, Timeout.Infinite, Timeout.Infinite);
        // Nothing may stay in the buffer when the program ends, normally or with an unhandled exception.
        AppDomain.CurrentDomain.ProcessExit += FlushOnExit;
        AppDomain.CurrentDomain.UnhandledException += FlushOnExit;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be opened ({e.Message}); file logging is off for this run.");
        }
    }

    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_lock)
            {
                return _writer is not null;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }
            try
            {
                Span<char> stamp = stackalloc char[24];
                _clock.GetUtcNow().UtcDateTime.TryFormat(stamp, out var length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                _writer.Write(stamp[..length]);
                _writer.Write(' ');
                _writer.Write(level switch
                {
                    LogLevel.Info => "Info",
                    LogLevel.Warning => "Warning",
                    _ => "Error",
                });
                _writer.Write(' ');
                _writer.WriteLine(message);
                if (level != LogLevel.Info || Stopwatch.GetElapsedTime(_lastFlush) >= FlushInterval)
                {
                    FlushNow();
                }
                else if (!_flushPending)
                {
                    _flushPending = true;
                    _flushTimer.Change(FlushInterval, Timeout.InfiniteTimeSpan);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            Flush();
            CloseQuietly();
        }
        _flushTimer.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= FlushOnExit;
        AppDomain.CurrentDomain.UnhandledException -= FlushOnExit;
    }

    private void FlushOnExit(object? sender, EventArgs e) => Flush();

    /// <summary>Writes out whatever is buffered.</summary>
    private void Flush()
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }
            try
            {
                FlushNow();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private void FlushNow()
    {
        _flushPending = false;
        _writer!.Flush();
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void Fail(Exception e)
    {
        Console.Error.WriteLine($"Log file {Path} cannot be written ({e.Message}); file logging is off for this run.");
        CloseQuietly();
    }

    private void CloseQuietly()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The file is already failing; closing it is all that is left to do.
        }
        _writer = null;
    }
}
