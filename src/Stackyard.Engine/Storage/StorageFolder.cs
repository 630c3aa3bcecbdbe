namespace Stackyard.Engine;

/// <summary>
/// The data folder as the stores see it: atomic writes, reads, and bad files moved aside. Every write goes to a
/// temporary file that is renamed over the old one, so a crash leaves either the old file or the new one. When the
/// folder cannot be created or written, one warning says so and the stores keep what was not written in memory.
/// </summary>
internal sealed class StorageFolder
{
    private const string TemporarySuffix = ".tmp";

    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly IFileWriter _writer;
    private readonly Lock _lock = new();
    private bool _unusable;
    private bool _failureReported;

    public StorageFolder(string path, Log log, TimeProvider clock, IFileWriter writer)
    {
        FullPath = path;
        _log = log;
        _clock = clock;
        _writer = writer;
    }

    public string FullPath { get; }

    public string PathOf(string fileName) => Path.Combine(FullPath, fileName);

    public bool Exists(string fileName) => !IsUnusable && File.Exists(PathOf(fileName));

    private bool IsUnusable
    {
        get
        {
            lock (_lock)
            {
                return _unusable;
            }
        }
    }

    /// <summary>Writes the file atomically; false when it could not be written (the caller keeps the content).</summary>
    public bool TryWrite(string fileName, ReadOnlySpan<byte> content)
    {
        lock (_lock)
        {
            if (_unusable)
            {
                return false;
            }
            try
            {
                Directory.CreateDirectory(FullPath);
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                // A folder that cannot even be created will not become usable during the run: stop trying.
                _unusable = true;
                ReportFailure($"Data folder {FullPath} cannot be created ({OneLine(e.Message)}); " +
                    "settings and save files are kept in memory for this run.");
                return false;
            }
            var target = PathOf(fileName);
            var temporary = target + TemporarySuffix;
            try
            {
                _writer.WriteDurably(temporary, content);
                _writer.Replace(temporary, target);
                return true;
            }
            catch (Exception e) when (IsDiskFailure(e))
            {
                DeleteQuietly(temporary);
                ReportFailure($"Data folder {FullPath} cannot be written ({OneLine(e.Message)}); " +
                    "changes that cannot be written are kept in memory for this run.");
                return false;
            }
        }
    }

    /// <summary>
    /// Reads the file; null when it does not exist. A file that is there but cannot be read is treated like a
    /// corrupt one: moved aside with a warning.
    /// </summary>
    public byte[]? Read(string fileName, string description)
    {
        if (IsUnusable)
        {
            return null;
        }
        var path = PathOf(fileName);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            MoveAside(fileName, description, e.Message);
            return null;
        }
    }

    /// <summary>Renames a bad file out of the way, never deleting it, with one warning line naming it.</summary>
    public void MoveAside(string fileName, string description, string reason)
    {
        var path = PathOf(fileName);
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        string outcome;
        try
        {
            File.Move(path, aside);
            outcome = $"moved it to {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            outcome = $"could not move it aside ({OneLine(e.Message)})";
        }
        _log.Warning($"{description} {path} is unreadable ({OneLine(reason)}); {outcome}; using defaults.");
    }

    private void ReportFailure(string message)
    {
        if (_failureReported)
        {
            return;
        }
        _failureReported = true;
        _log.Warning(message);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            // The next write truncates the same temporary file, so a leftover does no harm.
        }
    }

    private static bool IsDiskFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
