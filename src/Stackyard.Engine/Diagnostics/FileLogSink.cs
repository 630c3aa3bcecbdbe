using System.Globalization;
using System.Text;

namespace Stackyard.Engine;

/// <summary>
/// Appends each line, with its UTC time and level, to the log file. A file that cannot be opened or written is
/// reported once on the error stream; lines are then dropped, and the game runs on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "stackyard.log";

    private readonly TimeProvider _clock;
    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    public FileLogSink(string path, TimeProvider clock)
    {
        Path = path;
        _clock = clock;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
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
                var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                _writer.WriteLine($"{stamp} {level} {message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Log file {Path} cannot be written ({e.Message}); file logging is off for this run.");
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            CloseQuietly();
        }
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
